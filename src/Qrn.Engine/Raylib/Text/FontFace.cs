using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Qrn.Engine.Raylib.Text;

/// <summary>One loaded font atlas with a managed copy of its glyph advances, so measuring never crosses into
/// native code or allocates.</summary>
public sealed unsafe class FontFace
{
    private const float LineSpacing = 1.25f;

    private readonly Dictionary<int, int> _indexOf = new();
    private readonly float[] _advance;
    private readonly float _baseSize;
    private readonly int _fallbackIndex;

    public FontFace(Font font, string source)
    {
        Font = font;
        Source = source;
        _baseSize = Math.Max(1, font.BaseSize);
        _advance = new float[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            _indexOf.TryAdd(glyph.Value, i);
            _advance[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[i].Width;
        }
        _fallbackIndex = _indexOf.TryGetValue('?', out var question) ? question : 0;
    }

    public Font Font { get; }

    /// <summary>The file the face was loaded from, or "built-in".</summary>
    public string Source { get; }

    public int GlyphCount => _advance.Length;

    public bool Has(int codePoint) => _indexOf.ContainsKey(codePoint);

    /// <summary>The code point to draw: itself when the atlas has it, else the fallback glyph.</summary>
    public int DrawableCodePoint(int codePoint) =>
        _indexOf.ContainsKey(codePoint) ? codePoint : Font.Glyphs[_fallbackIndex].Value;

    /// <summary>How far the pen moves after <paramref name="codePoint"/> at <paramref name="size"/> pixels.</summary>
    public float Advance(int codePoint, float size)
    {
        var index = _indexOf.TryGetValue(codePoint, out var found) ? found : _fallbackIndex;
        return _advance[index] * size / _baseSize;
    }

    public float LineHeight(float size) => size * LineSpacing;

    public void Unload()
    {
        if (Source != FontLibrary.BuiltIn)
            Rl.UnloadFont(Font);
    }
}
