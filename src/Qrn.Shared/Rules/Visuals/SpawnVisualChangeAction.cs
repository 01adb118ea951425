/*
 * Carries the new unit's id, type, tile and side under the kind Spawn. Units and tentacles share
 * that kind, so a reader tells them apart by EntityType.
 */
namespace Qrn.Shared.Rules;

/// <summary>Made when a unit or a tentacle is spawned.</summary>
public sealed class SpawnVisualChangeAction : VisualChangeAction
{
    public SpawnVisualChangeAction(int entityId, EntityType entityType, Position position, bool player1)
        : base(VisualChangeActionType.Spawn)
    {
        EntityId = entityId;
        EntityType = entityType;
        Position = position;
        Player1 = player1;
    }

    public int EntityId { get; }

    public EntityType EntityType { get; }

    public Position Position { get; }

    public bool Player1 { get; }
}
