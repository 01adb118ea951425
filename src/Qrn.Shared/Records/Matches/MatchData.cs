namespace Qrn.Shared.Records;

/// <summary>One match document. The service writes it; the rules write only the winner and player 2's id in memory.</summary>
public class MatchData : DocumentData
{
    /// <summary>The command log in order; null until a document fills it.</summary>
    public List<string>? Commands { get; set; }

    /// <summary>Player 1 moves on even turn numbers, player 2 on odd ones.</summary>
    public long CurrentTurnNumber { get; set; }

    /// <summary>Unix milliseconds (UTC) of the last move.</summary>
    public long LastMoveAt { get; set; }

    /// <summary>A <c>MapType</c> value.</summary>
    public long MapId { get; set; }

    /// <summary>A <c>FactionType</c> value.</summary>
    public long Player1Faction { get; set; }

    /// <summary>An <c>EntityType</c> value: Wizard 6, Thrall 7, Octo 8.</summary>
    public long Player1General { get; set; }

    public string? Player1Id { get; set; }

    public bool Player1ViewedOutcome { get; set; }

    public long Player2Faction { get; set; }

    public long Player2General { get; set; }

    /// <summary>Empty or null until a second player has joined.</summary>
    public string? Player2Id { get; set; }

    public bool Player2ViewedOutcome { get; set; }

    /// <summary>Empty or null for a skirmish.</summary>
    public string? TournamentId { get; set; }

    public long TournamentRound { get; set; }

    /// <summary>Empty or null while the match runs.</summary>
    public string? WinningPlayerId { get; set; }
}
