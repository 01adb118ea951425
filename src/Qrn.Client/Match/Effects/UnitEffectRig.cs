using System.Numerics;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects;

/// <summary>
/// Fits a unit's art with its effects: the handler kind of its type, the anchors (child objects), the one-shot
/// templates and the systems inside the art. Call it while building the art root (beside its animator), after the
/// "Character Shadow" sibling exists (<see cref="ParticlePresets.CreateCharacterShadow"/>), so the handler finds it
/// when the art wakes. Anchor heights are fractions of <paramref name="figureHeight"/> above the art's origin (the
/// feet), in front of the figure as drawn (positive x); mirroring the art mirrors them.
/// </summary>
public static class UnitEffectRig
{
    public const string AttackAName = "VFX Attack A";
    public const string AttackBName = "VFX Attack B";
    public const string AttackImpactName = "VFX Attack Impact";
    public const string ReceiveMindControlName = "VFX Receive Mind Control";
    public const string ReceiveHealName = "VFX Receive Heal";
    public const string HealName = "VFX Heal";
    public const string MindName = "VFX Mind";

    public static VFXAnimationEventHandler AddTo(GameObject artRoot, EntityType type, float figureHeight = 3f)
    {
        ArgumentNullException.ThrowIfNull(artRoot);
        var h = figureHeight;
        VFXAnimationEventHandler handler = type switch
        {
            EntityType.Healer => artRoot.AddComponent<VFXHandler_Healer>(),
            EntityType.Thrall => artRoot.AddComponent<VFXHandler_Thrall>(),
            EntityType.Octo => artRoot.AddComponent<VFXHandler_Octopus>(),
            _ => artRoot.AddComponent<VFXAnimationEventHandler>(),
        };

        handler.attackA = Anchor(artRoot, AttackAName, new Vector2(0.3f * h, 0.55f * h));
        handler.attackB = Anchor(artRoot, AttackBName, new Vector2(0.4f * h, 0.75f * h));
        handler.attackimpact = Anchor(artRoot, AttackImpactName, new Vector2(0.75f * h, 0.5f * h));
        handler.attackA_PS = ParticlePresets.Template(EffectPreset.AttackFlashA);
        handler.attackB_PS = ParticlePresets.Template(EffectPreset.AttackFlashB);
        handler.attackimpact_PS = ParticlePresets.Template(EffectPreset.Impact);
        handler.receive_MindControl_Location_VFX = Anchor(artRoot, ReceiveMindControlName, new Vector2(0f, 0.45f * h));
        handler.receive_MindControl_PS = ParticlePresets.Template(EffectPreset.ReceiveMindControl);
        handler.receive_Heal_Location_VFX = Anchor(artRoot, ReceiveHealName, new Vector2(0f, 0.3f * h));
        handler.receive_Heal_PS = ParticlePresets.Template(EffectPreset.ReceiveHeal);
        handler.nestedMeshSpawnEffect = ParticlePresets.Create(EffectPreset.Spawn, artRoot);
        handler.nestedMeshDeathEffect = ParticlePresets.Create(EffectPreset.Death, artRoot);
        handler.nestedMeshDeathEffect.GameObject.LocalPosition = new Vector2(0f, 0.2f * h);

        switch (handler)
        {
            case VFXHandler_Healer healer:
                healer.healVFX = Anchor(artRoot, HealName, new Vector2(0.25f * h, 0.7f * h));
                healer.healCast_PS = ParticlePresets.Create(EffectPreset.Heal, healer.healVFX);
                break;
            case VFXHandler_Thrall thrall:
                thrall.mindVFX = Anchor(artRoot, MindName, new Vector2(0.3f * h, 0.8f * h));
                thrall.mindControl_PS = ParticlePresets.Template(EffectPreset.MindControl);
                break;
        }

        if (type is EntityType.Wizard or EntityType.Octo)
        {
            // The stay effects start playing, as the handler's flag says; the art's first non-planted state stops them.
            var stay = ParticlePresets.Create(EffectPreset.LoopingStay, artRoot);
            SetPlayOnAwake(stay);
            handler.loopingStayVFX = [stay];
        }
        return handler;
    }

    private static GameObject Anchor(GameObject artRoot, string name, Vector2 localPosition)
    {
        var anchor = artRoot.CreateChild(name);
        anchor.LocalPosition = localPosition;
        return anchor;
    }

    private static void SetPlayOnAwake(ParticleSystem root)
    {
        var systems = new List<ParticleSystem>();
        root.GameObject.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var system in systems)
            system.PlayOnAwake = true;
    }
}
