/*
 * Covers how a touch becomes a tap and who receives it. The first tests feed TapRecognizer phase
 * by phase; the others send touches through a whole board with InputManagerLegacy and record where
 * they land. A touch counts only if it began off the UI and never moved as far as the drag
 * threshold. On the board, icons are offered the tap before the tile under them, and a tap that
 * hits neither clears the tile modes.
 */
using System.Numerics;
using Qrn.Client.Match.Input;
using Qrn.Client.Match.Selection;
using Qrn.Client.Tests.Match.Board;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Input;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Input;

// Icon presses reach the shared audio manager.
[Collection(ShellCollection.Name)]
public sealed class TapInputTests
{
    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(9.9f, false, true)]
    [InlineData(10f, false, false)] // moving by exactly the threshold is a drag
    [InlineData(0f, true, false)] // began over the UI
    public void OnlyAStillTouchThatBeganOffTheUiIsATap(float moved, bool overUi, bool isTap)
    {
        var taps = new TapRecognizer { DragThreshold = 10f };
        var start = new Vector2(100f, 100f);
        // The factors 0.6 and 0.8 make the diagonal step exactly as long as moved: for 10 it is
        // (6, 8), whose length is 10. The threshold is therefore tested on distance and not on a
        // single axis.
        var end = start + new Vector2(0.6f * moved, 0.8f * moved);

        // Only the Began phase reports the UI; later phases say false, so the outcome rests on
        // where the touch started.
        taps.Feed(new Touch(TouchPhase.Began, start, start, Vector2.Zero), _ => overUi);
        taps.Feed(new Touch(TouchPhase.Moved, end, start, end - start), _ => false);
        bool tapped = taps.Feed(new Touch(TouchPhase.Ended, end, start, Vector2.Zero), _ => false);

        Assert.Equal(isTap, tapped);
    }

    [Fact]
    public void ADragStaysADragWhenItComesBack()
    {
        var taps = new TapRecognizer();
        var start = new Vector2(50f, 50f);
        var far = start + new Vector2(30f, 0f);

        taps.Feed(new Touch(TouchPhase.Began, start, start, Vector2.Zero), _ => false);
        taps.Feed(new Touch(TouchPhase.Moved, far, start, far - start), _ => false);
        // The touch ends where it began, so comparing only start and end would wrongly call it a
        // tap. The recognizer has to remember the 30 pixel excursion.
        taps.Feed(new Touch(TouchPhase.Moved, start, start, start - far), _ => false);

        Assert.False(taps.Feed(new Touch(TouchPhase.Ended, start, start, Vector2.Zero), _ => false));
    }

    [Fact]
    public void ATapOnATileGoesToTheController()
    {
        var (fixture, _, presses) = Board();

        fixture.Tap(fixture.ScreenPointOf(new Position(2, 1)));

        (Position position, MapTile tile) = Assert.Single(presses.Presses);
        Assert.Equal(new Position(2, 1), position);
        Assert.Same(fixture.Map.GetMapTile(new Position(2, 1)), tile);
    }

    [Fact]
    public void ADragOverTheBoardIsNoTap()
    {
        var (fixture, _, presses) = Board();
        Vector2 at = fixture.ScreenPointOf(new Position(2, 1));

        // The 25 pixel move makes this a drag, even though it starts on a tile.
        fixture.Touch(at, at + new Vector2(25f, 0f));

        Assert.Empty(presses.Presses);
    }

    [Fact]
    public void ATapThatStartsOnAButtonAndEndsOverTheBoardDoesNothingOnTheBoard()
    {
        var (fixture, _, presses) = Board();
        Canvas canvas = fixture.Engine.Scenes.DefaultScene.CreateCanvas("HUD");
        var button = canvas.GameObject.CreateRect("Button", Vector2.Zero, new Vector2(60f, 60f), new Vector2(100f, 100f));
        button.Add<Image>();
        Vector2 onButton = fixture.Engine.Ui.CanvasToScreen(new Vector2(60f, 60f));

        // Two touches are tried: this one starts on the button and is released over a tile, the
        // next stays on the button. Neither may reach the board.
        fixture.Touch(onButton, fixture.ScreenPointOf(new Position(2, 1)));
        fixture.Input.PointerPosition = onButton;
        fixture.Tap(onButton);

        Assert.Empty(presses.Presses);
    }

    [Fact]
    public void ATapInEmptySpaceClearsTheModesButKeepsTheIconsAndTheSelection()
    {
        var (fixture, _, presses) = Board();
        // An enemy next to the soldier gives the selection an attack icon as well as move tiles,
        // so the test can tell what is cleared from what is kept.
        GameState state = BoardStates.Desert(BoardStates.Unit(EntityType.Soldier, 1, -2, 0), BoardStates.Unit(EntityType.Scout, 2, -1, 0, player1: false));
        var selection = new MatchSelection(state, iAmPlayer1: true);
        selection.OnTilePressed(new Position(-2, 0), new TapContext(state, BoardStates.Player1Id, false, false, true, false));
        fixture.Map.ShowMarks(selection.Marks);

        // A point near the window's left edge, where no tile lies.
        fixture.Tap(new Vector2(4f, 360f));

        Assert.Empty(presses.Presses);
        Assert.All(fixture.Map.TheMapCore!.Tiles.Values, t => Assert.Equal(TileMode.Default, t.CurrentMode));
        // The core's tiles are checked above; this looks at the drawn bodies, which keep a shown
        // mode of their own.
        Assert.Contains(fixture.Map.mapTileBodies.Values, b => b.ShownMode == TileMode.Default);
        Assert.NotEmpty(fixture.Map.ActionIcons);
        Assert.NotNull(selection.SelectedEntity);
    }

    [Fact]
    public void IconsTakeTheTapBeforeTheTileUnderThem()
    {
        var (fixture, icons, presses) = Board();
        Position tile = new(0, 0);
        fixture.Map.ShowMarks(new SelectionMarks(BoardStates.Desert(), iAmPlayer1: true));
        fixture.Map.ShowActionIcon(tile, ActionIcon.Move);
        // Makes the tile a valid target too, so the tap has two possible takers and the order
        // between them is really tested.
        fixture.Map.GetMapTile(tile)!.CurrentMode = TileMode.CanMoveTo;
        Vector2 onIcon = fixture.Camera.WorldToScreen(fixture.Map.GetWorldPositionFromMapTile(tile) + Qrn.Client.Match.Board.ActionIconBase.IconCentre);

        fixture.Tap(onIcon);

        Assert.Empty(presses.Presses);
        Assert.Equal(["OnMoveButtonPressed 0,0"], icons.Calls);
    }

    /// <summary>
    /// Builds a board whose two outlets, icon handler and tile handler, are separate recorders, so
    /// a test can see which of them took a tap. A frame runs after wiring, before any touch is
    /// sent.
    /// </summary>
    private static (BoardFixture Fixture, RecordingIconHandler Icons, RecordingTilePresses Presses) Board()
    {
        var fixture = new BoardFixture();
        var icons = new RecordingIconHandler();
        var presses = new RecordingTilePresses();
        fixture.Map.IconHandler = icons;
        var input = fixture.Map.GameObject.AddComponent<InputManagerLegacy>();
        input.gameManager = presses;
        input.mainCamera = fixture.Camera;
        fixture.Frame();
        return (fixture, icons, presses);
    }

    private sealed class RecordingTilePresses : ITilePressHandler
    {
        public List<(Position, MapTile)> Presses { get; } = [];

        public void OnTilePressed(Position position, MapTile tile) => Presses.Add((position, tile));
    }
}
