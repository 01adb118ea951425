using System.Numerics;

namespace Qrn.Engine.Rendering.Headless;

/// <summary>Text metrics without a font: every character advances half its size (bold a little more), lines
/// are 1.2 sizes apart. Used headless, so layout is the same on every machine.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public const float AdvanceFactor = 0.5f;
    public const float BoldAdvanceFactor = 0.55f;
    public const float LineFactor = 1.2f;

    public Vector2 MeasureText(ReadOnlySpan<char> text, int fontId, float size)
    {
        var width = 0f;
        foreach (var c in text)
            width += GlyphAdvance(c, fontId, size);
        return new Vector2(width, LineHeight(fontId, size));
    }

    public float GlyphAdvance(char character, int fontId, float size) =>
        size * (fontId == FontIds.Bold ? BoldAdvanceFactor : AdvanceFactor);

    public float LineHeight(int fontId, float size) => size * LineFactor;
}
