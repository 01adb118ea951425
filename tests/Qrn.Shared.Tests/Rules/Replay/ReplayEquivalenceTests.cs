using System.Globalization;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Replay;

/// <summary>
/// The match state reads the latest state and past states from the results it keeps. These tests play random
/// logs both that way and by a plain replay that rebuilds every state from the root for every command, and
/// demand the same states, results and winners. QRN_REPLAY_FUZZ_COMMANDS and QRN_REPLAY_FUZZ_SEEDS make the
/// logs longer and more numerous.
/// </summary>
public class ReplayEquivalenceTests
{
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0
            ? value
            : fallback;

    public static TheoryData<int, int> Logs()
    {
        var data = new TheoryData<int, int>();
        int seeds = Setting("QRN_REPLAY_FUZZ_SEEDS", 2);
        for (int map = 0; map <= 2; map++)
        {
            for (int seed = 1; seed <= seeds; seed++)
            {
                data.Add(map, seed * 7919 + map);
            }
        }

        return data;
    }

    private sealed record Step(string Result, string? Winner);

    [Theory]
    [MemberData(nameof(Logs))]
    public void Random_logs_give_the_same_states_and_results_as_a_plain_replay_from_the_root(int mapId, int seed)
    {
        int length = Setting("QRN_REPLAY_FUZZ_COMMANDS", 300);

        // Played command by command through the match state, under a culture that writes numbers differently.
        var log = new List<string>();
        var played = new List<Step>();
        GameState root = WithCulture("fa-IR", () =>
        {
            GameState live = Load(mapId);
            var writer = new RandomLog(seed);
            for (int i = 0; i < length; i++)
            {
                GameState latest = live.GetLatestState();
                string text = writer.Next(latest);
                if (!ReferenceEquals(latest, live))
                {
                    Scribble(latest);
                }

                log.Add(text);
                PushActionResult result = live.MakeChoice(GameStateAction.Deserialize(text));
                played.Add(new Step(Describe.Result(result), live.CurrentMatchData.WinningPlayerId));
            }

            return live;
        });

        // The plain replay: before every command, the latest state is rebuilt from the root.
        MatchData referenceRecord = Record(mapId);
        GameState referenceRoot = Load(referenceRecord);
        var referenceHistory = new List<PushActionResult>();
        for (int i = 0; i < log.Count; i++)
        {
            GameState latest = referenceRoot;
            foreach (PushActionResult earlier in referenceHistory)
            {
                latest = latest.AddActionToState(earlier.Action).NewGameState;
            }

            PushActionResult result = latest.AddActionToState(GameStateAction.Deserialize(log[i]));
            referenceHistory.Add(result);
            Assert.Equal(played[i], new Step(Describe.Result(result), referenceRecord.WinningPlayerId));
        }

        // The stored log loaded in one go, under another culture.
        GameState loaded = WithCulture("ar-SA", () => Load(Record(mapId, log)));
        Assert.Equal(played.Select(s => s.Result), loaded.ActionHistory.Select(Describe.Result));
        Assert.Equal(played.Select(s => s.Result), root.ActionHistory.Select(Describe.Result));

        AssertReplayQueriesMatch(root, referenceRoot, referenceHistory);
        AssertUnitIdsFollowTheLog(log, root);
    }

    private static void AssertReplayQueriesMatch(GameState root, GameState referenceRoot, List<PushActionResult> referenceHistory)
    {
        int n = referenceHistory.Count;
        int step = Math.Max(1, n / 60);
        for (int k = -1; k <= n + 1; k += k < 2 || k > n - 2 ? 1 : step)
        {
            Assert.Equal(Describe.State(ReferenceWalk(referenceRoot, referenceHistory, k, null)), Describe.State(root.GetStateBeforeAction(k)));
        }

        int lastTurn = root.ActionHistory[^1].NewGameState.CurrentTurnNumber;
        for (int turn = -1; turn <= lastTurn + 1; turn += turn < 2 || turn > lastTurn - 2 ? 1 : Math.Max(1, lastTurn / 30))
        {
            Assert.Equal(Describe.State(ReferenceWalk(referenceRoot, referenceHistory, int.MaxValue, turn)), Describe.State(root.GetStateAtTurn(turn)));
        }
    }

    // The walk as the rules describe it: from the root, applying one command after another.
    private static GameState ReferenceWalk(GameState root, List<PushActionResult> history, int limit, int? turn)
    {
        GameState state = root;
        for (int i = 0; i < Math.Min(limit, history.Count); i++)
        {
            if (turn is not null && state.CurrentTurnNumber == turn)
            {
                break;
            }

            state = state.AddActionToState(history[i].Action).NewGameState;
        }

        return state;
    }

    private static void AssertUnitIdsFollowTheLog(List<string> log, GameState root)
    {
        for (int i = 0; i < log.Count; i++)
        {
            int earlierSpawns = log.Take(i).Count(t => t.StartsWith("sp:", StringComparison.Ordinal) || t.StartsWith("os:", StringComparison.Ordinal));
            foreach (SpawnVisualChangeAction spawn in root.ActionHistory[i].RootVisualChangeAction.ChildChanges.OfType<SpawnVisualChangeAction>())
            {
                Assert.Equal(1000 + earlierSpawns, spawn.EntityId);
            }
        }
    }

    // What the match screen does to a state it shows, and worse: none of it may reach the recorded history.
    // (Only the root is handed out as itself, as the starting position of the match.)
    private static void Scribble(GameState handedOut)
    {
        foreach (MapTile tile in handedOut.Map.Tiles.Values)
        {
            tile.CurrentMode = TileMode.CanMoveTo;
        }

        foreach (Entity unit in handedOut.Entities)
        {
            unit.HasMovedThisTurn = !unit.HasMovedThisTurn;
        }
    }

    private static T WithCulture<T>(string culture, Func<T> action)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return action();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
