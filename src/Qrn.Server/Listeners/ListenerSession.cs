using System.Buffers;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Qrn.Server.Auth;
using Qrn.Server.Documents;

namespace Qrn.Server.Listeners;

/// <summary>
/// One client's socket. The receive loop hands listener requests to the hub; one worker sends what the hub
/// queued, in order, and is the only sender. A client that reads too slowly lets its queue grow only up to a
/// limit, then loses the socket: it can never hold up the hub or another socket.
/// </summary>
internal sealed class ListenerSession
{
    public const int MaxMessageBytes = 1024 * 1024;

    /// <summary>Unsent bytes from which a socket counts as behind (see <see cref="EnqueueSnapshot"/>).</summary>
    public const long BehindBytes = 1024 * 1024;
    /// <summary>
    /// Bounds each send, so a client that stops reading cannot hold the worker; on expiry the
    /// worker aborts the socket.
    /// </summary>
    private static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(10);
    /// <summary>
    /// Counted from the server's close frame; after it the receive loop is cancelled even if the
    /// client has not answered.
    /// </summary>
    private static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(5);

    private readonly WebSocket _socket;
    private readonly ListenerHub _hub;
    private readonly Func<string, bool> _isKnownDevice;
    private readonly long _maxPendingBytes;
    private readonly ILogger _logger;
    private readonly Channel<SessionWork> _work = Channel.CreateUnbounded<SessionWork>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _abort = new();
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _closeRequested;
    private readonly Dictionary<long, SessionWork.Frame> _waiting = [];
    private long _pendingBytes;

    // When the send under way began (Stopwatch time), 0 while none is.
    private long _sendingSince;

    public ListenerSession(WebSocket socket, AuthenticatedUser user, ListenerHub hub, Func<string, bool> isKnownDevice,
        long maxPendingBytes, ILogger logger)
    {
        _socket = socket;
        User = user;
        _hub = hub;
        _isKnownDevice = isKnownDevice;
        _maxPendingBytes = maxPendingBytes;
        _logger = logger;
    }

    public AuthenticatedUser User { get; }

    /// <summary>
    /// Completes successfully even when the socket failed, so waiters learn only that the session
    /// is over.
    /// </summary>
    public Task Completion => _completion.Task;

    public bool IsClosing => _closeRequested;

    /// <summary>
    /// Once RunAsync has completed the queue, TryWrite returns false and late work is dropped.
    /// </summary>
    public void Enqueue(SessionWork work) => _work.Writer.TryWrite(work);

    /// <summary>
    /// Queues a listener's snapshot without waiting: every change while the client keeps up. Once more than
    /// <see cref="BehindBytes"/> wait unsent, a newer snapshot takes the place of the listener's one still waiting,
    /// so a slow reader falls behind by one snapshot per listener rather than piling up every change; the waiting
    /// frame's sequence number is kept, so the client sees no gap. A socket whose unsent frames still pass the
    /// limit is dropped.
    /// </summary>
    /// <param name="frameFor">Makes the frame for a sequence number, in a buffer rented from the shared pool.</param>
    public void EnqueueSnapshot(long listenerId, Func<long> nextSeq, Func<long, ReadOnlyMemory<byte>> frameFor)
    {
        lock (_waiting)
        {
            if (Interlocked.Read(ref _pendingBytes) > BehindBytes && _waiting.TryGetValue(listenerId, out var waiting))
            {
                var replacement = frameFor(waiting.Seq);
                AddPending(replacement.Length - waiting.Bytes.Length);
                SessionWork.Frame.GiveBack(waiting.Bytes);
                waiting.Bytes = replacement;
                return;
            }
            var seq = nextSeq();
            waiting = new SessionWork.Frame(listenerId) { Seq = seq, Bytes = frameFor(seq), Pooled = true };
            _waiting[listenerId] = waiting;
            AddPending(waiting.Bytes.Length);
            Enqueue(waiting);
        }
    }

    /// <summary>Queues an error of a listener behind everything queued for it; a later snapshot of that id starts afresh.</summary>
    public void EnqueueError(long listenerId, ReadOnlyMemory<byte> frame)
    {
        lock (_waiting)
        {
            _waiting.Remove(listenerId);
            AddPending(frame.Length);
            Enqueue(new SessionWork.Frame(null) { Bytes = frame });
        }
    }

    private void AddPending(long bytes)
    {
        if (Interlocked.Add(ref _pendingBytes, bytes) <= _maxPendingBytes || _closeRequested) return;
        _closeRequested = true;
        _logger.LogWarning("Dropping a listener socket of user {Uid}: it reads too slowly", User.Uid);
        Abort();
    }

