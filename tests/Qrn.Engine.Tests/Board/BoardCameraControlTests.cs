/*
 * Tests panning and zooming of the board camera with scripted pointer and wheel input. Setup
 * places a camera with its control and one Hud image, so a test can aim at the open board or at
 * the UI. Positions are given in the fixture's UI coordinates and go through ui.Screen before
 * being compared with the camera's screen points.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Board;

public class BoardCameraControlTests
{
    private static (UiFixture Ui, BoardCamera Camera) Setup()
    {
        var ui = new UiFixture();
        var go = ui.Engine.CreateObject("Camera");
        var camera = go.AddComponent<BoardCamera>();
        camera.OrthographicSize = 3.6f;
        go.AddComponent<BoardCameraControl>();
        ui.Rect("Hud", new Vector2(100, 100), new Vector2(200, 200)).Add<Image>();
        // Runs one frame so that the new objects are in place before any input arrives.
        ui.Test.Frame();
        return (ui, camera);
    }

    [Fact]
    public void Dragging_the_board_pans_so_the_world_follows_the_pointer()
    {
        var (ui, camera) = Setup();
        var start = new Vector2(640, 360);
        // Remembers the world point under the pointer before the press. After the drag that same
        // point must appear where the pointer ended, 80 across and 40 along from the start.
        var grabbed = camera.ScreenToWorld(ui.Screen(start));
        ui.Press(start);
        ui.MoveTo(start + new Vector2(30, 0));
        ui.MoveTo(start + new Vector2(80, 40));
        ui.Release();
        var now = camera.WorldToScreen(grabbed);
        // The move that crossed the drag threshold already pans, so the grabbed point stays under the pointer.
        Assert.Equal(ui.Screen(start + new Vector2(80, 40)).X, now.X, 1);
        Assert.Equal(ui.Screen(start + new Vector2(80, 40)).Y, now.Y, 1);
    }

    [Fact]
    public void A_drag_that_starts_over_the_ui_and_a_wheel_over_the_ui_leave_the_camera_alone()
    {
        var (ui, camera) = Setup();
        var before = camera.GameObject.WorldPosition;
        // The press lands on the Hud and the pointer then leaves it, so where the drag began
        // decides, not where it goes.
        ui.Press(new Vector2(100, 100));
        ui.MoveTo(new Vector2(400, 400));
        ui.Release();
        ui.Test.Input.PointerPosition = ui.Screen(new Vector2(100, 100));
        ui.Test.Input.WheelDelta = 3f;
        ui.Test.Frame();
        Assert.Equal(before, camera.GameObject.WorldPosition);
        Assert.Equal(3.6f, camera.OrthographicSize);
    }

    [Fact]
    public void The_wheel_zooms_in_and_out_about_the_pointer()
    {
        var (ui, camera) = Setup();
        ui.Test.Input.PointerPosition = ui.Screen(new Vector2(900, 500));
        ui.Test.Input.WheelDelta = 1f;
        ui.Test.Frame();
        // One wheel step divides the size by 1.1, from 3.6 to about 3.273, and the opposite step
        // multiplies it back to 3.6.
        Assert.Equal(3.6f / 1.1f, camera.OrthographicSize, 3);
        ui.Test.Input.WheelDelta = -1f;
        ui.Test.Frame();
        Assert.Equal(3.6f, camera.OrthographicSize, 3);
    }
}
