/*
 * Carries the id and tile of the hurt unit, the attacker's tile and the remaining hit points under
 * the kind BeAttacked, all fixed at construction.
 */
namespace Qrn.Shared.Rules;

/// <summary>Made when an attacked unit survives the hit.</summary>
public sealed class EntityAttackedVisualChangeAction : VisualChangeAction
{
    public EntityAttackedVisualChangeAction(int entityId, Position position, Position attackerPosition, int newHp)
        : base(VisualChangeActionType.BeAttacked)
    {
        EntityId = entityId;
        Position = position;
        AttackerPosition = attackerPosition;
        NewHp = newHp;
    }

    public int EntityId { get; }

    public Position Position { get; }

    public Position AttackerPosition { get; }

    /// <summary>
    /// What is left after the hit, not the damage dealt.
    /// </summary>
    public int NewHp { get; }
}
