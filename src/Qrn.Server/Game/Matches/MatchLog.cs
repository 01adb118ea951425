using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Server.Game.Tournaments;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Server.Game.Matches;

/// <summary>A running match read inside a transaction, with the latest state its stored log of CommandCount commands gives.</summary>
public sealed record LoadedMatch(DocumentPath Path, DocumentSnapshot Document, MatchData Data, GameState Latest, int CommandCount)
{
    /// <summary>Applies a command to a copy of the latest state; the cached state is left as it is.</summary>
    public PushActionResult Apply(GameStateAction action) => Latest.AddActionToState(action);
}

/// <summary>What happened to a match in a committed transaction, for the pushes and the state cache.</summary>
public sealed record MatchChange(DocumentPath Path, GameState Latest, int CommandCount, string Player1Id, string Player2Id, string WinnerId, string? NextPlayerId)
{
    public string TournamentId => MatchPaths.TournamentOf(Path) ?? "";
}

/// <summary>Appending a command to a match log: the only way a log grows.</summary>
public static class MatchLog
{
    public static MatchData ToRecord(DocumentSnapshot document)
    {
        var data = new MatchData();
        DocumentConverter.ConvertDictToObjectHelper(document.Data!, data);
        return data;
    }

    /// <summary>Takes the match's latest state from the cache or rebuilds it; a log that does not replay is a fault of ours.</summary>
    public static LoadedMatch Load(MatchStates states, DocumentPath path, DocumentSnapshot document)
    {
        GameState latest;
        int count;
        MatchData data;
        try
        {
            (latest, count, data) = states.Take(path, document);
        }
        catch (Exception error) when (error is not GameRefusal)
        {
            throw new InvalidOperationException("The stored log of " + path.Text + " does not replay.", error);
        }
        return new LoadedMatch(path, document, data, latest, count);
    }

    /// <summary>
    /// Applies the command through the rules (which take the acting side from the turn number and set the winner)
    /// and writes the log, the turn number, the time of the move and the winner in the caller's transaction. A
    /// tournament match that gets its winner settles its tournament step in the same transaction.
    /// </summary>
    public static MatchChange Append(DocumentTransaction tx, LoadedMatch match, string text, PushActionResult applied)
    {
        var latest = applied.NewGameState;
        var winner = latest.CurrentMatchData.WinningPlayerId ?? "";
        // Grown in place of copied: a long match's log costs one slot a move.
        var commands = (match.Document.Field("Commands") switch
        {
            DocumentList log => log,
            IEnumerable<object?> stored => DocumentList.Of(stored),
            _ => DocumentList.Empty,
        }).Append(text);
        var changes = new Dictionary<string, object?>
        {
            ["Commands"] = commands,
            ["CurrentTurnNumber"] = (long)latest.CurrentTurnNumber,
            ["LastMoveAt"] = tx.NowMilliseconds,
            ["WinningPlayerId"] = winner,
        };
        var written = tx.Update(match.Path, changes);

        var player1 = match.Data.Player1Id ?? "";
        var player2 = match.Data.Player2Id ?? "";
        if (winner.Length > 0 && MatchPaths.TournamentOf(match.Path) is not null)
        {
            TournamentProgress.OnMatchWon(tx, match.Path, written.Data!, winner);
        }

        var turnPassed = applied.Action is EndTurnAction && winner.Length == 0;
        var nextPlayer = turnPassed ? (latest.IsPlayer1Turn ? player1 : player2) : null;
        return new MatchChange(match.Path, latest, match.CommandCount + 1, player1, player2, winner, nextPlayer);
    }
}
