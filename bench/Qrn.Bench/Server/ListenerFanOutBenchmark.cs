/*
 * Measures how long one document write takes to reach a set of WebSocket listeners on a server
 * started by the benchmark itself. Setup writes the document, then signs in an anonymous user per
 * socket and subscribes each socket to it. An operation starts a receive on each socket, writes a
 * new value and waits until all receives finish. Cleanup drops the sockets before stopping the
 * server and deleting its data folder.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Qrn.Server.Hosting;

namespace Qrn.Bench.Server;

/// <summary>
/// Time from a committed document change to its snapshot arriving at every one of N listening sockets on loopback.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ListenerFanOutBenchmark
{
    private const string Path = "userpublicdata/fan-out";
    private readonly List<ClientWebSocket> _sockets = [];
    private readonly byte[] _buffer = new byte[64 * 1024];
    private string _folder = "";
    private LocalServer _server = null!;
    /// <summary>
    /// Setup stores 0 and each operation increments first, so the writes carry 1, 2, 3 and no write
    /// repeats the stored value.
    /// </summary>
    private long _n;

    [Params(100)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public async Task SetupAsync()
    {
        // The full name is needed because the constant Path hides the class System.IO.Path here.
        _folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "qrn-bench-" + Guid.NewGuid().ToString("N"));
        _server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = _folder,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        await _server.WriteDocumentAsync(Path, new Dictionary<string, object?> { ["N"] = 0L });
        using var http = new HttpClient { BaseAddress = _server.Address };
        for (var i = 0; i < Listeners; i++)
        {
            using var reply = await http.PostAsync("/backend/v1/auth/anonymous", new StringContent("{}"));
            var token = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("idToken").GetString();
            var socket = new ClientWebSocket();
            socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
            await socket.ConnectAsync(new UriBuilder(_server.Address) { Scheme = "ws", Path = "/backend/v1/listen" }.Uri, default);
            await socket.SendAsync(Encoding.UTF8.GetBytes($$"""{"op":"listenDocument","id":1,"path":"{{Path}}"}"""),
                WebSocketMessageType.Text, true, default);
            // Takes the first message after subscribing off the socket; left unread, it would
            // complete the first measured receive before its write was delivered.
            await ReceiveOneAsync(socket, new byte[64 * 1024]);
            _sockets.Add(socket);
        }
    }

    [Benchmark(Description = "commit to delivery at every listener")]
    public async Task CommitAndDeliver()
    {
        // ToArray runs the lazy Select now, so all receives are started before the write; without
        // it they would start only inside WhenAll.
        var received = _sockets.Select(s => ReceiveOneAsync(s, new byte[4096])).ToArray();
        await _server.WriteDocumentAsync(Path, new Dictionary<string, object?> { ["N"] = ++_n });
        await Task.WhenAll(received);
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        foreach (var socket in _sockets) socket.Abort();
        await _server.StopAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reads up to the end of one message. Each part overwrites the buffer from its start, so only
    /// the arrival counts, not the content.
    /// </summary>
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
