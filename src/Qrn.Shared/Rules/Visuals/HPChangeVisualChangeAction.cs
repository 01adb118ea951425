namespace Qrn.Shared.Rules;

/// <summary>Made when a stance change or a mind control sets a unit's hit points; HPAmount is the new Hp.</summary>
public sealed class HPChangeVisualChangeAction : VisualChangeAction
{
    public HPChangeVisualChangeAction(int entityId, int hpAmount, bool player1)
        : base(VisualChangeActionType.HPChange)
    {
        EntityId = entityId;
        HPAmount = hpAmount;
        Player1 = player1;
    }

    public int EntityId { get; }

    public int HPAmount { get; }

    public bool Player1 { get; }
}
