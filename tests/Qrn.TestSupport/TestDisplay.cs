using System.Diagnostics;

namespace Qrn.TestSupport;

/// <summary>
/// The X display window tests draw on: DISPLAY when set, else an Xvfb this process starts (once) and stops at
/// exit. Without either, window tests are skipped with the reason, except under CI=true, where they fail.
/// </summary>
public static class TestDisplay
{
    private static readonly Lazy<string> Display = new(Acquire, LazyThreadSafetyMode.ExecutionAndPublication);

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why window tests cannot run here, or null when they can (or must, on CI).</summary>
    public static string? SkipReason =>
        OnCi || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || FindXvfb() is not null
            ? null
            : "No X display: DISPLAY is not set and Xvfb is not installed (apt-get install xvfb).";

    /// <summary>The display name (":N") to run window processes on.</summary>
    public static string Name => Display.Value;

    private static string Acquire()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current))
            return current;
        var xvfb = FindXvfb() ?? throw new InvalidOperationException(
            "Window tests need an X display: DISPLAY is not set and Xvfb is not installed.");

        // -displayfd picks a free display and writes its number once the server accepts connections.
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20)).GetAwaiter().GetResult();
        if (string.IsNullOrWhiteSpace(number))
            throw new InvalidOperationException("Xvfb did not report a display.");
        var id = process.Id;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop(id);
        return ":" + number.Trim();
    }

    private static void Stop(int processId)
    {
        try
        {
            using var process = Process.GetProcessById(processId);
            process.Kill();
            process.WaitForExit(2000);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
    }

    private static string? FindXvfb() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, "Xvfb"))
        .FirstOrDefault(File.Exists);
}

/// <summary>A fact that needs an X display; skipped with the reason where none can be had (never on CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (TestDisplay.SkipReason is { } reason)
            Skip = reason;
    }
}
