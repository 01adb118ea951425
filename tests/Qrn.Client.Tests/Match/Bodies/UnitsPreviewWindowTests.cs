using System.Diagnostics;
using System.Globalization;

namespace Qrn.Client.Tests.Match.Bodies;

/// <summary>The unit bodies drawn in a real window, through the snapshot switch.</summary>
public sealed class UnitsPreviewWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-bodies-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [WindowFact]
    public void Player1s_scout_is_drawn_blue_and_player2s_red()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, "units.png");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Qrn.Client.dll"), "snapshot", "Preview Units", path, 20.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = TestDisplay.Name;
        start.Environment["HOME"] = _folder;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The snapshot did not finish in 90 s.");
        }
        Assert.True(process.ExitCode == 0, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());

        var image = PngImage.Read(path);
        // The scouts' tunics: first unit of the top row (player 1) and of the second row (player 2).
        var blue = image.Mean(143, 170, 6, 6);
        var red = image.Mean(143, 349, 6, 6);
        Assert.True(blue.B > 180 && blue.R < 100, $"Player 1's scout is {blue}.");
        Assert.True(red.R > 180 && red.B < 100, $"Player 2's scout is {red}.");
    }
}
