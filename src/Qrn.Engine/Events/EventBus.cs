/*
 * Delivers published records to listeners through one Channel<T> per record type, created on first
 * use and kept in the bus's dictionary. Publish raises on the main thread and from elsewhere posts
 * itself there. Each channel walks a snapshot of its subscription array, and entries whose owner
 * was destroyed stay in that array until a later Raise sweeps them out. Only Publish checks the
 * thread and nothing locks, so subscribe and unsubscribe on the main thread.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Threading;
using Qrn.Engine.Core;

namespace Qrn.Engine.Events;

/// <summary>
/// In-process publish/subscribe keyed by the exact record type. Publishing on the main thread calls every
/// listener at once, in subscription order; publishing from another thread is handed to the main thread.
/// A listener tied to a component stops when the component is destroyed. A failing listener is logged and
/// the others still run.
/// </summary>
public sealed class EventBus
{
    private readonly Dictionary<Type, object> _channels = new();
    private readonly MainThreadContext _mainThread;
    private readonly EngineLog _log;

    internal EventBus(MainThreadContext mainThread, EngineLog log)
    {
        _mainThread = mainThread;
        _log = log;
    }

    public IDisposable Subscribe<T>(Action<T> listener) => Channel<T>().Add(listener, null);

    /// <summary>Subscribes for as long as <paramref name="owner"/> lives.</summary>
    public IDisposable Subscribe<T>(Component owner, Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Channel<T>().Add(listener, owner);
    }

    /// <summary>
    /// Delegates match by target and method, and one call removes one entry, so a listener added
    /// twice stays subscribed once.
    /// </summary>
    public void Unsubscribe<T>(Action<T> listener) => Channel<T>().Remove(listener);

    public int ListenerCount<T>() => Channel<T>().LiveCount;

    /// <summary>
    /// T is the compile-time type: a record published through a base-typed variable reaches the
    /// base type's listeners, not its own type's.
    /// </summary>
    public void Publish<T>(T record)
    {
        if (!_mainThread.IsMainThread)
        {
            // The posted call enters Publish again, passes the thread check and raises when the
            // main thread pumps its queue.
            _mainThread.Post(static state =>
            {
                var (bus, item) = ((EventBus, T))state!;
                bus.Publish(item);
            }, (this, record));
            return;
        }
        Channel<T>().Raise(record, _log);
    }

    private Channel<T> Channel<T>()
    {
        if (!_channels.TryGetValue(typeof(T), out var channel))
        {
            channel = new Channel<T>();
            _channels[typeof(T)] = channel;
        }
        return (Channel<T>)channel;
    }
}

internal sealed class Channel<T>
{
    private Subscription[] _subscriptions = [];

    public int LiveCount
    {
        get
        {
            var count = 0;
            foreach (var s in _subscriptions)
                count += s.IsLive ? 1 : 0;
            return count;
        }
    }

    public IDisposable Add(Action<T> listener, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var subscription = new Subscription(this, listener, owner);
        _subscriptions = [.. _subscriptions, subscription];
        return subscription;
    }

    public void Remove(Action<T> listener)
    {
        foreach (var s in _subscriptions)
        {
            if (s.Listener == listener)
            {
                Remove(s);
                return;
            }
        }
    }

    private void Remove(Subscription subscription)
    {
        // The entry may already be gone, for example when Dispose follows Unsubscribe.
        var index = Array.IndexOf(_subscriptions, subscription);
        if (index < 0)
            return;
        // Removing index 1 of 4 copies one entry before the gap, then two after it, into an array
        // of 3.
        var next = new Subscription[_subscriptions.Length - 1];
        Array.Copy(_subscriptions, 0, next, 0, index);
        Array.Copy(_subscriptions, index + 1, next, index, next.Length - index);
        _subscriptions = next;
    }

    public void Raise(T record, EngineLog log)
    {
        // The array is replaced, never changed, on (un)subscribe: listeners may subscribe or leave while it runs.
        var current = _subscriptions;
        var sawDead = false;
        foreach (var subscription in current)
        {
            // Checked just before each call, so a subscription disposed by an earlier listener is
            // skipped for this same record.
            if (!subscription.IsLive)
            {
                sawDead = true;
                continue;
            }
            try
            {
                subscription.Listener(record);
            }
            catch (Exception e)
            {
                log.Error($"A listener of {typeof(T).Name} failed: {e}");
            }
        }
        if (sawDead)
        {
            foreach (var subscription in current)
            {
                if (!subscription.IsLive)
                    Remove(subscription);
            }
        }
    }

    private sealed class Subscription(Channel<T> channel, Action<T> listener, Component? owner) : IDisposable
    {
        private bool _disposed;

        public Action<T> Listener { get; } = listener;

        /// <summary>
        /// Disabling the owner does not silence the listener; only destruction or Dispose does.
        /// </summary>
        public bool IsLive => !_disposed && (owner is null || !owner.IsDestroyed);

        public void Dispose()
        {
            if (_disposed)
                return;
            // Set before removal, because a Raise in progress still holds the old array and relies
            // on this flag.
            _disposed = true;
            channel.Remove(this);
        }
    }
}
