/*
 * Places the active children left to right by a running x, keeping each child's width, then sets
 * its own width to the total; LateUpdate repeats this through Arrange.
 */
using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>Lines up the active children of its object left to right and sizes its own width to fit them.</summary>
public sealed class HorizontalStack : Component
{
    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own is null)
            return;
        var x = PaddingLeft;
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
            // Skipped children add no gap: padding 10, spacing 5 and widths 30 and 40 give x 10
            // and 45.
            if (placed++ > 0)
                x += Spacing;
            var width = rect.SizeDelta.X;
            if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != new Vector2(0f, 1f) || rect.Pivot != new Vector2(0f, 0.5f))
            {
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = new Vector2(0f, 1f);
                rect.Pivot = new Vector2(0f, 0.5f);
                rect.SizeDelta = new Vector2(width, 0f);
            }
            // RectTransform setters make layouts stale even for an equal value, so unchanged
            // children are not written.
            if (rect.AnchoredPosition != new Vector2(x, 0f))
                rect.AnchoredPosition = new Vector2(x, 0f);
            x += width;
        }
        x += PaddingRight;
        // With the x anchors apart the parent's width stretches this rect, so SizeDelta.X is left
        // alone.
        if (own.SizeDelta.X != x && own.AnchorMin.X == own.AnchorMax.X)
            own.SizeDelta = own.SizeDelta with { X = x };
    }
}
