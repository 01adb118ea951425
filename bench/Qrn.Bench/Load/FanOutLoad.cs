using System.Diagnostics;
using System.Globalization;

namespace Qrn.Bench.Load;

/// <summary>
/// One match watched by many sockets (half of them each player's): moves one after another, each timed from the
/// request to its snapshot at the last socket. The same run against the trivial server gives the floor this
/// machine sets, and the ratio between the two is the figure to watch.
/// </summary>
public static class FanOutLoad
{
    public static async Task<Dictionary<string, object?>> RunAsync(LoadSettings settings)
    {
        var loadBefore = MachineLoad.Now();
        Dictionary<string, double> qrn, trivial;
        await using (var server = await ServerProcess.StartQrnAsync(settings.Port, settings.ServerSettings))
        {
            qrn = await MeasureAsync(server, settings);
        }
        await using (var server = await ServerProcess.StartTrivialAsync(settings.Port + 1))
        {
            trivial = await MeasureAsync(server, settings);
        }
        var loadAfter = MachineLoad.Now();
        Console.WriteLine(Figures.Line("qrn server", qrn));
        Console.WriteLine(Figures.Line("trivial server", trivial));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p99 ratio {qrn["p99"] / trivial["p99"]:0.00}, p50 ratio {qrn["p50"] / trivial["p50"]:0.00}"));
        Console.WriteLine($"load average before {loadBefore}, after {loadAfter}");
        return new Dictionary<string, object?>
        {
            ["mode"] = "fanout",
            ["sockets"] = settings.Sockets,
            ["moves"] = settings.Moves,
            ["qrnRequestToLastSocketMs"] = qrn,
            ["trivialRequestToLastSocketMs"] = trivial,
            ["p99Ratio"] = qrn["p99"] / trivial["p99"],
            ["machineLoadBefore"] = loadBefore,
            ["machineLoadAfter"] = loadAfter,
            ["serverSettings"] = settings.ServerSettings,
        };
    }

    private static async Task<Dictionary<string, double>> MeasureAsync(ServerProcess server, LoadSettings settings)
    {
        using var client = new LoadClient(server.Address);
        string[] tokens = [await client.SignInAnonymouslyAsync(), await client.SignInAnonymouslyAsync()];
        var id = await client.PostAsync("/Match/JoinSkirmish", tokens[0], "{\"mapId\":0,\"faction\":1,\"general\":6,\"username\":\"A\"}");
        await client.PostAsync("/Match/JoinSkirmish", tokens[1], "{\"mapId\":0,\"faction\":2,\"general\":7,\"username\":\"B\"}");
        var sockets = new List<ListenerSocket>();
        try
        {
            long version = 0;
            for (var i = 0; i < settings.Sockets; i++)
            {
                var socket = new ListenerSocket();
                sockets.Add(socket);
                version = Math.Max(version, await socket.OpenAsync(client.Address, tokens[i % 2], "matches/" + id));
            }
            Console.WriteLine($"matches ready: server pid {server.ProcessId}, {settings.Sockets} sockets listening");
            var figures = new Figures();
            var warmup = Math.Max(10, settings.Moves / 10);
            for (var move = 0; move < warmup + settings.Moves; move++)
            {
                version++;
                var arrivals = sockets.Select(s => s.Await(version)).ToArray();
                var sent = Stopwatch.GetTimestamp();
                await client.PostAsync("/Match/MakeChoice", tokens[move % 2], LoadClient.Choice(id, "et:"));
                var last = (await Task.WhenAll(arrivals).WaitAsync(TimeSpan.FromSeconds(30))).Max();
                if (move >= warmup) figures.Add(Stopwatch.GetElapsedTime(sent, last).TotalMilliseconds);
                await Task.Delay(5);
            }
            return figures.Summary();
        }
        finally
        {
            foreach (var socket in sockets) await socket.DisposeAsync();
        }
    }
}
