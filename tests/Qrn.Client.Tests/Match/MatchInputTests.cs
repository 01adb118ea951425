/*
 * Checks which presses MatchInput turns into commands and which it refuses, depending on the
 * viewer, the turn, a pending command, an open replay and confirm mode. A ResultPlayback supplies
 * the shown state, and commands go to a callback that lists them instead of a server. Tests that
 * need the answer feed a command back through OnCommandReceived. Animators finish at once, so the
 * new state can be checked straight after that call.
 */
using Qrn.Client.Match;
using Qrn.Client.Match.Playback;
using Qrn.Client.Match.Selection;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match;

public class MatchInputTests
{
    private sealed class InstantAnimator : IResultAnimator
    {
        public Task Animate(PushActionResult result, CancellationToken token) => Task.CompletedTask;
    }

    private readonly List<GameStateAction> _sent = [];
    private readonly GameState _root = DesertStart();
    private readonly ResultPlayback _playback = new(new InstantAnimator(), new EngineLog());
    private bool _pending;

    /// <summary>
    /// The playback is attached to the match and given its latest state before any test builds an
    /// input on it.
    /// </summary>
    public MatchInputTests()
    {
        _playback.Attach(_root);
        _playback.LoadState(_root.GetLatestState());
    }

    /// <summary>
    /// Pending is passed as a function, so a test can flip _pending after the input is built and
    /// the next press sees the new value.
    /// </summary>
    private MatchInput For(string? userId) => new(_playback, userId, () => _pending, c =>
    {
        _sent.Add(c);
        return Task.CompletedTask;
    });

    private static readonly Position Knight = new(-5, 2);

    /// <summary>
    /// Needs a unit already selected, since Selection and its marks are read without a check. Tiles
    /// holding a unit are skipped, so tapping the result is a plain move.
    /// </summary>
    private static Position FreeMoveTile(MatchInput input) =>
        input.Selection!.Marks.TilesIn(TileMode.CanMoveTo).First(p => input.Selection.GetEntityAtTile(p) is null);

    [Fact]
    public void A_confirmed_move_is_sent_once_and_comes_back_as_the_shown_state()
    {
        MatchInput input = For(Player1Id);
        input.OnTilePressed(Knight);
        Position target = FreeMoveTile(input);
        input.OnTilePressed(target);

        Assert.True(input.OnConfirmPressed());
        // The first confirm used up the selection, so a second press has nothing to send; this
        // guards against a double click sending the move twice.
        Assert.False(input.OnConfirmPressed());

        GameStateAction sent = Assert.Single(_sent);
        // Sends the command through its text form and back, as it would travel, so a loss in
        // serialization would fail the test too.
        _playback.OnCommandReceived(GameStateAction.Deserialize(sent.Serialize()));
        Assert.Contains(_playback.Shown!.Entities, e => e.EntityId == 3 && e.Position == target);
    }

    public static TheoryData<string, string?> Outsiders() => new()
    {
        { "the player not on turn", Player2Id },
        { "a spectator", "someone-else" },
        { "nobody signed in", null },
    };

    [Theory]
    [MemberData(nameof(Outsiders))]
    public void Only_the_player_on_turn_sends_turn_commands(string _, string? userId)
    {
        MatchInput input = For(userId);

        Assert.Equal(TapOutcome.Refused, input.OnTilePressed(Player1Spawn));
        Assert.Null(input.OnPurchaseUnitPressed(EntityType.Scout).Command);
        Assert.False(input.OnEndTurnButtonPressed());
        // Surrender does not depend on the turn: player 2 may give up while player 1 is to move,
        // but a spectator or a viewer without an id may not. Hence one command for player 2 and
        // none for the others.
        Assert.Equal(userId == Player2Id, input.OnSurrenderConfirmed());
        Assert.Equal(userId == Player2Id ? 1 : 0, _sent.Count);
    }

