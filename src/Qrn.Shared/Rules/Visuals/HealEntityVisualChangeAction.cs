namespace Qrn.Shared.Rules;

/// <summary>Made when a unit heals another, seen from the healer.</summary>
public sealed class HealEntityVisualChangeAction : VisualChangeAction
{
    public HealEntityVisualChangeAction(int healingEntityId, Position healPoint)
        : base(VisualChangeActionType.Heal)
    {
        HealingEntityId = healingEntityId;
        HealPoint = healPoint;
    }

    public int HealingEntityId { get; }

    public Position HealPoint { get; }
}
