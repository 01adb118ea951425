/*
 * Runs one listener socket with two loops joined by a work queue. RunAsync starts WorkAsync and
 * then ReceiveAsync; frames pass through Handle into the queue, where the hub also puts commits,
 * pushes and closes. The worker takes items through DoAsync, and DeliverAsync reads and compares
 * results before SendAsync writes them. Listener state belongs to the worker alone and so needs no
 * lock. RunAsync must be called once per session, as it disposes the socket at the end, but work
 * may be queued before it starts.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Qrn.Server.Auth;
using Qrn.Server.Documents;

namespace Qrn.Server.Listeners;

/// <summary>
/// One client's socket. The receive loop turns frames into work; one worker does the work in order and is
/// the only sender, so a listener's snapshots leave in the order of the commits that caused them. Snapshots
/// are read fresh from committed data, so a listener never receives data older than data it already has.
/// </summary>
internal sealed class ListenerSession
{
    public const int MaxListeners = 256;
    /// <summary>
    /// Counted over all parts of a message: 1,048,576 bytes pass, one more closes the socket with
    /// 4400.
    /// </summary>
    public const int MaxMessageBytes = 1024 * 1024;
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
    private readonly DocumentStore _store;
    private readonly ListenerHub _hub;
    private readonly Func<string, bool> _isKnownDevice;
    private readonly ILogger _logger;
    /// <summary>
    /// Unbounded, so a commit is queued without waiting for a slow client. SingleReader holds
    /// because only the worker reads, DrainCommits included.
    /// </summary>
    private readonly Channel<SessionWork> _work = Channel.CreateUnbounded<SessionWork>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Keyed by the id the client chose. Touch it only from the worker.
    /// </summary>
    private readonly Dictionary<long, Listener> _listeners = [];
    private readonly CancellationTokenSource _abort = new();
    /// <summary>
    /// Asynchronous continuations keep code waiting on Completion from running inside RunAsync's
    /// cleanup.
    /// </summary>
    private readonly TaskCompletionSource _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Set by the hub, the receive loop or the worker and read by both loops, hence volatile.
    /// </summary>
    private volatile bool _closeRequested;

    public ListenerSession(WebSocket socket, AuthenticatedUser user, DocumentStore store, ListenerHub hub,
        Func<string, bool> isKnownDevice, ILogger logger)
    {
        _socket = socket;
        User = user;
        _store = store;
        _hub = hub;
        _isKnownDevice = isKnownDevice;
        _logger = logger;
    }

    public AuthenticatedUser User { get; }

    /// <summary>
    /// Completes successfully even when the socket failed, so waiters learn only that the session
    /// is over.
    /// </summary>
    public Task Completion => _completion.Task;

    /// <summary>
    /// Once RunAsync has completed the queue, TryWrite returns false and late work is dropped.
    /// </summary>
    public void Enqueue(SessionWork work) => _work.Writer.TryWrite(work);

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
                    // The id is read first because a refusal must name it. A bad id throws and
                    // closes the socket, while a bad path refuses only this listener.
                    var id = ListenerId(root);
                    Enqueue(root.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String &&
                            DocumentPath.TryParseDocument(p.GetString(), out var path)
                        ? new SessionWork.ListenDocument(id, path)
                        : new SessionWork.Refuse(id, "InvalidArgument", "The path is not a document path."));
                    break;
                }
                case "listenQuery":
                {
                    var id = ListenerId(root);
                    if (!root.TryGetProperty("query", out var q)) throw new FormatException("listenQuery without a query");
                    // This inner catch keeps a malformed query from reaching the outer one, which
                    // would close the whole socket.
                    try
                    {
                        Enqueue(new SessionWork.ListenQuery(id, QueryJson.Read(q)));
                    }
                    catch (FormatException malformed)
                    {
                        Enqueue(new SessionWork.Refuse(id, "InvalidArgument", "The query is malformed: " + malformed.Message + "."));
                    }
                    break;
                }
                case "stop":
                    Enqueue(new SessionWork.Stop(ListenerId(root)));
                    break;
                // Without a string deviceToken the guard fails and the frame falls to the default
                // case, closing the socket.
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
            case SessionWork.ListenDocument listen:
                if (await RefuseNewId(listen.Id, ct).ConfigureAwait(false)) return;
                await StartAsync(new Listener.OfDocument(listen.Id, listen.Path), ct).ConfigureAwait(false);
                break;
            case SessionWork.ListenQuery listen:
                if (await RefuseNewId(listen.Id, ct).ConfigureAwait(false)) return;
                // The query is judged as a whole here; DeliverAsync still checks each document it
                // returns.
                if (!AccessRules.CanRunQuery(User.Uid, listen.Query))
                {
                    await SendErrorAsync(listen.Id, "PermissionDenied", "The caller may not read this.", ct).ConfigureAwait(false);
                    return;
                }
                await StartAsync(new Listener.OfQuery(listen.Id, listen.Query), ct).ConfigureAwait(false);
                break;
            case SessionWork.Stop stop:
                _listeners.Remove(stop.Id);
                break;
            case SessionWork.Refuse refuse:
                // An error tells the client the id is not live, so a listener already using it
                // must go as well.
                _listeners.Remove(refuse.Id);
                await SendErrorAsync(refuse.Id, refuse.Status, refuse.Message, ct).ConfigureAwait(false);
                break;
            case SessionWork.RegisterDevice register:
                // Devices are bound under the hash of the token, the same form of key that
                // SendPush looks up.
                if (_isKnownDevice(register.DeviceToken)) _hub.BindDevice(Secrets.Hash(register.DeviceToken), this);
                else await SendErrorAsync(0, "InvalidArgument", "The device token is unknown.", ct).ConfigureAwait(false);
                break;
            case SessionWork.Commit commit:
                await RefreshAsync(DrainCommits(commit), ct).ConfigureAwait(false);
                break;
            case SessionWork.Push push:
                await SendAsync(w => Messages.Push(w, push.Message), ct).ConfigureAwait(false);
                break;
        }
    }

    /// <summary>
    /// Refuses a listener whose id is taken or that would pass the limit. An error for an id means that id is not
    /// live, so a listener already holding the id ends too: client and server keep the same picture.
    /// </summary>
    private async Task<bool> RefuseNewId(long id, CancellationToken ct)
    {
        // Removal is tried first, so reusing a live id at the limit reports the reuse and leaves
        // 255 listeners; a new id there reports the limit and leaves 256.
        var problem = _listeners.Remove(id) ? "The listener id was already in use; both listeners have ended."
            : _listeners.Count >= MaxListeners ? $"A socket holds at most {MaxListeners} listeners."
            : null;
        if (problem is null) return false;
        await SendErrorAsync(id, "InvalidArgument", problem, ct).ConfigureAwait(false);
        return true;
    }

    private async Task StartAsync(Listener listener, CancellationToken ct)
    {
        // Registered before the first delivery, because DeliverAsync removes the listener again if
        // its document may not be read.
        _listeners[listener.Id] = listener;
        await DeliverAsync(listener, ct).ConfigureAwait(false);
    }

    /// <summary>Takes the commits queued right behind this one too: one fresh read covers them all.</summary>
    private HashSet<DocumentPath> DrainCommits(SessionWork.Commit first)
    {
        var changed = first.Changed.Select(d => d.Path).ToHashSet();
        // Only commits directly next in line are merged, so other work keeps its place: Commit{a},
        // Commit{a,b}, Stop gives one refresh for {a,b}, then the Stop.
        while (_work.Reader.TryPeek(out var next) && next is SessionWork.Commit more && _work.Reader.TryRead(out _))
        {
            changed.UnionWith(more.Changed.Select(d => d.Path));
        }
        return changed;
    }

    private async Task RefreshAsync(HashSet<DocumentPath> changed, CancellationToken ct)
    {
        // Iterates over a copy, as DeliverAsync may remove a listener on the way.
        foreach (var listener in _listeners.Values.ToList())
        {
            if (listener.IsAffectedBy(changed)) await DeliverAsync(listener, ct).ConfigureAwait(false);
        }
    }

    /// <summary>Reads the listener's current result and sends it when it differs from what the client has.</summary>
    private async Task DeliverAsync(Listener listener, CancellationToken ct)
    {
        switch (listener)
        {
            case Listener.OfDocument document:
            {
                var snapshot = _store.Get(document.Path);
                // Access is checked at each delivery, so a change that takes away the right to
                // read ends the listener with an error.
                if (!AccessRules.CanRead(User.Uid, snapshot))
                {
                    _listeners.Remove(listener.Id);
                    await SendErrorAsync(listener.Id, "PermissionDenied", "The caller may not read this.", ct).ConfigureAwait(false);
                    return;
                }
                // A null Last means nothing was sent yet, so the first snapshot goes out whatever
                // it holds.
                if (document.Last is not null && document.Last.SameContent(snapshot)) return;
                document.Last = snapshot;
                // Numbers count snapshots handed to SendAsync, starting at 0; an unchanged result
                // returns earlier and uses none.
                var seq = document.NextSeq++;
                await SendAsync(w => Messages.Document(w, listener.Id, seq, snapshot), ct).ConfigureAwait(false);
                break;
            }
            case Listener.OfQuery query:
            {
                // Unreadable documents are left out without an error, and the comparison below
                // sees only the filtered list.
                var result = _store.Run(query.Query).Where(d => AccessRules.CanRead(User.Uid, d)).ToList();
                if (query.Last is not null && SameResult(query.Last, result)) return;
                query.Last = result;
                var seq = query.NextSeq++;
                await SendAsync(w => Messages.Query(w, listener.Id, seq, result), ct).ConfigureAwait(false);
                break;
            }
        }
    }

    /// <summary>
    /// Order counts. The count check is needed because Zip stops at the shorter list, so [x] and
    /// [x, y] would otherwise match.
    /// </summary>
    private static bool SameResult(IReadOnlyList<DocumentSnapshot> a, IReadOnlyList<DocumentSnapshot> b) =>
        a.Count == b.Count && a.Zip(b).All(pair => pair.First.SameContent(pair.Second));

    private Task SendErrorAsync(long id, string status, string message, CancellationToken ct) =>
        SendAsync(w => Messages.Error(w, id, status, message), ct);

    private async Task SendAsync(Action<Utf8JsonWriter> write, CancellationToken ct)
    {
        // A socket already closing drops the message quietly instead of throwing.
        if (_socket.State != WebSocketState.Open) return;
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes it, so the buffer is complete before it leaves as a single
        // text message.
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(SendTimeout);
        await _socket.SendAsync(buffer.WrittenMemory, WebSocketMessageType.Text, true, timeout.Token).ConfigureAwait(false);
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

    private abstract class Listener(long id)
    {
        public long Id { get; } = id;

        public long NextSeq { get; set; }

        public abstract bool IsAffectedBy(HashSet<DocumentPath> changed);

        public sealed class OfDocument(long id, DocumentPath path) : Listener(id)
        {
            public DocumentPath Path { get; } = path;

            public DocumentSnapshot? Last { get; set; }

            public override bool IsAffectedBy(HashSet<DocumentPath> changed) => changed.Contains(Path);
        }

        public sealed class OfQuery(long id, Query query) : Listener(id)
        {
            public Query Query { get; } = query;

            public IReadOnlyList<DocumentSnapshot>? Last { get; set; }

            /// <summary>
            /// A covered path only prompts a new run of the query; DeliverAsync sends nothing if
            /// the result is the same.
            /// </summary>
            public override bool IsAffectedBy(HashSet<DocumentPath> changed) => changed.Any(Query.Covers);
        }
    }
}
