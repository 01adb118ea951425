/*
 * Checks where rects end up on a 1280 by 720 canvas whose y axis points up, and how that canvas
 * maps to the window. The layout tests set anchors, pivot, offsets or a parent's scale and then
 * read CanvasBounds, which must reflect the latest values without an explicit layout call.
 * AssertRect compares the results with a small tolerance.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

public class RectLayoutTests
{
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected canvas bounds (y up)
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(0, 0, 1280, 720) },
        { "centred box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), new(200, 100), new RectF(640, 360, 200, 100) },
        { "top-right corner", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new RectF(1170, 660, 100, 50) },
        { "bottom bar", Vector2.Zero, new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 80), new RectF(0, 0, 1280, 80) },
        { "below the screen", new(0, -1), new(1, 0), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(0, -720, 1280, 720) },
        { "right of the screen", new(1, 0), new(2, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(1280, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, RectF expected)
    {
        var ui = new UiFixture();
        var rect = ui.Root.CreateRect(name);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        AssertRect(expected, rect.CanvasBounds);
    }

    [Fact]
    public void Offsets_inset_a_stretched_rect_and_read_back()
    {
        var ui = new UiFixture();
        var rect = ui.Root.CreateRect("Inset");
        rect.Stretch();
        rect.OffsetMin = new Vector2(10, 20);
        // The upper offset is negative to move inwards: the width is 1280 - 10 - 30 = 1240 and the
        // height 720 - 20 - 40 = 660.
        rect.OffsetMax = new Vector2(-30, -40);
        AssertRect(new RectF(10, 20, 1240, 660), rect.CanvasBounds);
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Fact]
    public void Children_lay_out_in_their_parent_and_follow_its_scale_about_its_pivot()
    {
        var ui = new UiFixture();
        var parent = ui.Rect("Parent", new Vector2(640, 360), new Vector2(200, 100));
        var child = parent.GameObject.CreateRect("Right half");
        child.AnchorMin = new Vector2(0.5f, 0f);
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        AssertRect(new RectF(640, 310, 100, 100), child.CanvasBounds);

        // The parent's pivot at (640, 360) stays put while distances from it double: the child's
        // lower edge goes from 50 below to 100 below, 260, and its left edge, level with the
        // pivot, does not move.
        parent.GameObject.LocalScale = new Vector2(2, 2);
        AssertRect(new RectF(640, 260, 200, 200), child.CanvasBounds);

        parent.AnchoredPosition = new Vector2(100, 100);
        AssertRect(new RectF(100, 0, 200, 200), child.CanvasBounds);
    }

    /// <summary>
    /// The smaller of the two ratios is the scale, and the space left over is split evenly. For
    /// 1280 by 1000 the scale is min(1, 1.39) = 1 and each bar is (1000 - 720) / 2 = 140 tall.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1.5f, 0f, 0f)]
    [InlineData(1280, 1000, 1f, 0f, 140f)]
    [InlineData(2000, 720, 1f, 360f, 0f)]
    public void The_canvas_is_scaled_to_fit_and_letterboxed(int width, int height, float scale, float offsetX, float offsetY)
    {
        var ui = new UiFixture(width, height);
        // With y up on the canvas, its top left corner is (0, 720), which maps to the smallest
        // window coordinates.
        var topLeft = ui.Engine.Ui.CanvasToScreen(new Vector2(0, 720));
        var bottomRight = ui.Engine.Ui.CanvasToScreen(new Vector2(1280, 0));
        Assert.Equal(new Vector2(offsetX, offsetY), topLeft);
        Assert.Equal(new Vector2(offsetX + 1280 * scale, offsetY + 720 * scale), bottomRight);
        Assert.Equal(new Vector2(100, 200), ui.Engine.Ui.ScreenToCanvas(ui.Engine.Ui.CanvasToScreen(new Vector2(100, 200))));
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
