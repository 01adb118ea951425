using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Ui;

/// <summary>What a graphic needs to draw itself: the renderer (already transformed to its drawing space, origin at
/// the rect's top-left, y down), text metrics, the inherited alpha and its size.</summary>
public readonly struct UiDrawContext
{
    internal UiDrawContext(IRenderer renderer, IFontMetrics fonts, float alpha, Vector2 size, Matrix3x2 toWindow)
    {
        Renderer = renderer;
        Fonts = fonts;
        Alpha = alpha;
        Size = size;
        ToWindow = toWindow;
    }

    public IRenderer Renderer { get; }
    public IFontMetrics Fonts { get; }
    public float Alpha { get; }
    public Vector2 Size { get; }

    /// <summary>Drawing space to window pixels (for clipping).</summary>
    public Matrix3x2 ToWindow { get; }

    /// <summary>Window-pixel bounds of a part of the drawing space.</summary>
    public RectF WindowBounds(RectF local)
    {
        var a = Vector2.Transform(local.Position, ToWindow);
        var b = Vector2.Transform(new Vector2(local.Right, local.Top), ToWindow);
        var c = Vector2.Transform(new Vector2(local.Right, local.Bottom), ToWindow);
        var d = Vector2.Transform(new Vector2(local.Left, local.Bottom), ToWindow);
        return RectF.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}

/// <summary>A visible UI element with a colour; it can be hit by the pointer when <see cref="RaycastTarget"/> is set.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Set by a control to show its state (pressed, disabled); multiplies <see cref="Color"/>.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float Alpha
    {
        get => Color.Af;
        set => Color = Color.WithAlpha(value);
    }

    protected override void Awake() => _ = RectTransform;

    /// <summary>The colour to draw with under an inherited alpha.</summary>
    protected Color DrawColor(float alpha) => Color.Multiply(StateTint).Fade(alpha);

    protected abstract void Draw(in UiDrawContext context);

    internal void RunDraw(in UiDrawContext context) => Draw(context);
}
