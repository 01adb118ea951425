namespace Qrn.Shared.Records;

/// <summary>One player's entry into a tournament.</summary>
public class TournamentEntryTicket : DocumentData
{
    /// <summary>Unix milliseconds (UTC).</summary>
    public long CreatedAt { get; set; }

    /// <summary>0 before the first round; equal to the tournament's rounds in the final.</summary>
    public long CurrentRound { get; set; }

    /// <summary>The entry's matches in order; the last is the current or latest one. Null when stored as null.</summary>
    public List<string>? MatchIds { get; set; } = [];

    public TournamentEntryStatus Status { get; set; }

    public string? TournamentId { get; set; }

    public string? UserId { get; set; }

    /// <summary>The finished duels as the service records them. Null when stored as null.</summary>
    public List<TournamentHistoryItem>? History { get; set; } = [];

    public bool HasViewedOutcome { get; set; }
}
