/*
 * Turns marked-up text into placed glyphs and draws the visible ones. Property setters only mark
 * the layout stale; EnsureLayout redoes it when the label is next drawn or its results are read.
 * It picks a size (FitSize when auto-sizing), parses, breaks and places lines in Measure and
 * LineEnd, shifts them in Align, then runs the modifiers; each step uses the results of the one
 * before. The parsed characters are a shared buffer that FitSize and PreferredSize also overwrite.
 */
using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Ui;

/// <summary>
/// The order matters: Align takes the value modulo 3 as the column and divided by 3 as the row, so
/// Right, which is 5, gives column 2 and row 1.
/// </summary>
public enum TextAlignment
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>One placed character, in the label's drawing space (top-left of the glyph, y down).</summary>
public struct GlyphPlacement
{
    public char Character;
    public Vector2 Position;
    public float Size;
    public float Advance;
    public float RotationDegrees;
    public Color Color;
    public int FontId;

    /// <summary>Coloured by markup; other glyphs take the label's colour when drawn.</summary>
    public bool HasOwnColor;

    /// <summary>Blanks and line breaks are laid out but not drawn.</summary>
    public readonly bool IsVisible => !char.IsWhiteSpace(Character);
}

/// <summary>A component that moves a label's glyphs after layout (curved text, wobbles).</summary>
public interface IGlyphModifier
{
    /// <summary>
    /// Runs once per layout, after alignment, not on each draw; the changes stay in the label's
    /// glyphs until the next layout. Blanks and line breaks are in the span too.
    /// </summary>
    void ModifyGlyphs(Label label, Span<GlyphPlacement> glyphs);
}

