/*
 * Checks which recorded state the replay queries return and that changing a returned state cannot
 * rewrite the match. Most tests load map 0 with a short log and compare CurrentActionId, the
 * number of commands applied so far, or the full text from Describe.State. The history holds one
 * result per command, so the state in entry i has i + 1 commands applied, while the root has none.
 * The queries return the root itself for the starting position and copies for later states.
 */
using Qrn.Shared.Rules;
using Qrn.Shared.Tests.Rules.State;
using static Qrn.Shared.Tests.Rules.State.MatchFixture;

namespace Qrn.Shared.Tests.Rules.Replay;

public class ReplayNavigationTests
{
    // Turn 0: indices 0-1, turn 1: 2-3, turn 2: 4-5, turn 3 from index 6 on.
    private static readonly string[] Log = ["mc:1:-2,-2", "et:", "mc:4:2,-2", "ff:", "sp:Scout:-4,-1", "et:"];

    /// <summary>
    /// The index is clamped to the log's six commands: negative values give the root, and 7 gives
    /// the same state as 6.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(int.MaxValue, 6)]
    public void The_state_before_a_command_holds_exactly_the_commands_before_it(int actionIndex, int applied)
    {
        GameState root = Load(0, Log);

        GameState state = root.GetStateBeforeAction(actionIndex);

        Assert.Equal(applied, state.CurrentActionId);
        Assert.Equal(applied == 0, ReferenceEquals(root, state));
        // With n commands applied, the matching record is entry n - 1, because an entry stores the
        // state after its command.
        Assert.Equal(Describe.State(applied == 0 ? root : root.ActionHistory[applied - 1].NewGameState), Describe.State(state));
        // The cast to long keeps int.MaxValue + 1 from overflowing; the clamp then gives 6. Index
        // 1 gives 2.
        Assert.Equal(Math.Clamp((long)actionIndex + 1, 0, 6), root.GetStateAfterAction(actionIndex).CurrentActionId);
    }

    /// <summary>
    /// Turn 1 begins once "mc" and "et" are applied, hence 2. Turns -1 and 4 never occur in this
    /// log, so they fall through to the latest state, 6.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 6)]
    [InlineData(-1, 6)]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    [InlineData(4, 6)]
    [InlineData(int.MaxValue, 6)]
    public void The_state_at_a_turn_is_the_first_state_of_that_turn_or_the_latest_when_never_reached(int turn, int applied)
    {
        GameState root = Load(0, Log);

        GameState state = root.GetStateAtTurn(turn);

        Assert.Equal(applied, state.CurrentActionId);
        Assert.Equal(applied == 0, ReferenceEquals(root, state));
        Assert.Equal(Describe.State(root.GetStateBeforeAction(applied)), Describe.State(state));
    }

    /// <summary>
    /// The state after turn 1 is the start of turn 2, with 4 commands applied. Turn 3 has no
    /// successor and stays at the latest state.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 6)]
    [InlineData(3, 6)]
    public void The_state_after_a_turn_is_where_the_next_turn_begins(int turn, int applied)
    {
        Assert.Equal(applied, Load(0, Log).GetStateAfterTurn(turn).CurrentActionId);
    }

    [Fact]
    public void Every_state_handed_out_is_a_copy_that_a_caller_may_mark_and_change()
    {
        GameState root = Load(0, Log);
        // Taken as text before anything is changed, since a reference would change along with the
        // state.
        string recorded = Describe.State(root.ActionHistory[^1].NewGameState);

        // Three routes to the same position: turn 3 starts after six commands, which is also the
        // latest state.
        foreach (GameState handedOut in new[] { root.GetLatestState(), root.GetStateBeforeAction(6), root.GetStateAtTurn(3) })
        {
            foreach (MapTile tile in handedOut.Map.Tiles.Values)
            {
                tile.CurrentMode = TileMode.CanAttack;
            }

            handedOut.UnitById(1).Position = new Position(0, 0);
        }

        Assert.Equal(recorded, Describe.State(root.ActionHistory[^1].NewGameState));
        Assert.Equal(recorded, Describe.State(root.GetLatestState()));
        Assert.Equal("", root.Play("mc:1:-1,-2").ValidationError);
    }

