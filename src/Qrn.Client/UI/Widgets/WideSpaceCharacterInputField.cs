using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Ui;

namespace Qrn.Client.UI.Widgets;

/// <summary>
/// A code-entry field with its characters spread wide, one slot each. When first enabled it lets the text pick
/// the font size at which <see cref="autoSizeTestString"/> fits, waits 500 ms for that layout, then fixes that
/// size on the text and the placeholder, so the size never jumps while the player types. Each later enable
/// clears the field. Built to replace the plain code fields of the tournament and dynasty screens.
/// </summary>
public sealed class WideSpaceCharacterInputField : Component
{
    public const int SettleMilliseconds = 500;

    public RectTransform? textArea { get; set; }
    public TextField? inputField { get; set; }
    public Label? placeholderField { get; set; }
    public Label? finalTextField { get; set; }
    public string autoSizeTestString { get; set; } = "123456";
    public bool hasInitialized { get; private set; }

    protected override void OnEnable()
    {
        if (hasInitialized)
            ClearInput();
    }

    // The first enable's set-up waits for Start, so a field built at run time has its references by then.
    protected override void Start() => _ = Initialize();

    private async Task Initialize()
    {
        if (finalTextField is null || inputField is null)
            return;
        finalTextField.AutoSize = true;
        inputField.Text = autoSizeTestString;
        await Engine.Waits.DelayMilliseconds(SettleMilliseconds);
        if (IsDestroyed)
            return;
        var size = finalTextField.FontSizeUsed;
        if (placeholderField is not null)
            FinalizeFontSize(placeholderField, size);
        FinalizeFontSize(finalTextField, size);
        if (textArea is not null)
            textArea.OffsetMax = new Vector2(-200f, 0f);
        ClearInput();
        hasInitialized = true;
    }

    /// <summary>Empties the field and shows the test string as the placeholder.</summary>
    public void ClearInput()
    {
        inputField?.SetTextWithoutNotify("");
        if (placeholderField is not null)
            placeholderField.Text = autoSizeTestString;
    }

    /// <summary>
    /// A code field of <paramref name="codeLength"/> characters: a panel that takes the typing, the text area with
    /// one slot per character (the right 200 units hold the clear button), and a placeholder showing the test string.
    /// </summary>
    public static WideSpaceCharacterInputField Build(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        int codeLength, ContentType contentType = ContentType.Alphanumeric, string? testString = null)
    {
        var background = UiKit.Panel(parent, name, anchor, position, size, new Qrn.Engine.Rendering.Color(22, 26, 36), 12f);
        UiKit.Edge(background, UiKit.PanelEdge);
        var field = background.GameObject.AddComponent<TextField>();
        field.ContentType = contentType;
        field.CharacterLimit = codeLength;
        field.TargetGraphic = background;
        var area = UiKit.Fill(background.GameObject, "Text Area");
        area.OffsetMin = new Vector2(24f, 0f);
        area.OffsetMax = new Vector2(-200f, 0f);
        var slots = area.GameObject.CreateRect("Slots");
        slots.Stretch();
        for (var i = 0; i < codeLength; i++)
        {
            var line = slots.GameObject.CreateRect("Slot " + i).Add<Image>();
            line.RectTransform.AnchorMin = new Vector2((i + 0.12f) / codeLength, 0.18f);
            line.RectTransform.AnchorMax = new Vector2((i + 0.88f) / codeLength, 0.18f);
            line.RectTransform.SizeDelta = new Vector2(0f, 3f);
            line.Color = UiKit.PanelEdge;
            line.RaycastTarget = false;
        }
        var placeholder = CodeText(area.GameObject, "Placeholder", codeLength, UiKit.MutedText.WithAlpha(0.45f));
        var text = CodeText(area.GameObject, "Text", codeLength, UiKit.TextColor);
        field.TextLabel = text;
        field.Placeholder = placeholder.GameObject;
        var (clear, _) = UiKit.Button(background.GameObject, "Clear", "Clear", new Vector2(1f, 0.5f), new Vector2(-100f, 0f), new Vector2(160f, size.Y - 24f),
            UiKit.SecondaryButton, 22f);
        var entry = background.GameObject.AddComponent<WideSpaceCharacterInputField>();
        clear.Clicked.Add(entry.ClearInput);
        entry.textArea = area;
        entry.inputField = field;
        entry.placeholderField = placeholder;
        entry.finalTextField = text;
        entry.autoSizeTestString = testString ?? new string('8', codeLength);
        return entry;
    }

    private static Label CodeText(GameObject parent, string name, int codeLength, Qrn.Engine.Rendering.Color color)
    {
        var label = UiKit.Text(parent, name, "", UiKit.Center, Vector2.Zero, Vector2.Zero, 40f, TextAlignment.Left, color);
        label.RectTransform.Stretch();
        label.RectTransform.OffsetMax = new Vector2(0f, -8f);
        label.WordWrap = false;
        label.FontSizeMin = 16f;
        label.FontSizeMax = 64f;
        label.FontId = Qrn.Engine.Rendering.FontIds.Bold;
        label.GameObject.AddComponent(new WideCharacterSpacing { slots = codeLength });
        return label;
    }

    public static void FinalizeFontSize(Label text, float fontSize)
    {
        text.AutoSize = false;
        text.FontSize = fontSize;
        text.Text = "";
    }
}

/// <summary>Spreads a label's glyphs over equal slots across its width, one per character of a code.</summary>
public sealed class WideCharacterSpacing : Component, IGlyphModifier
{
    /// <summary>How many slots the width is cut into; the code's length.</summary>
    public int slots { get; set; } = 6;

    public void ModifyGlyphs(Label label, Span<GlyphPlacement> glyphs)
    {
        if (slots <= 0 || glyphs.Length == 0)
            return;
        var slot = label.RectTransform.Size.X / slots;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref var glyph = ref glyphs[i];
            glyph.Position.X = slot * (i % slots) + (slot - glyph.Advance) / 2f;
        }
    }
}
