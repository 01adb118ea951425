/*
 * Checks three small scene components on the manual clock of EffectsLoop: a trigger tied to an
 * animation, a feed that copies a position into a material, and a haptics call. Results are read
 * from the engine's log, the material or the vibration counter, so no window or device is needed.
 */
using System.Numerics;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Animation;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Match.Effects;

public class SceneEffectComponentTests
{
    [Fact]
    public void A_trigger_at_half_fires_once_per_cycle_at_the_first_frame_past_the_half()
    {
        var loop = new EffectsLoop();
        var figure = loop.CreateObject("Figure");
        var controller = new AnimatorController();
        controller.AddState("Idle", 1f, loop: true);
        controller.AddState("Swing", 1f, loop: true);
        var animator = figure.AddComponent<Animator>();
        animator.Controller = controller;
        var effect = loop.CreateObject("Effect");
        effect.SetActive(false);
        var trigger = figure.AddComponent<VFXTrigger>();
        trigger.vfxPrefab = effect;
        trigger.animationName = "Swing";
        trigger.triggerTime = 0.5f;
        int Fired() => loop.Engine.Log.Entries.Count(e => e.Message == "PlayVFX called");

        // Idle also passes its half twice in this time, at 0.5 s and 1.5 s, and must not fire
        // because the trigger names Swing.
        loop.Run(1.6);
        Assert.Equal(0, Fired());
        animator.Play("Swing");
        loop.RunUntil(() => Fired() == 1, 1);
        // The remainder drops whole cycles. With a cycle of 1 s, the first frame past the half
        // lies at most 1/60 beyond 0.5; the last term allows for rounding.
        Assert.InRange(animator.CurrentState.NormalizedTime % 1f, 0.5f, 0.5f + 1f / 60f + 0.001f);
        Assert.True(effect.ActiveSelf);

        // The first shot came at about 0.5 s, so this runs to about 2.7 s and passes the halves at
        // 1.5 s and 2.5 s: three shots in all.
        loop.Run(2.2);
        Assert.Equal(3, Fired());
        Assert.True(loop.Engine.Log.Contains(LogLevel.Info, "Current Time: 0."));
    }

    [Fact]
    public void The_dissolve_feed_writes_the_roots_world_position_every_frame()
    {
        var loop = new EffectsLoop();
        var root = loop.CreateObject("Root");
        var feed = loop.CreateObject("Feed").AddComponent<LiveDissolveUpdate>();
        feed.dissolveMaterial = new DissolveMaterial();
        feed.rootObject = root;

        root.LocalPosition = new Vector2(3f, -2f);
        loop.Frame();
        Assert.Equal(new Vector4(3f, -2f, 0f, 0f), feed.dissolveMaterial.GetVector(DissolveMaterial.RootPosition));
        // A second move shows that the position is written again, not just on the first frame.
        root.LocalPosition = new Vector2(5f, 1f);
        loop.Frame();
        Assert.Equal(new Vector4(5f, 1f, 0f, 0f), feed.dissolveMaterial.GetVector(DissolveMaterial.RootPosition));
    }

    [Fact]
    public void Haptics_ask_the_device_to_vibrate_once()
    {
        var loop = new EffectsLoop();
        var haptics = loop.CreateObject("Haptics").AddComponent<HapticsManager>();
        // No frame runs before the check, so the request must be made within the call itself.
        haptics.ActivateHaptics();
        Assert.Equal(1, loop.Engine.Vibration.RequestCount);
        Assert.True(loop.Engine.Log.Contains(LogLevel.Info, "Haptics activated."));
    }
}
