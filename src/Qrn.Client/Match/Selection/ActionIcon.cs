namespace Qrn.Client.Match.Selection;

/// <summary>The clickable icon a marked tile carries.</summary>
public enum ActionIcon
{
    None = 0,
    Move,
    Attack,
    WizardAttack,
    MindControl,
    OctoSpawnTentacle,
    Heal,
    Plant,
    Unplant,
    OctoPlant,
    OctoUnplant,
    OctoTentacleSelfDestruct,
    ConfirmCancel,
}
