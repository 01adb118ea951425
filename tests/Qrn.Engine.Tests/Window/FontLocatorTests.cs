/*
 * Checks the choice of a font file from Fontconfig's answer and a fallback list, and the contents
 * of the glyph set.
 */
using Qrn.Engine.Raylib.Text;

namespace Qrn.Engine.Tests.Window;

public class FontLocatorTests
{
    private static readonly string[] Fallbacks = { "/a/DejaVuSans.ttf", "/b/DejaVuSans.ttf" };

    /// <summary>
    /// The answer is trimmed and used if it names an outline font that exists. Otherwise the first
    /// existing fallback wins, and null means none was found.
    /// </summary>
    [Theory]
    [InlineData("/usr/share/fonts/x/Sans.ttf", "/usr/share/fonts/x/Sans.ttf|/a/DejaVuSans.ttf", "/usr/share/fonts/x/Sans.ttf")]
    [InlineData("/usr/share/fonts/x/Sans.otf\n", "/usr/share/fonts/x/Sans.otf", "/usr/share/fonts/x/Sans.otf")]
    [InlineData("/usr/share/fonts/x/Sans.pcf.gz", "/usr/share/fonts/x/Sans.pcf.gz|/b/DejaVuSans.ttf", "/b/DejaVuSans.ttf")] // bitmap font: unusable
    [InlineData("/gone/Sans.ttf", "/a/DejaVuSans.ttf", "/a/DejaVuSans.ttf")]
    [InlineData(null, "/b/DejaVuSans.ttf", "/b/DejaVuSans.ttf")]
    [InlineData("", "", null)]
    public void PrefersFontconfigsOutlineFontThenTheKnownPaths(string? answer, string existing, string? expected)
    {
        var files = existing.Split('|', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        Assert.Equal(expected, FontLocator.Choose(answer, Fallbacks, files.Contains));
    }

    [Fact]
    public void TheGlyphSetCoversTheGamesTexts()
    {
        var needed = "€£¥$¢ –—…«»“”‘’•←→ ÀÉÎÕÜçñßøæ ½©®°±×÷ 0123456789 AZaz";

        // Binary search works only on a sorted array, which the last assert checks together with
        // the absence of duplicates.
        var missing = needed.Where(ch => Array.BinarySearch(GlyphSet.CodePoints, (int)ch) < 0).ToArray();

        Assert.Empty(missing);
        Assert.Equal(GlyphSet.CodePoints.Order().Distinct(), GlyphSet.CodePoints);
    }
}
