/*
 * Checks the small device services: opening links, screen geometry and vibration. The link tests
 * replace the launcher with a delegate, so no browser starts and the test sees exactly what would
 * have been handed over. Results are read from return values, counters and the engine's log.
 */
using Qrn.Engine.Core;
using Qrn.Engine.Rendering;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Device;

public class DeviceServicesTests
{
    /// <summary>
    /// Only absolute http and https addresses pass, including a local one with a port. Other
    /// schemes, relative paths, plain text and the empty string return false, leave the launcher
    /// uncalled and log a warning.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help", true)]
    [InlineData("http://127.0.0.1:5180/Checkout", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("/relative/path", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    public void Only_web_addresses_reach_the_browser(string url, bool opened)
    {
        var test = new TestEngine();
        var launched = new List<Uri>();
        test.Engine.Links.Launcher = launched.Add;
        Assert.Equal(opened, test.Engine.Links.Open(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        Assert.Equal(!opened, test.Engine.Log.Contains(LogLevel.Warning, "Refused"));
    }

    [Fact]
    public void A_failing_launcher_is_reported_as_a_failure()
    {
        var test = new TestEngine();
        // The launcher's exception must not reach the caller of Open; it becomes a false result
        // and an error in the log.
        test.Engine.Links.Launcher = _ => throw new InvalidOperationException("no browser");
        Assert.False(test.Engine.Links.Open("https://example.org"));
        Assert.True(test.Engine.Log.Contains(LogLevel.Error, "no browser"));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_safe_area_is_the_whole_screen(int width, int height)
    {
        var test = TestEngine.WithWindow(width, height);
        // The safe area starts at (0, 0) and has no insets at either size.
        Assert.Equal(new RectF(0, 0, width, height), test.Engine.Screen.SafeArea);
        Assert.Equal(width >= height, test.Engine.Screen.IsLandscape);
    }

    [Fact]
    public void Vibration_only_logs()
    {
        var test = new TestEngine();
        test.Engine.Vibration.Vibrate();
        // The request is counted and logged, which is all a caller can observe of it here.
        Assert.Equal(1, test.Engine.Vibration.RequestCount);
        Assert.True(test.Engine.Log.Contains(LogLevel.Info, "Vibration"));
    }
}
