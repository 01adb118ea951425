using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Tests.WebView;

/// <summary>Every character 10 units wide, lines 1.25 times the size: layouts can be worked out by hand.</summary>
internal sealed class FixedMetrics : IFontMetrics
{
    public Vector2 MeasureText(ReadOnlySpan<char> text, int fontId, float size) => new(text.Length * 10f, size);
    public float GlyphAdvance(char character, int fontId, float size) => 10f;
    public float LineHeight(int fontId, float size) => size * 1.25f;
}
