using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>
/// A viewport (its own rect, clipped) over a taller or wider <see cref="Content"/> rect, scrolled by dragging and
/// by the wheel. The content is kept within bounds. Vertical position 1 is the top, 0 the bottom.
/// </summary>
public sealed class ScrollList : Component, IDragHandler, IScrollHandler
{
    private RectTransform? _rect;

    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units scrolled per wheel step.</summary>
    public float WheelStep { get; set; } = 40f;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public bool CancelsClick => true;

    protected override void Awake()
    {
        _ = RectTransform;
        if (GameObject.GetComponent<RectMask>() is null)
            GameObject.AddComponent<RectMask>();
    }

    /// <summary>How far the content can move beyond the viewport, in canvas units.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (!Content.IsAlive())
                return Vector2.Zero;
            var viewport = RectTransform.Size;
            var content = Content!.Size;
            return Vector2.Max(Vector2.Zero, content - viewport);
        }
    }

    public float VerticalPosition
    {
        get
        {
            var range = ScrollRange.Y;
            return range <= 0f || !Content.IsAlive() ? 1f : 1f - Content!.AnchoredPosition.Y / range;
        }
        set
        {
            if (!Content.IsAlive())
                return;
            var range = ScrollRange.Y;
            Content!.AnchoredPosition = Content.AnchoredPosition with { Y = (1f - Math.Clamp(value, 0f, 1f)) * range };
        }
    }

    public float HorizontalPosition
    {
        get
        {
            var range = ScrollRange.X;
            return range <= 0f || !Content.IsAlive() ? 0f : -Content!.AnchoredPosition.X / range;
        }
        set
        {
            if (!Content.IsAlive())
                return;
            var range = ScrollRange.X;
            Content!.AnchoredPosition = Content.AnchoredPosition with { X = -Math.Clamp(value, 0f, 1f) * range };
        }
    }

    /// <summary>Moves the content by a canvas-unit offset (y up), then clamps.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (!Content.IsAlive())
            return;
        var position = Content!.AnchoredPosition;
        if (Vertical)
            position.Y += canvasDelta.Y;
        if (Horizontal)
            position.X += canvasDelta.X;
        var range = ScrollRange;
        // Content is anchored at the viewport's top-left: y runs 0..range (down the list), x runs -range..0.
        position.Y = Math.Clamp(position.Y, 0f, range.Y);
        position.X = Math.Clamp(position.X, -range.X, 0f);
        Content.AnchoredPosition = position;
    }

    public void OnBeginDrag(PointerEvent pointer) { }

    public void OnDrag(PointerEvent pointer)
    {
        var scale = Canvas.Fit(Engine.Screen.Width, Engine.Screen.Height).Scale;
        ScrollBy(new Vector2(pointer.Delta.X / scale, -pointer.Delta.Y / scale));
    }

    public void OnEndDrag(PointerEvent pointer) { }

    public void OnScroll(float wheelDelta) => ScrollBy(new Vector2(0f, -wheelDelta * WheelStep));
}
