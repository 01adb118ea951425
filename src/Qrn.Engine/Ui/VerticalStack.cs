/*
 * Walks the object's active children in order, pins each to the top edge and writes its position
 * from a running downward offset, then fits the object's own height to the final offset. Child
 * heights are only read; anchors, pivot and width are overwritten.
 */
using System.Numerics;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Ui;

/// <summary>Stacks the active children of its object top to bottom and sizes its own height to fit them.</summary>
public sealed class VerticalStack : Component
{
    public float Spacing { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own is null)
            return;
        var y = PaddingTop;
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
            // Only placed children earn a gap: heights 20 and 30, paddings 5 and Spacing 4 give
            // offsets 5 and 29 and a total of 64.
            if (placed++ > 0)
                y += Spacing;
            var height = rect.SizeDelta.Y;
            // Anchors stretched across X make a SizeDelta.X of 0 mean the parent's full width.
            if (rect.AnchorMin != new Vector2(0f, 1f) || rect.AnchorMax != Vector2.One || rect.Pivot != new Vector2(0.5f, 1f))
            {
                rect.AnchorMin = new Vector2(0f, 1f);
                rect.AnchorMax = Vector2.One;
                rect.Pivot = new Vector2(0.5f, 1f);
                rect.SizeDelta = new Vector2(0f, height);
            }
            if (rect.AnchoredPosition != new Vector2(0f, -y))
                rect.AnchoredPosition = new Vector2(0f, -y);
            y += height;
        }
        y += PaddingBottom;
        // With vertically stretched anchors SizeDelta.Y is relative to the parent's height, so a
        // total height would be wrong there.
        if (own.SizeDelta.Y != y && own.AnchorMin.Y == own.AnchorMax.Y)
            own.SizeDelta = own.SizeDelta with { Y = y };
    }
}
