namespace Qrn.Backend.Tests.Support;

/// <summary>
/// Collects what a callback receives and notes whether each call came on the main thread.
/// Waits end as soon as a matching value arrives; the deadline only turns a hang into a failure.
/// </summary>
public sealed class Recorder<T>(MainThread mainThread)
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(15);
    private readonly object _gate = new();
    private readonly List<T> _values = [];
    private readonly List<(Func<T, bool> Match, TaskCompletionSource<T> Done)> _waiters = [];

    public bool AllOnMainThread { get; private set; } = true;

    public IReadOnlyList<T> Values
    {
        get
        {
            lock (_gate)
            {
                return [.. _values];
            }
        }
    }

    public void Add(T value)
    {
        lock (_gate)
        {
            AllOnMainThread &= mainThread.IsCurrent;
            _values.Add(value);
            foreach (var waiter in _waiters.ToList())
            {
                if (waiter.Match(value))
                {
                    _waiters.Remove(waiter);
                    waiter.Done.TrySetResult(value);
                }
            }
        }
    }

    /// <summary>The first value from index <paramref name="after"/> on that matches.</summary>
    public async Task<T> WaitForAsync(Func<T, bool> match, int after = 0)
    {
        TaskCompletionSource<T> done;
        lock (_gate)
        {
            foreach (var value in _values.Skip(after))
            {
                if (match(value))
                {
                    return value;
                }
            }

            done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add((match, done));
        }

        return await done.Task.WaitAsync(Deadline);
    }

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _values.Count;
            }
        }
    }
}