    public void Close(WebSocketCloseStatus code, string reason)
    {
        // The flag goes up before the item is queued, so a close does not wait for a backlog: with
        // Commit, Commit, Close in the queue, commits not yet begun are skipped. The first Close
        // item the worker reaches decides the code.
        _closeRequested = true;
        Enqueue(new SessionWork.Close(code, reason));
    }

    public void Abort()
    {
        try
        {
            _abort.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // Already finished.
        }
        _socket.Abort();
    }

    public async Task RunAsync(CancellationToken requestAborted)
    {
        using var link = CancellationTokenSource.CreateLinkedTokenSource(requestAborted, _abort.Token);
        // The worker gets the linked token inside, but Task.Run gets none: a token already
        // cancelled would otherwise keep WorkAsync from running at all.
        var worker = Task.Run(() => WorkAsync(link.Token), CancellationToken.None);
        try
        {
            await ReceiveAsync(link.Token).ConfigureAwait(false);
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
            _logger.LogDebug("A listener socket of user {Uid} ended abruptly", User.Uid);
        }
        finally
        {
            // Receiving has ended, so this makes the worker answer the client's close or finish.
            // It must precede TryComplete, which refuses further writes. If the worker already
            // handled a Close, this one stays unread.
            Enqueue(new SessionWork.Close(WebSocketCloseStatus.NormalClosure, ""));
            _work.Writer.TryComplete();
            try
            {
                // The worker still uses the socket and _abort, so both are disposed only after it
                // ends. Completion is signalled last.
                await worker.ConfigureAwait(false);
            }
            finally
            {
                _socket.Dispose();
                _abort.Dispose();
                _completion.TrySetResult();
            }
        }
    }

    /// <summary>
    /// Collects the parts of each message until EndOfMessage, then handles it as a whole. Returns
    /// when the client's close frame arrives.
    /// </summary>
    private async Task ReceiveAsync(CancellationToken ct)
    {
        var buffer = new byte[16 * 1024];
        var message = new ArrayBufferWriter<byte>();
        var oversized = false;
        while (true)
        {
            var part = await _socket.ReceiveAsync(buffer.AsMemory(), ct).ConfigureAwait(false);
            if (part.MessageType == WebSocketMessageType.Close) return;
            // After the limit is passed, the remaining parts are read but not stored, which caps
            // memory while still finding the end of the message.
            if (!oversized && message.WrittenCount + part.Count <= MaxMessageBytes)
            {
                message.Write(buffer.AsSpan(0, part.Count));
            }
            else
            {
                oversized = true;
            }
            if (!part.EndOfMessage) continue;

            // With a close pending, messages are ignored, but reading goes on so that the client's
            // close frame can be seen.
            if (!_closeRequested)
            {
                if (oversized) CloseMalformed("A message is larger than 1 MiB.");
                else if (part.MessageType != WebSocketMessageType.Text) CloseMalformed("Messages are JSON text frames.");
                else Handle(message.WrittenSpan);
            }
            message.Clear();
            oversized = false;
        }
    }

    private void CloseMalformed(string reason)
    {
        _logger.LogInformation("Closing a listener socket of user {Uid}: {Reason}", User.Uid, reason);
        Close((WebSocketCloseStatus)ListenerHub.MalformedCloseCode, reason);
    }

