/*
 * Measures what a sale costs when many listeners of an unrelated user are open. Setup starts a
 * server in this process, signs in a watcher and a seller, fills the ledgers, and opens the
 * watcher's sockets plus one sentinel socket on the watcher's own document. Each operation commits
 * a sale, then writes the sentinel's document and waits for that snapshot. This relies on setup
 * having read the first answer to each listener, so that the next message on the sentinel belongs
 * to the operation's own write.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Qrn.Server.Documents;
using Qrn.Server.Game.Common;
using Qrn.Server.Game.Payments;
using Qrn.Server.Hosting;

namespace Qrn.Bench.Server;

/// <summary>
/// One sale by a user while another user holds 16 sockets of 64 listeners on every ledger ("usertransactions"),
/// which show that user nothing: the sale's commit, then the listener work for it, up to a later commit's
/// snapshot arriving on a sentinel socket (listener work runs in commit order, so by then the sale's is done).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class ListenerAmplificationBenchmark
{
    /// <summary>
    /// 16 sockets of 64 listeners make 1,024 idle listeners; the server limits in setup are derived
    /// from these two constants.
    /// </summary>
    private const int Sockets = 16;
    private const int ListenersPerSocket = 64;
    private readonly List<ClientWebSocket> _sockets = [];
    private ClientWebSocket _sentinel = null!;
    private string _folder = "";
    private LocalServer _server = null!;
    private string _seller = "";
    private (string Uid, string Token) _watcher;
    /// <summary>
    /// Raised on each operation, so every sentinel write carries a value that no earlier one had.
    /// </summary>
    private long _n;

    [GlobalSetup]
    public async Task SetupAsync()
    {
        _folder = Path.Combine(Path.GetTempPath(), "qrn-bench-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so clients must take the real address from
        // _server.Address. The limits leave room for the sentinel, which belongs to the same user:
        // 17 sockets and 1,025 listeners.
        _server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = _folder,
            MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            MaxSocketsPerUser = Sockets + 1,
            MaxListenersPerUser = Sockets * ListenersPerSocket + 1,
        });
        using var http = new HttpClient { BaseAddress = _server.Address };
        _watcher = await SignInAsync(http);
        _seller = (await SignInAsync(http)).Uid;
        // A ledger history of other players, as a running server has.
        await _server.Documents.WriteAsync(tx =>
        {
            // 50 users with 20 entries each put 1,000 documents in the collection group that the
            // listeners query.
            for (var user = 0; user < 50; user++)
            {
                for (var entry = 0; entry < 20; entry++)
                {
                    tx.Set(DocumentPath.Document($"userprivatedata/history{user}/usertransactions/e{entry}"),
                        new Dictionary<string, object?> { ["EvidenceType"] = 3L, ["CreatedAt"] = (long)entry });
                }
            }
            UserDocuments.Ensure(tx, _seller);
            PaymentMethods.Save(tx, _seller, CardDetails.Check("Ann", "4111111111111111", "12", "2035", new DateOnly(2026, 1, 1)).Card!);
        });
        for (var s = 0; s < Sockets; s++)
        {
            var socket = await ConnectAsync();
            for (var id = 1; id <= ListenersPerSocket; id++)
            {
                // The JSON ends in two closing braces, so the raw string needs three dollar signs
                // to keep them apart from an interpolation.
                await SendAsync(socket, $$$"""{"op":"listenQuery","id":{{{id}}},"query":{"collectionGroup":"usertransactions"}}""");
            }
            // Reads one message for each listener just opened, so setup does not move on to the
            // next socket while answers are outstanding.
            for (var id = 1; id <= ListenersPerSocket; id++) await ReceiveOneAsync(socket);
            _sockets.Add(socket);
        }
        _sentinel = await ConnectAsync();
        await SendAsync(_sentinel, $$"""{"op":"listenDocument","id":1,"path":"userprivatedata/{{_watcher.Uid}}"}""");
        // Takes the initial snapshot off the socket; left there, it would end the first
        // operation's wait before its write was delivered.
        await ReceiveOneAsync(_sentinel);
    }

    [Benchmark(Description = "another user's sale and the listener work it causes")]
    public async Task SaleWithIdleListeners()
    {
        await _server.Documents.WriteAsync(tx => Sales.Sell(tx, _seller, 25m));
        // The receive starts before the write, so it is already pending when the snapshot arrives.
        // The sale must be committed first, since the sentinel only proves that work for earlier
        // commits is done.
        var arrived = ReceiveOneAsync(_sentinel);
        await _server.WriteDocumentAsync("userprivatedata/" + _watcher.Uid, new Dictionary<string, object?> { ["N"] = ++_n });
        await arrived;
    }

    [GlobalCleanup]
    public async Task CleanupAsync()
    {
        // Abort drops the connections without a closing handshake. The server is stopped before
        // its data folder is deleted, and a folder that cannot be removed because of an
        // IOException is left behind without failing the run.
        foreach (var socket in _sockets) socket.Abort();
        _sentinel.Abort();
        await _server.StopAsync();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static async Task<(string Uid, string Token)> SignInAsync(HttpClient http)
    {
        using var reply = await http.PostAsync("/backend/v1/auth/anonymous", new StringContent("{}"));
        var root = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        return (root.GetProperty("uid").GetString()!, root.GetProperty("idToken").GetString()!);
    }

    /// <summary>
    /// Every socket signs in as the watcher, which is why the per-user limits are raised. The
    /// header has to be set before connecting, and UriBuilder keeps the host and port while
    /// replacing the scheme and path.
    /// </summary>
    private async Task<ClientWebSocket> ConnectAsync()
    {
        var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + _watcher.Token);
        await socket.ConnectAsync(new UriBuilder(_server.Address) { Scheme = "ws", Path = "/backend/v1/listen" }.Uri, default);
        return socket;
    }

    private static Task SendAsync(ClientWebSocket socket, string json) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, true, default);

    /// <summary>
    /// Reads one whole message and discards its content; a message larger than the 64 KB buffer
    /// takes several passes, each overwriting the last. The buffer is allocated per call, so the
    /// memory figure includes one for each operation.
    /// </summary>
    private static async Task ReceiveOneAsync(ClientWebSocket socket)
    {
        var buffer = new byte[64 * 1024];
        WebSocketReceiveResult part;
        do
        {
            part = await socket.ReceiveAsync(buffer, default);
        }
        while (!part.EndOfMessage);
    }
}
