namespace Qrn.Shared.Records;

/// <summary>One member's place in a dynasty, stored under the sub-collection "tier" plus the member's tier.</summary>
public class DynastyMemberData : DocumentData
{
    /// <summary>Unix milliseconds (UTC); absent on the leader's own document.</summary>
    public long? InvitedDate { get; set; }

    /// <summary>User ids of the member's lineage, in order.</summary>
    public List<string>? Lineage { get; set; } = [];
}
