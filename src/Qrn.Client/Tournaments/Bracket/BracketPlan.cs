using System.Globalization;
using Qrn.Shared.Records;

namespace Qrn.Client.Tournaments.Bracket;

/// <summary>One duel box: its titles, its two players and, once decided, its winner.</summary>
public sealed record DuelPlan(int Round, int Duel, string RoundTitle, string DuelLabel, string? Player1Id, string? Player2Id, string? WinnerId, bool IsMine)
{
    public bool HasPlayers => !string.IsNullOrEmpty(Player1Id) || !string.IsNullOrEmpty(Player2Id);

    /// <summary>Both players known and no winner yet.</summary>
    public bool IsPending => !string.IsNullOrEmpty(Player1Id) && !string.IsNullOrEmpty(Player2Id) && string.IsNullOrEmpty(WinnerId);
}

/// <summary>Where a round marker of the progression row stands.</summary>
public enum RoundMarkerState
{
    Unknown = 0,
    Current = 10,
    Complete = 20,
}

/// <summary>The whole bracket: every round's duels from the first round to the final, and the progression row.</summary>
public sealed record BracketPlan(IReadOnlyList<IReadOnlyList<DuelPlan>> Rounds, IReadOnlyList<RoundMarkerState> Markers, string FlagRoundText)
{
    public const string Finals = "<size=140>FINALS</size>";
    public const string SemiFinals = "<size=140>Semi Finals</size>";
    public const string RoundTitleFormat = "<size=111>Round {0}</size>";

    public int DuelCount => Rounds.Sum(r => r.Count);

    /// <summary>
    /// Lays out 2^<paramref name="rounds"/> players: round r has 2^(rounds - r - 1) duels, filled from the organised
    /// history where it has them. A duel's winner is the player of it found in the next round's duel, or the
    /// winner of the latest match when that is the duel.
    /// </summary>
    public static BracketPlan Build(int rounds, long currentRound, IReadOnlyList<IReadOnlyList<TournamentHistoryItem>> organised, MatchData? latestMatch, string? me)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rounds);
        var plan = new List<IReadOnlyList<DuelPlan>>(rounds);
        for (int r = 0; r < rounds; r++)
        {
            int duels = 1 << (rounds - r - 1);
            var round = new List<DuelPlan>(duels);
            for (int i = 0; i < duels; i++)
            {
                var data = Entry(organised, r, i);
                string? winner = WinnerOf(data, Entry(organised, r + 1, i / 2), latestMatch);
                bool mine = !string.IsNullOrEmpty(me) && (data?.Player1Id == me || data?.Player2Id == me);
                round.Add(new DuelPlan(r, i, MatchTitle(i == 0 ? r : -1, rounds), DuelLabel(i), data?.Player1Id, data?.Player2Id, winner, mine));
            }

            plan.Add(round);
        }

        return new BracketPlan(plan, MarkerStates(rounds, currentRound), string.Format(CultureInfo.InvariantCulture, "{0}/{1}", currentRound, rounds));
    }

    public static string MatchTitle(int roundNumber, int totalRounds)
    {
        if (roundNumber == totalRounds - 1)
            return Finals;
        if (roundNumber == totalRounds - 2)
            return SemiFinals;
        return roundNumber >= 0 && roundNumber < totalRounds - 2
            ? string.Format(CultureInfo.InvariantCulture, RoundTitleFormat, roundNumber + 1)
            : "";
    }

    public static string DuelLabel(int duelNumber) => string.Format(CultureInfo.InvariantCulture, "Duel {0}:", duelNumber + 1);

    public static IReadOnlyList<RoundMarkerState> MarkerStates(int markers, long currentRound)
    {
        var states = new RoundMarkerState[markers];
        for (int i = 0; i < markers; i++)
        {
            states[i] = i < currentRound - 1 ? RoundMarkerState.Complete
                : i == currentRound - 1 ? RoundMarkerState.Current
                : RoundMarkerState.Unknown;
        }

        return states;
    }

    private static TournamentHistoryItem? Entry(IReadOnlyList<IReadOnlyList<TournamentHistoryItem>> organised, int round, int duel) =>
        round < organised.Count && duel < organised[round].Count ? organised[round][duel] : null;

    private static string? WinnerOf(TournamentHistoryItem? duel, TournamentHistoryItem? next, MatchData? latestMatch)
    {
        if (duel is null)
            return null;
        foreach (var player in new[] { duel.Player1Id, duel.Player2Id })
        {
            if (!string.IsNullOrEmpty(player) && next is not null && (next.Player1Id == player || next.Player2Id == player))
                return player;
        }

        if (latestMatch is not null && !string.IsNullOrEmpty(duel.MatchId) && duel.MatchId == latestMatch.GetId()
            && !string.IsNullOrEmpty(latestMatch.WinningPlayerId))
            return latestMatch.WinningPlayerId;
        return null;
    }
}
