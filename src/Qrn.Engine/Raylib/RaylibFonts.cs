/*
 * Holds a regular and a bold face and answers text measurements by summing the advances of the
 * chosen one. RaylibRenderer steps through text with the same faces and advances, so measured and
 * drawn widths agree on a single line.
 */
using System.Numerics;
using Qrn.Engine.Raylib.Text;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib;

/// <summary>The window's faces by font id, and <see cref="IFontMetrics"/> over them.</summary>
public sealed class RaylibFonts : IFontMetrics
{
    private readonly FontFace _regular;
    private readonly FontFace _bold;

    public RaylibFonts(FontFace regular, FontFace bold)
    {
        _regular = regular;
        _bold = bold;
    }

    /// <summary>Finds and loads the system faces; needs an open window.</summary>
    public static RaylibFonts LoadSystemFonts()
    {
        var regular = FontLibrary.Load(FontLocator.Find(FontLocator.RegularPattern, FontLocator.RegularFallbacks));
        var boldPath = FontLocator.Find(FontLocator.BoldPattern, FontLocator.BoldFallbacks);
        // With no separate bold file, both fields share one face, which Unload must then release
        // only once.
        var bold = boldPath is null || boldPath == regular.Source ? regular : FontLibrary.Load(boldPath);
        return new RaylibFonts(regular, bold);
    }

    public FontFace Regular => _regular;

    /// <summary>
    /// An id other than Bold falls back to the regular face.
    /// </summary>
    public FontFace Face(int fontId) => fontId == FontIds.Bold ? _bold : _regular;

    /// <summary>
    /// Treats the text as one line: a newline gets no special handling, and the height is the font
    /// size, not LineHeight. Empty text gives width 0.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, int fontId, float size)
    {
        var face = Face(fontId);
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var codePoint = (int)text[i];
            // A valid surrogate pair counts as one glyph, and ++i skips its second half; a lone
            // surrogate is measured by its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                codePoint = char.ConvertToUtf32(text[i], text[++i]);
            width += face.Advance(codePoint, size);
        }
        return new Vector2(width, size);
    }

    public float GlyphAdvance(char character, int fontId, float size) => Face(fontId).Advance(character, size);

    public float LineHeight(int fontId, float size) => Face(fontId).LineHeight(size);

    internal void Unload()
    {
        _regular.Unload();
        if (!ReferenceEquals(_bold, _regular))
            _bold.Unload();
    }
}
