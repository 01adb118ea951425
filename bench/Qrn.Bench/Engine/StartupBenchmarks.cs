using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Qrn.Bench.Engine;

/// <summary>
/// From process start to the first presented frame: a fresh process opens the window, loads the fonts, probes
/// the audio device, loads a scene and presents one frame. The measured time is the whole child process (it also
/// closes the window); the child's own start-to-first-frame figure is printed as "first-frame ms=...".
/// Needs a display (run under xvfb-run).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class StartupBenchmarks
{
    [Benchmark]
    public double ProcessStartToFirstFrame()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var start = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(WindowJobEntry).Assembly.Location);
        start.Environment[WindowJobEntry.Variable] = "first-frame";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The child did not start.");
        var errors = process.StandardError.ReadToEndAsync();
        // Raylib writes its warnings (no audio device, say) to standard output too: take the result line.
        var line = process.StandardOutput.ReadToEnd().Split('\n')
            .Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("first-frame ms=", StringComparison.Ordinal)) ?? "";
        process.WaitForExit();
        _ = errors.GetAwaiter().GetResult();
        if (process.ExitCode != 0 || line.Length == 0)
            throw new InvalidOperationException($"The child failed ({process.ExitCode}): {line}");
        Console.WriteLine(line);
        return double.Parse(line["first-frame ms=".Length..], CultureInfo.InvariantCulture);
    }
}
