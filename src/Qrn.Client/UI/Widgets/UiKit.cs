/*
 * Holds the shared palette and static builders that create child objects under a given parent and
 * return the component a caller goes on to configure. The larger pieces are made from the smaller:
 * an edge is a filled child, and a button is a panel with a text on it. The class keeps no state
 * beyond its constants, so each call makes new objects, and later children are drawn over earlier
 * ones.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>The client's look in one place: colours and the few building blocks every screen is made of.</summary>
public static class UiKit
{
    /// <summary>
    /// The fourth channel is alpha; at 170 what lies behind still shows through, unlike the panel
    /// colours below.
    /// </summary>
    public static readonly Color Backdrop = new(8, 10, 16, 170);
    public static readonly Color PanelColor = new(34, 40, 56);
    public static readonly Color PanelEdge = new(90, 110, 150);
    public static readonly Color TextColor = new(236, 240, 248);
    public static readonly Color MutedText = new(170, 180, 200);
    public static readonly Color PlayerOne = new(66, 135, 245);
    public static readonly Color PlayerTwo = new(225, 70, 70);
    public static readonly Color Accent = new(240, 190, 60);
    public static readonly Color ButtonColor = new(58, 108, 200);
    public static readonly Color SecondaryButton = new(80, 88, 108);

    /// <summary>A full-stretch child.</summary>
    public static RectTransform Fill(GameObject parent, string name)
    {
        var rect = parent.CreateRect(name);
        rect.Stretch();
        return rect;
    }

    public static Image Panel(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 14f)
    {
        var rect = parent.CreateRect(name, anchor, position, size);
        var image = rect.Add<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A thin rounded edge drawn over a panel.</summary>
    public static Image Edge(Image panel, Color color, float thickness = 2f)
    {
        // The edge is a stretched child, so it follows the panel's size, but the corner radius is
        // copied once: set the panel's radius before calling this. It lies over the whole panel,
        // hence no raycasts, which would otherwise land on the edge.
        var edge = Fill(panel.GameObject, "Edge").Add<Image>();
        edge.Color = color;
        edge.CornerRadius = panel.CornerRadius;
        edge.OutlineThickness = thickness;
        edge.RaycastTarget = false;
        return edge;
    }

    public static Label Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 24f, TextAlignment alignment = TextAlignment.Center, Color? color = null)
    {
        var rect = parent.CreateRect(name, anchor, position, size);
        var label = rect.Add<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        // A Color cannot be a constant default for a parameter, so null stands for the standard
        // text colour.
        label.Color = color ?? TextColor;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption; the caption label is returned beside the button.</summary>
    public static (Button Button, Label Caption) Button(GameObject parent, string name, string caption, Vector2 anchor, Vector2 position,
        Vector2 size, Color? color = null, float fontSize = 24f)
    {
        var background = Panel(parent, name, anchor, position, size, color ?? ButtonColor, 12f);
        var button = background.GameObject.AddComponent<Button>();
        var label = Text(background.GameObject, "Caption", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, size, fontSize);
        // Stretching replaces the fixed size passed above, so the caption keeps covering the
        // button if the button is resized later.
        label.RectTransform.Stretch();
        return (button, label);
    }

    /// <summary>A clipped viewport that scrolls a stack of rows, top to bottom, when they do not all fit.</summary>
    public static (ScrollList Scroll, VerticalStack Rows) ScrollingStack(GameObject parent, string name, Vector2 anchor, Vector2 position,
        Vector2 size, float spacing, float padding)
    {
        var viewport = parent.CreateRect(name, anchor, position, size);
        // Catches the wheel and drags between and below the rows too.
        viewport.Add<Image>().Color = new Color(0, 0, 0, 40);
        var rows = viewport.GameObject.CreateRect("Rows");
        // Anchored along the viewport's top edge with the pivot at the top, the stack takes the
        // viewport's width and extends downwards as its height changes. With a centred pivot,
        // added height would push the first rows up past the top edge.
        rows.AnchorMin = new Vector2(0f, 1f);
        rows.AnchorMax = Vector2.One;
        rows.Pivot = new Vector2(0.5f, 1f);
        rows.SizeDelta = Vector2.Zero;
        rows.AnchoredPosition = Vector2.Zero;
        var stack = rows.Add<VerticalStack>();
        stack.Spacing = spacing;
        stack.PaddingTop = padding;
        stack.PaddingBottom = padding;
        var scroll = viewport.GameObject.AddComponent<ScrollList>();
        scroll.Content = rows;
        // Rows belong under the stack's object, not the viewport, since only the scroll's content
        // moves.
        return (scroll, stack);
    }

    public static readonly Vector2 Center = new(0.5f, 0.5f);
}
