/*
 * Starts a real server on a loopback port, signs in one anonymous client per listener, and has
 * each client listen to the same document. Every benchmark operation writes a new number straight
 * into the server's store and waits until the listener callbacks have counted themselves down to
 * zero. The writer and the callbacks share the current number and the outstanding count, so both
 * are accessed through Interlocked. Setup must write the document and register the listeners
 * before the first operation.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Qrn.Backend;
using Qrn.Backend.Database;
using Qrn.Server.Documents;
using Qrn.Server.Hosting;
using BackendPath = Qrn.Backend.Database.DocumentPath;
using ServerPath = Qrn.Server.Documents.DocumentPath;

namespace Qrn.Bench.Backend;

/// <summary>
/// Time from a committed document change to its delivery to every one of many library clients listening
/// to it over loopback, each with its own WebSocket.
/// </summary>
[MemoryDiagnoser]
public class ListenerFanOutBenchmark
{
    private readonly List<BackendClient> _clients = [];
    private readonly List<IListenerRegistration> _listeners = [];
    private string _root = "";
    private LocalServer _server = null!;
    private DocumentStore _store = null!;
    private string _path = "";
    private long _value;
    private volatile TaskCompletionSource _allDelivered = new();
    /// <summary>
    /// Deliveries still outstanding for the current write. Callbacks of different clients may lower
    /// it at the same time, and the one that reaches zero completes the task.
    /// </summary>
    private int _pending;

    [Params(100)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public async Task SetUpAsync()
    {
        _root = Path.Combine(Path.GetTempPath(), "qrn-bench-fanout-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so clients must take the address from the
        // running server.
        _server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = Path.Combine(_root, "server") });
        _store = _server.Services.GetRequiredService<DocumentStore>();
        var context = new InlineContext();
        for (int i = 0; i < Listeners; i++)
        {
            var client = await BackendClient.StartAsync(new BackendOptions
            {
                BaseAddress = _server.Address,
                ProfileFolder = Path.Combine(_root, "profile" + i),
                CallbackContext = context,
            });
            await client.Auth.SignInAnonymouslyAsync();
            _clients.Add(client);
        }

        // Public user records are readable by every signed-in user.
        _path = "userpublicdata/" + _clients[0].Auth.CurrentUser!.Uid;
        // The document must exist before anyone listens, because only an existing snapshot signals
        // the countdown below.
        await WriteAsync();
        var first = new CountdownEvent(Listeners);
        foreach (var client in _clients)
        {
            bool counted = false;
            _listeners.Add(client.Database.ListenDocument(BackendPath.Parse(_path), snapshot =>
            {
                // Signals once per client: a further signal after the countdown reaches zero would
                // throw.
                if (!counted && snapshot.Exists)
                {
                    counted = true;
                    first.Signal();
                }

                // Only the newest value counts, so a late snapshot of an earlier write is ignored.
                // With 100 listeners the hundredth match completes the task. During setup the
                // count starts at 0 and turns negative, which completes nothing.
                if (snapshot.Exists && (long)snapshot.Data!["Value"]! == Interlocked.Read(ref _value) && Interlocked.Decrement(ref _pending) == 0)
                {
                    _allDelivered.TrySetResult();
                }
            }));
        }

        first.Wait(TimeSpan.FromSeconds(60));
    }

    [Benchmark]
    public async Task CommitToDeliveryToAll()
    {
        // The new task and the full count must be in place before the write, since callbacks may
        // run before it returns. Asynchronous continuations keep the benchmark from resuming
        // inside the last listener's callback.
        _allDelivered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Interlocked.Exchange(ref _pending, Listeners);
        await WriteAsync();
        await _allDelivered.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    private Task WriteAsync()
    {
        long value = Interlocked.Increment(ref _value);
        return _store.WriteAsync(tx => { tx.Set(ServerPath.Document(_path), new Dictionary<string, object?> { ["Value"] = value }); });
    }

    [GlobalCleanup]
    public async Task CleanUpAsync()
    {
        // Listeners go before their clients and clients before the server. The folder goes last
        // because server data and profiles lie under it.
        _listeners.ForEach(l => l.Dispose());
        foreach (var client in _clients)
        {
            await client.DisposeAsync();
        }

        await _server.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Runs callbacks where they are posted, so the figure is the library's and the server's own path.</summary>
    private sealed class InlineContext : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => d(state);
    }
}
