/*
 * Runs the steady-rate load test and returns its figures as a dictionary that Write can save as
 * JSON. RunAsync starts one server, has SetUpAsync pair the players and open their sockets, then
 * starts one PlayAsync loop per match against a common stopwatch. The loops share the latency
 * collections, the counters and the optional timeline, while each Match belongs to its own loop
 * alone. A side task samples CPU time at both ends of the measured window. Everything is summed up
 * only after the loops and that task have finished.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Qrn.Bench.Load;

/// <summary>
/// Many running skirmishes, each with two signed-in players listening to their match on sockets of their own.
/// Moves are offered at a fixed rate spread evenly over the matches; each is an "et:" by the player to move, timed
/// from the request to its reply, and to the moment both players' listeners have the snapshot with the move.
/// A match's next move waits for its last one, so a server that cannot keep up shows as lower throughput and as
/// moves sent late.
/// </summary>
public static class MoveLoad
{
    private sealed class Match(string id, string[] tokens, ListenerSocket[] listeners, long version)
    {
        public string Id { get; } = id;

        public string[] Tokens { get; } = tokens;

        public ListenerSocket[] Listeners { get; } = listeners;

        /// <summary>
        /// The last version both listeners are known to have received; the next move is expected to
        /// produce this plus one.
        /// </summary>
        public long Version { get; set; } = version;

        /// <summary>
        /// Moves completed so far; its parity picks the token, so the player who joined first moves
        /// first.
        /// </summary>
        public int Turn { get; set; }
    }

    public static async Task<Dictionary<string, object?>> RunAsync(LoadSettings settings)
    {
        var loadBefore = MachineLoad.Now();
        await using var server = settings.Against == "trivial"
            ? await ServerProcess.StartTrivialAsync(settings.Port)
            : await ServerProcess.StartQrnAsync(settings.Port, settings.ServerSettings);
        using var client = new LoadClient(server.Address);
        Console.WriteLine($"server pid {server.ProcessId} at {server.Address}; setting up {settings.Matches} matches");
        var matches = await SetUpAsync(client, settings.Matches);
        Console.WriteLine($"matches ready; {settings.Warmup} s of warm-up, then {settings.Duration} s measured");

        var reply = new Figures();
        var delivered = new Figures();
        // The time between two moves of one match: 500 matches at 5000 moves a second give 0.1 s
        // each. The phases below then start neighbouring matches 0.2 ms apart, so the load does
        // not come in bursts.
        var period = TimeSpan.FromSeconds(settings.Matches / settings.Rate);
        var clock = Stopwatch.StartNew();
        var measureFrom = TimeSpan.FromSeconds(settings.Warmup);
        var measureTo = measureFrom + TimeSpan.FromSeconds(settings.Duration);
        var counters = new Counters();
        TimeSpan cpuAtStart = default, cpuAtEnd = default, toolCpuAtStart = default, toolCpuAtEnd = default;
        // Runs beside the matches because the samples must fall at the window's edges. The
        // captured locals are read only after this task has been awaited.
        var sampleCpu = Task.Run(async () =>
        {
            await Task.Delay(measureFrom);
            cpuAtStart = server.CpuTime();
            toolCpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            // Computed from the common clock, so a late first sample does not push the second one
            // past the window's end.
            await Task.Delay(measureTo - clock.Elapsed);
            cpuAtEnd = server.CpuTime();
            toolCpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
        });
        var timeline = settings.Timeline is null ? null : new System.Collections.Concurrent.ConcurrentQueue<(double At, double Reply, double Both)>();
        // The query is lazy: the loops start when WhenAll enumerates it, each running up to its
        // first await before the next one starts.
        var runs = matches.Select((m, i) => PlayAsync(client, m, period * i / matches.Count, period, clock, measureFrom, measureTo, reply, delivered, counters, timeline));
        await Task.WhenAll(runs);
        await sampleCpu;
        // Processor time summed over cores; divided by the window's length it gives cores in use,
        // so 20 s of CPU over 10 s is 2 cores.
        var cpu = cpuAtEnd - cpuAtStart;
        var measuredSeconds = settings.Duration;
        var loadAfter = MachineLoad.Now();

        if (settings.Timeline is not null) WriteTimeline(settings.Timeline, timeline!);

        var result = new Dictionary<string, object?>
        {
            ["mode"] = "moves",
            ["against"] = settings.Against,
            ["matches"] = settings.Matches,
            ["offeredMovesPerSecond"] = settings.Rate,
            ["durationSeconds"] = settings.Duration,
            ["movesMeasured"] = delivered.Count,
            ["movesPerSecond"] = counters.Completed / settings.Duration,
            ["movesSentLate"] = counters.Late,
            ["failures"] = counters.Failures,
            ["serverCpuCores"] = cpu.TotalSeconds / measuredSeconds,
            ["loadToolCpuCores"] = (toolCpuAtEnd - toolCpuAtStart).TotalSeconds / measuredSeconds,
            ["serverCpuMillisecondsPerMove"] = counters.Completed == 0 ? double.NaN : cpu.TotalMilliseconds / counters.Completed,
            ["requestToReplyMs"] = reply.Summary(),
            ["requestToBothListenersMs"] = delivered.Summary(),
            ["machineLoadBefore"] = loadBefore,
            ["machineLoadAfter"] = loadAfter,
            ["serverSettings"] = settings.ServerSettings,
        };
        Console.WriteLine(Figures.Line("request to reply", reply.Summary()));
        Console.WriteLine(Figures.Line("request to both", delivered.Summary()));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"throughput {counters.Completed / settings.Duration:0} moves/s of {settings.Rate:0} offered; {counters.Late} sent late, {counters.Failures} failed; server {cpu.TotalSeconds / measuredSeconds:0.00} cores, {result["serverCpuMillisecondsPerMove"]:0.000} ms CPU a move; load tool {result["loadToolCpuCores"]:0.00} cores"));
        Console.WriteLine($"load average before {loadBefore}, after {loadAfter}");
        return result;
    }

    /// <summary>
    /// Plain fields rather than properties, because the match loops update them through
    /// Interlocked, which needs a ref.
    /// </summary>
    private sealed class Counters
    {
        public int Late;
        public int Failures;
        public int Completed;
    }

    private static async Task<List<Match>> SetUpAsync(LoadClient client, int count)
    {
        var tokens = new string[count * 2];
        // At most 32 sign-ins run at once, however many matches are asked for. Each task writes
        // only its own slot of the array, so the tokens need no lock.
        using (var gate = new SemaphoreSlim(32))
        {
            await Task.WhenAll(Enumerable.Range(0, tokens.Length).Select(async i =>
            {
                await gate.WaitAsync();
                try
                {
                    tokens[i] = await client.SignInAnonymouslyAsync();
                }
                finally
                {
                    gate.Release();
                }
            }));
        }
        var matches = new List<Match>();
        for (var i = 0; i < count; i++)
        {
            // One after another, so the second player is paired with the first one's waiting skirmish.
            var one = tokens[2 * i];
            var two = tokens[2 * i + 1];
            var id = await client.PostAsync("/Match/JoinSkirmish", one, "{\"mapId\":0,\"faction\":1,\"general\":6,\"username\":\"A\"}");
            var joined = await client.PostAsync("/Match/JoinSkirmish", two, "{\"mapId\":0,\"faction\":2,\"general\":7,\"username\":\"B\"}");
            // Different ids would mean the two players are not in the same match, and the
            // alternating moves and shared version below would make no sense.
            if (joined != id) throw new InvalidOperationException($"the second player joined {joined}, not {id}");
            var listeners = new[] { new ListenerSocket(), new ListenerSocket() };
            // The two sockets may report different first versions; the higher one is kept, so that
            // the first move does not wait for a snapshot already seen.
            var versions = await Task.WhenAll(listeners.Select((l, side) => l.OpenAsync(client.Address, side == 0 ? one : two, "matches/" + id)));
            matches.Add(new Match(id, [one, two], listeners, versions.Max()));
        }
        return matches;
    }

    private static async Task PlayAsync(LoadClient client, Match match, TimeSpan phase, TimeSpan period, Stopwatch clock,
        TimeSpan measureFrom, TimeSpan measureTo, Figures reply, Figures delivered, Counters counters,
        System.Collections.Concurrent.ConcurrentQueue<(double At, double Reply, double Both)>? timeline)
    {
        for (var k = 0L; ; k++)
        {
            // Due times come from the schedule, not from the previous move's end, so delays do not
            // add up. No turn is skipped: a match that fell behind sends back to back until it has
            // caught up.
            var due = phase + period * k;
            if (due >= measureTo || clock.Elapsed >= measureTo) break;
            var wait = due - clock.Elapsed;
            // Late means more than a whole period behind. With a 100 ms period, a move due at 3.00
            // s and reached at 3.05 s is just sent at once, while one reached at 3.15 s is
            // counted. Warm-up moves count too.
            if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait);
            else if (wait < -period) Interlocked.Increment(ref counters.Late);

            var expected = match.Version + 1;
            // Both waits are registered before the request goes out, as the snapshot may arrive
            // before the HTTP reply.
            var arrivals = match.Listeners.Select(l => l.Await(expected)).ToArray();
            var sent = Stopwatch.GetTimestamp();
            // Latency samples are chosen by when the move was sent, but Completed by when it
            // finished. With 3 s of warm-up, a move sent at 2.99 s and finished at 3.01 s counts
            // towards throughput and adds no latency sample.
            var measured = clock.Elapsed >= measureFrom;
            try
            {
                await client.PostAsync("/Match/MakeChoice", match.Tokens[match.Turn % 2], LoadClient.Choice(match.Id, "et:"));
                var replied = Stopwatch.GetTimestamp();
                // The later of the two arrivals counts. A snapshot missing for 30 s ends in a
                // TimeoutException, which is handled below as a failed move.
                var both = (await Task.WhenAll(arrivals).WaitAsync(TimeSpan.FromSeconds(30))).Max();
                var finished = clock.Elapsed;
                if (finished >= measureFrom && finished < measureTo) Interlocked.Increment(ref counters.Completed);
                if (measured)
                {
                    var replyMs = Stopwatch.GetElapsedTime(sent, replied).TotalMilliseconds;
                    var bothMs = Stopwatch.GetElapsedTime(sent, both).TotalMilliseconds;
                    reply.Add(replyMs);
                    delivered.Add(bothMs);
                    // Subtracting the latency from the finish time gives roughly the moment of
                    // sending, on a clock that includes the warm-up.
                    timeline?.Enqueue((finished.TotalSeconds - bothMs / 1000, replyMs, bothMs));
                }
            }
            catch (Exception error) when (error is InvalidOperationException or HttpRequestException or TimeoutException or TaskCanceledException)
            {
                // A failed move ends its match, since Version and Turn were not advanced and no
                // longer surely match the server. The others go on, so the offered load drops by
                // that match's share. Only the first five messages are printed.
                if (Interlocked.Increment(ref counters.Failures) <= 5) Console.Error.WriteLine("move failed: " + error.Message);
                return;
            }
            match.Version = expected;
            match.Turn++;
        }
    }

    private static void WriteTimeline(string path, IEnumerable<(double At, double Reply, double Both)> moves)
    {
        using var file = new StreamWriter(path);
        file.WriteLine("at_s,reply_ms,both_ms");
        // Matches enqueue their moves as they finish, so sorting is needed to put the rows in
        // order of sending.
        foreach (var (at, replyMs, bothMs) in moves.OrderBy(m => m.At))
        {
            file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{at:0.000000},{replyMs:0.000},{bothMs:0.000}"));
        }
    }

    public static void Write(string path, Dictionary<string, object?> result) =>
        File.WriteAllText(path, JsonSerializer.Serialize(result, new JsonSerializerOptions { WriteIndented = true }));
}
