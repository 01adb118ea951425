/*
 * Tests the animator's state machine: transitions, triggers, cross-fades, clip events, state
 * behaviours and pose callbacks. Setup puts an Animator and an event Receiver on one object, gives
 * the animator the small graph from Controller and runs a frame, so each test starts in Idle.
 * Tests then change parameters or states and step time with Frame or RunFor. Their time windows
 * follow from the clip lengths set in Controller, so changing a length there means reworking the
 * numbers in the tests.
 */
using Qrn.Engine.Animation;
using Qrn.Engine.Objects;
using Qrn.Engine.Tests.Support;

namespace Qrn.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Writes the flag only on entry. It is attached to Planted alone, so in this graph it sets
    /// true and nothing sets the flag back to false.
    /// </summary>
    private sealed class PlantedFlag : StateBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => animator.SetBool("IsPlanted", state.Name == "Planted");
    }

    /// <summary>
    /// Shares the animator's object and keeps event names in the order they fire, so repeats can be
    /// counted.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<string> Events { get; } = new();
        public void OnAnimationEvent(string name) => Events.Add(name);
    }

    /// <summary>
    /// Idle is the state the animator starts in. Attack leaves Idle by trigger and returns once it
    /// has played through its 0.6 seconds. Planted has no transitions in or out, so tests reach it
    /// with Play or CrossFade.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController();
        controller.AddTrigger("Attack").AddBool("IsPlanted");
        var idle = controller.AddState("Idle", 1f, loop: true).AddEvent(0.5f, "Blink");
        idle.AddTransition("Attack").When("Attack");
        controller.AddState("Attack", 0.6f).AddEvent(0.3f, "Impact")
            .AddTransition("Idle").AfterExitTime(1f);
        controller.AddState("Planted", 1f, loop: true).AddBehaviour(() => new PlantedFlag());
        return controller;
    }

    private static (TestEngine Test, Animator Animator, Receiver Receiver) Setup()
    {
        var test = new TestEngine();
        var body = test.Engine.CreateObject("Body");
        var animator = body.AddComponent<Animator>();
        var receiver = body.AddComponent<Receiver>();
        animator.Controller = Controller();
        // This frame puts the animator into Idle but also uses a little time, which is why later
        // checks accept ranges.
        test.Frame();
        return (test, animator, receiver);
    }

    [Fact]
    public void A_looping_state_fires_its_event_every_loop_and_normalised_time_keeps_counting()
    {
        var (test, animator, receiver) = Setup();
        // Blink fires halfway through each one-second loop, at 0.5, 1.5 and 2.5, hence three
        // events. Normalised time is not wrapped at the loop: two and a half loops read as 2.5.
        test.RunFor(2.5f);
        Assert.Equal(new[] { "Blink", "Blink", "Blink" }, receiver.Events);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.InRange(animator.CurrentState.NormalizedTime, 2.5f, 2.55f);
    }

    [Fact]
    public void A_trigger_starts_the_attack_which_fires_impact_once_and_returns_to_idle_at_its_end()
    {
        var (test, animator, receiver) = Setup();
        animator.SetTrigger("Attack");
        test.Frame();
        Assert.Equal("Attack", animator.CurrentState.Name);
        test.RunFor(0.4f);
        Assert.Equal(new[] { "Impact" }, receiver.Events);
        // Brings Attack to just over 0.7 seconds, past its 0.6-second length, so the exit
        // transition has been taken.
        test.RunFor(0.3f);
        Assert.Equal("Idle", animator.CurrentState.Name);
        test.RunFor(0.2f);
        Assert.Equal("Idle", animator.CurrentState.Name); // the trigger was used up
    }

    [Fact]
    public void Speed_scales_clip_time()
    {
        var (test, animator, receiver) = Setup();
        animator.Speed = 2f;
        // At double speed 0.3 seconds advance the clip by 0.6, past the first Blink but short of
        // the second. At speed 0 the next two seconds add nothing.
        test.RunFor(0.3f);
        Assert.Single(receiver.Events);
        animator.Speed = 0f;
        test.RunFor(2f);
        Assert.Single(receiver.Events);
    }

    [Fact]
    public void Entering_a_state_runs_its_behaviours_which_keep_a_bool_in_step()
    {
        var (test, animator, _) = Setup();
        animator.Play("Planted");
        // Read without running a frame: Play enters the state, and runs its behaviours, within the
        // call.
        Assert.True(animator.GetBool("IsPlanted"));
        animator.Play("Idle");
        test.Frame();
        Assert.True(animator.GetBool("IsPlanted")); // only the planted state's behaviour sets it
    }

    [Fact]
    public void A_cross_fade_runs_both_states_then_leaves_the_old_one()
    {
        var (test, animator, _) = Setup();
        animator.CrossFade("Planted", 0.5f);
        // Half of the 0.5-second fade. Until the fade ends the old state stays current and the new
        // one is visible only as NextState.
        test.RunFor(0.25f);
        Assert.True(animator.IsInTransition);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.Equal("Planted", animator.NextState!.Value.Name);
        Assert.InRange(animator.TransitionProgress, 0.45f, 0.55f);
        test.RunFor(0.3f);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Planted", animator.CurrentState.Name);
    }

    [Fact]
    public void Awaiting_a_state_completes_after_one_play_through()
    {
        var (test, animator, _) = Setup();
        Task? played = null;
        // The task is assigned inside the delegate, so it is read only after frames have run.
        // Attack lasts 0.6 seconds: unfinished at 0.5, complete by 0.7.
        test.Engine.RunOnMainThread(() => played = animator.PlayAsync("Attack"));
        test.RunFor(0.5f);
        Assert.False(played!.IsCompleted);
        test.RunFor(0.2f);
        Assert.True(played.IsCompletedSuccessfully);
    }

    [Fact]
    public void Unknown_states_and_parameters_are_logged_and_ignored()
    {
        var (test, animator, _) = Setup();
        // Unknown names must not throw. The animator stays in Idle and the warning carries the
        // name that was asked for.
        animator.Play("Dance");
        animator.SetTrigger("Jump");
        animator.SetBool("Attack", true); // a trigger, not a bool
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Warning, "Dance"));
        Assert.True(test.Engine.Log.Contains(Qrn.Engine.Core.LogLevel.Warning, "Jump"));
    }

    [Fact]
    public void A_normalised_cross_fade_lasts_that_fraction_of_the_current_state_and_the_next_state_is_readable()
    {
        var (test, animator, _) = Setup();
        animator.CrossFadeNormalized("Attack", 0.5f); // half of Idle's 1 s
        test.RunFor(0.1f);
        Assert.Equal("Attack", animator.NextState!.Value.Name);
        Assert.Equal(0.6f, animator.NextState!.Value.Length);
        // At 0.55 seconds the half-second fade is over, but Attack has not yet reached the 0.6
        // seconds after which it would go back to Idle.
        test.RunFor(0.45f);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Attack", animator.CurrentState.Name);
    }

    [Fact]
    public void Parameters_can_be_asked_for_by_kind_and_a_state_without_a_clip_says_so()
    {
        var (test, animator, _) = Setup();
        Assert.True(animator.HasTrigger("Attack"));
        // A bool of that name doesn't count as a trigger, and an unknown name gives false.
        Assert.False(animator.HasTrigger("IsPlanted"));
        Assert.False(animator.HasTrigger("Death"));
        // A state of length zero has no clip, and its normalised time reads 1, as if already
        // played through.
        animator.Controller!.AddState("Empty", 0f);
        animator.Play("Empty");
        test.Frame();
        Assert.False(animator.CurrentState.HasClip);
        Assert.Equal(1f, animator.CurrentState.NormalizedTime);
    }

    [Fact]
    public void Poses_follow_normalised_time_and_blend_by_weight_through_a_cross_fade()
    {
        var (test, animator, _) = Setup();
        var poses = new List<(string State, float Time, float Weight)>();
        animator.Controller!.States["Idle"].WithPose((_, t, w) => poses.Add(("Idle", t, w)));
        animator.Controller.States["Planted"].WithPose((_, t, w) => poses.Add(("Planted", t, w)));
        test.RunFor(0.5f);
        Assert.Equal("Idle", poses[^1].State);
        Assert.Equal(1f, poses[^1].Weight);
        // Drops the samples from before the fade, so the Last calls below can only find poses made
        // during it.
        poses.Clear();
        animator.CrossFade("Planted", 1f);
        test.RunFor(0.25f);
        var idle = poses.Last(p => p.State == "Idle");
        var planted = poses.Last(p => p.State == "Planted");
        // A quarter of the way through the one-second fade, Planted weighs about 0.25 and Idle
        // about 0.75. Planted's clip also lasts one second and runs from the start of the fade, so
        // its time is about 0.25 too.
        Assert.Equal(1f, idle.Weight + planted.Weight, 3);
        Assert.InRange(planted.Weight, 0.2f, 0.3f);
        Assert.InRange(planted.Time, 0.2f, 0.3f);
    }
}
