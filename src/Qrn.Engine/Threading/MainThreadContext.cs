using System.Collections.Concurrent;

namespace Qrn.Engine.Threading;

/// <summary>
/// The synchronization context of the frame loop's thread. Work posted from any thread runs when the loop pumps
/// it, once per frame, so awaited network and database calls resume on the main thread.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Action<Exception> _onError;
    private int _mainThreadId;

    public MainThreadContext(Action<Exception> onError)
    {
        _onError = onError;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Rebinds the main thread to the calling thread (the thread that runs frames).</summary>
    public void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    public int PendingCount => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { failure = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (failure is not null)
            throw new InvalidOperationException("Work sent to the main thread failed.", failure);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work queued before this call; work queued meanwhile waits for the next pump,
    /// so a continuation that re-posts itself cannot stall a frame.</summary>
    public void Pump()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _onError(e);
            }
        }
    }
}
