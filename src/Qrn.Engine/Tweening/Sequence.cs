/*
 * Plays child tweens and callbacks from one clock. Insert fixes each child's start time and marks
 * the sequence as its parent, so the manager stops advancing it and Apply moves it through Seek
 * instead. Set a child's delay, loops and length before adding it, because its start and the total
 * length are worked out at that moment.
 */
namespace Qrn.Engine.Tweening;

/// <summary>
/// Tweens laid out on one timeline: <see cref="Append"/> after everything so far, <see cref="Join"/> alongside
/// the last one added, <see cref="Insert"/> at a given time; intervals and callbacks likewise. A nested tween
/// reads its start value when the timeline first reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private readonly List<(float Time, Action Callback)> _callbacks = new();
    private float _lastStart;
    private float _length;
    /// <summary>
    /// Timeline position of the last Apply; -1 means none yet, which lets callbacks at time 0 pass
    /// the later-than test.
    /// </summary>
    private float _lastPosition = -1f;

    internal Sequence() : base(null, 0f)
    {
        // Linear, so that timeline seconds match played seconds; another ease would warp the
        // children's timing.
        SetEaseCore(Ease.Linear);
    }

    public override float Duration => _length;

    public Sequence Append(Tween tween) => Insert(_length, tween);

    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (HasStarted)
            throw new InvalidOperationException("A sequence cannot change once it plays.");
        if (tween.Parent is not null || tween.HasStarted)
            throw new InvalidOperationException("A tween can join one sequence, before it plays.");
        if (tween.Loops < 0)
            throw new InvalidOperationException("A tween that loops for ever cannot be part of a sequence.");
        tween.Parent = this;
        // Seek takes no account of a child's delay, so it is folded into the start: a 1 s tween
        // with a 0.5 s delay appended at 2 starts at 2.5 and ends at 3.5.
        var start = MathF.Max(0f, time) + tween.Delay;
        _items.Add((start, tween));
        _lastStart = start;
        _length = MathF.Max(_length, start + tween.TotalDuration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        _length += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_length, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callbacks.Add((MathF.Max(0f, time), callback));
        _length = MathF.Max(_length, time);
        return this;
    }

    protected override void Startup() { }

    private protected override void OnKilled()
    {
        foreach (var (_, tween) in _items)
            tween.Kill();
    }

    protected override void Apply(float easedProgress, float loopTime, int loop)
    {
        var position = easedProgress * _length;
        var restarted = position < _lastPosition;
        if (restarted)
        {
            // A new loop: put the children back to their starts, latest first, so the earliest start wins.
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var (start, tween) = _items[i];
                if (tween.HasStarted && start <= _lastPosition)
                    tween.Seek(0f);
            }
            _lastPosition = -1f;
        }
        foreach (var (start, tween) in _items)
        {
            if (position < start && !(position == 0f && start == 0f))
                continue;
            // Children already past are held at their end: with start 2 and length 1, position 2.4
            // seeks 0.4 and position 5 seeks 1.
            tween.Seek(MathF.Min(position - start, tween.TotalDuration));
        }
        foreach (var (time, callback) in _callbacks)
        {
            // Open at the last position and closed at this one, so a callback at 1.0 runs on the
            // step from 0.9 to 1.1 and not on the next.
            if (time > _lastPosition && time <= position)
                callback();
        }
        _lastPosition = position;
        if (position >= _length)
        {
            foreach (var (_, tween) in _items)
                tween.Finish();
        }
    }
}
