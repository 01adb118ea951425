using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Qrn.Server.Hosting;

namespace Qrn.Bench.Server;

/// <summary>
/// Moves through the real game path on loopback: each operation sends one "et:" in every one of N running
/// skirmishes at once, by the player to move, and ends when every move's snapshot has reached that match's
/// listener. With N = 1 it is the latency of one move from request to delivery; with N = 100 the time per
/// operation over 100 gives the throughput under concurrent matches.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class MakeChoiceBenchmark
{
    private readonly List<Match> _matches = [];
    private string _folder = "";
    private LocalServer _server = null!;
    private HttpClient _http = null!;

    private sealed record Match(string Id, string[] Tokens, ClientWebSocket Listener)
    {
        public int Turn { get; set; }
    }

    [Params(1, 100)]
    public int Matches { get; set; }

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "qrn-bench-" + Guid.NewGuid().ToString("N"));
        _server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = _folder,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            Seed = false,
        });
        _http = new HttpClient { BaseAddress = _server.Address };
        for (var i = 0; i < Matches; i++)
        {
            var one = await SignInAsync();
            var two = await SignInAsync();
            var id = await PostAsync("/Match/JoinSkirmish", one, "{\"mapId\": 0, \"faction\": 1, \"general\": 6, \"username\": \"A\"}");
            await PostAsync("/Match/JoinSkirmish", two, "{\"mapId\": 0, \"faction\": 2, \"general\": 7, \"username\": \"B\"}");
            var socket = new ClientWebSocket();
            socket.Options.SetRequestHeader("Authorization", "Bearer " + one);
            await socket.ConnectAsync(new UriBuilder(_server.Address) { Scheme = "ws", Path = "/backend/v1/listen" }.Uri, default);
            await socket.SendAsync(Encoding.UTF8.GetBytes($$"""{"op":"listenDocument","id":1,"path":"matches/{{id}}"}"""),
                WebSocketMessageType.Text, true, default);
            await ReceiveOneAsync(socket, new byte[1 << 20]);
            _matches.Add(new Match(id, [one, two], socket));
        }
    }

    [Benchmark(Description = "one move in every match, request to listener delivery")]
    public Task MoveInEveryMatch() => Task.WhenAll(_matches.Select(MoveAsync));

    private async Task MoveAsync(Match match)
    {
        var delivered = ReceiveOneAsync(match.Listener, new byte[1 << 20]);
        await PostAsync("/Match/MakeChoice", match.Tokens[match.Turn % 2],
            "{\"ActionSerialized\":\"et:\",\"MatchId\":\"" + match.Id + "\",\"TournamentId\":null}");
        match.Turn++;
        await delivered;
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        foreach (var match in _matches) match.Listener.Abort();
        _http.Dispose();
        await _server.StopAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task<string> SignInAsync()
    {
        using var reply = await _http.PostAsync("/backend/v1/auth/anonymous", new StringContent("{}"));
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString()!;
    }

    private async Task<string> PostAsync(string path, string token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await _http.SendAsync(request);
        var text = await reply.Content.ReadAsStringAsync();
        return reply.IsSuccessStatusCode ? text : throw new InvalidOperationException($"{(int)reply.StatusCode} {path}: {text}");
    }

    private static async Task ReceiveOneAsync(ClientWebSocket socket, byte[] buffer)
    {
        WebSocketReceiveResult part;
        do
        {
            part = await socket.ReceiveAsync(buffer, default);
        }
        while (!part.EndOfMessage);
    }
}
