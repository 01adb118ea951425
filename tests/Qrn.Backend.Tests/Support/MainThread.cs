using System.Collections.Concurrent;

namespace Qrn.Backend.Tests.Support;

/// <summary>
/// A stand-in for the game's main thread: one dedicated thread that runs posted callbacks in order,
/// so tests can check that the library never calls back on a pool thread.
/// </summary>
public sealed class MainThread : SynchronizationContext, IDisposable
{
    private readonly BlockingCollection<(SendOrPostCallback Callback, object? State)> _queue = [];
    private readonly Thread _thread;

    public MainThread()
    {
        _thread = new Thread(Pump) { IsBackground = true, Name = "test main thread" };
        _thread.Start();
    }

    public int ThreadId => _thread.ManagedThreadId;

    public bool IsCurrent => Environment.CurrentManagedThreadId == ThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Add((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException();

    /// <summary>Runs an action on this thread and waits for it, like a frame's work.</summary>
    public Task RunAsync(Action action)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Post(_ =>
        {
            try
            {
                action();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        }, null);
        return done.Task;
    }

    /// <summary>Completes once everything posted before it has run.</summary>
    public Task DrainAsync() => RunAsync(() => { });

    private void Pump()
    {
        SetSynchronizationContext(this);
        foreach (var (callback, state) in _queue.GetConsumingEnumerable())
        {
            callback(state);
        }
    }

    public void Dispose() => _queue.CompleteAdding();
}
