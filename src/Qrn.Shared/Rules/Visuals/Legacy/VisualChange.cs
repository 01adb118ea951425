namespace Qrn.Shared.Rules.Visuals.Legacy;

/// <summary>The flat change record of earlier builds, kept for its shape; results carry <see cref="VisualChangeAction"/> trees.</summary>
public sealed class VisualChange
{
    public VisualChangeActions Type { get; set; }

    public string Params { get; set; } = string.Empty;

    public List<VisualChange> ChildChanges { get; set; } = new();
}

public enum VisualChangeActions
{
    AnimoChange = 0,
    AttackEntities = 1,
    BeAttacked = 2,
    Heal = 3,
    BeHealed = 4,
    MoveEntities = 5,
    HPChange = 6,
    Die = 7,
    Spawn = 8,
    EndTurn = 9,
    DeclareWinner = 10,
}
