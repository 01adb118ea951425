/*
 * Checks the pixel arrays returned by GeneratedArt, which hold rows one after another, so the
 * pixel at (x, y) is at y * width + x.
 */
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Tests.Window;

public class GeneratedArtTests
{
    [Fact]
    public void TheSoftCircleFadesFromAnOpaqueCentreToClearCorners()
    {
        const int size = 64;
        var pixels = GeneratedArt.SoftCircle(size);

        Assert.Equal(255, pixels[size / 2 * size + size / 2].A);
        Assert.Equal(0, pixels[0].A);
        Assert.Equal(0, pixels[size * size - 1].A);
        // Alpha along row 32 from the centre, x = 32, to the right edge, x = 63: it may stay level
        // but must not rise.
        var alongRadius = Enumerable.Range(size / 2, size / 2).Select(x => pixels[size / 2 * size + x].A).ToList();
        Assert.Equal(alongRadius.OrderDescending(), alongRadius);
        Assert.All(pixels, p => Assert.Equal((255, 255, 255), (p.R, p.G, p.B)));
    }

    [Fact]
    public void TheGradientRunsFromTopToBottomColour()
    {
        var top = new Color(10, 20, 30);
        var bottom = new Color(210, 120, 30, 0);

        var pixels = GeneratedArt.VerticalGradient(3, 5, top, bottom);

        Assert.Equal(new[] { top, top, top }, pixels[..3]);
        Assert.Equal(new[] { bottom, bottom, bottom }, pixels[^3..]);
        // Row 2 of rows 0 to 4 lies 2 / 4 = 0.5 of the way down.
        Assert.Equal(Color.Lerp(top, bottom, 0.5f), pixels[2 * 3 + 1]);
    }
}
