using Qrn.Engine.Events;
using Qrn.Engine.Objects;

namespace Qrn.Client.Services.Events;

/// <summary>
/// The once-per-run <see cref="AttributionReadyEvent"/>, kept so a late subscriber is not left waiting: the
/// offerwall handler may raise it before the first-time flow exists.
/// </summary>
public sealed class AttributionReadiness(EventBus bus)
{
    public bool IsRaised { get; private set; }

    /// <summary>Publishes the event the first time; later calls do nothing.</summary>
    public void Raise()
    {
        if (IsRaised)
            return;
        IsRaised = true;
        bus.Publish(new AttributionReadyEvent());
    }

    /// <summary>Calls <paramref name="callback"/> once: at once when already raised, else when raised while
    /// <paramref name="owner"/> lives. Disposing stops the wait.</summary>
    public IDisposable WhenReady(Component owner, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsRaised)
        {
            callback();
            return NoWait.Instance;
        }
        IDisposable? subscription = null;
        subscription = bus.Subscribe<AttributionReadyEvent>(owner, _ =>
        {
            subscription?.Dispose();
            callback();
        });
        return subscription;
    }

    private sealed class NoWait : IDisposable
    {
        public static readonly NoWait Instance = new();

        public void Dispose()
        {
        }
    }
}
