/*
 * Checks the icons placed on map tiles: which handler call a press leads to, where the buttons can
 * be hit, and how far the bounds reach. Board sets up a fixture with a recording handler, and the
 * tests show an icon, set the mode of its tile and press it either directly or through a position
 * on the map. The recorded calls are then compared in order. The mode has to be set before the
 * press, since it decides which call is made.
 */
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Selection;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Core;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

// Confirm and cancel presses reach the shared audio manager.
[Collection(ShellCollection.Name)]
public sealed class ActionIconTests
{
    private static readonly Position Tile = new(0, 0);

    /// <summary>
    /// The icon press passes on the tile's position, as in "0,0", while the confirm press carries
    /// none.
    /// </summary>
    [Theory]
    [InlineData(TileMode.CanMoveTo, "OnMoveButtonPressed 0,0", "OnConfirmMovePressed")]
    [InlineData(TileMode.CanAttack, "OnAttackButtonPressed 0,0", "OnConfirmAttackPressed")]
    [InlineData(TileMode.CanHeal, "OnHealButtonPressed 0,0", "OnConfirmHealPressed")]
    [InlineData(TileMode.CanPlant, "OnPlantButtonPressed 0,0", "OnConfirmPlantPressed")]
    [InlineData(TileMode.CanUnplant, "OnUnplantButtonPressed 0,0", "OnConfirmUnplantPressed")]
    [InlineData(TileMode.CanSelfDestruct, "OnSelfDestructButtonPressed 0,0", "OnConfirmOctoTentacleSelfDestructPressed")]
    public void PressesDispatchByTheTilesMode(TileMode mode, string iconCall, string confirmCall)
    {
        var (fixture, handler) = Board();
        // The Attack icon is shown for all six modes, and the mode is set only afterwards. The
        // calls can therefore match only if the press reads the tile's current mode and not the
        // icon's picture.
        ActionIconBase icon = fixture.Map.ShowActionIcon(Tile, ActionIcon.Attack)!;
        fixture.Map.GetMapTile(Tile)!.CurrentMode = mode;

        icon.OnPressActionIconButton();
        icon.OnPressConfirmActionIconButton();
        icon.OnPressCancelActionIconButton();

        // Cancel makes the same call whatever the mode is.
        Assert.Equal([iconCall, confirmCall, nameof(IActionIconHandler.OnCancelConfirmActionDialog)], handler.Calls);
    }

    /// <summary>
    /// These tiles offer nothing to do, so a press must leave a log line and no handler call, even
    /// with a Move icon on show.
    /// </summary>
    [Theory]
    [InlineData(TileMode.Default)]
    [InlineData(TileMode.Fogged)]
    public void AModeWithoutAnActionIsLoggedAndSendsNothing(TileMode mode)
    {
        var (fixture, handler) = Board();
        ActionIconBase icon = fixture.Map.ShowActionIcon(Tile, ActionIcon.Move)!;
        fixture.Map.GetMapTile(Tile)!.CurrentMode = mode;

        icon.OnPressActionIconButton();
        icon.OnPressConfirmActionIconButton();

        Assert.Empty(handler.Calls);
        Assert.True(fixture.Log.Contains(LogLevel.Info, "Invalid action for tile at " + Tile));
    }

    [Fact]
    public void TheConfirmIconHasACheckAndACrossAndNoMiddleButton()
    {
        var (fixture, handler) = Board();
        fixture.Map.GetMapTile(Tile)!.CurrentMode = TileMode.CanMoveTo;
        ActionIconBase confirm = fixture.Map.ShowMoveIcon(Tile)!;
        Vector2 at = fixture.Map.GetWorldPositionFromMapTile(Tile);

        Assert.True(confirm.IsConfirmCancel);
        // Showing the move confirmation also records its tile on the map.
        Assert.Equal(Tile, fixture.Map.ConfirmedTilePosition);
        // The middle, where a plain icon has its badge, must not react, so that a press between
        // check and cross does nothing.
        Assert.Equal(ActionIconButton.None, confirm.HitTest(at + ActionIconBase.BadgeCentre));
        Assert.True(fixture.Map.TryPressIconAt(at + ActionIconBase.ConfirmCentre));
        Assert.True(fixture.Map.TryPressIconAt(at + ActionIconBase.CancelCentre));
        // A press that misses returns false, and the list below shows that it sent nothing either.
        Assert.False(fixture.Map.TryPressIconAt(at + new Vector2(0f, -2f)));

        Assert.Equal([nameof(IActionIconHandler.OnConfirmMovePressed), nameof(IActionIconHandler.OnCancelConfirmActionDialog)], handler.Calls);
    }

    /// <summary>
    /// Tests the outer edges: the right of the check, the left of the cross and the far edge of a
    /// plain icon along y. The points are offsets within the icon, with no tile position added,
    /// unlike the presses in the test above.
    /// </summary>
    [Fact]
    public void TheBoundsCoverEveryButton()
    {
        var (fixture, _) = Board();
        ActionIconBase confirm = fixture.Map.ShowConfirmCancelIcon(Tile)!;
        ActionIconBase plain = fixture.Map.ShowActionIcon(new Position(1, 0), ActionIcon.Heal)!;

        IconBounds bounds = confirm.UIBounds;
        Assert.True(bounds.Contains(ActionIconBase.ConfirmCentre + new Vector2(ActionIconBase.ButtonRadius, 0f)));
        Assert.True(bounds.Contains(ActionIconBase.CancelCentre - new Vector2(ActionIconBase.ButtonRadius, 0f)));
        Assert.True(plain.UIBounds.Contains(ActionIconBase.IconCentre + new Vector2(0f, ActionIconBase.IconRadius)));
    }

    /// <summary>
    /// Gives each test a map and handler of its own, so no recorded calls carry over.
    /// </summary>
    private static (BoardFixture Fixture, RecordingIconHandler Handler) Board()
    {
        var fixture = new BoardFixture();
        var handler = new RecordingIconHandler();
        fixture.Map.IconHandler = handler;
        return (fixture, handler);
    }
}
