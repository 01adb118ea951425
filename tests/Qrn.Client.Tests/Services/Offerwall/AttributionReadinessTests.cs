/*
 * Checks that AttributionReadiness publishes its event and calls a waiter once, however often it
 * is raised, and that a wait which was disposed, or whose owner was destroyed, is dropped.
 */
using Qrn.Client.Services.Events;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Services.Offerwall;

public sealed class AttributionReadinessTests
{
    private readonly GameLoop _loop = new();

    private sealed class Owner : Engine.Objects.Component
    {
    }

    [Theory]
    [InlineData(false, 1)]   // waiting before the raise: called once when it comes
    [InlineData(true, 1)]    // subscribing after it: called at once, not left waiting
    public void A_waiter_is_called_once_whether_it_came_before_or_after_the_raise(bool late, int calls)
    {
        var readiness = new AttributionReadiness(_loop.Events);
        var owner = _loop.CreateObject("First-time flow").AddComponent<Owner>();
        var published = 0;
        _loop.Events.Subscribe<AttributionReadyEvent>(_ => published++);
        var called = 0;

        if (late)
            readiness.Raise();
        _loop.Start(() => readiness.WhenReady(owner, () => called++));
        // With the late case's earlier raise this makes up to three raises; just the first may
        // publish the event, and the waiter's count must stay at one.
        readiness.Raise();
        readiness.Raise();

        Assert.Equal(calls, called);
        Assert.Equal(1, published);
    }

    [Fact]
    public void A_wait_disposed_or_whose_owner_is_gone_is_never_called()
    {
        var readiness = new AttributionReadiness(_loop.Events);
        var disposedOwner = _loop.CreateObject("Disposed").AddComponent<Owner>();
        var destroyedOwner = _loop.CreateObject("Destroyed").AddComponent<Owner>();
        var called = 0;
        // Disposing the returned handle ends this wait while its owner lives on, so the two ways
        // of ending a wait are tested apart.
        _loop.Start(() => readiness.WhenReady(disposedOwner, () => called++)).Dispose();
        _loop.Start(() => readiness.WhenReady(destroyedOwner, () => called++));
        destroyedOwner.GameObject.Destroy();
        // Lets the destruction take effect before the raise.
        _loop.Frame();

        _loop.Start(readiness.Raise);

        Assert.Equal(0, called);
    }
}
