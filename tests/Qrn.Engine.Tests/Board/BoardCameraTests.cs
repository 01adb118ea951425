/*
 * Pins down how a camera converts between world units and screen pixels, and in what order a frame
 * is drawn. The coordinate tests share one setup and go through the camera's two conversions, so a
 * pan or zoom is judged by where a world point lands afterwards. The drawing test builds sprites,
 * a second camera and a canvas, runs a frame, then draws into a recording renderer and reads the
 * order back from the recorded colours.
 */
using Qrn.Engine.Ui;
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Board;

public class BoardCameraTests
{
    private static (TestEngine Test, BoardCamera Camera) Setup(int width = 1280, int height = 720)
    {
        var test = TestEngine.WithWindow(width, height);
        var camera = test.Engine.CreateObject("Camera").AddComponent<BoardCamera>();
        // OrthographicSize is half the visible height: 3.6 units above and below the centre make
        // 7.2 units over 720 pixels.
        camera.OrthographicSize = 3.6f; // 100 px per unit at 720 px
        return (test, camera);
    }

    /// <summary>
    /// World (0, 0) sits at the screen centre (640, 360). World (1, 1) is 100 px right and 100 px
    /// up, and as screen y grows downwards that gives (740, 260).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f, 360f)]
    [InlineData(1f, 1f, 740f, 260f)]
    [InlineData(-6.4f, -3.6f, 0f, 720f)]
    public void World_points_map_to_screen_pixels_with_y_up_in_the_world(float wx, float wy, float sx, float sy)
    {
        var (_, camera) = Setup();
        var screen = camera.WorldToScreen(new Vector2(wx, wy));
        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        var back = camera.ScreenToWorld(screen);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    [Fact]
    public void Panning_follows_the_pointer_and_zooming_keeps_the_point_under_it()
    {
        var (_, camera) = Setup();
        // The world point grabbed at (300, 200) must move with the drag of (50, -20) and end at
        // (350, 180).
        var grabbed = camera.ScreenToWorld(new Vector2(300, 200));
        camera.Pan(new Vector2(50, -20));
        var afterPan = camera.WorldToScreen(grabbed);
        Assert.Equal(350f, afterPan.X, 2);
        Assert.Equal(180f, afterPan.Y, 2);

        // The anchor lies away from the screen centre, so a zoom about the centre would move the
        // point and fail the check.
        var anchor = new Vector2(900, 100);
        var under = camera.ScreenToWorld(anchor);
        camera.ZoomAt(2f, anchor);
        Assert.Equal(1.8f, camera.OrthographicSize, 3);
        var stays = camera.WorldToScreen(under);
        Assert.Equal(anchor.X, stays.X, 2);
        Assert.Equal(anchor.Y, stays.Y, 2);
    }

    [Fact]
    public void Zoom_stays_within_its_limits()
    {
        var (_, camera) = Setup();
        camera.MinSize = 2f;
        camera.MaxSize = 4f;
        // A factor of 100 would take 3.6 down to 0.036 and is held at MinSize; 0.01 would then
        // take 2 up to 200 and is held at MaxSize.
        camera.ZoomAt(100f, Vector2.Zero);
        Assert.Equal(2f, camera.OrthographicSize);
        camera.ZoomAt(0.01f, Vector2.Zero);
        Assert.Equal(4f, camera.OrthographicSize);
    }

    [Fact]
    public void Sprites_draw_in_sorting_order_under_every_camera_that_sees_their_layer_and_the_ui_draws_last()
    {
        var (test, camera) = Setup();
        var solid = new Qrn.Engine.Sprites.ProceduralSprite("Solid", Vector2.One, static (r, a, tint) => r.FillRect(a, tint));
        // The id goes into the red channel, which lets the recorded draws be told apart later.
        SpriteRenderer Sprite(string name, byte id, int order, int layer = 0)
        {
            var go = test.Engine.CreateObject(name);
            go.Layer = layer;
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.Sprite = solid;
            sprite.Color = new Color(id, 0, 0);
            sprite.SortingOrder = order;
            return sprite;
        }
        Sprite("Top", 1, 5);
        Sprite("Bottom", 2, 0);
        Sprite("Hidden layer", 3, 0, layer: 3);
        // The first camera sees all layers but 3 and the overlay sees only 3, so each sprite is
        // drawn once.
        camera.CullingMask = ~(1 << 3);
        var overlay = test.Engine.CreateObject("Overlay camera").AddComponent<BoardCamera>();
        overlay.Depth = 1f;
        overlay.CullingMask = 1 << 3;
        var canvas = test.Engine.Scenes.DefaultScene.CreateCanvas("UI");
        Qrn.Engine.Ui.UiFactory.CreateRect(canvas.GameObject, "Panel").GameObject.AddComponent<Qrn.Engine.Ui.Image>().Color = new Color(9, 0, 0);
        test.Frame();

        var renderer = new RecordingRenderer();
        test.Engine.Draw(renderer);
        // The first camera draws order 0 (id 2) before order 5 (id 1), although they were created
        // the other way round. The overlay with the greater depth follows with 3, then the canvas
        // with 9.
        Assert.Equal(new byte[] { 2, 1, 3, 9 }, renderer.Records.Select(r => r.Color.R));
        var bottom = renderer.Records[0];
        // A one-unit sprite at the origin covers 100 px around (640, 360), so its top left corner
        // is (590, 310).
        Assert.Equal(new Vector2(590, 310), bottom.Position);
        Assert.Equal(new Vector2(100, 100), bottom.Size);
    }
}
