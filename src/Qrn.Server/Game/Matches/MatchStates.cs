using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Qrn.Server.Documents;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Server.Game.Matches;

/// <summary>
/// The latest state of each running match, kept so that checking a move costs one command application instead of a
/// replay. An entry is keyed by the match path and the number of commands that led to it; logs only ever grow, so
/// a state with the stored count is exactly what a full replay of the stored log gives. The next command is applied
/// to a copy of it, outside the rules' history, so a long match keeps one state in memory and not one per move.
/// An entry is taken out while a transaction works on it and put back only after the commit, so a rolled-back change
/// (the winner the rules record on the match's record) never stays behind.
/// </summary>
public sealed class MatchStates
{
    private static readonly ConditionalWeakTable<DocumentStore, MatchStates> PerStore = new();

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed record Entry(int CommandCount, string Player2Id, GameState Latest);

    /// <summary>The states of the matches of one store.</summary>
    public static MatchStates For(DocumentStore store) => PerStore.GetValue(store, _ => new MatchStates());

    /// <summary>
    /// The latest state of the stored match, taken out of the cache, with the match's record and command count;
    /// replays the log when no entry fits. A cached state is recognised from the document's command count and second
    /// player alone, so a move in a running match does not convert the whole document into a record: the state's own
    /// record (the one it was replayed from, whose players and generals never change once both have joined) serves.
    /// </summary>
    /// <exception cref="Exception">The stored log does not replay (a fault of the server).</exception>
    public (GameState Latest, int CommandCount, MatchData Data) Take(DocumentPath match, DocumentSnapshot stored)
    {
        var count = stored.Field("Commands") is IReadOnlyList<object?> commands ? commands.Count : 0;
        if (_entries.TryRemove(match.Text, out var entry)
            && entry.CommandCount == count
            && entry.Player2Id == (stored.Field("Player2Id") as string ?? ""))
        {
            return (entry.Latest, count, entry.Latest.CurrentMatchData);
        }
        var data = MatchLog.ToRecord(stored);
        var root = InitialStateProvider.GetInitialStateForMatch(data);
        return (LatestOf(root), root.ActionHistory.Count, data);
    }

    /// <summary>Keeps a state that the committed log of <paramref name="commandCount"/> commands leads to.</summary>
    public void Put(DocumentPath match, GameState latest, int commandCount)
    {
        if (latest.IsGameOver)
        {
            _entries.TryRemove(match.Text, out _);
            return;
        }
        _entries[match.Text] = new Entry(commandCount, latest.CurrentMatchData.Player2Id ?? "", latest);
    }

    /// <summary>The latest state of a cached match and its command count, or null when none is cached.</summary>
    public (GameState Latest, int CommandCount)? Peek(DocumentPath match) =>
        _entries.TryGetValue(match.Text, out var entry) ? (entry.Latest, entry.CommandCount) : null;

    /// <summary>The state after the last applied command of a replayed root (the root itself before any).</summary>
    public static GameState LatestOf(GameState root) =>
        root.ActionHistory.Count == 0 ? root : root.ActionHistory[^1].NewGameState;
}
