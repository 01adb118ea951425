/*
 * Holds tweens in two lists: Register puts a new one in the added list, and Update moves it to the
 * running list after advancing those already there. A tween that ends or joins a sequence stays
 * listed until an Update drops it, so counts and searches test both its state and its parent.
 * Killing only changes a tween's state, so handlers may kill or make tweens while Update runs.
 */
using System.Numerics;
using Qrn.Engine.Core;

namespace Qrn.Engine.Tweening;

/// <summary>Plays every running tween once per frame (after the components' updates).</summary>
public sealed class TweenManager
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _added = new();
    private readonly EngineLog _log;

    internal TweenManager(EngineLog log) => _log = log;

    /// <summary>
    /// Paused and delayed tweens count too; a sequence counts as one, whatever it holds.
    /// </summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _running)
                count += tween.IsActive && tween.Parent is null ? 1 : 0;
            foreach (var tween in _added)
                count += tween.IsActive && tween.Parent is null ? 1 : 0;
            return count;
        }
    }

    public Sequence Sequence() => Register(new Sequence());

    public ValueTween<T> To<T>(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        Register(new ValueTween<T>(target, getter, setter, end, duration, lerp, null));

    /// <summary>A tween whose end is its start plus <paramref name="change"/> (read when it starts).</summary>
    public ValueTween<T> By<T>(object? target, Func<T> getter, Action<T> setter, Func<T, T> endFromStart, float duration, Func<T, T, float, T> lerp) =>
        Register(new ValueTween<T>(target, getter, setter, default!, duration, lerp, endFromStart));

    public ValueTween<float> To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Float);

    public ValueTween<Vector2> To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(target, getter, setter, end, duration, Lerps.Vector);

    /// <summary>Kills the running tweens of <paramref name="target"/> (at their ends with <paramref name="complete"/>);
    /// returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        var killed = KillIn(_running, target, complete);
        return killed + KillIn(_added, target, complete);
    }

    public bool IsTweening(object target)
    {
        foreach (var tween in _running)
        {
            if (tween.IsActive && tween.Parent is null && ReferenceEquals(tween.Target, target))
                return true;
        }
        foreach (var tween in _added)
        {
            if (tween.IsActive && tween.Parent is null && ReferenceEquals(tween.Target, target))
                return true;
        }
        return false;
    }

    public void KillAll()
    {
        // Copied because Killed handlers may make tweens; those made in this first pass land in
        // the added list and are killed by the second.
        foreach (var tween in _running.ToArray())
            tween.Kill();
        foreach (var tween in _added.ToArray())
            tween.Kill();
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        var killed = 0;
        // An index loop rather than foreach, because a handler run by Kill may add to the list,
        // and foreach would then throw.
        for (var i = 0; i < list.Count; i++)
        {
            var tween = list[i];
            // A nested tween is passed over even when its target matches; it is killed through its
            // sequence.
            if (tween.IsActive && tween.Parent is null && ReferenceEquals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    private T Register<T>(T tween) where T : Tween
    {
        tween.Manager = this;
        _added.Add(tween);
        return tween;
    }

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
        var write = 0;
        // Packs survivors to the front in their order: if the second of three ends, the third
        // moves to index 1, write stops at 2 and one leftover is cut.
        for (var read = 0; read < _running.Count; read++)
        {
            var tween = _running[read];
            if (tween.Parent is null && tween.Advance(deltaTime, unscaledDeltaTime))
                _running[write++] = tween;
        }
        _running.RemoveRange(write, _running.Count - write);
        // Tweens made during this frame start moving next frame.
        foreach (var tween in _added)
        {
            if (tween.Parent is null && tween.IsActive)
                _running.Add(tween);
        }
        _added.Clear();
    }

    /// <summary>
    /// Receives exceptions from Completed and Killed handlers; logging them lets the other tweens
    /// go on.
    /// </summary>
    internal void ReportError(Exception error) => _log.Error($"A tween callback failed: {error}");
}

public static class Lerps
{
    /// <summary>
    /// The factor is not clamped, so an ease that overshoots passes the end: 10 to 20 at 1.1 gives
    /// 21.
    /// </summary>
    public static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, float, Vector2> Vector = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Rendering.Color, Rendering.Color, float, Rendering.Color> Color = static (a, b, t) => LerpUnclamped(a, b, t);

    private static Rendering.Color LerpUnclamped(Rendering.Color a, Rendering.Color b, float t) => new(
        ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t), ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));

    /// <summary>
    /// Clamps before the cast, as an overshoot could leave the byte range: 0 to 250 at 1.1 is 275,
    /// stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
