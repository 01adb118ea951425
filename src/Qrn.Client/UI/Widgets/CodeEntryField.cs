using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>One half of an invite code typed in two boxes: large accent letters over a dark box, a muted example
/// while empty. Typed text is shown as it is, never read as markup.</summary>
public static class CodeEntryField
{
    private static readonly Color HintColor = new(110, 118, 140);

    public static TextField Build(GameObject parent, string name, Vector2 position, Vector2 size, string placeholder, int characterLimit = 0)
    {
        var box = UiKit.Panel(parent, name, UiKit.Center, position, size, UiKit.Backdrop, 12f);
        UiKit.Edge(box, UiKit.PanelEdge);
        var field = box.GameObject.AddComponent<TextField>();
        var textArea = size - new Vector2(16, 8);
        var fontSize = MathF.Round(size.Y * 0.53f);
        var hint = UiKit.Text(box.GameObject, "Placeholder", placeholder, UiKit.Center, Vector2.Zero, textArea, fontSize, color: HintColor);
        hint.RichTextEnabled = false;
        var text = UiKit.Text(box.GameObject, "Text", "", UiKit.Center, Vector2.Zero, textArea, fontSize, color: UiKit.Accent);
        // A longer code shrinks to stay inside its box.
        text.AutoSize = true;
        text.FontSizeMin = 18f;
        text.FontSizeMax = fontSize;
        field.TextLabel = text;
        field.Placeholder = hint.GameObject;
        field.CaretColor = UiKit.Accent;
        field.CharacterLimit = characterLimit;
        field.SetTextWithoutNotify("");
        return field;
    }
}
