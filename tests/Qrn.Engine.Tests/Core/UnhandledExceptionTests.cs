/*
 * Checks that exceptions which no caller can catch are reported through one engine event without
 * stopping the frame loop. One source is a component's update, the other an async void method
 * resumed by a frame.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Core;

public class UnhandledExceptionTests
{
    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("update broke");
    }

    [Fact]
    public void Escaping_exceptions_from_callbacks_and_async_main_thread_work_reach_the_listener_and_frames_go_on()
    {
        var test = new TestEngine();
        var seen = new List<string>();
        test.Engine.UnhandledException += e => seen.Add(e.Message);
        test.Engine.CreateObject("Faulty").AddComponent<Faulty>();
        // An async void method has no task to hold its exception, so the exception goes to the
        // context current at the start. Hence the start through RunOnMainThread.
        async void FireAndForget()
        {
            await test.Engine.Waits.NextFrame();
            throw new InvalidOperationException("continuation broke");
        }
        test.Engine.RunOnMainThread(FireAndForget);
        test.Frames(3);
        Assert.Contains("continuation broke", seen);
        // Three reports in three frames show that the component keeps being updated after it
        // throws.
        Assert.Equal(3, seen.Count(m => m == "update broke"));
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "update broke"));
    }
}
