using System.Runtime.CompilerServices;
using Qrn.Engine.Objects;

namespace Qrn.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed change. Tweens play on their own from the frame after they are made; awaiting one resumes when it
/// completes or is killed. A tween whose target (an object or component) is destroyed is killed.
/// </summary>
public abstract class Tween
{
    // Frame times are summed in single precision; a hair short of the end counts as the end.
    private const float EndTolerance = 1e-5f;

    private TaskCompletionSource? _completion;
    private float _delayLeft;
    private bool _started;

    protected Tween(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    internal TweenManager? Manager { get; set; }
    internal Sequence? Parent { get; set; }

    /// <summary>What the tween changes; killing by target and destroy checks use it.</summary>
    public object? Target { get; private set; }

    /// <summary>Length of one loop in seconds.</summary>
    public virtual float Duration { get; protected set; }

    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Eases.Default;
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IgnoreTimeScale { get; private set; }
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;

    /// <summary>Seconds played, delay excluded, all loops counted.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Length of all loops; infinite for endless loops.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    public event Action? Completed;
    public event Action? Killed;

    internal void SetEaseCore(Ease ease) => Ease = ease;

    internal void SetLoopsCore(int loops, LoopType type)
    {
        if (loops == 0 || loops < -1)
            throw new ArgumentOutOfRangeException(nameof(loops), "Loops are -1 (endless) or at least 1.");
        Loops = loops;
        LoopType = type;
    }

    internal void SetDelayCore(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        _delayLeft = Delay;
    }

    internal void SetIgnoreTimeScaleCore(bool ignore) => IgnoreTimeScale = ignore;
    internal void SetTargetCore(object? target) => Target = target;
    internal void SetPaused(bool paused) => IsPaused = paused;

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        OnKilled();
        RaiseSafely(Killed);
        _completion?.TrySetResult();
    }

    /// <summary>Lets a sequence release what its children's awaiters wait for.</summary>
    private protected virtual void OnKilled() { }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete()
    {
        if (!IsActive)
            return;
        if (Loops < 0)
        {
            Kill();
            return;
        }
        EnsureStarted();
        Elapsed = TotalDuration;
        Evaluate(Elapsed);
        Finish();
    }

    public Task WaitForCompletion()
    {
        if (!IsActive)
            return Task.CompletedTask;
        _completion ??= new TaskCompletionSource();
        return _completion.Task;
    }

    public TaskAwaiter GetAwaiter() => WaitForCompletion().GetAwaiter();

    internal bool IsTargetDestroyed => Target switch
    {
        Component component => component.IsDestroyed,
        GameObject gameObject => gameObject.IsDestroyed,
        _ => false,
    };

    /// <summary>Advances by a frame; returns false once the tween is over.</summary>
    internal bool Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!IsActive)
            return false;
        if (IsTargetDestroyed)
        {
            Kill();
            return false;
        }
        if (IsPaused)
            return true;
        var step = IgnoreTimeScale ? unscaledDeltaTime : deltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= step;
            if (_delayLeft > 0f)
                return true;
            step = -_delayLeft;
            _delayLeft = 0f;
        }
        EnsureStarted();
        Elapsed += step;
        if (Loops >= 0 && Elapsed >= TotalDuration - EndTolerance)
        {
            Elapsed = TotalDuration;
            Evaluate(Elapsed);
            Finish();
            return false;
        }
        Evaluate(Elapsed);
        return true;
    }

    /// <summary>Puts the tween at <paramref name="position"/> seconds (delay excluded); used by sequences.</summary>
    internal void Seek(float position)
    {
        EnsureStarted();
        Elapsed = position;
        Evaluate(position);
    }

    internal void EnsureStarted()
    {
        if (_started)
            return;
        _started = true;
        Startup();
    }

    internal bool HasStarted => _started;

    private void Evaluate(float position)
    {
        if (Duration <= 0f)
        {
            Apply(1f, position, 0);
            return;
        }
        var loop = (int)MathF.Floor(position / Duration);
        var inLoop = position - loop * Duration;
        if (Loops >= 0 && loop >= Loops)
        {
            loop = Loops - 1;
            inLoop = Duration;
        }
        var progress = inLoop / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            progress = 1f - progress;
        Apply(Eases.Evaluate(Ease, progress), progress * Duration, loop);
    }

    internal void Finish()
    {
        if (!IsActive)
            return;
        IsComplete = true;
        RaiseSafely(Completed);
        _completion?.TrySetResult();
    }

    private void RaiseSafely(Action? handlers)
    {
        if (handlers is null)
            return;
        try
        {
            handlers();
        }
        catch (Exception e)
        {
            Manager?.ReportError(e);
        }
    }

    /// <summary>Reads start values; runs once, when the tween first plays.</summary>
    protected abstract void Startup();

    /// <summary>Applies eased progress 0..1; <paramref name="loopTime"/> is the linear time inside the loop.</summary>
    protected abstract void Apply(float easedProgress, float loopTime, int loop);
}

/// <summary>Fluent settings; each returns the tween itself with its own type, so calls chain.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.SetEaseCore(ease);
        return tween;
    }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Plays on unscaled time (keeps running while the game is paused).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.SetIgnoreTimeScaleCore(ignore);
        return tween;
    }

    /// <summary>What killing by target and the destroy check look at.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.Completed += action;
        return tween;
    }

    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.SetPaused(true);
        return tween;
    }

    public static T Play<T>(this T tween) where T : Tween
    {
        tween.SetPaused(false);
        return tween;
    }
}
