/*
 * Gives the load runs their two channels to a server: HTTP requests that sign players in and send
 * moves, and web sockets that tell when a move's snapshot arrives. A caller opens a
 * ListenerSocket, which returns the version it has seen, then asks Await for the next version
 * before posting the move that produces it. A background loop reads frames, tracks the highest
 * version and completes the pending wait. The loop and the callers share that state under a lock,
 * with room for one pending wait per socket.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;

namespace Qrn.Bench.Load;

/// <summary>The HTTP side of the players: one connection pool for all of them, as many connections as needed.</summary>
public sealed class LoadClient(Uri address) : IDisposable
{
    /// <summary>
    /// Requests never queue in the client for a free connection, which would otherwise count as
    /// server latency. Connections are not retired by age during a run either.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
        MaxConnectionsPerServer = int.MaxValue,
        UseProxy = false,
    }) { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

    public Uri Address { get; } = address;

    public async Task<string> SignInAnonymouslyAsync()
    {
        using var reply = await _http.PostAsync("/backend/v1/auth/anonymous", new StringContent("{}", Encoding.UTF8, "application/json"));
        var text = await reply.Content.ReadAsStringAsync();
        if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"sign-in: {(int)reply.StatusCode} {text}");
        return JsonDocument.Parse(text).RootElement.GetProperty("idToken").GetString()!;
    }

    public async Task<string> PostAsync(string path, string token, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var reply = await _http.SendAsync(request);
        // The body is read before the status is checked, so that a failure carries the server's
        // own text. PlayAsync counts this exception as a failed move.
        var text = await reply.Content.ReadAsStringAsync();
        return reply.IsSuccessStatusCode ? text : throw new InvalidOperationException($"{(int)reply.StatusCode} {path}: {text}");
    }

    /// <summary>
    /// Both arguments go into the JSON unescaped, so they must hold no quotes or backslashes.
    /// </summary>
    public static string Choice(string matchId, string text) =>
        "{\"ActionSerialized\":\"" + text + "\",\"MatchId\":\"" + matchId + "\",\"TournamentId\":null}";

    public void Dispose() => _http.Dispose();
}

/// <summary>
/// One listener socket with one document listener. It reads only the snapshot's version, so the tool spends little
/// of the machine: a move is delivered when a snapshot with at least the expected version arrives.
/// </summary>
public sealed class ListenerSocket : IAsyncDisposable
{
    private static readonly byte[] VersionKey = "\"version\":"u8.ToArray();
    private readonly ClientWebSocket _socket = new();
    private readonly Lock _lock = new();
    /// <summary>
    /// Starts below zero so that a first snapshot of version 0 still counts as new.
    /// </summary>
    private long _seen = -1;
    /// <summary>
    /// The version the pending wait needs; long.MaxValue while nobody waits.
    /// </summary>
    private long _awaited = long.MaxValue;
    private TaskCompletionSource<long>? _arrival;
    private Task _receiving = Task.CompletedTask;

    /// <summary>Connects, listens to the document and waits for its first snapshot; returns its version.</summary>
    public async Task<long> OpenAsync(Uri server, string token, string documentPath)
    {
        _socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        await _socket.ConnectAsync(new UriBuilder(server) { Scheme = "ws", Path = "/backend/v1/listen" }.Uri, default);
        // Registered before the receive loop starts and the listen request is sent. Any version
        // from 0 up completes it, so it stands for the first snapshot.
        var first = Await(0);
        _receiving = Task.Run(ReceiveAsync);
        await _socket.SendAsync(Encoding.UTF8.GetBytes($$"""{"op":"listenDocument","id":1,"path":"{{documentPath}}"}"""),
            WebSocketMessageType.Text, true, default);
        await first.WaitAsync(TimeSpan.FromSeconds(30));
        return Interlocked.Read(ref _seen);
    }

    /// <summary>Completes with the Stopwatch timestamp at which a snapshot of at least this version arrived.</summary>
    public Task<long> Await(long version)
    {
        // Checking and registering under one lock keeps a snapshot from slipping in between, which
        // would leave the wait pending.
        lock (_lock)
        {
            // A version already seen yields the time of this call, not of its arrival, so
            // latencies are exact only if the wait is registered before the move is sent.
            if (_seen >= version) return Task.FromResult(Stopwatch.GetTimestamp());
            _awaited = version;
            // Asynchronous continuations keep the waiter's code off the receive loop, which would
            // otherwise be held up before its next frame.
            _arrival = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
            return _arrival.Task;
        }
    }

    private async Task ReceiveAsync()
    {
        var buffer = new byte[1 << 20];
        try
        {
            while (true)
            {
                var length = 0;
                ValueWebSocketReceiveResult part;
                do
                {
                    part = await _socket.ReceiveAsync(buffer.AsMemory(length), default);
                    if (part.MessageType == WebSocketMessageType.Close) return;
                    // The cap leaves at least one byte of room, so an oversized message is still
                    // drained to its end, its excess overwriting the last byte. Only the part
                    // before the cap can supply the version.
                    length = Math.Min(length + part.Count, buffer.Length - 1);
                }
                while (!part.EndOfMessage);
                // Taken before parsing and locking, so neither adds to the measured latency.
                var at = Stopwatch.GetTimestamp();
                if (VersionOf(buffer.AsSpan(0, length)) is not { } version) continue;
                TaskCompletionSource<long>? done = null;
                lock (_lock)
                {
                    if (version > _seen) _seen = version;
                    if (_arrival is not null && _seen >= _awaited)
                    {
                        done = _arrival;
                        _arrival = null;
                        _awaited = long.MaxValue;
                    }
                }
                done?.TrySetResult(at);
            }
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            lock (_lock) _arrival?.TrySetException(error);
        }
    }

    /// <summary>
    /// Reads the digits right after the first version key; a frame without the key, or with a space
    /// or quote before the number, gives null and is skipped.
    /// </summary>
    private static long? VersionOf(ReadOnlySpan<byte> frame)
    {
        var at = frame.IndexOf(VersionKey);
        if (at < 0) return null;
        var digits = frame[(at + VersionKey.Length)..];
        long value = 0;
        var i = 0;
        for (; i < digits.Length && digits[i] is >= (byte)'0' and <= (byte)'9'; i++) value = value * 10 + (digits[i] - '0');
        return i == 0 ? null : value;
    }

    public async ValueTask DisposeAsync()
    {
        // Aborting makes the pending receive fail, which ends the loop; only then is the socket
        // disposed.
        _socket.Abort();
        try
        {
            await _receiving;
        }
        catch (Exception)
        {
            // Aborted on purpose.
        }
        _socket.Dispose();
    }
}
