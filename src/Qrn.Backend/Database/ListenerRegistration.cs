namespace Qrn.Backend.Database;

/// <summary>
/// A listener's callbacks with the guard that makes disposal final: a snapshot already posted
/// to the callback context when the listener is stopped is dropped when it runs.
/// </summary>
internal sealed class ListenerRegistration<T> : IListenerRegistration
{
    private readonly CallbackDispatcher _dispatcher;
    private readonly Action<T> _onSnapshot;
    private readonly Action<BackendException>? _onError;
    private readonly Action<ListenerRegistration<T>> _onStop;
    private volatile bool _stopped;

    public ListenerRegistration(CallbackDispatcher dispatcher, Action<T> onSnapshot, Action<BackendException>? onError, Action<ListenerRegistration<T>> onStop)
    {
        ArgumentNullException.ThrowIfNull(onSnapshot);
        _dispatcher = dispatcher;
        _onSnapshot = onSnapshot;
        _onError = onError;
        _onStop = onStop;
    }

    public bool IsStopped => _stopped;

    public void Deliver(T snapshot) => _dispatcher.Post(() =>
    {
        if (!_stopped)
        {
            _onSnapshot(snapshot);
        }
    });

    /// <summary>Ends the listener with an error; nothing is delivered after it.</summary>
    public void Fail(BackendException error)
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _dispatcher.Post(() => _onError?.Invoke(error));
    }

    public void Dispose()
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        _onStop(this);
    }
}
