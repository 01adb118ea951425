/*
 * Drives real taps from screen point to finished command, with the board, its icons and the
 * selection joined together. A tap reaches InputManagerLegacy, which passes tiles to the flow as
 * tile presses, while icons call the flow as icon handler. The flow asks MatchSelection what the
 * tap means and draws the resulting marks on the map, where the next tap finds them. Confirmed
 * commands end in Sent, so a test can check both the command and what is left on the board.
 */
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Input;
using Qrn.Client.Match.Selection;
using Qrn.Client.Tests.Match.Board;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Board.BoardStates;

namespace Qrn.Client.Tests.Match.Input;

/// <summary>Taps through the board into a selection and back onto the board, as the match screen wires them.</summary>
[Collection(ShellCollection.Name)]
public sealed class BoardTapFlowTests
{
    [Fact]
    public void SelectTapAMoveTileAndConfirmBuildsTheMove()
    {
        var (fixture, flow) = Wire(Desert(Unit(EntityType.Soldier, 1, -2, 0)));
        Position target = new(-2, 1);

        // The first tap selects the soldier on its own tile, which marks the tiles it can reach.
        fixture.Tap(fixture.ScreenPointOf(new Position(-2, 0)));
        Assert.Equal(TileMode.CanMoveTo, fixture.Map.GetMapTile(target)!.CurrentMode);

        fixture.Tap(fixture.ScreenPointOf(target));
        // Kept in a variable now, because the final assertion needs this icon after the confirm
        // tap has cleared the board.
        ActionIconBase confirm = Assert.IsType<ActionIconBase>(fixture.Map.ConfirmIcon);
        Assert.Equal(target, fixture.Map.ConfirmedTilePosition);

        // The confirm button sits at an offset from the tile's centre in world units, so the
        // offset is added before converting to a screen point.
        fixture.Tap(fixture.Camera.WorldToScreen(fixture.Map.GetWorldPositionFromMapTile(target) + ActionIconBase.ConfirmCentre));

        MoveCharacterAction move = Assert.IsType<MoveCharacterAction>(Assert.Single(flow.Sent));
        Assert.Equal(target, move.NewPosition);
        Assert.Empty(fixture.Map.ActionIcons);
        // Either state will do, since a destroyed object may still be waiting for its removal when
        // this is checked.
        Assert.True(confirm.GameObject.IsDestroyed || confirm.GameObject.IsDestroying);
    }

    [Fact]
    public void AnAttackIconAsksForConfirmationAndCancelDropsTheMarks()
    {
        var (fixture, flow) = Wire(Desert(Unit(EntityType.Soldier, 1, -2, 0), Unit(EntityType.Scout, 2, -1, 0, player1: false)));
        Position enemy = new(-1, 0);

        fixture.Tap(fixture.ScreenPointOf(new Position(-2, 0)));
        // The scout stands next to the soldier, so selecting the soldier puts an attack icon on it
        // at once, without a second tile tap.
        Assert.Equal(ActionIcon.Attack, fixture.Map.ActionIcons[enemy].Kind);

        fixture.Tap(fixture.Camera.WorldToScreen(fixture.Map.GetWorldPositionFromMapTile(enemy) + ActionIconBase.IconCentre));
        Assert.True(fixture.Map.ActionIcons[enemy].IsConfirmCancel);
        // Once the attack waits for confirmation, the other tiles must lose their move marks; the
        // enemy's tile is left out because it may keep its own.
        Assert.All(fixture.Map.TheMapCore!.Tiles.Values.Where(t => t.Position != enemy), t => Assert.Equal(TileMode.Default, t.CurrentMode));

        fixture.Tap(fixture.Camera.WorldToScreen(fixture.Map.GetWorldPositionFromMapTile(enemy) + ActionIconBase.CancelCentre));

        Assert.Empty(flow.Sent);
        Assert.Empty(fixture.Map.ActionIcons);
        Assert.Equal(TileMode.Default, fixture.Map.GetMapTile(enemy)!.CurrentMode);
    }

    /// <summary>
    /// Joins map, selection and input for player 1. The same flow object is both tile handler and
    /// icon handler, so both kinds of tap work on one selection. The input's handler and camera are
    /// set before the first frame runs.
    /// </summary>
    private static (BoardFixture Fixture, SelectionFlow Flow) Wire(GameState state)
    {
        var fixture = new BoardFixture();
        var flow = new SelectionFlow(fixture.Map, new MatchSelection(state, iAmPlayer1: true));
        fixture.Map.IconHandler = flow;
        var input = fixture.Map.GameObject.AddComponent<InputManagerLegacy>();
        input.gameManager = flow;
        input.mainCamera = fixture.Camera;
        fixture.Frame();
        return (fixture, flow);
    }

    /// <summary>The controller's part, reduced to the selection: decide, then show the marks on the board.</summary>
    private sealed class SelectionFlow(GameMap map, MatchSelection selection) : ITilePressHandler, IActionIconHandler
    {
        public List<GameStateAction> Sent { get; } = [];

        public void OnTilePressed(Position position, MapTile tile)
        {
            // Player 1 is the one tapping, and the context carries the state the selection
            // currently shows.
            selection.OnTilePressed(position, new TapContext(selection.Shown, Player1Id, false, false, true, false));
            map.ShowMarks(selection.Marks);
        }

        /// <summary>
        /// The icon callbacks for the different actions all take one path, because the selection
        /// works out the action from the tile alone.
        /// </summary>
        public void OnMoveButtonPressed(MapTile tile) => Icon(tile);

        public void OnAttackButtonPressed(MapTile tile) => Icon(tile);

        public void OnHealButtonPressed(MapTile tile) => Icon(tile);

        public void OnPlantButtonPressed(MapTile tile) => Icon(tile);

        public void OnUnplantButtonPressed(MapTile tile) => Icon(tile);

        public void OnSelfDestructButtonPressed(MapTile tile) => Icon(tile);

        public void OnConfirmMovePressed() => Confirm();

        public void OnConfirmAttackPressed() => Confirm();

        public void OnConfirmHealPressed() => Confirm();

        public void OnConfirmPlantPressed() => Confirm();

        public void OnConfirmUnplantPressed() => Confirm();

        public void OnConfirmOctoTentacleSelfDestructPressed() => Confirm();

        public void OnCancelConfirmActionDialog()
        {
            // Cancelling changes only the selection; the board follows when the new marks are
            // drawn.
            selection.OnCancelConfirmActionDialog();
            map.ShowMarks(selection.Marks);
        }

        private void Icon(MapTile tile)
        {
            selection.OnActionIconPressed(tile.Position);
            map.ShowMarks(selection.Marks);
        }

        private void Confirm()
        {
            // A null result means there was nothing to confirm, so nothing is recorded, yet the
            // marks are redrawn either way. A command is only stored here, not applied to the game
            // state.
            if (selection.OnConfirmPressed() is { } command)
            {
                Sent.Add(command);
            }

            map.ShowMarks(selection.Marks);
        }
    }
}
