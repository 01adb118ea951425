using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Qrn.Server.Auth;
using Qrn.Server.Documents;
using Qrn.Server.Hosting;

namespace Qrn.Server.Listeners;

/// <summary>
/// All open listener sockets and what their listeners watch. Listeners of one document, or of one query of one
/// user, share a <see cref="Feed"/>: after a commit each feed the change can concern is read once, its result
/// encoded once, and the frames are queued to the sockets, which send them on their own. One worker does this
/// commit by commit in commit order (the store announces commits while later writers still wait), so every socket
/// gets its frames in that order, and no socket's sending ever holds up the worker or another socket.
/// </summary>
public sealed class ListenerHub : IDocumentChangeObserver
{
    public const int RevokedCloseCode = 4401;
    public const int MalformedCloseCode = 4400;
    public const int MaxListenersPerSocket = 256;

    private readonly ConcurrentDictionary<ListenerSession, byte> _sessions = new();
    private readonly ConcurrentDictionary<string, ListenerSession> _devices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _socketsPerUser = new(StringComparer.Ordinal);
    private readonly Lock _socketsLock = new();
    private readonly DocumentStore _store;
    private readonly LocalServerOptions _options;
    private readonly ILoggerFactory _loggers;
    private readonly ILogger _logger;
    private readonly Channel<HubWork> _work = Channel.CreateUnbounded<HubWork>(new UnboundedChannelOptions { SingleReader = true });
    private volatile bool _stopping;
    private long _evaluations;
    private long _encodings;
    private long _reads;

    // The worker's own state.
    private readonly Dictionary<string, Feed> _feeds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Feed.OfQuery>> _queryFeedsByCollection = new(StringComparer.Ordinal);
    private readonly Dictionary<ListenerSession, Dictionary<long, Subscription>> _subscriptions = [];
    private readonly Dictionary<string, int> _listenersPerUser = new(StringComparer.Ordinal);

