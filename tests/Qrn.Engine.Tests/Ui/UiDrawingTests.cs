/*
 * Checks what the UI sends to the renderer, using a recording renderer in place of a real one.
 * Tests build a small tree, often through Box, then call Draw for one frame and inspect the
 * records for order, colour, position and clip. Canvas coordinates have y up and records have y
 * down, so expected vertical values are flipped.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Rendering.Headless;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

public class UiDrawingTests
{
    /// <summary>
    /// Draws one frame into a new recorder, so records from earlier frames never mix in. The depth
    /// checks make every test that draws also prove that each pushed transform and clip was popped
    /// again.
    /// </summary>
    private static RecordingRenderer Draw(UiFixture ui)
    {
        var renderer = new RecordingRenderer();
        ui.Engine.Draw(renderer);
        Assert.Equal(0, renderer.TransformDepth);
        Assert.Equal(0, renderer.ClipDepth);
        return renderer;
    }

    private static Image Box(UiFixture ui, string name, Color color, Qrn.Engine.Objects.GameObject? parent = null, Vector2? center = null)
    {
        var image = ui.Rect(name, center ?? new Vector2(640, 360), new Vector2(100, 100), parent).Add<Image>();
        image.Color = color;
        return image;
    }

    [Fact]
    public void Parents_draw_before_children_children_in_sibling_order_and_higher_canvases_last()
    {
        // The fixture's own canvas gets sort order 10, so the dialog on it must come last although
        // it was created first.
        var ui = new UiFixture(sortOrder: 10);
        var dialog = Box(ui, "Dialog", new Color(1, 0, 0));
        var sceneCanvas = ui.Engine.Scenes.DefaultScene.CreateCanvas("Scene");
        var parent = Box(ui, "Parent", new Color(2, 0, 0), sceneCanvas.GameObject);
        Box(ui, "ChildA", new Color(3, 0, 0), parent.GameObject);
        var childB = Box(ui, "ChildB", new Color(4, 0, 0), parent.GameObject);
        childB.GameObject.SetAsFirstSibling();
        _ = dialog;
        // The red channel serves as an identity for each box: 2 is the parent, 4 is ChildB, moved
        // ahead of ChildA, which is 3, and 1 is the dialog.
        var order = Draw(ui).Records.Select(r => r.Color.R).ToArray();
        Assert.Equal(new byte[] { 2, 4, 3, 1 }, order);
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree_and_hidden_objects_do_not_draw()
    {
        var ui = new UiFixture();
        var outer = ui.Rect("Outer", new Vector2(640, 360), new Vector2(400, 400));
        outer.Add<CanvasGroup>().Alpha = 0.5f;
        var inner = outer.GameObject.CreateRect("Inner");
        inner.Add<CanvasGroup>().Alpha = 0.5f;
        var image = inner.Add<Image>();
        image.Color = new Color(10, 20, 30, 200);
        var hidden = Box(ui, "Hidden", Color.Red);
        hidden.GameObject.SetActive(false);
        var record = Assert.Single(Draw(ui).Records);
        // Both groups apply to the image's own alpha: 200 * 0.5 * 0.5 = 50.
        Assert.Equal(50, record.Color.A);
    }

    [Fact]
    public void An_image_lands_on_its_screen_rect_at_any_screen_size()
    {
        var ui = new UiFixture(1920, 1080);
        ui.Rect("Box", new Vector2(100, 100), new Vector2(100, 50)).Add<Image>();
        var record = Assert.Single(Draw(ui).Records);
        // Canvas (50..150, 75..125) y up -> window y down, scaled 1.5.
        Assert.Equal(new Vector2(75, 1080 - 187.5f), record.Position);
        Assert.Equal(new Vector2(150, 75), record.Size);
    }

    /// <summary>
    /// The bar covers window area (0, 0) to (100, 100). Horizontal origin 0 fills from the left and
    /// 1 from the right, so a quarter from the right starts at 75. Vertical origin 0 fills from the
    /// bottom, so half of it starts at y 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0f, 50f, 100f, 50f)]
    public void Fill_amount_clips_the_image_from_its_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var ui = new UiFixture();
        var image = ui.Rect("Bar", new Vector2(50, 670), new Vector2(100, 100)).Add<Image>();
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        var record = Assert.Single(Draw(ui).Records);
        Assert.Equal(new RectF(x, y, w, h), record.Clip);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_radial_fill_draws_a_pie()
    {
        var ui = new UiFixture();
        var empty = Box(ui, "Empty", Color.White);
        empty.FillAmount = 0f;
        var pie = Box(ui, "Pie", Color.White);
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.5f;
        // Single proves both halves of the test: the empty image left no record, and the pie left
        // exactly one.
        var record = Assert.Single(Draw(ui).Records);
        Assert.Equal(DrawKind.Polygon, record.Kind);
        Assert.Equal(50f, record.Size.X, 1); // the right half only
    }

    [Fact]
    public void A_scroll_list_clips_its_content_to_the_viewport()
    {
        var ui = new UiFixture();
        var viewport = ui.Rect("Viewport", new Vector2(640, 360), new Vector2(200, 100));
        viewport.Add<ScrollList>();
        Box(ui, "Item", Color.White, viewport.GameObject);
        var record = Assert.Single(Draw(ui).Records);
        // The viewport is 200 by 100 around (640, 360), so it starts at (540, 310). It is centred
        // on the screen, which makes the values the same with y up or down.
        Assert.Equal(new RectF(540, 310, 200, 100), record.Clip);
    }

    [Fact]
    public void A_label_draws_in_its_current_colour_and_tagged_text_keeps_its_colour_but_fades_with_it()
    {
        var ui = new UiFixture();
        var label = ui.Rect("Text", new Vector2(640, 360), new Vector2(400, 50)).Add<Label>();
        label.Text = "a<color=#00FF00>b</color>";
        label.Color = new Color(255, 255, 255, 255);
        // Draws once before the colour changes, so the second frame shows that glyphs already laid
        // out still pick up the new colour.
        Draw(ui);
        label.Color = new Color(200, 0, 0, 128);
        var records = Draw(ui).Records;
        Assert.Equal(new Color(200, 0, 0, 128), records[0].Color);
        // The tag fixes red, green and blue only; the alpha of 128 comes from the label, so fading
        // a label fades its tagged text too.
        Assert.Equal(new Color(0, 255, 0, 128), records[1].Color);
    }
}
