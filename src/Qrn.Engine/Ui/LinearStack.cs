using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>Lines up the active children of its object along one axis and sizes its own length to fit them;
/// <see cref="HorizontalStack"/> runs left to right, <see cref="VerticalStack"/> top to bottom.</summary>
public abstract class LinearStack : Component
{
    private readonly bool _vertical;

    private protected LinearStack(bool vertical) => _vertical = vertical;

    public float Spacing { get; set; }

    private protected float LeadingPadding { get; set; }
    private protected float TrailingPadding { get; set; }

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own is null)
            return;
        // Children are pinned to the leading edge and stretched across the other axis.
        var anchorMin = _vertical ? new Vector2(0f, 1f) : Vector2.Zero;
        var anchorMax = _vertical ? Vector2.One : new Vector2(0f, 1f);
        var pivot = _vertical ? new Vector2(0.5f, 1f) : new Vector2(0f, 0.5f);
        var at = LeadingPadding;
        var children = GameObject.Children;
        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
                continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect is null)
                continue;
            if (placed++ > 0)
                at += Spacing;
            var length = _vertical ? rect.SizeDelta.Y : rect.SizeDelta.X;
            if (rect.AnchorMin != anchorMin || rect.AnchorMax != anchorMax || rect.Pivot != pivot)
            {
                rect.AnchorMin = anchorMin;
                rect.AnchorMax = anchorMax;
                rect.Pivot = pivot;
                rect.SizeDelta = _vertical ? new Vector2(0f, length) : new Vector2(length, 0f);
            }
            var position = _vertical ? new Vector2(0f, -at) : new Vector2(at, 0f);
            if (rect.AnchoredPosition != position)
                rect.AnchoredPosition = position;
            at += length;
        }
        at += TrailingPadding;
        if (_vertical)
        {
            if (own.SizeDelta.Y != at && own.AnchorMin.Y == own.AnchorMax.Y)
                own.SizeDelta = own.SizeDelta with { Y = at };
        }
        else if (own.SizeDelta.X != at && own.AnchorMin.X == own.AnchorMax.X)
        {
            own.SizeDelta = own.SizeDelta with { X = at };
        }
    }
}

/// <summary>Lines up the active children of its object left to right and sizes its own width to fit them.</summary>
public sealed class HorizontalStack : LinearStack
{
    public HorizontalStack() : base(vertical: false)
    {
    }

    public float PaddingLeft { get => LeadingPadding; set => LeadingPadding = value; }
    public float PaddingRight { get => TrailingPadding; set => TrailingPadding = value; }
}

/// <summary>Stacks the active children of its object top to bottom and sizes its own height to fit them.</summary>
public sealed class VerticalStack : LinearStack
{
    public VerticalStack() : base(vertical: true)
    {
    }

    public float PaddingTop { get => LeadingPadding; set => LeadingPadding = value; }
    public float PaddingBottom { get => TrailingPadding; set => TrailingPadding = value; }
}
