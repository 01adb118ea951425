/*
 * Builds one animator controller per unit type on first request and shares it between all figures
 * of that type. Build adds the states first with their events and poses, then the transitions for
 * the salted look and the triggers, and last the behaviours that look states up by name. Each
 * state's pose callback asks UnitPoses for a delta and hands it, with its blend weight, to the
 * UnitRig of the figure being animated. One-off states return to Planted or Idle according to the
 * planted flag, while Death has no timed way out.
 */
using Qrn.Client.Match.Effects;
using Qrn.Client.Match.Playback;
using Qrn.Engine.Animation;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Animation;

/// <summary>
/// The animator controller of each unit type: the states the playback names, their clip lengths (an attack lands
/// its blow at the type's impact delay, so the consequences the playback starts then meet the blow), the events the
/// effect handler listens to, the triggers, the "IsPlanted" flag and the salt-movement look.
/// </summary>
public static class UnitAnimatorControllers
{
    public const string Idle = "Idle";
    public const string Spawn = "Spawn";
    public const string Attack = "Attack";
    public const string Heal = "Heal";
    public const string TakeDamage = "Take Damage";
    public const string Death = "Death";
    public const string Planted = "Planted";
    public const string Unplanted = "Unplanted";
    public const string ReceiveMindControl = "Receive Mind Control";
    public const string ReceiveHeal = "Receive Heal";
    public const string Salted = "Salted";
    public const string SaltedOn = "Salted On";
    public const string SaltedOff = "Salted Off";

    /// <summary>The triggers that the body resets before playing a state, in that order.</summary>
    public static IReadOnlyList<string> ResetTriggers { get; } = [Idle, Spawn, Attack, TakeDamage, Death, Planted, Unplanted, Heal];

    public const float IdleLength = 2f;
    public const float SpawnLength = 1f;
    public const float TakeDamageLength = 0.6f;
    public const float DeathLength = 1.3f;
    public const float StanceLength = 0.8f;
    public const float ReceiveLength = 1f;
    public const float SaltedLength = 0.5f;
    /// <summary>
    /// Seconds that an attack or heal clip runs on after its impact, which gives UnitPoses time to
    /// ease back to rest.
    /// </summary>
    public const float RecoveryAfterBlow = 0.55f;
    /// <summary>
    /// How long before the impact OnAttack fires. It equals the strike constant in
    /// UnitPoses.Attack, so the event comes as the wind-up ends; change both together.
    /// </summary>
    private const float StrikeLead = 0.25f;
    private const float Fade = 0.1f;

    private static readonly Dictionary<EntityType, AnimatorController> Cache = new();
    private static readonly Lock CacheGate = new();

    /// <summary>One shared controller per type (controllers hold no per-figure state).</summary>
    public static AnimatorController For(EntityType type)
    {
        // Build runs inside the lock, so two threads asking for the same new type can't each make
        // a controller. The result is shared, so a change to it would show on every figure of the
        // type.
        lock (CacheGate)
        {
            if (!Cache.TryGetValue(type, out var controller))
            {
                controller = Build(type);
                Cache[type] = controller;
            }
            return controller;
        }
    }

    /// <summary>When an attack's blow lands: the playback's impact delay of the type (none: a quick default).</summary>
    public static float ImpactOf(EntityType type) =>
        ImpactDelays.animationImpactDelays.TryGetValue(type.ToString(), out var seconds) ? seconds : 0.83f;

    /// <summary>
    /// With the default impact of 0.83 s the clip lasts 0.83 + 0.55 = 1.38 s.
    /// </summary>
    public static float AttackLength(EntityType type) => ImpactOf(type) + RecoveryAfterBlow;

