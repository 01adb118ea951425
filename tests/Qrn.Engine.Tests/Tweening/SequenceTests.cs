/*
 * Checks how a sequence lays child tweens on one timeline and passes loops, kills and completion
 * on to them. Each test builds its own TestEngine, chains children onto a sequence, steps frames
 * by hand and reads the targets back. The timing tests call Frame() once before the measured run,
 * because the frame that starts a sequence does not advance it.
 */
using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;
using Qrn.Engine.Tweening;

namespace Qrn.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_interval_and_insert_lay_out_one_timeline()
    {
        var test = new TestEngine();
        var a = test.Engine.CreateObject("A");
        var b = test.Engine.CreateObject("B");
        var c = test.Engine.CreateObject("C");
        // The first move of a takes 0 to 1 s with b beside it until 0.5 s, the gap lasts to 1.5 s
        // and the second move to 2.5 s. Insert puts c at 0.25 to 0.75 s, which leaves the end
        // where it was.
        var sequence = test.Engine.Tweens.Sequence()
            .Append(a.MoveXTo(10f, 1f).SetEase(Ease.Linear))
            .Join(b.MoveXTo(10f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .Append(a.MoveXTo(20f, 1f).SetEase(Ease.Linear)) // starts from where the first move left it
            .Insert(0.25f, c.MoveXTo(4f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(2.5f, sequence.Duration);
        var done = sequence.WaitForCompletion();
        test.Frame();

        test.RunFor(0.5f);
        // At 0.5 s c is halfway through its own span: (0.5 − 0.25) / 0.5 × 4 = 2.
        Assert.Equal((5f, 10f, 2f), (Round(a.LocalPosition.X), Round(b.LocalPosition.X), Round(c.LocalPosition.X)));
        test.RunFor(1.0f);
        Assert.Equal(10f, Round(a.LocalPosition.X));
        test.RunFor(0.5f);
        Assert.Equal(15f, Round(a.LocalPosition.X));
        Assert.False(done.IsCompleted);
        test.RunFor(0.5f);
        Assert.Equal(20f, a.LocalPosition.X);
        Assert.True(done.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Hides the float error that builds up over many frame steps.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 2);

    [Fact]
    public void Callbacks_fire_once_when_the_timeline_passes_them()
    {
        var test = new TestEngine();
        var fired = new List<double>();
        test.Engine.Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => fired.Add(test.Engine.Time.Time))
            .AppendInterval(0.5f);
        test.Frame();
        test.RunFor(2f);
        // The run goes well past the 1 s timeline, so a second firing would show here.
        Assert.Single(fired);
        // The starting frame costs one step of 1/60 s, so the callback comes that much after 0.5 s
        // at the earliest.
        Assert.InRange(fired[0], 0.5 + 1.0 / 60, 0.5 + 2.5 / 60);
    }

    [Fact]
    public void A_looping_sequence_puts_its_children_back_at_each_loop()
    {
        var test = new TestEngine();
        var target = test.Engine.CreateObject("T");
        test.Engine.Tweens.Sequence()
            .Append(target.MoveXTo(1f, 0.5f).SetEase(Ease.Linear))
            .Append(target.MoveXTo(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        test.Frame();
        test.RunFor(1.25f);
        // At 1.25 s the second loop is 0.25 s in, so the first move is half done from 0 again, not
        // from 3.
        Assert.Equal(0.5f, target.LocalPosition.X, 2);
        test.RunFor(1f);
        Assert.Equal(3f, target.LocalPosition.X);
    }

    [Fact]
    public void Killing_a_sequence_by_its_target_stops_its_children()
    {
        var test = new TestEngine();
        var target = test.Engine.CreateObject("T");
        var owner = test.Engine.CreateObject("Owner");
        var sequence = test.Engine.Tweens.Sequence();
        // The child moves another object, so killing the owner's tweens can reach it only through
        // the sequence.
        sequence.SetTarget(owner);
        sequence.Append(target.ScaleTo(new Vector2(2, 2), 1f).SetEase(Ease.Linear));
        test.Frame();
        test.RunFor(0.5f);
        owner.KillTweens();
        test.RunFor(1f);
        Assert.Equal(1.5f, target.LocalScale.X, 2);
        Assert.True(sequence.IsKilled);
    }

    [Fact]
    public void Awaiting_a_tween_inside_a_killed_sequence_resumes()
    {
        var test = new TestEngine();
        var target = test.Engine.CreateObject("T");
        var inner = target.MoveXTo(1f, 1f);
        var sequence = test.Engine.Tweens.Sequence().Append(inner);
        var innerDone = inner.WaitForCompletion();
        test.Frames(5);
        sequence.Kill();
        // No frame runs after Kill: the inner wait ends within the call, as a success and not as a
        // cancellation.
        Assert.True(innerDone.IsCompletedSuccessfully);
        Assert.True(inner.IsKilled);
    }

    [Fact]
    public void Sequences_refuse_endless_children_reused_tweens_and_changes_after_playing()
    {
        var test = new TestEngine();
        var target = test.Engine.CreateObject("T");
        var sequence = test.Engine.Tweens.Sequence();
        // An endless child would leave the timeline without a length. The refusal does not spoil
        // the sequence, which takes the next child normally.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(target.RotateBy(360f, 1f).SetLoops(-1)));
        var shared = target.MoveXTo(1f, 1f);
        sequence.Append(shared);
        Assert.Throws<InvalidOperationException>(() => test.Engine.Tweens.Sequence().Append(shared));
        test.Frames(2);
        // The sequence is playing by now, so its layout is fixed; an exception from either call in
        // the chain passes.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f).Append(target.MoveXTo(2f, 1f)));
    }
}
