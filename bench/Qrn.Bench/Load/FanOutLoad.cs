using System.Diagnostics;
using System.Globalization;

namespace Qrn.Bench.Load;

/// <summary>
/// One match watched by many sockets (half of them each player's) on the game server and on the trivial one, their
/// moves taking turns, each timed from the request to its snapshot at the last socket. The trivial server gives the
/// floor this machine sets at that moment, and the ratio between the two is the figure to watch.
/// </summary>
public static class FanOutLoad
{
    public static async Task<Dictionary<string, object?>> RunAsync(LoadSettings settings)
    {
        var loadBefore = MachineLoad.Now();
        await using var qrnServer = await ServerProcess.StartQrnAsync(settings.Port, settings.ServerSettings);
        await using var trivialServer = await ServerProcess.StartTrivialAsync(settings.Port + 1);
        await using var qrnMatch = await WatchedMatch.OpenAsync(qrnServer, settings.Sockets);
        await using var trivialMatch = await WatchedMatch.OpenAsync(trivialServer, settings.Sockets);
        Console.WriteLine($"matches ready: server pid {qrnServer.ProcessId}, trivial pid {trivialServer.ProcessId}, {settings.Sockets} sockets each");

        // The two take turns move by move, so both see the machine as it is at that moment.
        var qrnFigures = new Figures();
        var trivialFigures = new Figures();
        var warmup = Math.Max(10, settings.Moves / 10);
        for (var move = 0; move < warmup + settings.Moves; move++)
        {
            var qrnTime = await qrnMatch.MoveAsync();
            await Task.Delay(5);
            var trivialTime = await trivialMatch.MoveAsync();
            await Task.Delay(5);
            if (move < warmup) continue;
            qrnFigures.Add(qrnTime);
            trivialFigures.Add(trivialTime);
        }
        var qrn = qrnFigures.Summary();
        var trivial = trivialFigures.Summary();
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
            ["p50Ratio"] = qrn["p50"] / trivial["p50"],
            ["p99Ratio"] = qrn["p99"] / trivial["p99"],
            ["machineLoadBefore"] = loadBefore,
            ["machineLoadAfter"] = loadAfter,
            ["serverSettings"] = settings.ServerSettings,
        };
    }

    /// <summary>One match of a server with its two players and every socket listening to it.</summary>
    private sealed class WatchedMatch : IAsyncDisposable
    {
        private readonly LoadClient _client;
        private readonly string[] _tokens;
        private readonly string _id;
        private readonly List<ListenerSocket> _sockets = [];
        private long _version;
        private int _turn;

        private WatchedMatch(LoadClient client, string[] tokens, string id)
        {
            _client = client;
            _tokens = tokens;
            _id = id;
        }

        public static async Task<WatchedMatch> OpenAsync(ServerProcess server, int sockets)
        {
            var client = new LoadClient(server.Address);
            string[] tokens = [await client.SignInAnonymouslyAsync(), await client.SignInAnonymouslyAsync()];
            var id = await client.PostAsync("/Match/JoinSkirmish", tokens[0], "{\"mapId\":0,\"faction\":1,\"general\":6,\"username\":\"A\"}");
            await client.PostAsync("/Match/JoinSkirmish", tokens[1], "{\"mapId\":0,\"faction\":2,\"general\":7,\"username\":\"B\"}");
            var match = new WatchedMatch(client, tokens, id);
            for (var i = 0; i < sockets; i++)
            {
                var socket = new ListenerSocket();
                match._sockets.Add(socket);
                match._version = Math.Max(match._version, await socket.OpenAsync(client.Address, tokens[i % 2], "matches/" + id));
            }
            return match;
        }

        /// <summary>One "et:" by the player to move; milliseconds from the request to its snapshot at the last socket.</summary>
        public async Task<double> MoveAsync()
        {
            _version++;
            var arrivals = _sockets.Select(s => s.Await(_version)).ToArray();
            var sent = Stopwatch.GetTimestamp();
            await _client.PostAsync("/Match/MakeChoice", _tokens[_turn++ % 2], LoadClient.Choice(_id, "et:"));
            var last = (await Task.WhenAll(arrivals).WaitAsync(TimeSpan.FromSeconds(30))).Max();
            return Stopwatch.GetElapsedTime(sent, last).TotalMilliseconds;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var socket in _sockets) await socket.DisposeAsync();
            _client.Dispose();
        }
    }
}
