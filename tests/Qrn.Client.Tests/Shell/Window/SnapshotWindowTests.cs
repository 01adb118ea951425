using System.Diagnostics;

namespace Qrn.Client.Tests.Shell.Window;

/// <summary>A fact that needs an X display (DISPLAY, or xvfb-run to make one); skipped without, never on CI.</summary>
public sealed class ClientWindowFactAttribute : FactAttribute
{
    public ClientWindowFactAttribute()
    {
        if (!SnapshotWindowTests.OnCi && SnapshotWindowTests.Launcher() is null)
            Skip = "No X display: DISPLAY is not set and xvfb-run is not installed (apt-get install xvfb).";
    }
}

/// <summary>The client's snapshot switch renders its screens in a real window.</summary>
public sealed class SnapshotWindowTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-client-window-" + Guid.NewGuid().ToString("N"));

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The program that runs a window job: dotnet on the current display, or xvfb-run around it.</summary>
    internal static string? Launcher()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "";
        return (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "xvfb-run")).FirstOrDefault(File.Exists);
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private (int Exit, string Output) Snapshot(string scene, string path, int frames)
    {
        Directory.CreateDirectory(_folder);
        var launcher = Launcher() ?? throw new InvalidOperationException("Window tests need DISPLAY or xvfb-run.");
        var client = Path.Combine(AppContext.BaseDirectory, "Qrn.Client.dll");
        var start = new ProcessStartInfo(launcher.Length == 0 ? "dotnet" : launcher)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var job = new[] { "snapshot", scene, path, frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var arg in (launcher.Length == 0 ? [client] : new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", client }).Concat(job))
            start.ArgumentList.Add(arg);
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

    [ClientWindowFact]
    public void The_main_menu_draws_its_blue_and_red_field_and_its_battle_button()
    {
        var path = Path.Combine(_folder, "menu.png");
        var (exit, output) = Snapshot("MainMenu", path, 20);

        Assert.True(exit == 0, output);
        Assert.Contains("DejaVuSans", output);
        var image = SnapshotPixels.Read(path);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var battle = image[640, 290];
        Assert.True(battle.B > 200 && battle.R < 100, $"The battle button is {battle}.");
        var left = image.Mean(0, 300, 120, 120);
        var right = image.Mean(1160, 300, 120, 120);
        Assert.True(left.B > left.R, $"The left of the field is {left}.");
        Assert.True(right.R > right.B, $"The right of the field is {right}.");
    }
}
