namespace Qrn.Client.Match.Effects;

/// <summary>The clip event names a unit's art fires for its effects; each is the name of the handler operation.</summary>
public static class VFXAnimationEvents
{
    public const string OnAttack = nameof(OnAttack);
    public const string OnAttackImpact = nameof(OnAttackImpact);
    public const string OnSpawn = nameof(OnSpawn);
    public const string OnDeath = nameof(OnDeath);
    public const string OnMindControlReceived = nameof(OnMindControlReceived);
    public const string OnHealReceived = nameof(OnHealReceived);
    public const string FadeOutCharacterShadow = nameof(FadeOutCharacterShadow);
    public const string FadeInCharacterShadow = nameof(FadeInCharacterShadow);

    /// <summary>Healer art only.</summary>
    public const string OnHealProjection = nameof(OnHealProjection);

    /// <summary>Thrall art only.</summary>
    public const string OnMindControlProjection = nameof(OnMindControlProjection);

    /// <summary>Octo art only; nothing is played for them.</summary>
    public const string OnExtendTentacle = nameof(OnExtendTentacle);
    public const string OnRetractTentacle = nameof(OnRetractTentacle);
}
