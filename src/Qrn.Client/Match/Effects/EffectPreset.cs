namespace Qrn.Client.Match.Effects;

/// <summary>The named particle effects of the match screen, each made in code by <see cref="ParticlePresets"/>.</summary>
public enum EffectPreset
{
    AttackFlashA,
    AttackFlashB,
    Impact,
    Spawn,
    Death,
    Heal,
    ReceiveHeal,
    MindControl,
    ReceiveMindControl,
    LoopingStay,
    WizardBolt,
    SaltRemains,
    SelectedSaltTile,
    FogPiece,
    SpawnTile,
    AnimoTile,
    AnimoUp,
    AnimoDown,

    /// <summary>A base destroyed: blasts, fire and smoke over its whole tile ring.</summary>
    BaseCollapse,
}
