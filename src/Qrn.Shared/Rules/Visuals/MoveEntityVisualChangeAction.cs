namespace Qrn.Shared.Rules;

/// <summary>Made when a unit moves; Player1 is the acting side.</summary>
public sealed class MoveEntityVisualChangeAction : VisualChangeAction
{
    // The unit type is accepted for the callers' convenience and not kept.
    public MoveEntityVisualChangeAction(int entityId, EntityType entityType, Position oldPosition, Position newPosition, bool player1)
        : base(VisualChangeActionType.MoveEntities)
    {
        _ = entityType;
        EntityId = entityId;
        OldPosition = oldPosition;
        NewPosition = newPosition;
        Player1 = player1;
    }

    public int EntityId { get; }

    public Position OldPosition { get; }

    public Position NewPosition { get; }

    public bool Player1 { get; }
}
