using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>The screen's safe area in canvas units, and the anchors and offsets that fit a rect to it.</summary>
public static class SafeAreaLayout
{
    /// <summary>The safe area (window pixels, y from the bottom) in canvas units, within the letterboxed canvas.</summary>
    public static RectF InCanvas(RectF safeArea, int windowWidth, int windowHeight)
    {
        var (scale, offset) = Canvas.Fit(windowWidth, windowHeight);
        var min = Vector2.Clamp((safeArea.Position - offset) / scale, Vector2.Zero, CanvasSize);
        var max = Vector2.Clamp((safeArea.Position + safeArea.Size - offset) / scale, Vector2.Zero, CanvasSize);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Anchors that make a full-stretch rect cover exactly the safe area (0 to 1 without a notch).</summary>
    public static (Vector2 Min, Vector2 Max) Anchors(RectF safeInCanvas) =>
        (safeInCanvas.Position / CanvasSize, (safeInCanvas.Position + safeInCanvas.Size) / CanvasSize);

    /// <summary>Offsets that inset a full-stretch rect by the safe area: the minimum is positive or zero, the
    /// maximum negative or zero (the distance from the safe area's top-right corner to the canvas's).</summary>
    public static (Vector2 Min, Vector2 Max) Offsets(RectF safeInCanvas) =>
        (safeInCanvas.Position, safeInCanvas.Position + safeInCanvas.Size - CanvasSize);

    private static Vector2 CanvasSize => new(Canvas.LogicalWidth, Canvas.LogicalHeight);
}
