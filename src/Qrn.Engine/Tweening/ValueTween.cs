namespace Qrn.Engine.Tweening;

/// <summary>Moves one value from its start (read when the tween starts, unless set with <see cref="From"/>) to an end.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T>? _endFromStart;
    private T _end;
    private T _start = default!;
    private bool _hasFrom;
    private T _from = default!;

    internal ValueTween(object? target, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T>? endFromStart)
        : base(target, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
        _endFromStart = endFromStart;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and sets it at once.</summary>
    public ValueTween<T> From(T value)
    {
        _hasFrom = true;
        _from = value;
        if (!IsTargetDestroyed)
            _setter(value);
        return this;
    }

    protected override void Startup()
    {
        _start = _hasFrom ? _from : _getter();
        if (_endFromStart is not null)
            _end = _endFromStart(_start);
    }

    protected override void Apply(float easedProgress, float loopTime, int loop)
    {
        if (IsTargetDestroyed)
            return;
        _setter(_lerp(_start, _end, easedProgress));
    }
}
