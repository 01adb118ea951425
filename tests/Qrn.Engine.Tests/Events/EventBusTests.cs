/*
 * Checks the typed event bus: who receives a message, in what order, on which thread, and when a
 * subscription ends. Publishing on the engine's main thread delivers before Publish returns, so
 * most tests publish inside RunOnMainThread and check the result straight away. Publishing from
 * another thread only queues the message until a frame runs.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Events;

public class EventBusTests
{
    private sealed record Ping(int Value);
    private sealed record Pong(string Text);
    /// <summary>
    /// Has no behaviour; it only gives a subscription a component whose lifetime it can follow.
    /// </summary>
    private sealed class Owner : Component;

    [Fact]
    public void Publishing_calls_listeners_of_that_type_at_once_in_subscription_order()
    {
        var test = new TestEngine();
        var calls = new List<string>();
        test.Engine.Bus.Subscribe<Ping>(p => calls.Add($"a{p.Value}"));
        test.Engine.Bus.Subscribe<Ping>(p => calls.Add($"b{p.Value}"));
        test.Engine.Bus.Subscribe<Pong>(p => calls.Add(p.Text));
        test.Engine.RunOnMainThread(() => test.Engine.Bus.Publish(new Ping(1)));
        // The Pong listener stays silent because messages are matched by type.
        Assert.Equal(new[] { "a1", "b1" }, calls);
    }

    [Fact]
    public void Unsubscribing_by_handle_or_by_listener_stops_delivery_even_during_a_publish()
    {
        var test = new TestEngine();
        var calls = new List<string>();
        // Declared ahead of the first listener, which captures it. It is assigned before anything
        // is published, so it is not null when that listener runs.
        IDisposable? second = null;
        // Kept in a variable because Unsubscribe needs the same delegate; a lambda written out
        // again would be a different one.
        Action<Ping> third = _ => calls.Add("third");
        test.Engine.Bus.Subscribe<Ping>(_ =>
        {
            calls.Add("first");
            second!.Dispose();
        });
        second = test.Engine.Bus.Subscribe<Ping>(_ => calls.Add("second"));
        test.Engine.Bus.Subscribe(third);
        test.Engine.RunOnMainThread(() => test.Engine.Bus.Publish(new Ping(0)));
        test.Engine.Bus.Unsubscribe(third);
        test.Engine.RunOnMainThread(() => test.Engine.Bus.Publish(new Ping(0)));
        // The first publish runs first, which removes second before its turn, and then third. With
        // third unsubscribed, the next publish reaches only first.
        Assert.Equal(new[] { "first", "third", "first" }, calls);
    }

    [Fact]
    public void A_subscription_tied_to_a_component_ends_with_it()
    {
        var test = new TestEngine();
        var owner = test.Engine.CreateObject("Owner").AddComponent<Owner>();
        var calls = 0;
        test.Engine.Bus.Subscribe<Ping>(owner, _ => calls++);
        test.Engine.RunOnMainThread(() => test.Engine.Bus.Publish(new Ping(0)));
        owner.GameObject.Destroy();
        // Destruction takes effect at the end of a frame, so one must run before the second
        // publish.
        test.Frame();
        test.Engine.RunOnMainThread(() => test.Engine.Bus.Publish(new Ping(0)));
        Assert.Equal(1, calls);
        // A count of zero shows that the listener was removed from the bus and not merely skipped.
        Assert.Equal(0, test.Engine.Bus.ListenerCount<Ping>());
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var test = new TestEngine();
        var reached = false;
        test.Engine.Bus.Subscribe<Ping>(_ => throw new InvalidOperationException("listener broke"));
        test.Engine.Bus.Subscribe<Ping>(_ => reached = true);
        test.Engine.RunOnMainThread(() => test.Engine.Bus.Publish(new Ping(0)));
        Assert.True(reached);
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "listener broke"));
    }

    [Fact]
    public void Publishing_from_another_thread_delivers_on_the_main_thread_in_the_next_frame()
    {
        var test = new TestEngine();
        int? thread = null;
        test.Engine.Bus.Subscribe<Ping>(_ => thread = Environment.CurrentManagedThreadId);
        using var bound = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // A dedicated thread plays the main thread while another thread publishes.
        var main = new Thread(() =>
        {
            // The empty action does no work; the call makes this thread the engine's main thread.
            test.Engine.RunOnMainThread(() => { });
            bound.Set();
            release.Wait();
        });
        main.Start();
        bound.Wait();
        var publisher = new Thread(() => test.Engine.Bus.Publish(new Ping(1)));
        publisher.Start();
        publisher.Join();
        // Publish has returned and its thread has ended, yet nothing was delivered, so the message
        // must be waiting.
        Assert.Null(thread);
        release.Set();
        main.Join();
        // Frame is called on the test's own thread, which thereby takes over as main and must be
        // the one that receives the message.
        test.Frame();
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }
}
