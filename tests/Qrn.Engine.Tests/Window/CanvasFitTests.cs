/*
 * Checks how CanvasFit places the 1280 by 720 canvas in a window, as large as fits with its shape
 * kept, and how points convert between the two.
 */
using System.Numerics;
using Qrn.Engine.Raylib;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Tests.Window;

public class CanvasFitTests
{
    /// <summary>
    /// The smaller of the two side ratios is the scale. For 1001 by 720 it is 1001 / 1280, giving a
    /// height of 563.0625; half the rest is 78.47, and the bar ends on the whole pixel 78.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    [InlineData(1920, 1080, 0, 0, 1920, 1080)]
    [InlineData(640, 360, 0, 0, 640, 360)]
    [InlineData(1280, 1024, 0, 152, 1280, 720)] // taller: bars above and below
    [InlineData(2560, 720, 640, 0, 1280, 720)] // wider: bars left and right
    [InlineData(1001, 720, 0, 78, 1001, 563.0625)]
    public void TheCanvasFillsOneSideAndIsCentredOnTheOther(int width, int height, float x, float y, float w, float h)
    {
        var fit = CanvasFit.For(width, height);

        Assert.Equal(new RectF(x, y, w, h), fit.Viewport);
        Assert.Equal(w / 1280f, fit.Scale, 4);
    }

    /// <summary>
    /// With a scale of 0 there is nothing to divide by, so points map to zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void AMinimisedWindowHasNoCanvas(int width, int height)
    {
        var fit = CanvasFit.For(width, height);

        Assert.Equal(0f, fit.Scale);
        Assert.Equal(Vector2.Zero, fit.WindowToCanvas(new Vector2(10, 10)));
    }

    [Theory]
    [InlineData(0, 100, 0, 0)]
    [InlineData(1919.25f, 1179.25f, 1279.5f, 719.5f)]
    [InlineData(960, 640, 640, 360)]
    [InlineData(10, 10, 6.6667f, -60)] // on the bar: outside the canvas
    public void WindowPointsMapToCanvasPointsAndBack(float wx, float wy, float cx, float cy)
    {
        // The scale is 1.5 and the canvas 1080 high, leaving bars of 100: y 10 becomes (10 - 100)
        // / 1.5 = -60.
        var fit = CanvasFit.For(1920, 1280);
        var window = new Vector2(wx, wy);

        var canvas = fit.WindowToCanvas(window);

        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
        Assert.Equal(window, fit.CanvasToWindow(canvas), new Vector2Comparer(0.01f));
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and so must share a hash, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
