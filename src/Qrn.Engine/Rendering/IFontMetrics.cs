using System.Numerics;

namespace Qrn.Engine.Rendering;

/// <summary>Text measuring, matching what <see cref="IRenderer.DrawText"/> draws for the same font and size.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height of a single line of text (no line breaks are interpreted).</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, int fontId, float size);

    /// <summary>Horizontal advance of one character, including the spacing that follows it.</summary>
    float GlyphAdvance(char character, int fontId, float size);

    /// <summary>Distance between baselines of consecutive lines.</summary>
    float LineHeight(int fontId, float size);
}
