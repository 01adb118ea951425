namespace Qrn.Shared.Records;

/// <summary>Tells the service the player has seen a match's result; posted to "/Match/ViewOutcome".</summary>
public sealed record ViewOutcomeBody
{
    public string? MatchId { get; set; }

    public string? TournamentId { get; set; }

    /// <summary>The player's entry ticket in that tournament.</summary>
    public string? EntryTicketId { get; set; }
}
