namespace Qrn.Shared.Records;

/// <summary>One finished duel of an entry, stored as a map inside the ticket's history.</summary>
[DocumentNested]
public class TournamentHistoryItem
{
    public string? Player1Id { get; set; }

    public string? Player1TicketId { get; set; }

    public string? Player2Id { get; set; }

    public string? Player2TicketId { get; set; }

    public string? MatchId { get; set; }
}
