/*
 * Turns label markup into a flat list of characters, each with its size, colour and boldness
 * already worked out. Parse walks the text once and hands each bracketed candidate to TryApply,
 * which either changes the running style and reports the tag as consumed, or returns false with
 * that style untouched so the bracket is output as plain text. Strip runs the same parser and
 * keeps just the characters, so both agree on what counts as a tag.
 */
using System.Globalization;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Ui;

/// <summary>One visible character of a parsed text and the style it carries.</summary>
public readonly record struct StyledChar(char Character, float Size, Color Color, bool Bold, bool HasOwnColor = false);

/// <summary>
/// Parses the markup labels accept: &lt;size=N&gt; (absolute), &lt;size=N%&gt; (of the enclosing size),
/// &lt;color=#RRGGBB[AA]&gt;, &lt;b&gt;, &lt;i&gt; (drawn upright), &lt;br&gt;, and the matching closing tags.
/// Anything else in angle brackets is shown as written.
/// </summary>
public static class RichText
{
    public static void Parse(ReadOnlySpan<char> text, float baseSize, Color baseColor, bool enabled, List<StyledChar> output)
    {
        output.Clear();
        // Each stack holds the values to return to on a closing tag. With 16 slots, a seventeenth
        // nested size or colour tag is refused and shows as text.
        Span<float> sizes = stackalloc float[16];
        Span<Color> colors = stackalloc Color[16];
        var sizeDepth = 0;
        var colorDepth = 0;
        var boldDepth = 0;
        var size = baseSize;
        var color = baseColor;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (enabled && c == '<')
            {
                // The search starts at the bracket itself, so the result is the distance to the
                // closing one, or -1 if there is none. In "<<b>" the first bracket yields the
                // unknown tag "<b" and is output, then "<b>" is recognised.
                var close = text[i..].IndexOf('>');
                if (close > 0)
                {
                    var tag = text.Slice(i + 1, close - 1);
                    if (TryApply(tag, baseSize, baseColor, ref size, ref color, sizes, ref sizeDepth, colors, ref colorDepth, ref boldDepth, output))
                    {
                        // Lands on the closing bracket, and the loop's increment steps past it:
                        // for "<b>x", i goes 0, 2, then 3.
                        i += close;
                        continue;
                    }
                }
            }
            // Dropping carriage returns leaves one newline character for a Windows line ending.
            if (c == '\r')
                continue;
            output.Add(new StyledChar(c, size, color, boldDepth > 0, colorDepth > 0));
        }
    }

    /// <summary>The text without its recognised tags.</summary>
    public static string Strip(string text)
    {
        var chars = new List<StyledChar>(text.Length);
        Parse(text, 1f, Color.White, true, chars);
        var buffer = new char[chars.Count];
        for (var i = 0; i < chars.Count; i++)
            buffer[i] = chars[i].Character;
        return new string(buffer);
    }

    private static bool TryApply(ReadOnlySpan<char> tag, float baseSize, Color baseColor, ref float size, ref Color color,
        Span<float> sizes, ref int sizeDepth, Span<Color> colors, ref int colorDepth, ref int boldDepth, List<StyledChar> output)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth = Math.Max(0, boldDepth - 1);
            return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase) || tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
            return true;
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase))
        {
            output.Add(new StyledChar('\n', size, color, boldDepth > 0));
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            // A closing tag without an opener changes nothing, since at depth zero the size is
            // already baseSize.
            size = sizeDepth > 0 ? sizes[--sizeDepth] : baseSize;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            color = colorDepth > 0 ? colors[--colorDepth] : baseColor;
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[5..].Trim('"');
            var percent = value.EndsWith('%');
            if (percent)
                value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || number <= 0f || sizeDepth == sizes.Length)
                return false;
            sizes[sizeDepth++] = size;
            // Percentages compound: from size 20, two nested 50% tags give 10 and then 5, and the
            // closing tags restore 10 and then 20.
            size = percent ? size * number / 100f : number;
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!Color.TryParseHex(tag[6..].Trim('"'), out var parsed) || colorDepth == colors.Length)
                return false;
            colors[colorDepth++] = color;
            color = parsed;
            return true;
        }
        return false;
    }
}
