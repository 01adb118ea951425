namespace Qrn.Shared.Rules;

/// <summary>Made when an attack hurts a unit; StrikePoint is the hurt unit's own tile, also for a base hit on its ring.</summary>
public sealed class AttackEntityVisualChangeAction : VisualChangeAction
{
    public AttackEntityVisualChangeAction(Position strikePoint, int attackingCharacterId)
        : base(VisualChangeActionType.AttackEntities)
    {
        StrikePoint = strikePoint;
        AttackingCharacterId = attackingCharacterId;
    }

    public Position StrikePoint { get; }

    public int AttackingCharacterId { get; }
}
