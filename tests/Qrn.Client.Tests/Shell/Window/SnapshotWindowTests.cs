using System.Diagnostics;

namespace Qrn.Client.Tests.Shell.Window;

/// <summary>The client's snapshot switch renders its screens in a real window.</summary>
public sealed class SnapshotWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-client-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private (int Exit, string Output) Snapshot(string scene, string path, int frames)
    {
        Directory.CreateDirectory(_folder);
        var client = Path.Combine(AppContext.BaseDirectory, "Qrn.Client.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { client, "snapshot", scene, path, frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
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
        return (process.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }

    [WindowFact]
    public void The_main_menu_draws_its_blue_and_red_field_and_its_battle_button()
    {
        var path = Path.Combine(_folder, "menu.png");
        var (exit, output) = Snapshot("MainMenu", path, 20);

        Assert.True(exit == 0, output);
        Assert.Contains("DejaVuSans", output);
        var image = PngImage.Read(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // The button's fill, left of its caption, so the check does not depend on how the glyphs rasterize.
        var battle = image[480, 290];
        Assert.True(battle.B > 200 && battle.R < 100, $"The battle button is {battle}.");
        var left = image.Mean(0, 300, 120, 120);
        var right = image.Mean(1160, 300, 120, 120);
        Assert.True(left.B > left.R, $"The left of the field is {left}.");
        Assert.True(right.R > right.B, $"The right of the field is {right}.");
    }
}
