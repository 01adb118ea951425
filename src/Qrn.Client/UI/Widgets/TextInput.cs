using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>The client's single-line text entry: a dark rounded box with a left-aligned text, a muted placeholder
/// while empty and the caret in the accent colour. Typed text is shown as it is, never read as markup.</summary>
public static class TextInput
{
    public static TextField Build(GameObject parent, string name, string placeholder, Vector2 anchor, Vector2 position, Vector2 size,
        ContentType contentType = ContentType.Standard, int characterLimit = 0, float fontSize = 24f)
    {
        var box = UiKit.Panel(parent, name, anchor, position, size, UiKit.Backdrop, 10f);
        UiKit.Edge(box, UiKit.PanelEdge);
        // A long entry stays inside the box.
        box.GameObject.AddComponent<RectMask>();
        var field = box.GameObject.AddComponent<TextField>();
        var textArea = new Vector2(size.X - 28f, size.Y);
        var shown = UiKit.Text(box.GameObject, "Text", "", UiKit.Center, Vector2.Zero, textArea, fontSize, TextAlignment.Left);
        var hint = UiKit.Text(box.GameObject, "Placeholder", placeholder, UiKit.Center, Vector2.Zero, textArea, fontSize, TextAlignment.Left, UiKit.MutedText);
        hint.RichTextEnabled = false;
        field.TextLabel = shown;
        field.Placeholder = hint.GameObject;
        field.ContentType = contentType;
        field.CharacterLimit = characterLimit;
        field.CaretColor = UiKit.Accent;
        field.SetTextWithoutNotify("");
        return field;
    }
}
