namespace Qrn.Server.Game.Offerwall;

/// <summary>One offer of the local offerwall: what the player does and the salt crystals it earns.</summary>
public sealed record Offer(string Id, string Title, string Task, long Crystals);

/// <summary>The placements the local offerwall serves and the offers it shows in them.</summary>
public static class OfferwallOffers
{
    public const string TestPlacement = "TestPlacement";

    public static readonly IReadOnlyList<Offer> All =
    [
        new("trailer", "Watch a trailer", "Watch the 30-second trailer of Tower Puzzle.", 5),
        new("survey", "Answer a survey", "Tell us in five questions how you play.", 10),
        new("puzzle", "Reach level 3", "Install Tower Puzzle and reach its level 3.", 25),
    ];

    public static bool IsPlacement(string? name) => string.Equals(name, TestPlacement, StringComparison.Ordinal);

    public static Offer? Find(string? id) => All.FirstOrDefault(o => string.Equals(o.Id, id, StringComparison.Ordinal));

    /// <summary>The IAB US privacy string: version 1, then Y, N or - for notice, opt-out of sale and the agreement.</summary>
    public static bool IsUsPrivacyString(string? value) =>
        value is { Length: 4 } && value[0] == '1' && value.Skip(1).All(c => c is 'Y' or 'N' or '-');

    /// <summary>Whether the player opted out of the sale of their data ("1YYN"); an unreadable value counts as opted out.</summary>
    public static bool OptedOut(string? usPrivacy) => !IsUsPrivacyString(usPrivacy) || usPrivacy![2] != 'N';
}
