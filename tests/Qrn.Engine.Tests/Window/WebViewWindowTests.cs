/*
 * Renders the web view scene in a child process, reads the PNG snapshot it leaves behind, and
 * judges the picture by counting pixels near expected colours in chosen regions. The counts inside
 * the web view only have to pass loose minimums, so small shifts in text layout do not matter. The
 * region to its right must show nothing but backdrop.
 */
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Tests.Window;

/// <summary>The web view drawn in a real window: a checkout page fetched over loopback in the child process.</summary>
public sealed class WebViewWindowTests
{
    [WindowFact]
    public void TheCheckoutPageIsDrawnInsideItsRectOnly()
    {
        // The process id keeps test runs going on at the same time from overwriting each other's
        // snapshot.
        var path = Path.Combine(Path.GetTempPath(), "qrn-window-tests", $"webview-{Environment.ProcessId}.png");
        var result = WindowProcess.Run("snapshot", TestScenes.WebView, path, "3");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Errors}");
        var image = PngImage.Read(path);
        var area = TestScenes.WebViewArea;

        var chrome = Count(image, area with { Height = 40 }, c => Near(c, new Color(30, 34, 44), 6));
        var page = Count(image, area with { Y = area.Y + 60, Height = area.Height - 60 }, c => Near(c, new Color(250, 250, 247), 4));
        // The title bar colour is itself below 90 in each channel, so it has to be excluded or it
        // would count as text.
        var ink = Count(image, area, c => c.R < 90 && c.G < 90 && c.B < 90 && !Near(c, new Color(30, 34, 44), 6));
        var links = Count(image, area, c => Near(c, new Color(26, 92, 200), 30));
        var button = Count(image, area, c => Near(c, new Color(46, 120, 210), 6));
        // The web view ends at x = 340 + 600 = 940, so this strip runs from 942 to 1280, leaving
        // two pixels of tolerance at the edge.
        var leaks = Count(image, new RectF(area.Right + 2, 0, 1280 - area.Right - 2, 720), c => !Near(c, TestScenes.Backdrop, 6));

        Assert.True(chrome > area.Width * 30, $"title bar {chrome}");
        Assert.True(page > area.Width * area.Height / 3, $"page background {page}");
        Assert.True(ink > 1000, $"text {ink}");
        Assert.True(links > 100, $"links {links}");
        Assert.True(button > 2000, $"button {button}");
        Assert.Equal(0, leaks);
    }

    private static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// The right and bottom bounds are exclusive, and nothing is clamped, so the area must lie
    /// inside the image.
    /// </summary>
    private static int Count(PngImage image, RectF area, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.Bottom; y++)
        for (var x = (int)area.X; x < (int)area.Right; x++)
            if (match(image[x, y]))
                count++;
        return count;
    }
}
