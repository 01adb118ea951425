/*
 * Checks how animation events and direct calls on the handler start and stop a unit's effects.
 * Most tests build a UnitArt, play one of its states, run the loop past the event's time and look
 * at the particle systems. The looping stay effects are guarded by the flag areLoopingVFXActive,
 * so starting or stopping them acts only when that flag changes. The last tests follow the
 * shadow's alpha through its fades.
 */
using Qrn.Client.Match.Effects;
using Qrn.Engine.Core;
using Qrn.Engine.Particles;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Effects;

public class VFXAnimationEventHandlerTests
{
    [Theory]
    [InlineData(EntityType.Soldier, "Attack", UnitEffectRig.AttackAName, EffectPreset.AttackFlashA)]
    [InlineData(EntityType.Soldier, "Attack", UnitEffectRig.AttackBName, EffectPreset.AttackFlashB)]
    [InlineData(EntityType.Knight, "Attack", UnitEffectRig.AttackImpactName, EffectPreset.Impact)]
    [InlineData(EntityType.Archer, "Receive Heal", UnitEffectRig.ReceiveHealName, EffectPreset.ReceiveHeal)]
    [InlineData(EntityType.Scout, "Receive Mind Control", UnitEffectRig.ReceiveMindControlName, EffectPreset.ReceiveMindControl)]
    [InlineData(EntityType.Thrall, "Cast", UnitEffectRig.MindName, EffectPreset.MindControl)]
    public void A_clip_event_plays_its_effect_under_its_anchor(EntityType type, string state, string anchorName, EffectPreset expected)
    {
        var art = new UnitArt(type);
        var anchor = art.Anchor(anchorName);
        // The anchor must be empty first, so that the effect found later is known to come from the
        // clip.
        Assert.Empty(anchor.Children);

        art.Animator.Play(state);
        // The latest event among these states is the attack impact at 0.5 s, so the limit of 1 s
        // leaves room.
        art.Loop.RunUntil(() => anchor.Children.Count > 0, 1);
        var effect = Assert.Single(anchor.Children).GetComponent<ParticleSystem>()!;
        Assert.Equal("VFX " + expected, effect.Name);
        Assert.True(effect.IsAlive(withChildren: true));
    }

