/*
 * Checks that vertical and horizontal stacks place their children in order and resize themselves
 * to fit. Each test creates children with a size along the stacking axis only, calls Arrange, and
 * then compares the container's size and the children's canvas bounds.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Ui;

namespace Qrn.Engine.Tests.Ui;

public class StackTests
{
    [Fact]
    public void A_vertical_stack_places_active_children_top_down_and_fits_its_height()
    {
        var ui = new UiFixture();
        var column = ui.Rect("Column", new Vector2(640, 360), new Vector2(200, 10));
        var stack = column.Add<VerticalStack>();
        stack.Spacing = 10;
        stack.PaddingTop = 5;
        var heights = new[] { 40f, 60f, 30f };
        var rows = heights.Select((h, i) => { var r = column.GameObject.CreateRect($"r{i}"); r.SizeDelta = new Vector2(0, h); return r; }).ToArray();
        rows[1].GameObject.SetActive(false);
        stack.Arrange();
        // The hidden row adds neither its height nor a gap, so two rows share one gap: 85 in all,
        // replacing the initial 10.
        Assert.Equal(5 + 40 + 10 + 30, column.SizeDelta.Y);
        // Canvas y points up, so the edge called Bottom, with the larger y, is the upper one on
        // screen.
        var top = column.CanvasBounds.Bottom;
        Assert.Equal(top - 5, rows[0].CanvasBounds.Bottom, 3);
        Assert.Equal(top - 5 - 40 - 10, rows[2].CanvasBounds.Bottom, 3);
        Assert.Equal(200f, rows[2].CanvasBounds.Width, 3);
    }

    [Fact]
    public void A_horizontal_stack_places_active_children_left_to_right_and_fits_its_width()
    {
        var ui = new UiFixture();
        var row = ui.Rect("Row", new Vector2(640, 360), new Vector2(10, 80));
        var stack = row.Add<HorizontalStack>();
        stack.Spacing = 4;
        var widths = new[] { 50f, 70f };
        var cells = widths.Select((w, i) => { var r = row.GameObject.CreateRect($"c{i}"); r.SizeDelta = new Vector2(w, 0); return r; }).ToArray();
        stack.Arrange();
        Assert.Equal(124f, row.SizeDelta.X);
        var left = row.CanvasBounds.Left;
        // The cell was given no height and takes the full 80 of its row.
        Assert.Equal(new RectF(left, row.CanvasBounds.Top, 50, 80), cells[0].CanvasBounds);
        Assert.Equal(left + 54, cells[1].CanvasBounds.Left, 3);
    }
}
