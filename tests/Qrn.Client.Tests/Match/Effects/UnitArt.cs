/*
 * Gives the effect tests a unit's art on an engine loop of its own. Tests play an animator state
 * by name and run the loop; the state's events reach the handler, which starts the effects inside
 * the art or under its anchors. The type given to the constructor decides which handler the rig
 * adds.
 */
using System.Numerics;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Animation;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Effects;

/// <summary>A unit's art as the body builds it: a holder with the "Character Shadow" and the art root with its
/// animator, whose clips fire the effect events, and the effects rig.</summary>
internal sealed class UnitArt
{
    public UnitArt(EntityType type, bool withShadow = true)
    {
        Loop = new EffectsLoop();
        var holder = Loop.CreateObject("Avatar Holder");
        // The shadow goes into the holder before the rig is added, so it is there whenever the
        // handler looks for it.
        if (withShadow)
            Shadow = ParticlePresets.CreateCharacterShadow(holder, new Vector2(3f, 1f));
        Handler = Loop.Engine.World.Batch(() =>
        {
            var art = holder.CreateChild(type + " art");
            art.AddComponent<Animator>().Controller = Controller();
            return UnitEffectRig.AddTo(art, type);
        });
        Animator = Handler.GetComponent<Animator>()!;
        // Runs one frame, so tests start from art that has already been through a tick.
        Loop.Frame();
    }

    public EffectsLoop Loop { get; }
    public VFXAnimationEventHandler Handler { get; }
    public Animator Animator { get; }
    public SpriteRenderer? Shadow { get; }

    public GameObject Anchor(string name) => Handler.GameObject.FindChild(name)!;

    /// <summary>
    /// Each clip lasts 1 s, so an event at 0.3 fires about 0.3 s after its state starts; tests
    /// choose their run times from these numbers. Idle stops the looping effects when entered and
    /// Planted starts them.
    /// </summary>
    private static AnimatorController Controller()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", 1f, loop: true).AddBehaviour(() => new LoopingVFXAnimStateBehaviour { playMode = false });
        controller.AddState("Planted", 1f, loop: true).AddBehaviour(() => new LoopingVFXAnimStateBehaviour { playMode = true });
        controller.AddState("Attack", 1f).AddEvent(0.2f, VFXAnimationEvents.OnAttack).AddEvent(0.5f, VFXAnimationEvents.OnAttackImpact);
        controller.AddState("Spawn", 1f).AddEvent(0.1f, VFXAnimationEvents.OnSpawn);
        controller.AddState("Death", 1f).AddEvent(0.1f, VFXAnimationEvents.OnDeath);
        controller.AddState("Receive Heal", 1f).AddEvent(0.1f, VFXAnimationEvents.OnHealReceived);
        controller.AddState("Receive Mind Control", 1f).AddEvent(0.1f, VFXAnimationEvents.OnMindControlReceived);
        controller.AddState("Heal", 1f).AddEvent(0.3f, VFXAnimationEvents.OnHealProjection);
        controller.AddState("Cast", 1f).AddEvent(0.3f, VFXAnimationEvents.OnMindControlProjection);
        controller.AddState("Tentacle", 1f).AddEvent(0.3f, VFXAnimationEvents.OnExtendTentacle);
        return controller;
    }
}
