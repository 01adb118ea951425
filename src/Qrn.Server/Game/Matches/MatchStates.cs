using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Qrn.Server.Documents;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Server.Game.Matches;

/// <summary>
/// The root state of each running match, kept so that checking a move costs one command application instead of a
/// replay. An entry is keyed by the match path and the number of commands it has applied; logs only ever grow, so
/// a root with the stored count is exactly what a full replay of the stored log gives. A root is taken out while a
/// transaction works on it and put back only after the commit, so a rolled-back change never stays behind.
/// </summary>
public sealed class MatchStates
{
    private static readonly ConditionalWeakTable<DocumentStore, MatchStates> PerStore = new();

    private readonly ConcurrentDictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed record Entry(int CommandCount, string Player2Id, GameState Root);

    /// <summary>The states of the matches of one store.</summary>
    public static MatchStates For(DocumentStore store) => PerStore.GetValue(store, _ => new MatchStates());

    /// <summary>
    /// The root of the stored match, taken out of the cache, with the match's record; replays the log when no entry
    /// fits. A cached root is recognised from the document's command count and second player alone, so a move in a
    /// running match does not convert the whole document into a record: the root's own record (the one it was
    /// replayed from, whose players and generals never change once both have joined) serves instead.
    /// </summary>
    /// <exception cref="Exception">The stored log does not replay (a fault of the server).</exception>
    public (GameState Root, MatchData Data) Take(DocumentPath match, DocumentSnapshot stored)
    {
        var count = stored.Field("Commands") is IReadOnlyList<object?> commands ? commands.Count : 0;
        if (_entries.TryRemove(match.Text, out var entry)
            && entry.CommandCount == count
            && entry.Player2Id == (stored.Field("Player2Id") as string ?? ""))
        {
            return (entry.Root, entry.Root.CurrentMatchData);
        }
        var data = MatchLog.ToRecord(stored);
        return (InitialStateProvider.GetInitialStateForMatch(data), data);
    }

    /// <summary>Keeps a root whose every applied command is in the committed log.</summary>
    public void Put(DocumentPath match, GameState root)
    {
        if (root.IsGameOver)
        {
            _entries.TryRemove(match.Text, out _);
            return;
        }
        _entries[match.Text] = new Entry(root.ActionHistory.Count, root.CurrentMatchData.Player2Id ?? "", root);
    }

    /// <summary>The latest state of a cached match and its command count, or null when none is cached.</summary>
    public (GameState Latest, int CommandCount)? Peek(DocumentPath match) =>
        _entries.TryGetValue(match.Text, out var entry) ? (LatestOf(entry.Root), entry.CommandCount) : null;

    /// <summary>The state after the last applied command (the root itself before any).</summary>
    public static GameState LatestOf(GameState root) =>
        root.ActionHistory.Count == 0 ? root : root.ActionHistory[^1].NewGameState;
}
