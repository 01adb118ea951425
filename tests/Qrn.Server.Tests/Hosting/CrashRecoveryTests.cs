/*
 * Starts the server as a child process again and again on one data folder and kills it while a
 * client is writing. Each trial asks LastCommitted where to continue, writes numbered batches
 * until a request breaks, waits for the process to exit, and lets Check inspect the file. Batch N
 * creates item N and sets Last to N in the state document, so the right contents follow from the
 * number alone. The folder and the acknowledged number carry over between trials, so each check
 * covers the whole history.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Qrn.Server.Documents;
using Qrn.Server.Storage;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Hosting;

/// <summary>
/// Kills the stand-alone server (SIGKILL) at random moments during a stream of writes and checks, before every
/// restart, that nothing acknowledged was lost, nothing was applied twice or in part, and the file is sound.
/// QRN_CRASH_TRIALS sets the number of trials (50 by default).
/// </summary>
public sealed class CrashRecoveryTests
{
    private const string TrialsVariable = "QRN_CRASH_TRIALS";

    [Fact]
    public async Task Killing_the_server_mid_write_loses_nothing_acknowledged_and_leaves_a_sound_file()
    {
        // NumberStyles.None takes digits only, so an unset, blank or signed value falls back to
        // 50.
        var trials = int.TryParse(Environment.GetEnvironmentVariable(TrialsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 50;
        using var folder = new TempFolder();
        // A fixed seed repeats the same kill delays on each run, although where they fall among
        // the writes still varies.
        var random = new Random(20261226);
        long acknowledged = 0;
        var killedMidStream = 0;

        for (var trial = 0; trial < trials; trial++)
        {
            using var server = await ChildServer.StartAsync(folder.Path);
            using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(10) };
            // The clock starts at the first acknowledged write, once the child has warmed up.
            var killAt = TimeSpan.FromMilliseconds(random.Next(0, 250));
            Stopwatch? stopwatch = null;
            // Continues from the file, not from the last acknowledged number, because a batch may
            // have been committed just before the kill without its reply arriving. If 41 was
            // acknowledged but 42 is stored, writing must go on at 43, as creating item 42 again
            // would be a conflict.
            var next = LastCommitted(folder.Path) + 1;
            try
            {
                while (true)
                {
                    // While the stopwatch is null the comparison is false, so no kill comes before
                    // the trial's first acknowledged write. After the kill the next request fails,
                    // and that exception is the way out of the loop.
                    if (stopwatch?.Elapsed >= killAt && !server.Killed) server.Kill();
                    var value = "{\"int\":" + next.ToString(CultureInfo.InvariantCulture) + "}";
                    // Both operations travel in one request, so a batch applied in part shows up
                    // as an item list and a Last value that disagree.
                    var ops = "{\"ops\":[{\"op\":\"create\",\"path\":\"trials/log/items/" + next.ToString(CultureInfo.InvariantCulture) +
                              "\",\"data\":{\"N\":" + value + "}},{\"op\":\"set\",\"path\":\"trials/state\",\"data\":{\"Last\":" + value + "}}]}";
                    using var reply = await http.PostAsync("/test/v1/write", new StringContent(ops, Encoding.UTF8, "application/json"));
                    Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
                    // Reached only after a 200 reply: the number just written becomes the
                    // acknowledged one, then next moves on.
                    acknowledged = next++;
                    stopwatch ??= Stopwatch.StartNew();
                }
            }
            catch (Exception error) when (error is HttpRequestException or TaskCanceledException)
            {
                // The filter lets through only failed or timed-out requests. A wrong status raises
                // an assertion error, which is not caught and fails the test.
                killedMidStream++;
            }
            // The process must be gone before Check opens the database, so that nothing else is
            // still using the file.
            await server.WaitForExitAsync();
            Check(folder.Path, acknowledged);
        }
        Assert.Equal(trials, killedMidStream);
        Assert.True(acknowledged > trials, "too few writes were acknowledged to tell anything");
    }

    private static long LastCommitted(string dataFolder)
    {
        using var database = new Database(dataFolder);
        // Gives 0 when the state document has not been written yet, so the first trial starts at
        // item 1.
        return new DocumentStore(database, TimeProvider.System).Get(DocumentPath.Document("trials/state")).Field("Last") as long? ?? 0;
    }

    /// <summary>Every acknowledged item is there, at most the one in flight besides, each once, with the state doc in step.</summary>
    private static void Check(string dataFolder, long acknowledged)
    {
        using var database = new Database(dataFolder);
        // SQLite answers with the single word "ok" when it finds the file's structure intact.
        Assert.Equal("ok", database.Read(c => Database.Scalar(c, null, "PRAGMA integrity_check")));
        var store = new DocumentStore(database, TimeProvider.System);
        var last = store.Get(DocumentPath.Document("trials/state")).Field("Last") as long? ?? 0;
        // Below the range an acknowledged write was lost. One above it is allowed for the request
        // in flight at the kill: with 41 acknowledged, Last may be 41 or 42.
        Assert.InRange(last, acknowledged, acknowledged + 1);
        var items = store.Run(Query.Collection(DocumentPath.Collection("trials/log/items")))
            .Select(d => (long)d.Field("N")!).Order().ToList();
        // The sorted items must be exactly 1 to last. A gap, a duplicate or an item beyond the
        // state document breaks the equality.
        Assert.Equal(Enumerable.Range(1, (int)last).Select(i => (long)i), items);
    }

    /// <summary>The stand-alone server in a child process on a free loopback port.</summary>
    private sealed class ChildServer : IDisposable
    {
        private readonly Process _process;

        private ChildServer(Process process, Uri address)
        {
            _process = process;
            Address = address;
        }

        public Uri Address { get; }

        /// <summary>
        /// Lets the write loop send the kill just once.
        /// </summary>
        public bool Killed { get; private set; }

        public static async Task<ChildServer> StartAsync(string dataFolder)
        {
            // The server's assembly is expected next to the test assembly.
            var dll = Path.Combine(AppContext.BaseDirectory, "Qrn.Server.dll");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Port 0 lets the system choose a free port, which is why the address has to be read
            // from the output later. Test writes must be enabled for the write path the trials
            // use.
            foreach (var arg in new[] { dll, "--Qrn:Address=http://127.0.0.1:0", "--Qrn:DataFolder=" + dataFolder, "--Qrn:EnableTestWrites=true" })
            {
                info.ArgumentList.Add(arg);
            }
            var process = Process.Start(info)!;
            // Keeps the awaiting code from running on the thread that reads the child's output.
            var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
            // Attached before reading begins, so the line with the address cannot be missed. Data
            // is null at the end of the stream, hence the null check.
            process.OutputDataReceived += (_, e) =>
            {
                const string marker = "QRN local server listening on ";
                if (e.Data?.StartsWith(marker, StringComparison.Ordinal) == true) listening.TrySetResult(new Uri(e.Data[marker.Length..]));
            };
            // Error output is discarded but must still be read, or the child could block once the
            // pipe is full.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // Waits for whichever comes first: the address, an early exit or 30 seconds. The last
            // two both count as a failed start.
            var started = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(30)));
            if (started != listening.Task)
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException("The server did not start.");
            }
            return new ChildServer(process, await listening.Task);
        }

        /// <summary>SIGKILL: no shutdown code runs.</summary>
        public void Kill()
        {
            Killed = true;
            _process.Kill(entireProcessTree: true);
        }

        public Task WaitForExitAsync() => _process.WaitForExitAsync();

        public void Dispose()
        {
            // Also ends a child that was never killed, for example when an assertion failed in the
            // middle of a trial.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }
    }
}
