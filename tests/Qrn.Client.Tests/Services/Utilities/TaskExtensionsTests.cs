/*
 * Checks WithMinimumDuration, which holds back a task's outcome, result or exception, until a
 * minimum time has passed. Each test starts the wait on a GameLoop and then advances that loop by
 * hand, so durations are measured on the loop's clock.
 */
using Qrn.Client.Services.Utilities;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Services.Utilities;

public sealed class TaskExtensionsTests
{
    private readonly GameLoop _loop = new();

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.5, 1.0)]
    [InlineData(3.0, 3.0)]
    public void The_result_comes_after_the_longer_of_the_minimum_and_the_task(double taskSeconds, double expectedSeconds)
    {
        var work = new TaskCompletionSource<int>();
        double start = _loop.Time;
        double? finished = null;
        _loop.Start(async () =>
        {
            Assert.Equal(7, await work.Task.WithMinimumDuration(1f, _loop.Engine.Waits));
            finished = _loop.Time;
        });

        // The zero case completes the task before the first frame, so only the minimum is left to
        // wait for.
        if (taskSeconds == 0)
        {
            work.SetResult(7);
        }

        for (int frame = 0; frame < 400 && finished is null; frame++)
        {
            _loop.Frame();
            // The small tolerance keeps rounding in the summed frame times from pushing completion
            // back by a frame.
            if (!work.Task.IsCompleted && _loop.Time - start >= taskSeconds - 1e-6)
            {
                work.SetResult(7);
            }
        }

        Assert.NotNull(finished);
        // With a 0.5 s task the 1 s minimum decides; with a 3 s task the task does. Two frames of
        // slack cover completion being noticed on a later frame.
        Assert.InRange(finished.Value - start, expectedSeconds - 1e-4, expectedSeconds + 2 * GameLoop.FrameSeconds);
    }

    [Fact]
    public void An_early_failure_is_reported_only_after_the_minimum()
    {
        var failing = Task.FromException<bool>(new InvalidOperationException("refused"));
        var waited = _loop.Start(() => failing.WithMinimumDuration(1f, _loop.Engine.Waits));

        _loop.Seconds(0.9);
        // The task failed before the wait began, yet at 0.9 s nothing shows; the next step reaches
        // 1.1 s, past the minimum.
        Assert.False(waited.IsCompleted);
        _loop.Seconds(0.2);

        Assert.IsType<InvalidOperationException>(waited.Exception?.InnerException);
    }
}
