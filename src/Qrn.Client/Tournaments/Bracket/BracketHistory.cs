using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Bracket;

/// <summary>
/// Splits an entry's history into rounds. The service stores the bracket in post-order: for every duel, the duels
/// that fed its first player, then those that fed its second player, then the duel itself, so the final is last.
/// </summary>
public static class BracketHistory
{
    /// <summary>
    /// The rounds with the final round last. A complete history of 2^k - 1 entries gives k rounds, round 0 holding
    /// the first-round duels in bracket order. Any other count splits too: an odd leftover goes to the second
    /// player's side and an empty side adds nothing.
    /// </summary>
    public static List<List<TournamentHistoryItem>> Split(IReadOnlyList<TournamentHistoryItem>? history)
    {
        var rounds = new List<List<TournamentHistoryItem>>();
        if (history is { Count: > 0 })
            SplitLevel([.. history], 0, rounds);
        return rounds;
    }

    private static void SplitLevel(List<TournamentHistoryItem> entries, int level, List<List<TournamentHistoryItem>> rounds)
    {
        var duel = entries[^1];
        entries.RemoveAt(entries.Count - 1);
        while (rounds.Count <= level)
            rounds.Insert(0, []);
        rounds[rounds.Count - 1 - level].Add(duel);
        if (entries.Count == 0)
            return;

        int half = entries.Count / 2;
        var first = entries.GetRange(0, half);
        var second = entries.GetRange(half, entries.Count - half);
        if (first.Count > 0)
            SplitLevel(first, level + 1, rounds);
        SplitLevel(second, level + 1, rounds);
    }
}
