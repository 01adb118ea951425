namespace Qrn.Shared.Rules;

/// <summary>Made when a unit dies or is removed with its parent; IsPlayer1 is the dying unit's side.</summary>
public sealed class EntityDieVisualChangeAction : VisualChangeAction
{
    public EntityDieVisualChangeAction(int entityId, Position position, FactionType faction, EntityType entityType, bool isPlayer1)
        : base(VisualChangeActionType.Die)
    {
        EntityId = entityId;
        Position = position;
        Faction = faction;
        EntityType = entityType;
        IsPlayer1 = isPlayer1;
    }

    public int EntityId { get; }

    public Position Position { get; }

    public FactionType Faction { get; }

    public EntityType EntityType { get; }

    public bool IsPlayer1 { get; }
}
