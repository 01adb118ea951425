using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Qrn.Server.Auth;
using Qrn.Server.Documents;

namespace Qrn.Server.Listeners;

/// <summary>
/// All open listener sockets. Commits are handed to every socket in commit order (the store calls
/// <see cref="OnCommitted"/> while later writers still wait), and each socket works through its own queue.
/// </summary>
public sealed class ListenerHub : IDocumentChangeObserver
{
    public const int RevokedCloseCode = 4401;
    public const int MalformedCloseCode = 4400;

    private readonly ConcurrentDictionary<ListenerSession, byte> _sessions = new();
    private readonly ConcurrentDictionary<string, ListenerSession> _devices = new(StringComparer.Ordinal);
    private readonly DocumentStore _store;
    private readonly ILoggerFactory _loggers;
    private volatile bool _stopping;

    public ListenerHub(DocumentStore store, AuthService auth, ILoggerFactory loggers)
    {
        _store = store;
        _loggers = loggers;
        store.Subscribe(this);
        auth.SignInsRevoked += CloseSignIns;
    }

    public int OpenSockets => _sessions.Count;

    /// <summary>
    /// Serves one upgraded socket until it closes. <paramref name="stillSignedIn"/> is asked once the socket is
    /// registered, so a sign-out that raced the upgrade still closes it.
    /// </summary>
    public async Task RunAsync(WebSocket socket, AuthenticatedUser user, Func<string, bool> isKnownDevice,
        Func<bool> stillSignedIn, CancellationToken ct)
    {
        var session = new ListenerSession(socket, user, _store, this, isKnownDevice, _loggers.CreateLogger<ListenerSession>());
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
            foreach (var (device, owner) in _devices)
            {
                if (owner == session) _devices.TryRemove(new KeyValuePair<string, ListenerSession>(device, owner));
            }
        }
    }

    public void OnCommitted(IReadOnlyList<DocumentSnapshot> changed)
    {
        foreach (var session in _sessions.Keys) session.Enqueue(new SessionWork.Commit(changed));
    }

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
        _stopping = true;
        var sessions = _sessions.Keys.ToList();
        foreach (var session in sessions) session.Close(WebSocketCloseStatus.EndpointUnavailable, "The server is stopping.");
        var all = Task.WhenAll(sessions.Select(s => s.Completion));
        if (await Task.WhenAny(all, Task.Delay(wait)).ConfigureAwait(false) != all)
        {
            foreach (var session in sessions) session.Abort();
        }
    }
}