    [Fact]
    public void Changing_a_recorded_state_leaves_the_states_after_it_untouched()
    {
        // The failed attacks change no unit and no spawn flag, so the state after each starts out sharing both.
        GameState root = Load(0, "ae:999:0,0", "sp:Scout:-4,-1", "ae:999:0,0");
        // The three states follow one another, so a change to the root could reach the first, and
        // a change to the spawned state could reach its neighbour on either side.
        GameState first = root.ActionHistory[0].NewGameState;
        GameState spawned = root.ActionHistory[1].NewGameState;
        GameState after = root.ActionHistory[2].NewGameState;
        string recordedFirst = Describe.State(first);
        string recordedAfter = Describe.State(after);

        root.MarkSpawned(new Position(4, -1), true);
        spawned.MarkSpawned(new Position(-4, -1), false);
        Entity attacker = spawned.Entities.First(e => e.IsPlayer1);
        Entity target = spawned.Entities.First(e => !e.IsPlayer1);
        // A non-null result shows the attack really took effect; otherwise the comparison below
        // would prove nothing.
        Assert.NotNull(spawned.AttackEntityAtTile(attacker, target.Position, 1, []));
        spawned.SpawnEntity(EntityType.Knight, new Position(0, 0), true);

        Assert.Equal(recordedFirst, Describe.State(first));
        Assert.Equal(recordedAfter, Describe.State(after));
    }

    [Fact]
    public void Replaying_from_any_state_reads_the_root_history()
    {
        GameState root = Load(0, Log);
        // This state has only three commands applied, yet its queries must see the whole log.
        GameState somewhere = root.ActionHistory[2].NewGameState;

        Assert.Equal(6, somewhere.GetLatestState().CurrentActionId);
        Assert.Equal(4, somewhere.GetStateAtTurn(2).CurrentActionId);
        // A choice made from a middle state is appended to the end of the shared history: the
        // result counts 7 commands, not 4.
        Assert.Equal(7, somewhere.MakeChoice(new EndTurnAction()).NewGameState.CurrentActionId);
        Assert.Equal(7, root.ActionHistory.Count);
        Assert.Same(root.ActionHistory, somewhere.ActionHistory);
        Assert.Same(root.CurrentMatchData, somewhere.CurrentMatchData);
    }

    [Fact]
    public void Applying_a_command_to_a_state_leaves_the_history_alone()
    {
        GameState root = Load(0, Log);

        // AddActionToState only computes a result, here command 3 on top of two, whereas
        // MakeChoice also records it.
        PushActionResult result = root.GetStateBeforeAction(2).AddActionToState(GameStateAction.Deserialize("mc:4:3,-3"));

        Assert.Equal(3, result.NewGameState.CurrentActionId);
        Assert.Equal(6, root.ActionHistory.Count);
    }

    [Fact]
    public void An_illegal_command_is_kept_in_the_history_with_its_message()
    {
        GameState root = Load(0, "mc:1:6,3");

        PushActionResult result = Assert.Single(root.ActionHistory);
        Assert.Equal("Destination is outside of the move range.", result.ValidationError);
        Assert.False(result.Legal);
        // The refused move is still applied in the recorded state: the soldier started at -3,-2
        // but now stands on 6,3 with its moved flag (M) set. Replays depend on this, so legality
        // is read from the result and not from the position.
        Assert.Equal("1 Soldier 6,3 P1 3/3 1 M", Describe.Unit(root.GetLatestState().UnitById(1)));
        Assert.Equal(4, root.GetLatestState().Player1Energy);
    }
}
