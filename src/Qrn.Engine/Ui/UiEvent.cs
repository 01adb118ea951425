/*
 * Provides handler lists, with and without an argument, that controls call in the order of adding.
 * Add and Remove replace the array instead of changing it, so a handler may add or remove handlers
 * during Invoke: the running loop finishes on the old array and the next call uses the new one.
 */
using Qrn.Engine.Core;

namespace Qrn.Engine.Ui;

/// <summary>A list of handlers a control calls. A failing handler is logged and the rest still run.</summary>
public sealed class UiEvent
{
    private Action[] _handlers = [];
    private readonly Func<EngineLog?> _log;

    /// <summary>
    /// The log is looked up through a function at failure time, since controls create their events
    /// in constructors, before they have a GameObject.
    /// </summary>
    internal UiEvent(Func<EngineLog?> log) => _log = log;

    public int Count => _handlers.Length;

    public void Add(Action handler) => _handlers = [.. _handlers, handler];

    public void Remove(Action handler)
    {
        // Removes the first match, so a handler added twice still runs once; an unknown handler is
        // ignored.
        var index = Array.IndexOf(_handlers, handler);
        if (index >= 0)
            _handlers = [.. _handlers.AsSpan(0, index), .. _handlers.AsSpan(index + 1)];
    }

    public void RemoveAll() => _handlers = [];

    public void Invoke()
    {
        foreach (var handler in _handlers)
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                _log()?.Error($"A UI handler failed: {e}");
            }
        }
    }
}

/// <summary>A handler list with a value.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _handlers = [];
    private readonly Func<EngineLog?> _log;

    internal UiEvent(Func<EngineLog?> log) => _log = log;

    public int Count => _handlers.Length;

    public void Add(Action<T> handler) => _handlers = [.. _handlers, handler];

    public void Remove(Action<T> handler)
    {
        var index = Array.IndexOf(_handlers, handler);
        if (index >= 0)
            _handlers = [.. _handlers.AsSpan(0, index), .. _handlers.AsSpan(index + 1)];
    }

    public void RemoveAll() => _handlers = [];

    public void Invoke(T value)
    {
        foreach (var handler in _handlers)
        {
            try
            {
                handler(value);
            }
            catch (Exception e)
            {
                _log()?.Error($"A UI handler failed: {e}");
            }
        }
    }
}
