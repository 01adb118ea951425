using System.Diagnostics;

namespace Qrn.Engine.Core;

/// <summary>A monotonic clock: time elapsed since it started. Frame time and wall-clock waits read it.</summary>
public interface IClock
{
    TimeSpan Elapsed { get; }
}

/// <summary>The real clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public TimeSpan Elapsed => _watch.Elapsed;
}

/// <summary>A clock that only moves when told to; tests drive frames with it.</summary>
public sealed class ManualClock : IClock
{
    public TimeSpan Elapsed { get; private set; }

    public void Advance(TimeSpan by)
    {
        if (by < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(by), "A clock never runs backwards.");
        Elapsed += by;
    }

    public void AdvanceSeconds(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    public void AdvanceMilliseconds(double milliseconds) => Advance(TimeSpan.FromMilliseconds(milliseconds));
}
