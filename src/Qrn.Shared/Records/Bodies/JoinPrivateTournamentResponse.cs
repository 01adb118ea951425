namespace Qrn.Shared.Records;

/// <summary>Reply of "/Tournament/JoinPrivateTournament".</summary>
public record struct JoinPrivateTournamentResponse
{
    public string? TournamentId { get; set; }

    /// <summary>The player's new entry ticket.</summary>
    public string? EntryTicketId { get; set; }
}
