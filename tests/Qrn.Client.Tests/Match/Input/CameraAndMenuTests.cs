/*
 * Exercises camera movement around the board and the slide-out menu of the HUD, headless on a
 * BoardFixture. The nudge tests measure how far an action icon sticks out of the safe area, ask
 * SnapCamera to move, then let the fixture's clock run past the glide before reading the camera
 * position. The menu tests press buttons through SimulateClick and compare the panel's position
 * with the menu's own show and hide heights. Setup order matters: SnapCamera looks for a
 * SnapBoundary when it is added and again at the first nudge, and Snap covers the usual order.
 */
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Client.Match.Input;
using Qrn.Client.Tests.Match.Board;
using Qrn.Engine.Ui;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Input;

public sealed class CameraAndMenuTests
{
    /// <summary>
    /// The camera starts at (640, 360) and moves by the signed overlap on one axis: 1290 - 1240 =
    /// 50 gives x 690, 10 - 40 = -30 gives x 610, and 90 - 100 = -10 gives y 350.
    /// </summary>
    [Theory]
    [InlineData(1250f, 300f, 1290f, 340f, 690f, 360f)] // past the right edge by 50
    [InlineData(10f, 300f, 60f, 340f, 610f, 360f)] // past the left edge by 30
    [InlineData(500f, 90f, 560f, 140f, 640f, 350f)] // past the top (y runs down) by 10
    [InlineData(500f, 300f, 560f, 340f, 640f, 360f)] // inside: no nudge
    public void TheCameraMovesByTheOverlap(float iconMinX, float iconMinY, float iconMaxX, float iconMaxY, float targetX, float targetY)
    {
        // Safe area: x 40..1240, y 100..620 in window pixels; corners given as the screen maps them.
        Vector2 target = CameraNudge.Target(new Vector2(640f, 360f), new Vector2(40f, 620f), new Vector2(1240f, 100f),
            new Vector2(iconMinX, iconMaxY), new Vector2(iconMaxX, iconMinY));

        Assert.Equal(targetX, target.X, 3);
        Assert.Equal(targetY, target.Y, 3);
    }

    [Fact]
    public void AConfirmIconPastTheSafeAreaGlidesTheCameraOver()
    {
        var fixture = new BoardFixture();
        SnapCamera snap = Snap(fixture);
        fixture.Camera.OrthographicSize = 10f; // zoomed in: the right edge of the board is off screen
        Vector2 start = fixture.Camera.GameObject.WorldPosition;
        Position rightEdge = new(6, 0);
        ActionIconBase icon = fixture.Map.ShowConfirmCancelIcon(rightEdge)!;
        Vector2 tileWorld = fixture.Map.GetWorldPositionFromMapTile(rightEdge);
        // Measured before the nudge, because WorldToScreen depends on where the camera stands and
        // how far it is zoomed; after the glide the same expression would no longer give the
        // starting overlap.
        float overlap = fixture.Camera.WorldToScreen(tileWorld + icon.UIBounds.Max).X - fixture.Engine.Ui.CanvasToScreen(snap.snapBoundary!.WorldMax).X;
        // Guards the setup: if the icon already fitted, the rest of the test would say nothing
        // about gliding.
        Assert.True(overlap > 0f);

        Assert.True(snap.MoveWithInScreenBounds(icon.UIBounds, tileWorld));
        // The extra 0.05 seconds carries the clock past the end of the glide, so the position read
        // below is the final one.
        fixture.Seconds(SnapCamera.NudgeSeconds + 0.05);

        // The camera moves in world units while the overlap is in pixels, so the distance is
        // scaled by PixelsPerUnit before the two are compared.
        float moved = (fixture.Camera.GameObject.WorldPosition.X - start.X) * fixture.Camera.PixelsPerUnit;
        Assert.Equal(overlap, moved, 2);
        Assert.Equal(start.Y, fixture.Camera.GameObject.WorldPosition.Y, 3);
    }

    [Fact]
    public void AnIconInsideTheSafeAreaStartsNoGlide()
    {
        var fixture = new BoardFixture();
        SnapCamera snap = Snap(fixture);
        ActionIconBase icon = fixture.Map.ShowConfirmCancelIcon(new(0, 0))!;

        Assert.False(snap.MoveWithInScreenBounds(icon.UIBounds, fixture.Map.GetWorldPositionFromMapTile(new(0, 0))));
        // The return value alone could hide a glide of zero length, so the tween list is checked
        // as well.
        Assert.False(fixture.Engine.Tweens.IsTweening(fixture.Camera.GameObject));
    }

    [Fact]
    public void ABoundaryBuiltAfterTheCameraIsFoundAtTheFirstNudge()
    {
        var fixture = new BoardFixture();
        // Reverses the order used in Snap: with no boundary in the scene yet the field stays null,
        // and MoveWithInScreenBounds has to repeat the search instead of giving up.
        var snap = fixture.Camera.GameObject.AddComponent<SnapCamera>();
        Assert.Null(snap.snapBoundary);
        Canvas canvas = fixture.Engine.Scenes.DefaultScene.CreateCanvas("HUD");
        SnapBoundary.Create(canvas.GameObject, 40f, BoardFraming.TopMargin, BoardFraming.BottomMargin);
        fixture.Camera.OrthographicSize = 10f;
        ActionIconBase icon = fixture.Map.ShowConfirmCancelIcon(new(6, 0))!;

        Assert.True(snap.MoveWithInScreenBounds(icon.UIBounds, fixture.Map.GetWorldPositionFromMapTile(new(6, 0))));
        Assert.NotNull(snap.snapBoundary);
    }

