/*
 * Keeps one WebSocket open while a listener is registered or a device token is set, and feeds its
 * frames to the listeners. RunAsync is the single background loop: it waits until the connection
 * is needed, fetches a token, runs one session and turns the session's outcome into the next wait.
 * Add, Remove and RegisterDevice change the registry under _gate and queue a frame on the open
 * session, if there is one. Each new session replays that registry under the same lock before it
 * sends. Incoming messages go through ReceiveAsync to Dispatch, which routes them by listener id.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using System.Threading.Channels;
using Qrn.Backend.Auth;

namespace Qrn.Backend.Connection;

/// <summary>A live listener as the connection sees it: how to register it, and where its messages go.</summary>
internal interface IWireListener
{
    /// <summary>
    /// Runs under the connection's lock, again for each new session and with the same id. The
    /// output is sent as one text frame, so it must be one complete JSON value.
    /// </summary>
    void WriteRegistration(Utf8JsonWriter writer, long id);

    /// <summary>Handles a snapshot message; runs on the connection's receive loop, never on the game's thread.</summary>
    void OnMessage(JsonElement message);

    /// <summary>
    /// Called on the receive loop after the listener has left the registry, so a refused listener
    /// is not registered again on reconnection.
    /// </summary>
    void OnRefused(BackendException error);
}

/// <summary>
/// The one WebSocket that carries every live listener and push message. It opens when something needs it,
/// reopens by itself with back-off after any loss, and then registers every listener again, so each gets a
/// fresh snapshot. Losses are reported through <see cref="StateChanged"/>, never thrown.
/// </summary>
internal sealed class ListenerConnection : IAsyncDisposable
{
    private const int RevokedCloseCode = 4401;
    /// <summary>
    /// Limits the assembled message, not a single read: the fragments may add up to exactly
    /// 67,108,864 bytes, and one byte more ends the session.
    /// </summary>
    private const int MaxMessageBytes = 64 * 1024 * 1024;
    /// <summary>
    /// Guards the registry, device token, session, its cancel source, the state and the loop task.
    /// Where both locks are held, _gate is taken before _wake; keep that order.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<long, IWireListener> _listeners = [];
    /// <summary>
    /// Holds at most one permit, so a wake that comes while the loop is busy is remembered but does
    /// not pile up.
    /// </summary>
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _retryNow = new(0);
    private readonly CancellationTokenSource _shutdown = new();
    private readonly Uri _endpoint;
    private readonly Func<bool, CancellationToken, Task<string?>> _getToken;
    private readonly BackendOptions _options;
    private readonly CallbackDispatcher _dispatcher;
    private long _nextId;
    /// <summary>
    /// Once set it is only ever replaced, so from then on IsNeeded stays true.
    /// </summary>
    private string? _deviceToken;
    /// <summary>
    /// Null between sessions. Frames asked for then are not kept, because the next session writes
    /// its registrations from the registry.
    /// </summary>
    private Session? _session;
    private CancellationTokenSource? _sessionCancel;
    private ConnectionState _state = ConnectionState.Connecting;
    private Task? _loop;

    public ListenerConnection(Uri baseAddress, Func<bool, CancellationToken, Task<string?>> getToken, BackendOptions options)
    {
        // An https base gives wss, any other scheme ws. Host and port carry over, while path and
        // query are replaced.
        var builder = new UriBuilder(baseAddress)
        {
            Scheme = baseAddress.Scheme == Uri.UriSchemeHttps ? "wss" : "ws",
            Path = "/backend/v1/listen",
            Query = "",
        };
        _endpoint = builder.Uri;
        _getToken = getToken;
        _options = options;
        _dispatcher = new CallbackDispatcher(options.CallbackContext);
    }

    public ConnectionState State
    {
        get
        {
            lock (_gate)
            {
                return _state;
            }
        }
    }

    /// <summary>Posted to the callback context on every change of <see cref="State"/>.</summary>
    public event Action<ConnectionState>? StateChanged;

    /// <summary>A push message frame; raised on the receive loop.</summary>
    public event Action<JsonElement>? PushReceived;

    /// <summary>
    /// Ids start at 1 and are not reused, which leaves 0 free to mean "no id" in Dispatch. The
    /// first message may reach the listener before the caller has stored the returned id.
    /// </summary>
    public long Add(IWireListener listener)
    {
        lock (_gate)
        {
            long id = ++_nextId;
            _listeners.Add(id, listener);
            _session?.Send(w => listener.WriteRegistration(w, id));
            EnsureRunning();
            return id;
        }
    }

    /// <summary>
    /// An unknown id, such as one already refused, does nothing. A message that Dispatch has
    /// already looked up can still reach the listener after this returns, since delivery happens
    /// outside the lock.
    /// </summary>
    public void Remove(long id)
    {
        lock (_gate)
        {
            if (_listeners.Remove(id))
            {
                _session?.Send(w =>
                {
                    w.WriteStartObject();
                    w.WriteString("op", "stop");
                    w.WriteNumber("id", id);
                    w.WriteEndObject();
                });
            }
        }
    }

    /// <summary>Asks for push messages of this device on the connection, now and after every reconnection.</summary>
    public void RegisterDevice(string deviceToken)
    {
        lock (_gate)
        {
            _deviceToken = deviceToken;
            _session?.Send(w => WriteDeviceRegistration(w, deviceToken));
            EnsureRunning();
        }
    }

    /// <summary>Reopens the connection with the token of the user now signed in.</summary>
    public void Restart()
    {
        lock (_gate)
        {
            // Cancelling under the lock is what keeps the source alive here: the loop clears this
            // field under the same lock before it disposes the source.
            _sessionCancel?.Cancel();
        }

        // Needed when the loop is waiting for a sign-in, since that wait ignores the session's
        // cancellation. A permit left over from a restart during a live session costs just one
        // extra pass.
        Wake();
    }

    /// <summary>Cuts the back-off short after a loss: the server is known to answer again.</summary>
    public void RetryNow()
    {
        // A permit given while no back-off is running is kept and ends the next one at once.
        lock (_retryNow)
        {
            if (_retryNow.CurrentCount == 0)
            {
                _retryNow.Release();
            }
        }
    }

    /// <summary>
    /// The caller must hold _gate; otherwise two threads could both see a null loop and open two
    /// connections.
    /// </summary>
    private void EnsureRunning()
    {
        if (_loop is null)
        {
            _loop = Task.Run(() => RunAsync(_shutdown.Token));
        }
        else
        {
            Wake();
        }
    }

    private void Wake()
    {
        lock (_wake)
        {
            if (_wake.CurrentCount == 0)
            {
                _wake.Release();
            }
        }
    }

    /// <summary>
    /// Checked only before a connection is opened. Removing the last listener does not close a
    /// session that is already running.
    /// </summary>
    private bool IsNeeded()
    {
        lock (_gate)
        {
            return _listeners.Count > 0 || _deviceToken is not null;
        }
    }

    private async Task RunAsync(CancellationToken shutdown)
    {
        TimeSpan delay = _options.ReconnectDelayMin;
        bool forceRefresh = false;
        while (!shutdown.IsCancellationRequested)
        {
            if (!IsNeeded())
            {
                await _wake.WaitAsync(shutdown).ConfigureAwait(false);
                continue;
            }

            // Linked to shutdown, so either Restart or disposal ends the token request and the
            // session.
            using var sessionCancel = CancellationTokenSource.CreateLinkedTokenSource(shutdown);
            lock (_gate)
            {
                _sessionCancel = sessionCancel;
            }

            Outcome outcome;
            try
            {
                // Uses the session's token, so a change of user also abandons a token request
                // still under way for the former one.
                string? token = await _getToken(forceRefresh, sessionCancel.Token).ConfigureAwait(false);
                if (token is null)
                {
                    // Nobody is signed in: wait until a sign-in restarts the connection.
                    await _wake.WaitAsync(shutdown).ConfigureAwait(false);
                    forceRefresh = false;
                    continue;
                }

                outcome = await RunSessionAsync(token, sessionCancel.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (shutdown.IsCancellationRequested)
            {
                break;
            }
            catch (OperationCanceledException)
            {
                // Shutdown was ruled out by the filter above, so this cancellation counts as a
                // restart.
                outcome = Outcome.Restarted;
            }
            catch (AuthException e) when (e.EndsSession)
            {
                // The refresh was refused and the user signed out; the next sign-in wakes the loop.
                outcome = Outcome.Restarted;
            }
            catch (BackendException e)
            {
                // Also reached by an AuthException that does not end the sign-in, as it derives
                // from BackendException. The handler for ended sign-ins must therefore stay above
                // this one.
                _options.Log?.Invoke($"The live connection could not get a token: {e.Message}");
                outcome = Outcome.Failed;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // Whatever broke this attempt, the listeners must not be left without a connection for good.
                _options.Log?.Invoke($"The live connection failed unexpectedly ({e.GetType().Name}); trying again.");
                outcome = Outcome.Failed;
            }
            finally
            {
                lock (_gate)
                {
                    _sessionCancel = null;
                }
            }

            // A refused token still goes through the back-off below; the next pass then calls
            // _getToken with true. Any other outcome clears the flag.
            forceRefresh = outcome == Outcome.TokenRefused;
            if (outcome == Outcome.Connected)
            {
                delay = _options.ReconnectDelayMin;
            }

            if (outcome == Outcome.Restarted)
            {
                // A change of user, not a loss: the next connection opens at once with the new token.
                SetState(ConnectionState.Connecting);
                continue;
            }

            SetState(ConnectionState.Lost);
            try
            {
                // True means RetryNow cut the wait short, and the delay is then not doubled. False
                // means the full delay has passed.
                if (await _retryNow.WaitAsync(delay, shutdown).ConfigureAwait(false))
                {
                    continue;
                }
            }
            catch (OperationCanceledException)
            {
                break;
            }

            // With the default options the waits run 250 ms, 500 ms, 1 s, 2 s, 4 s, 8 s, then 10
            // s, because doubling 8 s would pass the maximum.
            delay = TimeSpan.FromTicks(Math.Min(delay.Ticks * 2, _options.ReconnectDelayMax.Ticks));
        }
    }

    /// <summary>
    /// How one attempt ended; the loop derives the next wait, the reported state and the forced
    /// refresh from it.
    /// </summary>
    private enum Outcome
    {
        /// <summary>A session was open and then ended; the back-off starts again from its shortest wait.</summary>
        Connected,
        Failed,
        TokenRefused,
        /// <summary>
        /// Skips both the back-off and the Lost state.
        /// </summary>
        Restarted,
    }

    /// <summary>
    /// Runs one connection from handshake to close. Failures come back as an outcome, while
    /// cancellation through the given token is thrown for the loop to tell restart from shutdown.
    /// </summary>
    private async Task<Outcome> RunSessionAsync(string token, CancellationToken cancel)
    {
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        // Without this HttpStatusCode is not filled in, and a 401 in the handshake would count as
        // an ordinary failure with no token refresh.
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
        // A ping left unanswered this long aborts the socket, so a silently dead link ends the
        // pending receive instead of hanging it.
        socket.Options.KeepAliveTimeout = _options.CallTimeout;
        try
        {
            using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(cancel))
            {
                connectTimeout.CancelAfter(_options.CallTimeout);
                await socket.ConnectAsync(_endpoint, connectTimeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The session itself was not cancelled, so only the connect time-out can have fired.
            _options.Log?.Invoke("The live connection did not open in time.");
            return Outcome.Failed;
        }
        catch (WebSocketException) when (socket.HttpStatusCode == HttpStatusCode.Unauthorized)
        {
            return Outcome.TokenRefused;
        }
        catch (WebSocketException e)
        {
            _options.Log?.Invoke($"The live connection could not be opened: {e.WebSocketErrorCode}.");
            return Outcome.Failed;
        }

        var session = new Session(socket, cancel);
        // Publishing the session and replaying the registry in one lock gives each listener one
        // registration per session: those added earlier are replayed here, later ones see _session
        // and send their own.
        lock (_gate)
        {
            _session = session;
            if (_deviceToken is { } device)
            {
                session.Send(w => WriteDeviceRegistration(w, device));
            }

            foreach (var (id, listener) in _listeners)
            {
                session.Send(w => listener.WriteRegistration(w, id));
            }
        }

        SetState(ConnectionState.Connected);
        // Not awaited yet, because sending must run beside the receive loop; the finally block
        // waits for it.
        var sending = session.RunSenderAsync();
        try
        {
            var closeStatus = await ReceiveAsync(socket, cancel).ConfigureAwait(false);
            // Close code 4401 asks for a fresh token; any other close, such as 1000, counts as a
            // normal loss and resets the back-off.
            return closeStatus == (WebSocketCloseStatus)RevokedCloseCode ? Outcome.TokenRefused : Outcome.Connected;
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException)
        {
            // The session had been open, so even a broken socket or an oversized message restarts
            // the back-off from its shortest wait.
            return Outcome.Connected;
        }
        finally
        {
            lock (_gate)
            {
                // Detached first, so no new frames are queued on a session that is about to be
                // completed.
                _session = null;
            }

            session.Complete();
            // The sender must have finished before the close frame goes out, since a WebSocket
            // allows only one send at a time.
            await sending.ConfigureAwait(false);
            if (socket.State == WebSocketState.Open)
            {
                using var closeTimeout = new CancellationTokenSource(_options.CallTimeout);
                try
                {
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, closeTimeout.Token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
                {
                    // The socket is being dropped anyway.
                }
            }
        }
    }

    private async Task<WebSocketCloseStatus?> ReceiveAsync(ClientWebSocket socket, CancellationToken cancel)
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, cancel).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                return result.CloseStatus;
            }

            // A message may span several reads: one of 40 KB needs at least three with this 16 KB
            // buffer.
            message.Write(buffer, 0, result.Count);
            if (message.Length > MaxMessageBytes)
            {
                throw new WebSocketException(WebSocketError.Faulted, "A live message was too large.");
            }

            if (!result.EndOfMessage)
            {
                continue;
            }

            // Passes the stream's own buffer without copying. That holds only because Dispatch is
            // synchronous and clones what it keeps; the buffer is reused for the next message.
            Dispatch(message.GetBuffer().AsMemory(0, (int)message.Length));
            message.SetLength(0);
        }
    }

    private void Dispatch(ReadOnlyMemory<byte> frame)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(frame);
            // The clone outlives the document, which is disposed at the end of this block.
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            _options.Log?.Invoke("The live connection received a frame that is not JSON.");
            return;
        }

        string? op = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("op", out var o) && o.ValueKind == JsonValueKind.String ? o.GetString() : null;
        // A missing id becomes 0, which matches no listener.
        long id = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("id", out var i) && i.TryGetInt64(out long n) ? n : 0;
        if (op == "push")
        {
            PushReceived?.Invoke(root);
            return;
        }

        IWireListener? listener;
        lock (_gate)
        {
            _listeners.TryGetValue(id, out listener);
            if (op == "error" && listener is not null)
            {
                // Removed in the same lock as the lookup, so a reconnection cannot register the
                // refused listener again.
                _listeners.Remove(id);
            }
        }

        if (op == "error")
        {
            var error = ErrorFrom(root);
            if (listener is null)
            {
                _options.Log?.Invoke($"The live connection reported an error: {error.Message}");
            }
            else
            {
                listener.OnRefused(error);
            }

            return;
        }

        if (listener is null)
        {
            // Normal after Remove, when a message was already on its way.
            return;
        }

        try
        {
            // Called outside _gate, so a slow listener does not block Add or Remove. A
            // BackendException loses only this message; another exception type ends the session,
            // and the loop reconnects after a back-off.
            listener.OnMessage(root);
        }
        catch (BackendException e)
        {
            _options.Log?.Invoke($"A live listener received a snapshot it could not read: {e.Message}");
        }
    }

    /// <summary>
    /// The root must be a JSON object, which a found "op" guarantees. A missing or unlisted status
    /// becomes Internal.
    /// </summary>
    private static BackendException ErrorFrom(JsonElement root)
    {
        string? status = root.TryGetProperty("status", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString() : null;
        string message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "The listener was refused.";
        var kind = status switch
        {
            "PermissionDenied" => BackendErrorKind.PermissionDenied,
            "InvalidArgument" => BackendErrorKind.InvalidArgument,
            "Unauthenticated" => BackendErrorKind.Unauthenticated,
            "NotFound" => BackendErrorKind.NotFound,
            _ => BackendErrorKind.Internal,
        };
        return new BackendException(kind, message);
    }

    private static void WriteDeviceRegistration(Utf8JsonWriter writer, string deviceToken)
    {
        writer.WriteStartObject();
        writer.WriteString("op", "registerDevice");
        writer.WriteString("deviceToken", deviceToken);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Repeated states raise nothing, so a run of failed attempts reports Lost once. A reconnection
    /// after a loss goes straight from Lost to Connected.
    /// </summary>
    private void SetState(ConnectionState state)
    {
        lock (_gate)
        {
            if (_state == state)
            {
                return;
            }

            _state = state;
            // Posted inside the lock so that callbacks are queued in the order the states changed.
            _dispatcher.Raise(StateChanged, state);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _shutdown.Cancel();
        Task? loop;
        lock (_gate)
        {
            loop = _loop;
            // A finished task rather than null, so a later Add or RegisterDevice cannot start a
            // new loop.
            _loop = Task.CompletedTask;
        }

        if (loop is not null)
        {
            try
            {
                await loop.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Shut down as asked.
            }
        }

        // Only after the loop has ended, because each pass links a new source to this one.
        _shutdown.Dispose();
    }

    /// <summary>One open socket and the queue of frames to send on it, in the order they were asked for.</summary>
    private sealed class Session(ClientWebSocket socket, CancellationToken cancel)
    {
        /// <summary>
        /// Unbounded, so queuing never waits while the caller holds _gate. The single reader is
        /// RunSenderAsync, which must be started once per session.
        /// </summary>
        private readonly Channel<byte[]> _outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });

        /// <summary>
        /// Serializes at once on the caller's thread, so the write callback is not kept for later.
        /// </summary>
        public void Send(Action<Utf8JsonWriter> write)
        {
            var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer))
            {
                write(writer);
            }

            // After Complete the write is refused and the frame dropped.
            _outbox.Writer.TryWrite(buffer.ToArray());
        }

        public void Complete() => _outbox.Writer.TryComplete();

        /// <summary>
        /// Ends once Complete has been called and the queue is drained, or earlier on cancellation
        /// or a socket error. Those failures are handled here, so awaiting this in the session's
        /// cleanup does not rethrow them.
        /// </summary>
        public async Task RunSenderAsync()
        {
            try
            {
                await foreach (byte[] frame in _outbox.Reader.ReadAllAsync(cancel).ConfigureAwait(false))
                {
                    await socket.SendAsync(frame, WebSocketMessageType.Text, endOfMessage: true, cancel).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException or ObjectDisposedException)
            {
                // A broken socket ends its receive loop too; the connection then reopens.
                socket.Abort();
            }
        }

        public override string ToString() => nameof(Session);
    }
}
