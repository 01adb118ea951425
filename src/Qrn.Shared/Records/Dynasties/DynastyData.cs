namespace Qrn.Shared.Records;

/// <summary>One dynasty.</summary>
public class DynastyData : DocumentData
{
    public string? DisplayName { get; set; }

    /// <summary>Members in each generation; index 0 is the leader's.</summary>
    public List<long>? TierCounts { get; set; } = [];
}
