namespace Qrn.Shared.Records;

/// <summary>The older lower-camel view of a tournament document, read only by the territory map.</summary>
public class TournamentData : DocumentData
{
    // The keys of this view are lower camel case, and so are its properties.
    public bool filled { get; set; }

    public string? mapId { get; set; }

    public string[]? matchWinnersRound1 { get; set; }

    public string[]? matchesRound1 { get; set; }

    public string[]? matchesRound2 { get; set; }

    public string[]? matchesRound3 { get; set; }

    public string[]? matchesRound4 { get; set; }

    public string[]? matchesRound5 { get; set; }

    /// <summary>User ids in seat order, two per first-round match.</summary>
    public string[]? players { get; set; }

    /// <summary>Display names in the same order as <see cref="players"/>.</summary>
    public string[]? playerNames { get; set; }
}
