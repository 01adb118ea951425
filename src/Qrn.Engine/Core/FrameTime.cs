namespace Qrn.Engine.Core;

/// <summary>Times of the current frame. Scaled time stops when <see cref="TimeScale"/> is 0; unscaled time does not.</summary>
public sealed class FrameTime
{
    public const int TargetFrameRate = 60;

    /// <summary>A frame longer than this (a stall, a debugger break) counts as this long for game time,
    /// so animations and tweens do not jump.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private TimeSpan _lastClock;
    private bool _started;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }

    /// <summary>Clock time since start-up, not limited by <see cref="MaximumDeltaTime"/>.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "The time scale is a finite, non-negative number.");
    }

    internal void BeginFrame(TimeSpan clock)
    {
        var delta = _started ? (float)(clock - _lastClock).TotalSeconds : 0f;
        _started = true;
        _lastClock = clock;
        UnscaledDeltaTime = MathF.Min(MathF.Max(delta, 0f), MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        RealtimeSinceStartup = clock.TotalSeconds;
        FrameCount++;
    }
}