    /// <summary>Turns one client frame into work; a frame that is not a known operation closes the socket with 4400.</summary>
    private void Handle(ReadOnlySpan<byte> frame)
    {
        try
        {
            var reader = new Utf8JsonReader(frame, new JsonReaderOptions { MaxDepth = 64 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            var op = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("op", out var o) && o.ValueKind == JsonValueKind.String
                ? o.GetString() : null;
            switch (op)
            {
                case "listenDocument":
                {
                    var id = ListenerId(root);
                    if (root.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String &&
                        DocumentPath.TryParseDocument(p.GetString(), out var path))
                    {
                        _hub.Listen(this, id, path);
                    }
                    else
                    {
                        _hub.Refuse(this, id, "InvalidArgument", "The path is not a document path.");
                    }
                    break;
                }
                case "listenQuery":
                {
                    var id = ListenerId(root);
                    if (!root.TryGetProperty("query", out var q)) throw new FormatException("listenQuery without a query");
                    Query query;
                    try
                    {
                        query = QueryJson.Read(q);
                    }
                    catch (FormatException malformed)
                    {
                        _hub.Refuse(this, id, "InvalidArgument", "The query is malformed: " + malformed.Message + ".");
                        break;
                    }
                    _hub.Listen(this, id, query);
                    break;
                }
                case "stop":
                    _hub.Stop(this, ListenerId(root));
                    break;
                case "registerDevice" when root.TryGetProperty("deviceToken", out var t) && t.ValueKind == JsonValueKind.String:
                    Enqueue(new SessionWork.RegisterDevice(t.GetString()!));
                    break;
                default:
                    CloseMalformed("Unknown operation.");
                    break;
            }
        }
        catch (Exception error) when (error is JsonException or FormatException or InvalidOperationException)
        {
            CloseMalformed("A malformed message.");
        }
    }

    /// <summary>
    /// Accepts 1 and up; 0, -1, 1.5 and the string "7" all throw. Errors that belong to no listener
    /// can therefore use id 0.
    /// </summary>
    private static long ListenerId(JsonElement root) =>
        root.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt64(out var value) && value > 0
            ? value
            : throw new FormatException("a listener id must be a positive integer");

    private async Task WorkAsync(CancellationToken ct)
    {
        try
        {
            while (await _work.Reader.WaitToReadAsync(ct).ConfigureAwait(false))
            {
                if (!_work.Reader.TryRead(out var work)) continue;
                if (work is SessionWork.Close close)
                {
                    await CloseAsync(close, ct).ConfigureAwait(false);
                    // Returning here ensures that nothing is sent after the close frame.
                    return;
                }
                if (_closeRequested) continue;
                await DoAsync(work, ct).ConfigureAwait(false);
            }
        }
        catch (Exception error) when (error is WebSocketException or OperationCanceledException)
        {
            // Aborting also cancels the receive loop, without which RunAsync would go on waiting
            // for the client.
            Abort();
        }
        catch (Exception error)
        {
            // An unexpected failure ends this socket only; it does not travel up through RunAsync.
            _logger.LogError(error, "A listener socket of user {Uid} failed", User.Uid);
            Abort();
        }
    }

    private async Task DoAsync(SessionWork work, CancellationToken ct)
    {
        switch (work)
        {
            case SessionWork.Frame frame:
                ReadOnlyMemory<byte> bytes;
                lock (_waiting)
                {
                    if (frame.ListenerId is { } id && _waiting.TryGetValue(id, out var waiting) && ReferenceEquals(waiting, frame)) _waiting.Remove(id);
                    bytes = frame.Bytes;
                    Interlocked.Add(ref _pendingBytes, -bytes.Length);
                }
                try
                {
                    await SendFrameAsync(bytes, ct).ConfigureAwait(false);
                }
                finally
                {
                    if (frame.Pooled) SessionWork.Frame.GiveBack(bytes);
                }
                break;
            case SessionWork.RegisterDevice register:
                if (_isKnownDevice(register.DeviceToken)) _hub.BindDevice(Secrets.Hash(register.DeviceToken), this);
                else await SendErrorAsync(0, "InvalidArgument", "The device token is unknown.", ct).ConfigureAwait(false);
                break;
            case SessionWork.Push push:
                await SendAsync(w => Messages.Push(w, push.Message), ct).ConfigureAwait(false);
                break;
        }
    }

    private Task SendErrorAsync(long id, string status, string message, CancellationToken ct) =>
        SendAsync(w => Messages.Error(w, id, status, message), ct);

    private Task SendAsync(Action<Utf8JsonWriter> write, CancellationToken ct) => SendFrameAsync(Messages.Encode(write), ct);

    /// <summary>
    /// Sends without a token: the socket takes its fast path only for a send that cannot be cancelled, and a timer and
    /// a linked token per frame cost more than the send. A send that hangs is ended by the hub's watchdog
    /// (<see cref="AbortIfSendIsStuck"/>), and <see cref="Abort"/> ends one under way.
    /// </summary>
    private async Task SendFrameAsync(ReadOnlyMemory<byte> frame, CancellationToken ct)
    {
        if (_socket.State != WebSocketState.Open) return;
        ct.ThrowIfCancellationRequested();
        Interlocked.Exchange(ref _sendingSince, Stopwatch.GetTimestamp());
        try
        {
            await _socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Exchange(ref _sendingSince, 0);
        }
    }

    /// <summary>Drops the socket when the send under way has taken longer than the send time-out.</summary>
    public void AbortIfSendIsStuck(long now)
    {
        var since = Interlocked.Read(ref _sendingSince);
        if (since == 0 || Stopwatch.GetElapsedTime(since, now) < SendTimeout || _abort.IsCancellationRequested) return;
        _logger.LogWarning("Dropping a listener socket of user {Uid}: a send took longer than {Seconds} s", User.Uid, SendTimeout.TotalSeconds);
        Abort();
    }

    private async Task CloseAsync(SessionWork.Close close, CancellationToken ct)
    {
        // RunAsync queues its final Close without setting the flag, so it is set here too.
        _closeRequested = true;
        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(SendTimeout);
            // Sends the close frame without waiting for the reply, since ReceiveAsync is the one
            // reading the socket.
            await _socket.CloseOutputAsync(close.Code, close.Reason, timeout.Token).ConfigureAwait(false);
        }
        // The client answers our close frame; if it does not, stop waiting for it.
        _abort.CancelAfter(CloseHandshakeTimeout);
    }
}
