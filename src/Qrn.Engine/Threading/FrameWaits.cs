using Qrn.Engine.Core;

namespace Qrn.Engine.Threading;

/// <summary>
/// Waits bound to the frame loop: the next frame, a number of frames, a delay in game time (scaled) or real time,
/// a condition, and wall-clock delays. All are checked once per frame on the main thread and complete there, so
/// the code after an await runs on the main thread. Cancelling completes the task as cancelled.
/// </summary>
public sealed class FrameWaits
{
    private enum WaitKind
    {
        Frames,
        ScaledTime,
        UnscaledTime,
        WallClock,
        Condition,
    }

    private sealed class Wait
    {
        public required WaitKind Kind;
        public required TaskCompletionSource Completion;
        public long Frame;
        public double Until;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Registration;
    }

    // Clock ticks are 100 ns; sixty frames of 1/60 s may sum to a hair under a second.
    private const double DueTolerance = 1e-5;

    private readonly FrameTime _time;
    private readonly IClock _clock;
    private readonly Action<Exception> _onError;
    private readonly List<Wait> _waits = new();
    private readonly List<Wait> _added = new();
    private readonly object _addGate = new();

    internal FrameWaits(FrameTime time, IClock clock, Action<Exception> onError)
    {
        _time = time;
        _clock = clock;
        _onError = onError;
    }

    public int PendingCount => _waits.Count + _added.Count;

    /// <summary>Completes during the next frame.</summary>
    public Task NextFrame(CancellationToken cancellation = default) => Frames(1, cancellation);

    /// <summary>Completes during the frame <paramref name="count"/> frames after this one (at least one).</summary>
    public Task Frames(int count, CancellationToken cancellation = default) =>
        Add(new Wait { Kind = WaitKind.Frames, Completion = NewCompletion(), Frame = _time.FrameCount + Math.Max(1, count) }, cancellation);

    /// <summary>Game-time delay: stops while the time scale is 0 (unless <paramref name="ignoreTimeScale"/>).
    /// Never completes in the frame that asked for it.</summary>
    public Task Delay(TimeSpan delay, bool ignoreTimeScale = false, CancellationToken cancellation = default)
    {
        var kind = ignoreTimeScale ? WaitKind.UnscaledTime : WaitKind.ScaledTime;
        var now = ignoreTimeScale ? _time.UnscaledTime : _time.Time;
        return Add(new Wait
        {
            Kind = kind,
            Completion = NewCompletion(),
            Until = now + Math.Max(0, delay.TotalSeconds),
            Frame = _time.FrameCount + 1,
        }, cancellation);
    }

    public Task DelayMilliseconds(int milliseconds, CancellationToken cancellation = default) =>
        Delay(TimeSpan.FromMilliseconds(milliseconds), false, cancellation);

    public Task DelaySeconds(float seconds, CancellationToken cancellation = default) =>
        Delay(TimeSpan.FromSeconds(seconds), false, cancellation);

    /// <summary>Real-time delay, measured on the clock whatever the frame rate or time scale; resumes on the
    /// main thread in the first frame after it has passed.</summary>
    public Task WallClockDelay(TimeSpan delay, CancellationToken cancellation = default) =>
        Add(new Wait
        {
            Kind = WaitKind.WallClock,
            Completion = NewCompletion(),
            Until = (_clock.Elapsed + (delay > TimeSpan.Zero ? delay : TimeSpan.Zero)).TotalSeconds,
            Frame = _time.FrameCount + 1,
        }, cancellation);

    public Task WallClockDelayMilliseconds(int milliseconds, CancellationToken cancellation = default) =>
        WallClockDelay(TimeSpan.FromMilliseconds(milliseconds), cancellation);

    /// <summary>Checks the condition once per frame from the next frame on; completes in the first frame it holds.
    /// A condition that throws fails the task.</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return Add(new Wait { Kind = WaitKind.Condition, Completion = NewCompletion(), Condition = condition, Frame = _time.FrameCount + 1 }, cancellation);
    }

    public Task WaitWhile(Func<bool> condition, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return WaitUntil(() => !condition(), cancellation);
    }

    private static TaskCompletionSource NewCompletion() => new();

    private Task Add(Wait wait, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested)
            return Task.FromCanceled(cancellation);
        if (cancellation.CanBeCanceled)
        {
            wait.Registration = cancellation.Register(static state =>
            {
                var (w, token) = ((Wait, CancellationToken))state!;
                w.Completion.TrySetCanceled(token);
            }, (wait, cancellation));
        }
        lock (_addGate)
            _added.Add(wait);
        return wait.Completion.Task;
    }

    /// <summary>Completes the waits that are due. Waits added while completing are first checked next frame.</summary>
    internal void Update()
    {
        lock (_addGate)
        {
            _waits.AddRange(_added);
            _added.Clear();
        }
        var wallClock = _clock.Elapsed.TotalSeconds;
        var write = 0;
        var count = _waits.Count;
        for (var read = 0; read < count; read++)
        {
            var wait = _waits[read];
            if (!wait.Completion.Task.IsCompleted && !IsDue(wait, wallClock))
            {
                _waits[write++] = wait;
                continue;
            }
            wait.Registration.Dispose();
            wait.Completion.TrySetResult();
        }
        _waits.RemoveRange(write, count - write);
    }

    private bool IsDue(Wait wait, double wallClock)
    {
        if (_time.FrameCount < wait.Frame)
            return false;
        switch (wait.Kind)
        {
            case WaitKind.Frames:
                return true;
            case WaitKind.ScaledTime:
                return _time.Time >= wait.Until - DueTolerance;
            case WaitKind.UnscaledTime:
                return _time.UnscaledTime >= wait.Until - DueTolerance;
            case WaitKind.WallClock:
                return wallClock >= wait.Until - DueTolerance;
            default:
                try
                {
                    return wait.Condition!();
                }
                catch (Exception e)
                {
                    wait.Completion.TrySetException(e);
                    _onError(e);
                    return true;
                }
        }
    }
}
