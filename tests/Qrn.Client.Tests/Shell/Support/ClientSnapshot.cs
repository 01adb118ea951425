using System.Diagnostics;
using System.Globalization;

namespace Qrn.Client.Tests.Shell.Support;

/// <summary>Runs the client's snapshot switch in a child process on the test display, in a folder of its own.</summary>
internal sealed class ClientSnapshot : IDisposable
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-client-window-" + Guid.NewGuid().ToString("N"));

    public string Folder => _folder;

    /// <summary>Renders a scene after some frames; the exit code and everything the client wrote.</summary>
    public (int Exit, string Output) Run(string scene, string path, int frames)
    {
        Directory.CreateDirectory(_folder);
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Qrn.Client.dll"), "snapshot", scene, path, frames.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = TestDisplay.Name;
        start.Environment["HOME"] = _folder;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The snapshot did not finish in " + Limit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s.");
        }

        return (process.ExitCode, output.GetAwaiter().GetResult() + errors.GetAwaiter().GetResult());
    }

    /// <summary>Renders a scene and reads the picture; a failed run fails the test with the client's output.</summary>
    public PngImage Render(string scene, int frames)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".png");
        var (exit, output) = Run(scene, path, frames);
        Assert.True(exit == 0, output);
        return PngImage.Read(path);
    }

    /// <summary>A colour for an assertion message.</summary>
    public static string Show((double R, double G, double B) c) =>
        string.Format(CultureInfo.InvariantCulture, "({0:F0}, {1:F0}, {2:F0})", c.R, c.G, c.B);

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