    public ListenerHub(DocumentStore store, AuthService auth, LocalServerOptions options, ILoggerFactory loggers)
    {
        _store = store;
        _options = options;
        _loggers = loggers;
        _logger = loggers.CreateLogger<ListenerHub>();
        store.Subscribe(this);
        auth.SignInsRevoked += CloseSignIns;
        _ = Task.Run(WorkAsync);
        _sendWatchdog = new Timer(_ => CheckSends(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    private readonly Timer _sendWatchdog;

    private void CheckSends()
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var session in _sessions.Keys) session.AbortIfSendIsStuck(now);
    }

    public int OpenSockets => _sessions.Count;

    /// <summary>How many times a feed was brought up to date: once per change that can concern it, whatever its listener count.</summary>
    public long Evaluations => Interlocked.Read(ref _evaluations);

    /// <summary>How many times a feed read the store; a document feed takes a write's own snapshot instead where it can.</summary>
    public long Reads => Interlocked.Read(ref _reads);

    /// <summary>How many times a feed's result changed: each change is encoded once for every listener that sees it alike.</summary>
    public long Encodings => Interlocked.Read(ref _encodings);

    /// <summary>Takes one of the user's sockets; false when the user already has as many as allowed.</summary>
    public bool TryOpenSocket(string uid)
    {
        lock (_socketsLock)
        {
            var open = _socketsPerUser.GetValueOrDefault(uid);
            if (open >= _options.MaxSocketsPerUser) return false;
            _socketsPerUser[uid] = open + 1;
            return true;
        }
    }

    /// <summary>Gives back a socket taken with <see cref="TryOpenSocket"/>.</summary>
    public void ReleaseSocket(string uid)
    {
        lock (_socketsLock)
        {
            if (_socketsPerUser.GetValueOrDefault(uid) <= 1) _socketsPerUser.Remove(uid);
            else _socketsPerUser[uid]--;
        }
    }

    /// <summary>
    /// Serves one upgraded socket until it closes.
    /// <paramref name="stillSignedIn"/> is asked once the socket is registered, so a sign-out that raced the
    /// upgrade still closes it.
    /// </summary>
    public async Task RunAsync(WebSocket socket, AuthenticatedUser user, Func<string, bool> isKnownDevice,
        Func<bool> stillSignedIn, CancellationToken ct)
    {
        var session = new ListenerSession(socket, user, this, isKnownDevice, _options.MaxPendingBytesPerSocket,
            _loggers.CreateLogger<ListenerSession>());
        _sessions[session] = 0;
        try
        {
            if (_stopping) session.Close(WebSocketCloseStatus.EndpointUnavailable, "The server is stopping.");
            else if (!stillSignedIn()) session.Close((WebSocketCloseStatus)RevokedCloseCode, "The sign-in has ended.");
            await session.RunAsync(ct).ConfigureAwait(false);
        }
        finally
        {
            _sessions.TryRemove(session, out _);
            _work.Writer.TryWrite(new HubWork.Ended(session));
            foreach (var (device, owner) in _devices)
            {
                if (owner == session) _devices.TryRemove(new KeyValuePair<string, ListenerSession>(device, owner));
            }
        }
    }

    public void OnCommitted(long writeNumber, IReadOnlyList<DocumentSnapshot> changed) =>
        _work.Writer.TryWrite(new HubWork.Commit(writeNumber, changed));

    internal void Listen(ListenerSession session, long id, DocumentPath path) => _work.Writer.TryWrite(new HubWork.ListenDocument(session, id, path));

    internal void Listen(ListenerSession session, long id, Query query) => _work.Writer.TryWrite(new HubWork.ListenQuery(session, id, query));

    internal void Stop(ListenerSession session, long id) => _work.Writer.TryWrite(new HubWork.Stop(session, id));

    /// <summary>Refuses a listener request; a live listener with that id ends too, so client and server agree.</summary>
    internal void Refuse(ListenerSession session, long id, string status, string message) =>
        _work.Writer.TryWrite(new HubWork.Refuse(session, id, status, message));

    /// <summary>Closes the sockets opened with tokens of these sign-ins.</summary>
    public void CloseSignIns(IReadOnlyCollection<string> signInIds)
    {
        foreach (var session in _sessions.Keys)
        {
            if (signInIds.Contains(session.User.SignInId))
            {
                session.Close((WebSocketCloseStatus)RevokedCloseCode, "The sign-in has ended.");
            }
        }
    }

    /// <summary>The latest socket that registered a device receives its messages.</summary>
    internal void BindDevice(string deviceHash, ListenerSession session) => _devices[deviceHash] = session;

    /// <summary>Whether any open socket has registered a device.</summary>
    public bool HasDevices => !_devices.IsEmpty;

    /// <summary>Sends a push message to the socket of a device; false when no socket has it (the message is dropped).</summary>
    public bool SendPush(string deviceHash, PushMessage message)
    {
        if (!_devices.TryGetValue(deviceHash, out var session)) return false;
        session.Enqueue(new SessionWork.Push(message));
        return true;
    }

    /// <summary>Closes every socket with 1001 and waits briefly for them to finish.</summary>
    public async Task CloseAllAsync(TimeSpan wait)
    {
        await _sendWatchdog.DisposeAsync().ConfigureAwait(false);
        _stopping = true;
        var sessions = _sessions.Keys.ToList();
        foreach (var session in sessions) session.Close(WebSocketCloseStatus.EndpointUnavailable, "The server is stopping.");
        var all = Task.WhenAll(sessions.Select(s => s.Completion));
        if (await Task.WhenAny(all, Task.Delay(wait)).ConfigureAwait(false) != all)
        {
            foreach (var session in sessions) session.Abort();
        }
        _work.Writer.TryComplete();
    }

    private async Task WorkAsync()
    {
        while (await _work.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            while (_work.Reader.TryRead(out var work))
            {
                try
                {
                    Do(work);
                }
                catch (Exception error)
                {
                    _logger.LogError(error, "A listener update failed");
                }
            }
        }
    }

    private void Do(HubWork work)
    {
        switch (work)
        {
            case HubWork.Commit commit:
                Refresh(commit.WriteNumber, commit.Changed.ToDictionary(d => d.Path));
                break;
            case HubWork.ListenDocument listen when Admit(listen.Session, listen.Id):
                Subscribe(listen.Session, listen.Id, ("d " + listen.Path.Text, () => new Feed.OfDocument(listen.Path)));
                break;
            case HubWork.ListenQuery listen when Admit(listen.Session, listen.Id):
                if (!AccessRules.CanRunQuery(listen.Session.User.Uid, listen.Query))
                {
                    SendError(listen.Session, listen.Id, "PermissionDenied", "The caller may not read this.");
                    return;
                }
                var (key, create) = Feed.OfQuery.For(listen.Session.User.Uid, listen.Query);
                Subscribe(listen.Session, listen.Id, (key, create));
                break;
            case HubWork.Stop stop:
                Unsubscribe(stop.Session, stop.Id);
                break;
            case HubWork.Refuse refuse:
                Unsubscribe(refuse.Session, refuse.Id);
                SendError(refuse.Session, refuse.Id, refuse.Status, refuse.Message);
                break;
            case HubWork.Ended ended:
                if (_subscriptions.TryGetValue(ended.Session, out var live))
                {
                    foreach (var id in live.Keys.ToList()) Unsubscribe(ended.Session, id);
                    _subscriptions.Remove(ended.Session);
                }
                break;
        }
    }

    /// <summary>
    /// Refuses a listener whose id is taken or that would pass a limit. An error for an id means that id is not
    /// live, so a listener already holding the id ends too.
    /// </summary>
    private bool Admit(ListenerSession session, long id)
    {
        if (session.IsClosing) return false;
        var live = LiveOf(session);
        var uid = session.User.Uid;
        var problem = Unsubscribe(session, id) ? "The listener id was already in use; both listeners have ended."
            : live.Count >= MaxListenersPerSocket ? $"A socket holds at most {MaxListenersPerSocket} listeners."
            : _listenersPerUser.GetValueOrDefault(uid) >= _options.MaxListenersPerUser
                ? $"A user holds at most {_options.MaxListenersPerUser} listeners on all sockets together."
            : null;
        if (problem is null) return true;
        SendError(session, id, "InvalidArgument", problem);
        return false;
    }

    private Dictionary<long, Subscription> LiveOf(ListenerSession session)
    {
        if (!_subscriptions.TryGetValue(session, out var live)) _subscriptions[session] = live = [];
        return live;
    }

    private void Subscribe(ListenerSession session, long id, (string Key, Func<Feed> Create) target)
    {
        var (key, create) = target;
        if (!_feeds.TryGetValue(key, out var feed))
        {
            feed = create();
            Evaluate(feed);
            _feeds[key] = feed;
            if (feed is Feed.OfQuery query) QueryFeedsOf(query.CollectionId).Add(query);
        }
        var subscription = new Subscription(session, id, feed);
        feed.Subscribers.Add(subscription);
        LiveOf(session)[id] = subscription;
        _listenersPerUser[session.User.Uid] = _listenersPerUser.GetValueOrDefault(session.User.Uid) + 1;
        Deliver(subscription);
    }

    private List<Feed.OfQuery> QueryFeedsOf(string collectionId)
    {
        if (!_queryFeedsByCollection.TryGetValue(collectionId, out var feeds)) _queryFeedsByCollection[collectionId] = feeds = [];
        return feeds;
    }

    /// <summary>Ends one listener; a feed nobody watches any more is dropped. False when the id was not live.</summary>
    private bool Unsubscribe(ListenerSession session, long id)
    {
        if (!_subscriptions.TryGetValue(session, out var live) || !live.Remove(id, out var subscription)) return false;
        var uid = session.User.Uid;
        if (_listenersPerUser.GetValueOrDefault(uid) <= 1) _listenersPerUser.Remove(uid);
        else _listenersPerUser[uid]--;
        var feed = subscription.Feed;
        feed.Subscribers.Remove(subscription);
        if (feed is Feed.OfQuery shared) shared.Forget(uid);
        if (feed.Subscribers.Count == 0)
        {
            _feeds.Remove(feed.Key);
            if (feed is Feed.OfQuery query) QueryFeedsOf(query.CollectionId).Remove(query);
        }
        return true;
    }

    private void Refresh(long writeNumber, Dictionary<DocumentPath, DocumentSnapshot> changed)
    {
        var concerned = new List<Feed>();
        foreach (var (path, snapshot) in changed)
        {
            if (!_feeds.TryGetValue("d " + path.Text, out var feed)) continue;
            var document = (Feed.OfDocument)feed;
            if (!Evaluate(document, snapshot, writeNumber)) continue;
            DeliverAll(feed);
            document.ReleaseEncoding();
        }
        foreach (var collectionId in changed.Keys.Where(p => p.IsDocument).Select(p => p.CollectionId).Distinct(StringComparer.Ordinal))
        {
            if (!_queryFeedsByCollection.TryGetValue(collectionId, out var queries)) continue;
            concerned.AddRange(queries.Where(q => q.IsAffectedBy(changed)));
        }
        foreach (var feed in concerned)
        {
            if (Evaluate(feed)) DeliverAll(feed);
        }
    }

    private void DeliverAll(Feed feed)
    {
        foreach (var subscription in feed.Subscribers.ToList()) Deliver(subscription);
    }

    /// <summary>Reads the feed's result afresh.</summary>
    private bool Evaluate(Feed feed)
    {
        Interlocked.Increment(ref _evaluations);
        Interlocked.Increment(ref _reads);
        return Encoded(feed.Evaluate(_store));
    }

    /// <summary>A document feed after a write to its document: the write's own snapshot when it can be taken, else a read.</summary>
    private bool Evaluate(Feed.OfDocument feed, DocumentSnapshot committed, long writeNumber)
    {
        if (!feed.IsNewerThanLastRead(writeNumber)) return Evaluate(feed);
        Interlocked.Increment(ref _evaluations);
        return Encoded(feed.Take(committed));
    }

    private bool Encoded(bool changed)
    {
        if (changed) Interlocked.Increment(ref _encodings);
        return changed;
    }

    /// <summary>
    /// Queues what the listener's user may see of the feed's present result, unless it already had it, or ends the
    /// listener when its user may not read it.
    /// </summary>
    private void Deliver(Subscription subscription)
    {
        var session = subscription.Session;
        if (subscription.Feed.ViewFor(session.User.Uid) is not { } view)
        {
            Unsubscribe(session, subscription.Id);
            SendError(session, subscription.Id, "PermissionDenied", "The caller may not read this.");
            return;
        }
        if (view.Version == subscription.DeliveredVersion) return;
        subscription.DeliveredVersion = view.Version;
        session.EnqueueSnapshot(subscription.Id, () => subscription.NextSeq++, seq => view.Frame(subscription.Id, seq));
    }

    private static void SendError(ListenerSession session, long id, string status, string message) =>
        session.EnqueueError(id, Messages.Encode(w => Messages.Error(w, id, status, message)));
}

/// <summary>What the hub's worker does, one item after another.</summary>
internal abstract record HubWork
{
    public sealed record Commit(long WriteNumber, IReadOnlyList<DocumentSnapshot> Changed) : HubWork;

    public sealed record ListenDocument(ListenerSession Session, long Id, DocumentPath Path) : HubWork;

    public sealed record ListenQuery(ListenerSession Session, long Id, Query Query) : HubWork;

    public sealed record Stop(ListenerSession Session, long Id) : HubWork;

    public sealed record Refuse(ListenerSession Session, long Id, string Status, string Message) : HubWork;

    public sealed record Ended(ListenerSession Session) : HubWork;
}
