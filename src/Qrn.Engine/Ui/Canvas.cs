using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>
/// The root of a UI tree: a fixed logical area of 1280 x 720 units, scaled to fit the window and letterboxed.
/// Canvases draw in ascending <see cref="SortOrder"/> (dialogs use a higher one than screens), ties in the order
/// they were created; inside a canvas, parents draw before children and children in sibling order.
/// </summary>
public sealed class Canvas : Component
{
    public const int LogicalWidth = 1280;
    public const int LogicalHeight = 720;

    private static long _nextSerial;

    internal long Serial { get; } = Interlocked.Increment(ref _nextSerial);

    public int SortOrder { get; set; }

    protected override void Awake()
    {
        var rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rect.IsCanvasRoot = true;
        Engine.Ui.Register(this);
    }

    protected override void OnDestroy() => Engine.Ui.Unregister(this);

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>Scale and letterbox offset that fit the logical canvas into a window.</summary>
    public static (float Scale, Vector2 Offset) Fit(int windowWidth, int windowHeight)
    {
        var scale = MathF.Min(windowWidth / (float)LogicalWidth, windowHeight / (float)LogicalHeight);
        if (!(scale > 0f))
            scale = 1f;
        var offset = new Vector2((windowWidth - LogicalWidth * scale) / 2f, (windowHeight - LogicalHeight * scale) / 2f);
        return (scale, offset);
    }

    /// <summary>Canvas units (y up, origin bottom-left) to window pixels (y down).</summary>
    public static Matrix3x2 CanvasToWindow(int windowWidth, int windowHeight)
    {
        var (scale, offset) = Fit(windowWidth, windowHeight);
        return new Matrix3x2(1, 0, 0, -1, 0, LogicalHeight) * Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
    }
}
