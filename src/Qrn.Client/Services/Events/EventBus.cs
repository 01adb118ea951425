/*
 * Keeps one list of delegates per record type: Listen appends to it, Raise calls a copy of it in
 * registration order. The lookup uses the type argument T, so a listener for a base type hears
 * nothing raised as a derived one.
 */
namespace Qrn.Client.Services.Events;

/// <summary>The in-process event bus. Main thread only, so no locks.</summary>
public sealed class EventBus : IEventBus
{
    private readonly Dictionary<Type, List<Delegate>> _listeners = [];

    public void Raise<T>(T record)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(record);
        if (!_listeners.TryGetValue(typeof(T), out var listeners))
        {
            return;
        }

        // A listener may remove itself or others while the record is delivered.
        foreach (var listener in listeners.ToArray())
        {
            ((Action<T>)listener)(record);
        }
    }

    public IDisposable Listen<T>(Action<T> listener)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.TryGetValue(typeof(T), out var listeners))
        {
            listeners = [];
            _listeners[typeof(T)] = listeners;
        }

        listeners.Add(listener);
        return new Registration(() => listeners.Remove(listener));
    }

    private sealed class Registration(Action remove) : IDisposable
    {
        private Action? _remove = remove;

        public void Dispose()
        {
            // Dropping the delegate makes a second Dispose harmless; otherwise List.Remove could
            // take out an equal listener registered again since.
            _remove?.Invoke();
            _remove = null;
        }
    }
}
