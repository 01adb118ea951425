using System.Diagnostics;
using System.Globalization;

namespace Qrn.Bench.Load;

/// <summary>
/// A server in a child process of its own, so its CPU time is its own and a profiler can attach to it: the
/// stand-alone Qrn.Server with a fresh data folder, or the trivial server of the fan-out comparison.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private const string Marker = "listening on ";
    private readonly Process _process;
    private readonly string? _dataFolder;

    private ServerProcess(Process process, Uri address, string? dataFolder)
    {
        _process = process;
        Address = address;
        _dataFolder = dataFolder;
    }

    public Uri Address { get; }

    public int ProcessId => _process.Id;

    /// <summary>The stand-alone server; sign-ins and sockets per user are raised so one address can play every match.</summary>
    public static Task<ServerProcess> StartQrnAsync(int port, IEnumerable<string> extraSettings)
    {
        var folder = Path.Combine(Path.GetTempPath(), "qrn-load-" + Guid.NewGuid().ToString("N"));
        string[] args =
        [
            Path.Combine(AppContext.BaseDirectory, "Qrn.Server.dll"),
            "--Qrn:Address=http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture),
            "--Qrn:DataFolder=" + folder,
            "--Qrn:Seed=false",
            "--Qrn:AnonymousSignInsPerMinutePerAddress=1000000",
            "--Qrn:MaxSocketsPerUser=1000",
            "--Qrn:TimeoutScanSeconds=3600",
            .. extraSettings.Select(s => "--" + s),
        ];
        return StartAsync(args, folder);
    }

    public static Task<ServerProcess> StartTrivialAsync(int port) =>
        StartAsync([Path.Combine(AppContext.BaseDirectory, "Qrn.Bench.dll"), TrivialServer.Command, port.ToString(CultureInfo.InvariantCulture)], null);

    private static async Task<ServerProcess> StartAsync(string[] args, string? dataFolder)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            var at = e.Data?.IndexOf(Marker, StringComparison.Ordinal) ?? -1;
            if (at >= 0) listening.TrySetResult(new Uri(e.Data![(at + Marker.Length)..].Trim()));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 }) Console.Error.WriteLine("server: " + e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60))) != listening.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The server did not start: dotnet " + string.Join(' ', args));
        }
        return new ServerProcess(process, await listening.Task, dataFolder);
    }

    /// <summary>User plus system CPU time the server has used so far (Linux /proc).</summary>
    public TimeSpan CpuTime()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromSeconds(ticks / 100.0);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        if (_dataFolder is not null)
        {
            try
            {
                Directory.Delete(_dataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