    private static AnimatorController Build(EntityType type)
    {
        var controller = new AnimatorController();
        foreach (var trigger in ResetTriggers)
            controller.AddTrigger(trigger);
        // The two salted triggers are declared apart from ResetTriggers, since they steer the
        // salted look and don't name states of their own.
        controller.AddTrigger(SaltedOn).AddTrigger(SaltedOff).AddBool(PlantedAnimStateBehaviour.isPlantedBool);

        var impact = ImpactOf(type);
        var attackLength = AttackLength(type);
        var healLength = impact + RecoveryAfterBlow;

        controller.AddState(Idle, IdleLength, loop: true).WithPose(Pose(s => UnitPoses.Idle(type, s), IdleLength));

        // Returning adds a transition to Planted before that state exists. Transitions refer to
        // states by name, so it only has to be added by the end of Build.
        Returning(controller.AddState(Spawn, SpawnLength)
            .AddEvent(0.01f, VFXAnimationEvents.OnSpawn).AddEvent(0.01f, VFXAnimationEvents.FadeInCharacterShadow)
            .WithPose(Pose(s => UnitPoses.Spawn(s, SpawnLength), SpawnLength)));

        // For an impact at 0.83 s, OnAttack fires at 0.58 s and OnAttackImpact at 0.83 s. The
        // floor of 0.02 keeps the first event inside the clip when the impact delay is shorter
        // than the lead.
        var attack = controller.AddState(Attack, attackLength)
            .AddEvent(MathF.Max(0.02f, impact - StrikeLead), VFXAnimationEvents.OnAttack)
            .AddEvent(impact, VFXAnimationEvents.OnAttackImpact)
            .WithPose(Pose(s => UnitPoses.Attack(type, s, impact, attackLength), attackLength));
        if (type == EntityType.Thrall)
            attack.AddEvent(MathF.Max(0.02f, impact - 0.3f), VFXAnimationEvents.OnMindControlProjection);
        // The tentacle goes out early in the clip and is pulled back 0.1 s before its end, so both
        // events fall within the attack.
        if (type is EntityType.Octo or EntityType.OctoTentacle)
            attack.AddEvent(0.1f, VFXAnimationEvents.OnExtendTentacle).AddEvent(attackLength - 0.1f, VFXAnimationEvents.OnRetractTentacle);
        Returning(attack);

        Returning(controller.AddState(Heal, healLength)
            .AddEvent(MathF.Max(0.02f, impact - 0.2f), VFXAnimationEvents.OnHealProjection)
            .WithPose(Pose(s => UnitPoses.Heal(s, impact, healLength), healLength)));

        Returning(controller.AddState(TakeDamage, TakeDamageLength)
            .WithPose(Pose(s => UnitPoses.TakeDamage(s, TakeDamageLength), TakeDamageLength)));

        // A dead figure stays fallen until its body is destroyed.
        controller.AddState(Death, DeathLength)
            .AddEvent(0.05f, VFXAnimationEvents.OnDeath).AddEvent(0.1f, VFXAnimationEvents.FadeOutCharacterShadow)
            .WithPose(Pose(s => UnitPoses.Death(s, DeathLength), DeathLength));

        // Planted holds its last pose; the flag follows the stance entered.
        controller.AddState(Planted, StanceLength)
            .AddBehaviour(() => new PlantedAnimStateBehaviour(PlantedAnimStateBehaviour.TRANSITION.ENTER))
            .WithPose(Pose(s => UnitPoses.Planted(type, s / StanceLength), StanceLength));
        // Plays the Planted pose with its progress running from 1 down to 0, then always goes to
        // Idle. It needs no flag check, as leaving the stance is what this state is for.
        controller.AddState(Unplanted, StanceLength)
            .AddBehaviour(() => new PlantedAnimStateBehaviour(PlantedAnimStateBehaviour.TRANSITION.EXIT))
            .WithPose(Pose(s => UnitPoses.Planted(type, 1f - s / StanceLength), StanceLength))
            .AddTransition(Idle).AfterExitTime(1f).FadeOver(Fade);

        // The two receive states have no trigger in this controller, so they are reached by
        // playing them by name.
        Returning(controller.AddState(ReceiveMindControl, ReceiveLength)
            .AddEvent(0.05f, VFXAnimationEvents.OnMindControlReceived)
            .WithPose(Pose(s => UnitPoses.ReceiveMindControl(s, ReceiveLength), ReceiveLength)));
        Returning(controller.AddState(ReceiveHeal, ReceiveLength)
            .AddEvent(0.05f, VFXAnimationEvents.OnHealReceived)
            .WithPose(Pose(s => UnitPoses.ReceiveHeal(s, ReceiveLength), ReceiveLength)));

        var salted = controller.AddState(Salted, SaltedLength, loop: true).WithPose(Pose(s => UnitPoses.Salted(s, SaltedLength), SaltedLength));
        // Salted loops, so it has no exit time and waits for SaltedOff. The planted flag then
        // picks one of two exclusive targets, so a planted figure doesn't stand up after the
        // glide.
        salted.AddTransition(Planted).When(SaltedOff).When(PlantedAnimStateBehaviour.isPlantedBool).FadeOver(Fade);
        salted.AddTransition(Idle).When(SaltedOff).When(PlantedAnimStateBehaviour.isPlantedBool, ConditionMode.IfNot).FadeOver(Fade);
        controller.AddAnyStateTransition(Salted).When(SaltedOn).FadeOver(Fade);
        // Each name in ResetTriggers serves both as trigger and as target state, so a name added
        // to that list also needs a state here.
        foreach (var trigger in ResetTriggers)
            controller.AddAnyStateTransition(trigger).When(trigger).FadeOver(Fade);

        if (type is EntityType.Wizard or EntityType.Octo)
        {
            // The stay effects glow while planted only.
            controller.States[Planted].AddBehaviour(() => new LoopingVFXAnimStateBehaviour { playMode = true });
            // States are looked up by name here, so this has to come after all of them were added.
            // The listed states switch the looping effects off again, including on death while
            // planted.
            foreach (var standing in (ReadOnlySpan<string>)[Idle, Unplanted, Spawn, Death])
                controller.States[standing].AddBehaviour(() => new LoopingVFXAnimStateBehaviour { playMode = false });
        }
        controller.DefaultState = Idle;
        return controller;
    }

    /// <summary>A one-off state goes back to the stance the figure is in when its clip has played.</summary>
    private static void Returning(AnimatorState state)
    {
        // The two transitions test the same flag in opposite senses, so exactly one applies once
        // the clip has ended.
        state.AddTransition(Planted).AfterExitTime(1f).When(PlantedAnimStateBehaviour.isPlantedBool).FadeOver(Fade);
        state.AddTransition(Idle).AfterExitTime(1f).When(PlantedAnimStateBehaviour.isPlantedBool, ConditionMode.IfNot).FadeOver(Fade);
    }

    /// <summary>
    /// Turns the animator's normalized time back into seconds for UnitPoses. The rig is looked up
    /// on the animator passed in at each call, because the controller is shared and must not hold
    /// on to one figure; without a rig the pose is skipped.
    /// </summary>
    private static Action<Animator, float, float> Pose(Func<float, PoseDelta> pose, float length) =>
        (animator, normalized, weight) => animator.GetComponent<UnitRig>()?.AddPose(pose(normalized * length), weight);
}