    [Fact]
    public void The_healers_cast_and_the_death_effect_play_inside_the_art()
    {
        var art = new UnitArt(EntityType.Healer);
        var healer = Assert.IsType<VFXHandler_Healer>(art.Handler);
        // This system is part of the art from the start and not created under an anchor, so the
        // test checks that it is idle before the clip and playing after it.
        Assert.False(healer.healCast_PS!.IsPlaying);
        art.Animator.Play("Heal");
        // The heal event lies at 0.3 s, so 0.4 s passes it; below, 0.2 s likewise passes the death
        // event at 0.1 s.
        art.Loop.Run(0.4);
        Assert.True(healer.healCast_PS.IsPlaying);

        Assert.False(healer.nestedMeshDeathEffect!.IsPlaying);
        art.Animator.Play("Death");
        art.Loop.Run(0.2);
        Assert.True(healer.nestedMeshDeathEffect.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_spawn_effect_plays_only_while_spawn_effects_are_allowed(bool allowed)
    {
        var art = new UnitArt(EntityType.Soldier);
        // Set before the clip starts, because the spawn event comes 0.1 s into it.
        art.Handler.SetSpawnVFXAllowed(allowed);
        art.Animator.Play("Spawn");
        art.Loop.Run(0.2);
        Assert.Equal(allowed, art.Handler.nestedMeshSpawnEffect!.IsPlaying);
    }

    [Theory]
    [InlineData(EntityType.Soldier, typeof(VFXAnimationEventHandler))]
    [InlineData(EntityType.Healer, typeof(VFXHandler_Healer))]
    [InlineData(EntityType.Thrall, typeof(VFXHandler_Thrall))]
    [InlineData(EntityType.Octo, typeof(VFXHandler_Octopus))]
    public void Each_unit_type_gets_its_own_handler_kind_and_ignores_events_it_does_not_know(EntityType type, Type expected)
    {
        var art = new UnitArt(type);
        Assert.IsType(expected, art.Handler);
        // Sends the tentacle event, at 0.3 s, to each handler kind, whether or not it has an
        // effect for it.
        art.Animator.Play("Tentacle");
        art.Loop.Run(0.5);
        // No clip of UnitArt raises this name, so it is passed in directly.
        art.Handler.OnAnimationEvent("Footstep");
        Assert.False(art.Loop.Engine.Log.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void The_stay_effects_start_playing_and_stop_once_however_often_they_are_stopped()
    {
        var art = new UnitArt(EntityType.Wizard);
        var stay = Assert.Single(art.Handler.loopingStayVFX);
        Assert.True(art.Handler.areLoopingVFXActive);
        Assert.True(EffectsLoop.AnyEmitting(stay));

        art.Handler.StopLoopingVFX();
        Assert.False(EffectsLoop.AnyEmitting(stay));
        // Restarts the system without telling the handler, whose flag already says stopped. The
        // second stop must therefore do nothing, and the system goes on emitting.
        stay.Play();
        art.Handler.StopLoopingVFX();
        Assert.True(EffectsLoop.AnyEmitting(stay));
    }

    [Fact]
    public void Playing_the_stay_effects_does_nothing_until_they_have_been_stopped()
    {
        var art = new UnitArt(EntityType.Octo);
        var stay = Assert.Single(art.Handler.loopingStayVFX);
        // The reverse case: the system is stopped directly while the handler's flag still says
        // active, so PlayLoopingVFX has nothing to do.
        stay.Stop();
        art.Handler.PlayLoopingVFX();
        Assert.False(EffectsLoop.AnyEmitting(stay));

        // Stopping through the handler clears the flag, and only then does the next play call
        // start the system again.
        art.Handler.StopLoopingVFX();
        art.Handler.PlayLoopingVFX();
        Assert.True(EffectsLoop.AnyEmitting(stay));
    }

    [Fact]
    public void Animator_states_start_and_stop_the_stay_effects_as_they_are_entered()
    {
        var art = new UnitArt(EntityType.Wizard);
        var stay = art.Handler.loopingStayVFX[0];
        art.Animator.Play("Idle");
        // No frame runs between Play and this check, so the state's behaviour must act as soon as
        // the state is entered.
        Assert.False(EffectsLoop.AnyEmitting(stay));
        art.Animator.Play("Planted");
        Assert.True(EffectsLoop.AnyEmitting(stay));
        art.Animator.Play("Idle");
        Assert.False(EffectsLoop.AnyEmitting(stay));
    }

    [Fact]
    public void A_stay_state_on_art_without_an_effect_handler_does_nothing()
    {
        var loop = new EffectsLoop();
        var controller = new Qrn.Engine.Animation.AnimatorController();
        // The same behaviour as in UnitArt, but on an object with no handler to call, so it has to
        // cope with finding none.
        controller.AddState("Planted", 1f, loop: true).AddBehaviour(() => new LoopingVFXAnimStateBehaviour { playMode = true });
        var animator = loop.CreateObject("Bare art").AddComponent<Qrn.Engine.Animation.Animator>();
        animator.Controller = controller;
        animator.Play("Planted");
        loop.Run(0.2);
        Assert.DoesNotContain(loop.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void The_shadow_starts_invisible_fades_in_to_two_thirds_and_out_from_two_thirds()
    {
        var art = new UnitArt(EntityType.Soldier);
        var shadow = art.Shadow!;
        Assert.Same(shadow, art.Handler.characterShadow);
        Assert.Equal(Color.Black.WithAlpha(0f), shadow.Color);

        art.Handler.FadeInCharacterShadow();
        art.Loop.Run(art.Handler.shadowFadeDuration / 2);
        // Halfway to 0.667 is about 0.33; the wide range leaves room for frame steps.
        Assert.InRange(shadow.Color.Af, 0.2f, 0.5f);
        // The extra 0.1 s is about six frames, so the fade has surely ended before the alpha is
        // read.
        art.Loop.Run(art.Handler.shadowFadeDuration / 2 + 0.1);
        Assert.Equal(0.667f, shadow.Color.Af, 0.003f);

        art.Handler.FadeOutCharacterShadow();
        // Read before any frame has run, so it shows that the fade out begins at two thirds and
        // does not jump to full black first.
        Assert.Equal(0.6667f, shadow.Color.Af, 0.003f);
        art.Loop.Run(art.Handler.shadowFadeDuration + 0.1);
        Assert.Equal(0f, shadow.Color.Af);
        Assert.Equal((byte)0, shadow.Color.R);
    }

    [Fact]
    public void Art_without_a_shadow_warns_once_and_its_fades_do_nothing()
    {
        var art = new UnitArt(EntityType.Scout, withShadow: false);
        Assert.Null(art.Handler.characterShadow);
        // The message contains the name of the art object, which UnitArt builds from the type:
        // Scout gives "Scout art".
        Assert.Contains(art.Loop.Engine.Log.Entries, e => e.Level == LogLevel.Warning && e.Message ==
            "[VFXAnimationEventHandler] 'Character Shadow' could not be found for Scout art. Please check if this character needs a shadow.");
        // With characterShadow null, both fades must return without throwing.
        art.Handler.FadeInCharacterShadow();
        art.Handler.FadeOutCharacterShadow();
        art.Loop.Run(0.5);
        Assert.Equal(0, art.Loop.Engine.Tweens.RunningCount);
    }
}
