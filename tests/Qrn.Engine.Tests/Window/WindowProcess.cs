/*
 * Starts the test assembly again as a program, with the job passed as one tab-separated
 * environment variable that WindowHostEntry splits and runs. The caller gets the exit code and
 * both output streams, or a TimeoutException after 90 s.
 */
using System.Diagnostics;

namespace Qrn.Engine.Tests.Window;

internal sealed record WindowProcessResult(int ExitCode, string Output, string Errors);

/// <summary>Runs one window job (see <see cref="WindowHostEntry"/>) in a child process on the test display.</summary>
internal static class WindowProcess
{
    public static WindowProcessResult Run(params string[] job) => Run(new Dictionary<string, string>(), job);

    /// <summary>
    /// No part of the job may contain a tab, since the child splits the text at tabs.
    /// </summary>
    public static WindowProcessResult Run(IReadOnlyDictionary<string, string> environment, params string[] job)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WindowHostEntry).Assembly.Location);
        start.Environment[WindowHostEntry.Variable] = string.Join('\t', job);
        start.Environment["DISPLAY"] = TestDisplay.Name;
        // Applied last, so a caller's entry replaces an inherited value and even the display set
        // above.
        foreach (var (name, value) in environment)
            start.Environment[name] = value;

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The window process did not start.");
        // Both streams are read while the child runs; if nobody emptied them, a full pipe would
        // block the child and the wait would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("The window process did not finish in 90 s.");
        }
        return new WindowProcessResult(process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }
}