    [Fact]
    public void PlacingLooksAtThePointWithTheOffset()
    {
        var fixture = new BoardFixture();
        SnapCamera snap = Snap(fixture);
        snap.SetOffset(new Vector2(1f, -4f));

        snap.PlaceAtPosition(new Vector2(10f, 5f));
        fixture.Seconds(SnapCamera.PlaceSeconds + 0.05);

        // The offset is added to the point looked at: (10, 5) + (1, -4) = (11, 1). The comparison
        // is exact, so the move must end on the target itself.
        Assert.Equal(new Vector2(11f, 1f), fixture.Camera.GameObject.WorldPosition);
        Assert.True(snap.HasOffset());
        // HasOffset works with a tolerance: an offset of a millionth of a unit counts as none,
        // though it is not exactly zero.
        snap.SetOffset(new Vector2(1e-6f, 0f));
        Assert.False(snap.HasOffset());
    }

    [Fact]
    public void TheMenuStartsAwaySoTheFirstPressOpensIt()
    {
        var fixture = new BoardFixture();
        Canvas canvas = fixture.Engine.Scenes.DefaultScene.CreateCanvas("HUD");
        ExpandableGameMenu menu = ExpandableGameMenu.Create(canvas.GameObject);
        RectTransform panel = menu.expandedMenuPanel!;

        Assert.False(menu.isMenuPanelMovedUp);
        Assert.Equal(menu.panelHidePosY, panel.AnchoredPosition.Y);

        menu.MenuButton!.SimulateClick();
        fixture.Seconds(ExpandableGameMenu.SlideSeconds + 0.05);
        Assert.True(menu.isMenuPanelMovedUp);
        Assert.Equal(menu.panelShowPosY, panel.AnchoredPosition.Y);

        menu.HideMenuPanel();
        fixture.Seconds(ExpandableGameMenu.SlideSeconds + 0.05);
        Assert.False(menu.isMenuPanelMovedUp);
        Assert.Equal(menu.panelHidePosY, panel.AnchoredPosition.Y);

        menu.HideMenuPanel(); // already away: stays
        // A hide while the panel is already away must not start a slide, or the panel would be
        // animated for nothing.
        Assert.False(fixture.Engine.Tweens.IsTweening(panel));
        Assert.NotNull(menu.ReplayButton);
        Assert.NotNull(menu.HelpButton);
        Assert.NotNull(menu.ExitButton);
    }

    [Fact]
    public void TheReplayOpenedFromTheMenuClosesItsPanelSoTheMenuComesBackClosed()
    {
        var fixture = new BoardFixture();
        Canvas canvas = fixture.Engine.Scenes.DefaultScene.CreateCanvas("HUD");
        ExpandableGameMenu menu = ExpandableGameMenu.Create(canvas.GameObject);
        menu.MenuButton!.SimulateClick();
        fixture.Seconds(ExpandableGameMenu.SlideSeconds + 0.05);

        // The replay band hides the menu while it is open and shows it again when it closes.
        menu.Hide();
        menu.Show();
        fixture.Seconds(ExpandableGameMenu.SlideSeconds + 0.05);

        // Show brings back the menu but not its open panel. If the flag stayed true here, the next
        // press would close a panel the player cannot see.
        Assert.False(menu.isMenuPanelMovedUp);
        Assert.Equal(menu.panelHidePosY, menu.expandedMenuPanel!.AnchoredPosition.Y);
        menu.MenuButton.SimulateClick();
        // Read without advancing the clock: the flag flips on the click, not when the slide ends.
        Assert.True(menu.isMenuPanelMovedUp);
    }

    [Fact]
    public void TheHudsOwnMenuButtonCanOpenTheMenu()
    {
        var fixture = new BoardFixture();
        Canvas canvas = fixture.Engine.Scenes.DefaultScene.CreateCanvas("HUD");
        (Button hudButton, _) = Qrn.Client.UI.Widgets.UiKit.Button(canvas.GameObject, "HUD Menu", "MENU", Vector2.Zero, new Vector2(84f, 44f), new Vector2(120f, 52f));

        ExpandableGameMenu menu = ExpandableGameMenu.Create(canvas.GameObject, hudButton);
        hudButton.SimulateClick();

        Assert.Same(hudButton, menu.MenuButton);
        // A button handed to Create replaces the menu's own, so no "Menu Button" child may be
        // built beside it.
        Assert.Null(menu.GameObject.FindChild("Menu Button"));
        Assert.True(menu.isMenuPanelMovedUp);
    }

    /// <summary>
    /// Builds the boundary before adding the camera component, so that the component finds it at
    /// once; the assert stops a test early if that link is missing.
    /// </summary>
    private static SnapCamera Snap(BoardFixture fixture)
    {
        Canvas canvas = fixture.Engine.Scenes.DefaultScene.CreateCanvas("HUD");
        SnapBoundary.Create(canvas.GameObject, 40f, BoardFraming.TopMargin, BoardFraming.BottomMargin);
        var snap = fixture.Camera.GameObject.AddComponent<SnapCamera>();
        Assert.NotNull(snap.snapBoundary);
        return snap;
    }
}
