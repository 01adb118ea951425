/*
 * Checks the life of a single tween: start, easing, delay, loops, time scale, completion and kill.
 * Setup gives each test a new engine and one object, and the test then steps frames of 1/60 s, so
 * 15 frames are a quarter second. The first frame after a tween is made only starts it, which is
 * why timed checks run one Frame() before they count. A task from WaitForCompletion ends
 * successfully both when a tween completes and when it is killed.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Tweening;

namespace Qrn.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// The target keeps its default transform, so moves start from 0 unless a test sets something
    /// else.
    /// </summary>
    private static (TestEngine Test, GameObject Target) Setup()
    {
        var test = new TestEngine();
        return (test, test.Engine.CreateObject("Target"));
    }

    [Fact]
    public void A_tween_starts_moving_the_frame_after_it_is_made_and_completes_on_time()
    {
        var (test, target) = Setup();
        var tween = target.MoveTo(new Vector2(10, 0), 0.5f);
        tween.SetEase(Ease.Linear);
        var done = tween.WaitForCompletion();
        test.Frame();
        Assert.Equal(0f, target.LocalPosition.X);
        test.Frames(15);
        // 15 of 30 frames at a linear ease give half of 10.
        Assert.Equal(5f, target.LocalPosition.X, 3);
        Assert.False(done.IsCompleted);
        test.Frames(15);
        // Compared without tolerance: the last step must land on the end value itself, not close
        // to it.
        Assert.Equal(10f, target.LocalPosition.X);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, test.Engine.Tweens.RunningCount);
    }

    /// <summary>
    /// The distance is 10, so half time gives 10 × 0.5² = 2.5 for InQuad and 10 × (1 − 0.5²) = 7.5
    /// for OutQuad.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    public void The_ease_shapes_the_value_at_half_time(Ease ease, float expectedAtHalf)
    {
        var (test, target) = Setup();
        target.MoveXTo(10f, 1f).SetEase(ease);
        test.Frame();
        test.Frames(30);
        Assert.Equal(expectedAtHalf, target.LocalPosition.X, 2);
    }

    [Fact]
    public void From_sets_the_start_value_at_once()
    {
        var (test, target) = Setup();
        target.LocalScale = new Vector2(3, 3);
        target.ScaleTo(1f, 0.25f).From(Vector2.Zero);
        // No frame has run yet: From writes the start value during the call, replacing the scale
        // of 3.
        Assert.Equal(Vector2.Zero, target.LocalScale);
        test.RunFor(0.5f);
        Assert.Equal(Vector2.One, target.LocalScale);
    }

    /// <summary>
    /// With a scale of 0, game time stands still; only the tween that ignores the scale gets its 15
    /// frames, 0.25 of the way.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.25f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.25f)]
    public void Time_scale_holds_a_tween_unless_it_ignores_it(float timeScale, bool ignore, float expected)
    {
        var (test, target) = Setup();
        test.Engine.Time.TimeScale = timeScale;
        target.MoveXTo(1f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale(ignore);
        test.Frame();
        test.Frames(15);
        Assert.Equal(expected, target.LocalPosition.X, 3);
    }

    [Fact]
    public void A_delay_postpones_the_start()
    {
        var (test, target) = Setup();
        target.MoveXTo(1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        test.Frame();
        test.Frames(30);
        // The 30 frames use up the delay exactly, so the move is only about to begin; 15 more are
        // half of its 0.5 s.
        Assert.Equal(0f, target.LocalPosition.X, 3);
        test.Frames(15);
        Assert.Equal(0.5f, target.LocalPosition.X, 2);
    }

    /// <summary>
    /// Yoyo plays its second loop backwards: at 1.25 s it is at 1 − 0.25 = 0.75, and after both
    /// loops it rests at its start value.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.0f, 0f)]
    public void Loops_restart_or_run_back(LoopType type, float at, float expected)
    {
        var (test, target) = Setup();
        target.MoveXTo(1f, 1f).SetEase(Ease.Linear).SetLoops(2, type);
        test.Frame();
        test.RunFor(at);
        Assert.Equal(expected, target.LocalPosition.X, 2);
    }

    [Fact]
    public void An_endless_spin_turns_at_its_rate_and_stops_only_when_killed()
    {
        var (test, target) = Setup();
        var spin = target.RotateBy(360f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        var done = spin.WaitForCompletion();
        test.Frame();
        test.RunFor(2.5f);
        // 2.5 turns read back as 180 degrees, the part beyond the whole turns.
        Assert.Equal(180f, target.LocalRotation, 1);
        Assert.False(done.IsCompleted);
        // KillTweens returns how many tweens it stopped.
        Assert.Equal(1, target.KillTweens());
        Assert.True(done.IsCompletedSuccessfully);
        Assert.True(spin.IsKilled);
    }

    [Fact]
    public void Kill_stops_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        var (test, target) = Setup();
        var other = test.Engine.CreateObject("Other");
        target.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        other.MoveXTo(10f, 1f).SetEase(Ease.Linear);
        test.Frame();
        test.Frames(30);
        target.KillTweens();
        other.KillTweens(complete: true);
        // These frames would carry a still running tween on to 10, so the 5 below proves that the
        // kill holds.
        test.Frames(30);
        Assert.Equal(5f, target.LocalPosition.X, 2);
        Assert.Equal(10f, other.LocalPosition.X);
    }

    [Fact]
    public void Destroying_the_target_kills_its_tweens_and_releases_awaiters()
    {
        var (test, target) = Setup();
        var tween = target.MoveXTo(10f, 1f);
        var done = tween.WaitForCompletion();
        test.Frames(5);
        target.Destroy();
        // Only 7 of the tween's 60 frames have run, so it ends through the destroyed target and
        // not by completing.
        test.Frames(2);
        Assert.True(tween.IsKilled);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(0, test.Engine.Tweens.RunningCount);
    }

    [Fact]
    public void Completion_callbacks_run_once_and_a_failing_one_is_logged()
    {
        var (test, target) = Setup();
        var calls = 0;
        // A second OnComplete adds to the first. The exception ends up in the log and does not
        // come out of RunFor.
        target.MoveXTo(1f, 0.1f).OnComplete(() => calls++).OnComplete(() => throw new InvalidOperationException("callback broke"));
        test.RunFor(0.5f);
        Assert.Equal(1, calls);
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Error, "callback broke"));
    }
}
