namespace Qrn.Shared.Rules;

/// <summary>Made when a unit is healed; HealAmount is new Hp minus old Hp.</summary>
public sealed class BeHealedVisualChangeAction : VisualChangeAction
{
    public BeHealedVisualChangeAction(int healedEntityId, Position healerPosition, int healAmount, int newHp)
        : base(VisualChangeActionType.BeHealed)
    {
        HealedEntityId = healedEntityId;
        HealerPosition = healerPosition;
        HealAmount = healAmount;
        NewHp = newHp;
    }

    public int HealedEntityId { get; }

    public Position HealerPosition { get; }

    public int HealAmount { get; }

    public int NewHp { get; }
}
