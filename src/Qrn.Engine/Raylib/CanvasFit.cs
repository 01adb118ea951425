using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib;

/// <summary>
/// Where the fixed logical canvas lands in a window of any size: scaled uniformly to fit, centred, with bars
/// on the two sides that are left over.
/// </summary>
public readonly record struct CanvasFit(RectF Viewport, float Scale)
{
    public const int CanvasWidth = 1280;
    public const int CanvasHeight = 720;

    public static CanvasFit For(int windowWidth, int windowHeight, int canvasWidth = CanvasWidth, int canvasHeight = CanvasHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new CanvasFit(new RectF(0, 0, 0, 0), 0f);
        var scale = MathF.Min(windowWidth / (float)canvasWidth, windowHeight / (float)canvasHeight);
        var width = canvasWidth * scale;
        var height = canvasHeight * scale;
        // Whole pixels keep the bars and the canvas edge crisp.
        var x = MathF.Floor((windowWidth - width) / 2f);
        var y = MathF.Floor((windowHeight - height) / 2f);
        return new CanvasFit(new RectF(x, y, width, height), scale);
    }

    /// <summary>A window point in canvas units; points on the bars lie outside the canvas.</summary>
    public Vector2 WindowToCanvas(Vector2 window) =>
        Scale <= 0f ? Vector2.Zero : (window - Viewport.Position) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvas) => canvas * Scale + Viewport.Position;
}
