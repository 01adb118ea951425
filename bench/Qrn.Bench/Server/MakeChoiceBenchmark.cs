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
/// operation over 100 gives the throughput under concurrent matches. Every iteration starts new matches, so the
/// logs stay as long as a real match's (up to 64 commands).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 12, invocationCount: 64)]
public class MakeChoiceBenchmark
{
    private readonly List<Match> _matches = [];
    private string _folder = "";
    private LocalServer _server = null!;
    private HttpClient _http = null!;

    private sealed class Match(string[] tokens, ClientWebSocket listener)
    {
        public string Id { get; set; } = "";

        public string[] Tokens { get; } = tokens;

        public ClientWebSocket Listener { get; } = listener;

        /// <summary>One receive buffer per match, so the figures show the server's allocations, not ours.</summary>
        public byte[] Buffer { get; } = new byte[1 << 16];

        public int Turn { get; set; }

        public long ListenId { get; set; }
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
            var socket = new ClientWebSocket();
            socket.Options.SetRequestHeader("Authorization", "Bearer " + one);
            await socket.ConnectAsync(new UriBuilder(_server.Address) { Scheme = "ws", Path = "/backend/v1/listen" }.Uri, default);
            _matches.Add(new Match([one, two], socket));
        }
    }

    /// <summary>Ends the matches of the last iteration and pairs the same players again in new ones.</summary>
    [IterationSetup]
    public void NewMatches() => Task.Run(async () =>
    {
        foreach (var match in _matches)
        {
            if (match.Id.Length > 0)
            {
                await PostAsync("/Match/MakeChoice", match.Tokens[0], Choice(match.Id, "sg:1"));
                await ReceiveOneAsync(match.Listener, match.Buffer);
                await SendAsync(match.Listener, $$"""{"op":"stop","id":{{match.ListenId}}}""");
            }
            match.Id = await PostAsync("/Match/JoinSkirmish", match.Tokens[0], "{\"mapId\": 0, \"faction\": 1, \"general\": 6, \"username\": \"A\"}");
            await PostAsync("/Match/JoinSkirmish", match.Tokens[1], "{\"mapId\": 0, \"faction\": 2, \"general\": 7, \"username\": \"B\"}");
            match.Turn = 0;
            match.ListenId++;
            await SendAsync(match.Listener, $$"""{"op":"listenDocument","id":{{match.ListenId}},"path":"matches/{{match.Id}}"}""");
            await ReceiveOneAsync(match.Listener, match.Buffer);
        }
    }).GetAwaiter().GetResult();

    private static string Choice(string matchId, string text) =>
        "{\"ActionSerialized\":\"" + text + "\",\"MatchId\":\"" + matchId + "\",\"TournamentId\":null}";

    private static Task SendAsync(ClientWebSocket socket, string json) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, default);

    [Benchmark(Description = "one move in every match, request to listener delivery")]
    public Task MoveInEveryMatch() => Task.WhenAll(_matches.Select(MoveAsync));

    private async Task MoveAsync(Match match)
    {
        var delivered = ReceiveOneAsync(match.Listener, match.Buffer);
        await PostAsync("/Match/MakeChoice", match.Tokens[match.Turn % 2], Choice(match.Id, "et:"));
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
