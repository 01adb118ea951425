namespace Qrn.Client.Services.Events;

/// <summary>
/// Typed records raised by services for the screens. Raising calls every listener of the record's type at once,
/// on the raiser's thread, which is always the main thread.
/// </summary>
public interface IEventBus
{
    void Raise<T>(T record)
        where T : class;

    /// <summary>Registers a listener; disposing the result removes it again.</summary>
    IDisposable Listen<T>(Action<T> listener)
        where T : class;
}
