/*
 * Edits one line of text in a buffer at a caret and mirrors it to a label. UiSystem drives it
 * through IFocusable: focus starts editing, OnKeyboard applies the keys, and blur ends editing and
 * raises EndEdit. Each route into the buffer filters characters through Accepts, and Refresh must
 * follow a change so that the cached string, label and placeholder agree before events are raised.
 * LateUpdate then places a blinking caret from the label's glyphs.
 */
using System.Text;
using Qrn.Engine.Input;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Ui;

/// <summary>
/// Selects the filter in Accepts. Password filters like Standard, but is masked in the label and
/// cannot be copied.
/// </summary>
public enum ContentType
{
    Standard,
    Password,
    Email,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
}

/// <summary>Where the on-screen keyboard of a text field stands (on a desktop: whether it has focus).</summary>
public enum KeyboardStatus
{
    /// <summary>
    /// Held until the first focus; after that the status moves among the other values.
    /// </summary>
    Hidden,
    Visible,
    Done,
    Canceled,
    LostFocus,
}

/// <summary>
/// A single-line text entry: a press focuses it and it takes typed characters, Backspace, Delete, arrows,
/// Home/End and paste; Enter submits, Escape cancels, a press elsewhere ends editing. Characters the
/// <see cref="ContentType"/> does not allow are dropped. <see cref="TextLabel"/> shows the text (masked for
/// passwords) and <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class TextField : Selectable, IFocusable
{
    /// <summary>
    /// The text being edited. CaretPosition is an index into it from 0 to its length, where the
    /// length means after the last character.
    /// </summary>
    private readonly StringBuilder _text = new();
    /// <summary>
    /// The buffer's content as of the last Refresh, which Text and the events hand out.
    /// </summary>
    private string _cached = "";
    private Label? _textLabel;

    public TextField()
    {
        ValueChanged = new UiEvent<string>(LogOrNull);
        EndEdit = new UiEvent<string>(LogOrNull);
        Submitted = new UiEvent<string>(LogOrNull);
    }

    public UiEvent<string> ValueChanged { get; }
    public UiEvent<string> EndEdit { get; }
    public UiEvent<string> Submitted { get; }

    public Label? TextLabel
    {
        get => _textLabel;
        set
        {
            _textLabel = value;
            // Typed markup such as "<b>" has to appear as written, and the caret looks up glyphs
            // by character index.
            if (_textLabel is not null)
                _textLabel.RichTextEnabled = false;
            Refresh();
        }
    }

    public GameObject? Placeholder { get; set; }
    /// <summary>
    /// Set this and CharacterLimit before the text: they are applied as characters enter, and a
    /// change does not filter what is already there.
    /// </summary>
    public ContentType ContentType { get; set; }

    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }
    public int CaretPosition { get; private set; }
    public KeyboardStatus KeyboardStatus { get; private set; } = KeyboardStatus.Hidden;

    public string Text
    {
        get => _cached;
        set
        {
            // The event carries the filtered text and is raised even if the text stays the same.
            SetTextWithoutNotify(value);
            ValueChanged.Invoke(_cached);
        }
    }

    /// <summary>
    /// Filters character by character against what has been kept so far: for IntegerNumber, "-1-2"
    /// becomes "-12". Null counts as empty, and the caret goes to the end.
    /// </summary>
    public void SetTextWithoutNotify(string value)
    {
        _text.Clear();
        foreach (var c in value ?? "")
        {
            if (Accepts(c, _text.Length))
                _text.Append(c);
        }
        CaretPosition = _text.Length;
        Refresh();
    }

    /// <summary>Gives this field keyboard focus from code.</summary>
    public void Focus() => Engine.Ui.SetFocus(this);

    /// <summary>Ends editing from code.</summary>
    public void Blur()
    {
        // Without this check, blurring an unfocused field would take the focus from whichever
        // element holds it.
        if (IsFocused)
            Engine.Ui.SetFocus(null);
    }

    void IFocusable.OnFocus()
    {
        IsFocused = true;
        CaretPosition = _text.Length;
        KeyboardStatus = KeyboardStatus.Visible;
    }

    void IFocusable.OnBlur()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        // Enter and Escape set Done or Canceled before blurring, so LostFocus marks just the other
        // ways of ending. EndEdit is raised in each case, and its handlers can tell them apart by
        // this status.
        if (KeyboardStatus == KeyboardStatus.Visible)
            KeyboardStatus = KeyboardStatus.LostFocus;
        EndEdit.Invoke(_cached);
    }

    void IFocusable.OnKeyboard(PointerInput input)
    {
        if (!IsInteractable())
            return;
        // Collects all edits of this call so that ValueChanged is raised at most once. Typed
        // characters go in first and Enter is handled last, so a submit includes text that arrived
        // with it.
        var changed = false;
        var typed = input.TypedCharacters;
        for (var i = 0; i < typed.Count; i++)
            changed |= Insert(typed[i]);
        if (input.IsKeyPressed(Key.Backspace) && CaretPosition > 0)
        {
            // Steps back first, then removes: in "abc" with the caret at 2, "b" goes and the caret
            // ends at 1.
            _text.Remove(--CaretPosition, 1);
            changed = true;
        }
        if (input.IsKeyPressed(Key.Delete) && CaretPosition < _text.Length)
        {
            _text.Remove(CaretPosition, 1);
            changed = true;
        }
        if (input.IsKeyPressed(Key.Left))
            CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.IsKeyPressed(Key.Right))
            CaretPosition = Math.Min(_text.Length, CaretPosition + 1);
        if (input.IsKeyPressed(Key.Home))
            CaretPosition = 0;
        if (input.IsKeyPressed(Key.End))
            CaretPosition = _text.Length;
        if (input.IsControlDown && input.IsKeyPressed(Key.V))
        {
            // Pasted text passes the same filter as typing, so line breaks are dropped and several
            // lines join into one.
            foreach (var c in input.Source.GetClipboardText())
                changed |= Insert(c);
        }
        if (input.IsControlDown && input.IsKeyPressed(Key.C) && ContentType != ContentType.Password)
            input.Source.SetClipboardText(_cached);
        if (changed)
        {
            Refresh();
            ValueChanged.Invoke(_cached);
        }
        if (input.IsKeyPressed(Key.Enter))
        {
            KeyboardStatus = KeyboardStatus.Done;
            // Submitted comes before EndEdit, which Blur raises through UiSystem.SetFocus and
            // OnBlur.
            Submitted.Invoke(_cached);
            Blur();
        }
        else if (input.IsKeyPressed(Key.Escape))
        {
            KeyboardStatus = KeyboardStatus.Canceled;
            Blur();
        }
    }

    private bool Insert(char c)
    {
        if (!Accepts(c, CaretPosition))
            return false;
        _text.Insert(CaretPosition++, c);
        return true;
    }

    /// <summary>
    /// The position is where the character would go. A minus sign is accepted just at the start and
    /// once, a decimal point once anywhere; Email refuses white space but does not check the form
    /// of an address.
    /// </summary>
    private bool Accepts(char c, int position)
    {
        if (char.IsControl(c) || (CharacterLimit > 0 && _text.Length >= CharacterLimit))
            return false;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !Contains('-')),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !Contains('-')) || (c == '.' && !Contains('.')),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.Email => !char.IsWhiteSpace(c),
            _ => true,
        };
    }

    private bool Contains(char c)
    {
        for (var i = 0; i < _text.Length; i++)
        {
            if (_text[i] == c)
                return true;
        }
        return false;
    }

    private void Refresh()
    {
        _cached = _text.ToString();
        // One asterisk per character keeps glyph indexes in step with CaretPosition.
        if (_textLabel.IsAlive())
            _textLabel!.Text = ContentType == ContentType.Password ? new string('*', _cached.Length) : _cached;
        if (Placeholder.IsAlive())
            Placeholder!.SetActive(_cached.Length == 0);
    }

    /// <summary>Colour of the blinking caret shown while focused.</summary>
    public Color CaretColor { get; set; } = Color.White;

    private Image? _caret;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (!_textLabel.IsAlive())
            return;
        // The caret image is made when first needed with focus, and again if it was destroyed. It
        // is a child of the label anchored at the top left, the corner its offsets are measured
        // from.
        if (_caret is null || !_caret.IsAlive())
        {
            if (!IsFocused)
                return;
            var rect = _textLabel!.GameObject.CreateRect("Caret");
            rect.AnchorMin = new System.Numerics.Vector2(0, 1);
            rect.AnchorMax = new System.Numerics.Vector2(0, 1);
            rect.Pivot = new System.Numerics.Vector2(0, 1);
            _caret = rect.Add<Image>();
            // Lets a press on the caret reach the graphic beneath it.
            _caret.RaycastTarget = false;
        }
        // Half a second on, half a second off: at 0.3 s the product truncates to 0 and the caret
        // shows, at 0.7 s to 1 and it hides.
        var visible = IsFocused && ((long)(Engine.Time.UnscaledTime * 2) & 1) == 0;
        if (_caret.GameObject.ActiveSelf != visible)
            _caret.GameObject.SetActive(visible);
        if (!visible)
            return;
        _caret.Color = CaretColor;
        var glyphs = _textLabel!.Glyphs;
        var size = _textLabel.FontSizeUsed > 0 ? _textLabel.FontSizeUsed : _textLabel.FontSize;
        var height = Engine.Fonts.LineHeight(_textLabel.FontId, size);
        System.Numerics.Vector2 at;
        // The caret stands at the glyph it precedes, or after the last glyph's advance at the end
        // of the text.
        if (glyphs.Count == 0)
            at = System.Numerics.Vector2.Zero;
        else if (CaretPosition < glyphs.Count)
            at = glyphs[CaretPosition].Position;
        else
            at = glyphs[^1].Position + new System.Numerics.Vector2(glyphs[^1].Advance, 0);
        var rectTransform = _caret.RectTransform;
        // Glyph positions grow downwards while anchored positions grow upwards, hence the sign
        // change.
        var position = new System.Numerics.Vector2(at.X, -at.Y);
        if (rectTransform.AnchoredPosition != position)
            rectTransform.AnchoredPosition = position;
        var caretSize = new System.Numerics.Vector2(2f, height);
        if (rectTransform.SizeDelta != caretSize)
            rectTransform.SizeDelta = caretSize;
    }

    protected override void OnDisable()
    {
        // The base ends a press in progress; blurring then stops key input and raises EndEdit.
        base.OnDisable();
        Blur();
    }
}