    [Fact]
    public void End_turn_pressed_while_a_command_is_on_its_way_is_refused_not_lost()
    {
        MatchInput input = For(Player1Id);
        _pending = true;

        Assert.False(input.OnEndTurnButtonPressed());
        Assert.Empty(_sent);

        // The refused press is not queued: the list was still empty, and only a new press after
        // pending ends sends the single EndTurnAction.
        _pending = false;
        Assert.True(input.OnEndTurnButtonPressed());
        Assert.IsType<EndTurnAction>(Assert.Single(_sent));
    }

    [Fact]
    public void A_selection_made_before_a_result_arrived_is_dropped_not_confirmed()
    {
        MatchInput input = For(Player1Id);
        input.OnTilePressed(Knight);
        input.OnTilePressed(FreeMoveTile(input));

        // A result arrives between choosing the move and confirming it. The choice was made on an
        // older state, so confirming must send nothing and the selection must be gone.
        _playback.OnCommandReceived(new SpawnEntityAction { Type = EntityType.Scout, Position = Player1Spawn });

        Assert.False(input.OnConfirmPressed());
        Assert.Null(input.Selection!.SelectedEntity);
        Assert.Empty(_sent);
    }

    [Fact]
    public void The_replay_controls_hold_the_board()
    {
        // The viewer is player 1, who is on turn, so only the open replay can cause the refusals
        // below.
        MatchInput input = For(Player1Id);
        input.IsReplayOpen = true;

        Assert.Equal(TapOutcome.Refused, input.OnTilePressed(Knight));
        Assert.False(input.OnEndTurnButtonPressed());
    }
}

public class ConfirmModeTests
{
    /// <summary>
    /// Planting icons sit on the unit's own tile, while the move icon needs a separate target. A
    /// null type means the icon press sends nothing by itself.
    /// </summary>
    public static TheoryData<string, Entity, Position, bool, Type?> Presses() => new()
    {
        // name, unit, icon tile, confirm mode, command sent by the icon itself
        { "plant without confirm", Unit(EntityType.Wizard, 20, 1, 0), new Position(1, 0), false, typeof(WizardPlantAction) },
        { "unplant without confirm", Unit(EntityType.Octo, 20, 1, 0).Planted(), new Position(1, 0), false, typeof(OctoPlantAction) },
        { "move icon without confirm does nothing", Unit(EntityType.Soldier, 20, 1, 0), new Position(1, 2), false, null },
        { "plant with confirm waits for the confirm", Unit(EntityType.Wizard, 20, 1, 0), new Position(1, 0), true, null },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Without_confirm_mode_only_plant_and_unplant_act_on_the_icon(
        string _, Entity unit, Position icon, bool confirmMode, Type? sentType)
    {
        GameState root = Desert(unit);
        var playback = new ResultPlayback(new NoAnimation(), new EngineLog());
        playback.Attach(root);
        playback.LoadState(root.GetLatestState());
        var sent = new List<GameStateAction>();
        var input = new MatchInput(playback, Player1Id, () => false, c =>
        {
            sent.Add(c);
            return Task.CompletedTask;
        })
        { IsConfirmModeActive = confirmMode };

        input.OnTilePressed(unit.Position);
        // Plant icons appear with the selection, so the left side is already true and the tile is
        // not tapped again. For the soldier's move the right side runs: it taps the target and
        // expects its icon to show.
        Assert.True(input.Selection!.Marks.Icons.ContainsKey(icon) || input.OnTilePressed(icon) == TapOutcome.TargetIconShown);

        Assert.Equal(sentType is not null, input.OnActionIconPressed(icon));
        // SingleOrDefault gives null for an empty list and throws if more than one command was
        // sent, so this also checks the count.
        Assert.Equal(sentType, sent.SingleOrDefault()?.GetType());
        if (sentType is not null)
        {
            // The rules must accept the command as well, not just find it of the right type.
            Assert.True(root.MakeChoice(sent[0]).Legal);
        }
    }

    private sealed class NoAnimation : IResultAnimator
    {
        public Task Animate(PushActionResult result, CancellationToken token) => Task.CompletedTask;
    }
}
