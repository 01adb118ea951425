/*
 * Checks the awaitable waits that the engine completes from its frame loop: by frame count, by
 * game time, by wall clock and by condition. Most tests start a wait, step frames by hand and look
 * at the task's state between steps, so they prove the exact frame of completion. The two tests
 * with async flows start them through RunOnMainThread, so that code after an await comes back to
 * the engine's main thread when a frame is run.
 */
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Core;

public class FrameWaitTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the theories name a wait here and build the task
    /// from it inside the test.
    /// </summary>
    public enum WaitCase
    {
        NextFrame,
        ThreeFrames,
        HalfSecond,
        HalfSecondUnscaled,
        WallClockHalfSecond,
        ZeroDelay,
    }

    private static Task Start(Engine engine, WaitCase wait) => wait switch
    {
        WaitCase.NextFrame => engine.Waits.NextFrame(),
        WaitCase.ThreeFrames => engine.Waits.Frames(3),
        WaitCase.HalfSecond => engine.Waits.DelaySeconds(0.5f),
        WaitCase.HalfSecondUnscaled => engine.Waits.Delay(TimeSpan.FromSeconds(0.5), ignoreTimeScale: true),
        WaitCase.WallClockHalfSecond => engine.Waits.WallClockDelayMilliseconds(500),
        WaitCase.ZeroDelay => engine.Waits.DelayMilliseconds(0),
        _ => throw new ArgumentOutOfRangeException(nameof(wait)),
    };

    /// <summary>
    /// Thirty default frames make up half a second. At scale 0.5 each adds half as much game time,
    /// so the scaled wait needs 60 while the unscaled one still needs 30. The wall clock wait
    /// finishes even at scale 0, and a zero delay still costs one frame.
    /// </summary>
    [Theory]
    [InlineData(WaitCase.NextFrame, 1f, 1)]
    [InlineData(WaitCase.ThreeFrames, 1f, 3)]
    [InlineData(WaitCase.ZeroDelay, 1f, 1)]
    [InlineData(WaitCase.HalfSecond, 1f, 30)]
    [InlineData(WaitCase.HalfSecond, 0.5f, 60)]
    [InlineData(WaitCase.HalfSecondUnscaled, 0.5f, 30)]
    [InlineData(WaitCase.WallClockHalfSecond, 0f, 30)]
    public void A_wait_completes_in_the_expected_frame(WaitCase wait, float timeScale, int expectedFrames)
    {
        var test = new TestEngine();
        test.Engine.Time.TimeScale = timeScale;
        var task = Start(test.Engine, wait);
        Assert.False(task.IsCompleted);
        // Checking after expectedFrames - 1 and again one frame later catches a wait that ends too
        // early as well as one that ends too late.
        test.Frames(expectedFrames - 1);
        Assert.False(task.IsCompleted);
        test.Frame();
        Assert.True(task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// The single 1.2 s frame passes the 1000 ms wait on the clock, though a frame adds at most 1/3
    /// s to game time.
    /// </summary>
    [Fact]
    public void A_wall_clock_wait_counts_real_time_even_when_frames_stall()
    {
        var test = new TestEngine();
        var task = test.Engine.Waits.WallClockDelayMilliseconds(1000);
        test.Frame(1.2f); // one long frame: game time is capped, the clock is not
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Wait_until_checks_from_the_next_frame_and_completes_when_the_condition_holds()
    {
        var test = new TestEngine();
        // The condition already holds when the wait starts, yet the task must stay open, because
        // the first check belongs to the next frame.
        var ready = true;
        var task = test.Engine.Waits.WaitUntil(() => ready);
        Assert.False(task.IsCompleted);
        ready = false;
        test.Frames(3);
        Assert.False(task.IsCompleted);
        ready = true;
        test.Frame();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_throwing_condition_fails_its_wait_and_is_logged()
    {
        var test = new TestEngine();
        var task = test.Engine.Waits.WaitUntil(() => throw new InvalidOperationException("boom"));
        // The exception must end up in the task and the log; if it escaped from Frame, the test
        // would stop here.
        test.Frame();
        Assert.True(task.IsFaulted);
        Assert.Contains(test.Engine.Log.Entries, e => e.Level == Qrn.Engine.Core.LogLevel.Error && e.Message.Contains("boom"));
    }

    [Theory]
    [InlineData(WaitCase.NextFrame)]
    [InlineData(WaitCase.HalfSecond)]
    [InlineData(WaitCase.WallClockHalfSecond)]
    public void Cancelling_a_wait_cancels_its_task(WaitCase wait)
    {
        var test = new TestEngine();
        using var cancel = new CancellationTokenSource();
        var task = wait switch
        {
            WaitCase.NextFrame => test.Engine.Waits.NextFrame(cancel.Token),
            WaitCase.HalfSecond => test.Engine.Waits.DelaySeconds(0.5f, cancel.Token),
            _ => test.Engine.Waits.WallClockDelayMilliseconds(500, cancel.Token),
        };
        cancel.Cancel();
        // Forty frames are more than the 30 a half-second wait needs, so a wait that ignored its
        // token would have completed instead of being cancelled.
        test.Frames(40);
        Assert.True(task.IsCanceled);
        Assert.Equal(0, test.Engine.Waits.PendingCount);
    }

    [Fact]
    public void An_already_cancelled_token_gives_a_cancelled_task()
    {
        var test = new TestEngine();
        // No frame is run, so the task must be cancelled already when it is returned.
        Assert.True(test.Engine.Waits.DelaySeconds(1f, new CancellationToken(true)).IsCanceled);
    }

    [Fact]
    public async Task Code_after_an_await_of_pool_work_resumes_on_the_main_thread_during_a_frame()
    {
        var test = new TestEngine();
        int? resumedOn = null;
        var resumedInFrame = -1L;
        var poolWork = new TaskCompletionSource();
        async Task Flow()
        {
            await Task.Run(() => poolWork.Task);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInFrame = test.Engine.Time.FrameCount;
        }
        Task? flow = null;
        // Flow has to start inside RunOnMainThread, since its await captures the context that is
        // current at that moment.
        test.Engine.RunOnMainThread(() => flow = Flow());
        // Completing the work on the pool makes the continuation arrive from another thread. The
        // loop below then polls for it for up to 200 rounds of 5 ms, about a second.
        await Task.Run(() => poolWork.SetResult());
        // The continuation is queued on the main-thread context; it runs only when a frame pumps it.
        for (var spins = 0; spins < 200 && test.Engine.MainThread.PendingCount == 0; spins++)
            await Task.Delay(5);
        Assert.Null(resumedOn);
        // Read after the last await, because the test itself may have resumed on another thread.
        // The thread that calls Frame next is the one that counts as main.
        var mainThread = Environment.CurrentManagedThreadId;
        test.Frame();
        Assert.True(flow!.IsCompletedSuccessfully);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(test.Engine.Time.FrameCount, resumedInFrame);
    }

    [Fact]
    public void Chained_frame_waits_each_take_their_own_frame()
    {
        var test = new TestEngine();
        var frames = new List<long>();
        async Task Flow()
        {
            for (var i = 0; i < 3; i++)
            {
                await test.Engine.Waits.NextFrame();
                frames.Add(test.Engine.Time.FrameCount);
            }
        }
        var start = test.Engine.Time.FrameCount;
        // Flow runs up to its first await at once, so that wait ends in frame start + 1. Each
        // later wait is made during a frame and must not complete in the same one, and the two
        // spare frames add nothing.
        test.Engine.RunOnMainThread(() => _ = Flow());
        test.Frames(5);
        Assert.Equal(new[] { start + 1, start + 2, start + 3 }, frames);
    }
}