/// <summary>
/// Text in a rect: size, colour, alignment, word wrap, auto-size between a minimum and maximum size, and the
/// markup of <see cref="RichText"/>. Layout runs when something changed and places every glyph, which
/// <see cref="IGlyphModifier"/> components on the same object may then move.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<StyledChar> _chars = new();
    private readonly List<GlyphPlacement> _glyphs = new();
    private readonly List<IGlyphModifier> _modifiers = new();
    private readonly List<(int Start, int End, float Width)> _lines = new();
    private string _text = "";
    private float _fontSize = 24f;
    private int _fontId = Rendering.FontIds.Regular;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wordWrap = true;
    private bool _autoSize;
    private float _fontSizeMin = 10f;
    private float _fontSizeMax = 72f;
    private bool _richText = true;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    /// <summary>
    /// NaN equals nothing, so no rect size matches before the first layout.
    /// </summary>
    private Vector2 _laidOutSize = new(float.NaN, float.NaN);
    private IFontMetrics? _laidOutFonts;

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, MathF.Max(1f, value)); }
    public int FontId { get => _fontId; set => Set(ref _fontId, value); }
    public TextAlignment Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool WordWrap { get => _wordWrap; set => Set(ref _wordWrap, value); }
    public bool AutoSize { get => _autoSize; set => Set(ref _autoSize, value); }
    public float FontSizeMin { get => _fontSizeMin; set => Set(ref _fontSizeMin, MathF.Max(1f, value)); }
    public float FontSizeMax { get => _fontSizeMax; set => Set(ref _fontSizeMax, MathF.Max(1f, value)); }
    public bool RichTextEnabled { get => _richText; set => Set(ref _richText, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }

    private float _fontSizeUsed;
    private Vector2 _textBounds;

    /// <summary>The size the layout uses: <see cref="FontSize"/>, or the auto-size result.</summary>
    public float FontSizeUsed
    {
        get
        {
            EnsureLayout(Engine.Fonts);
            return _fontSizeUsed;
        }
    }

    /// <summary>Width and height of the laid-out text.</summary>
    public Vector2 TextBounds
    {
        get
        {
            EnsureLayout(Engine.Fonts);
            return _textBounds;
        }
    }

    public IReadOnlyList<GlyphPlacement> Glyphs
    {
        get
        {
            EnsureLayout(Engine.Fonts);
            return _glyphs;
        }
    }

    /// <summary>Lays the text out now (it otherwise happens when drawn or read).</summary>
    public void ForceLayout()
    {
        _dirty = true;
        EnsureLayout(Engine.Fonts);
    }

    /// <summary>Width and height the text needs on one line per paragraph at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            RichText.Parse(_text, _fontSize, Color, _richText, _chars);
            var size = Measure(Engine.Fonts, 1f, float.PositiveInfinity, layout: false);
            // The parsed characters were overwritten, so the next draw or read lays the text out
            // again.
            _dirty = true;
            return size;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        _dirty = true;
    }

    protected override void Draw(in UiDrawContext context)
    {
        EnsureLayout(context.Fonts);
        var renderer = context.Renderer;
        var tint = StateTint;
        var own = Color;
        for (var i = 0; i < _glyphs.Count; i++)
        {
            var glyph = _glyphs[i];
            if (!glyph.IsVisible)
                continue;
            // Untagged glyphs follow the label's current colour, so fades and colour tweens need no new layout.
            var baseColor = glyph.HasOwnColor ? glyph.Color.Fade(own.Af) : own;
            var color = baseColor.Multiply(tint).Fade(context.Alpha);
            if (color.A == 0)
                continue;
            var character = glyph.Character;
            renderer.DrawText(new ReadOnlySpan<char>(ref character), glyph.Position, glyph.RotationDegrees, glyph.FontId, glyph.Size, color);
        }
    }

    private void EnsureLayout(IFontMetrics fonts)
    {
        // Reading the size brings the rect's own layout up to date, so a resized parent is noticed
        // without any setter call on the label.
        var size = RectTransform.Size;
        if (!_dirty && size == _laidOutSize && ReferenceEquals(fonts, _laidOutFonts))
            return;
        // Cleared before the modifiers run, so one that reads Glyphs or TextBounds with the same
        // fonts gets the current results instead of starting the layout again.
        _dirty = false;
        _laidOutSize = size;
        _laidOutFonts = fonts;
        var fontSize = _fontSize;
        if (_autoSize)
            fontSize = FitSize(fonts, size);
        // Stored before Measure, which takes the height of empty lines from it.
        _fontSizeUsed = fontSize;
        // FitSize leaves the characters parsed at the last size it tried, which need not be the
        // best one, so they are parsed again.
        RichText.Parse(_text, fontSize, Color, _richText, _chars);
        _textBounds = Measure(fonts, 1f, _wordWrap ? size.X : float.PositiveInfinity, layout: true);
        Align(size);
        GameObject.GetComponents(_modifiers);
        if (_modifiers.Count > 0)
        {
            // The span points into the list's own storage, so modifiers change the stored glyphs;
            // the list must not grow or shrink while they run.
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);
            foreach (var modifier in _modifiers)
                modifier.ModifyGlyphs(this, span);
            _modifiers.Clear();
        }
    }

    /// <summary>The largest whole size between the limits at which the text fits the rect.</summary>
    private float FitSize(IFontMetrics fonts, Vector2 box)
    {
        // Binary search over whole sizes, which counts on every size above a failing one failing
        // too. Limits 10 and 72 try 41 first, then search 42 to 72 if it fits or 10 to 40 if not.
        // When nothing fits, the lower limit is returned.
        var low = (int)MathF.Ceiling(MathF.Min(_fontSizeMin, _fontSizeMax));
        var high = (int)MathF.Floor(MathF.Max(_fontSizeMin, _fontSizeMax));
        var best = low;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            RichText.Parse(_text, mid, Color, _richText, _chars);
            var measured = Measure(fonts, 1f, _wordWrap ? box.X : float.PositiveInfinity, layout: false);
            if (measured.X <= box.X + 0.01f && measured.Y <= box.Y + 0.01f)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best;
    }

    /// <summary>Breaks lines (at blanks when wrapping) and, with <paramref name="layout"/>, places glyphs with
    /// their tops on each line's top; returns the text's size.</summary>
    private Vector2 Measure(IFontMetrics fonts, float scale, float maxWidth, bool layout)
    {
        if (layout)
        {
            _glyphs.Clear();
            _lines.Clear();
        }
        var width = 0f;
        var y = 0f;
        var index = 0;
        var count = _chars.Count;
        // An empty text still passes once and is one line high; a line break at the very end adds
        // no further line, because next has then reached count.
        while (index <= count)
        {
            var lineEnd = LineEnd(fonts, index, maxWidth, out var lineWidth, out var next);
            var lineHeight = 0f;
            for (var i = index; i < lineEnd; i++)
                lineHeight = MathF.Max(lineHeight, fonts.LineHeight(FontFor(_chars[i]), _chars[i].Size * scale));
            // A line with no characters before its break has no height of its own, so it takes the
            // label's font and size.
            if (lineHeight == 0f)
                lineHeight = fonts.LineHeight(_fontId, _fontSizeUsed > 0 ? _fontSizeUsed : _fontSize);
            lineHeight *= _lineSpacing;
            if (layout)
            {
                var x = 0f;
                var lineStartGlyph = _glyphs.Count;
                // Runs to next, not lineEnd, so the blank or line break that ended the line also
                // gets a glyph, stored as a blank. The glyph list thus has one entry per parsed
                // character.
                for (var i = index; i < next && i < count; i++)
                {
                    var c = _chars[i];
                    var font = FontFor(c);
                    var advance = c.Character == '\n' ? 0f : fonts.GlyphAdvance(c.Character, font, c.Size * scale);
                    var glyphHeight = fonts.LineHeight(font, c.Size * scale) * _lineSpacing;
                    _glyphs.Add(new GlyphPlacement
                    {
                        Character = i < lineEnd ? c.Character : ' ',
                        Position = new Vector2(x, y + lineHeight - glyphHeight),
                        Size = c.Size * scale,
                        Advance = advance,
                        Color = c.Color,
                        FontId = font,
                        HasOwnColor = c.HasOwnColor,
                    });
                    x += advance;
                }
                _lines.Add((lineStartGlyph, _glyphs.Count, lineWidth));
            }
            width = MathF.Max(width, lineWidth);
            y += lineHeight;
            if (next >= count)
                break;
            index = next;
        }
        return new Vector2(width, y);
    }

    /// <summary>End (exclusive) of the line starting at <paramref name="start"/>, its width, and where the next starts.</summary>
    private int LineEnd(IFontMetrics fonts, int start, float maxWidth, out float lineWidth, out int next)
    {
        var x = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        for (var i = start; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.Character == '\n')
            {
                lineWidth = x;
                next = i + 1;
                return i;
            }
            var advance = fonts.GlyphAdvance(c.Character, FontFor(c), c.Size);
            // A blank never triggers a wrap itself; it is remembered as the place to break, with
            // the width before it.
            if (c.Character == ' ')
            {
                lastBreak = i;
                widthAtBreak = x;
            }
            else if (x + advance > maxWidth + 0.01f && i > start)
            {
                // With width 50 and advances of 10, "abc def" overflows at e; the line ends at the
                // blank, index 3, with width 30, and the next starts at index 4.
                if (lastBreak >= start)
                {
                    lineWidth = widthAtBreak;
                    next = lastBreak + 1;
                    return lastBreak;
                }
                // A word too long for the line is split before the overflowing character.
                // Requiring i above start keeps at least one character on such a line, so the loop
                // in Measure moves forward.
                lineWidth = x;
                next = i;
                return i;
            }
            x += advance;
        }
        lineWidth = x;
        next = _chars.Count;
        return _chars.Count;
    }

    /// <summary>
    /// Bold markup swaps only the regular font; a label set to another font keeps it.
    /// </summary>
    private int FontFor(StyledChar c) => c.Bold && _fontId == Rendering.FontIds.Regular ? Rendering.FontIds.Bold : _fontId;

    private void Align(Vector2 box)
    {
        var horizontal = (int)_alignment % 3;
        var vertical = (int)_alignment / 3;
        // Text taller than the box gives a negative offset: centred it spills over both edges,
        // bottom-aligned over the top.
        var offsetY = vertical switch
        {
            0 => 0f,
            1 => (box.Y - _textBounds.Y) / 2f,
            _ => box.Y - _textBounds.Y,
        };
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_glyphs);
        foreach (var (start, end, lineWidth) in _lines)
        {
            // Each line shifts by its own width: 120 in a box of 200 moves 40 when centred and 80
            // when right-aligned.
            var offsetX = horizontal switch
            {
                0 => 0f,
                1 => (box.X - lineWidth) / 2f,
                _ => box.X - lineWidth,
            };
            for (var i = start; i < end; i++)
                span[i].Position += new Vector2(offsetX, offsetY);
        }
    }
}
