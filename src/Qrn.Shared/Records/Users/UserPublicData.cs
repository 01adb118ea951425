namespace Qrn.Shared.Records;

/// <summary>What other players' screens show of a player.</summary>
public class UserPublicData : DocumentData
{
    public string? Username { get; set; }

    /// <summary>The player's own dynasty invite code.</summary>
    public string? Code { get; set; }

    /// <summary>Null or empty when the player belongs to no dynasty.</summary>
    public string? DynastyId { get; set; }

    /// <summary>The generation held in the dynasty; names the member sub-collection.</summary>
    public long DynastyTier { get; set; }

    public string? AvatarId { get; set; }
}
