namespace Qrn.Shared.Records;

/// <summary>Declared for the service; forfeits reach the client only through the command log.</summary>
public sealed record ForfeitBody
{
    public string? MatchId { get; set; }

    public string? TournamentId { get; set; }

    public long TurnNumber { get; set; }

    public string? Verifier { get; set; }
}
