namespace Qrn.Shared.Rules;

/// <summary>Made when a side pays or is refunded energy (HowMuch is the amount taken), or gains its turn income (HowMuch is the amount given).</summary>
public sealed class AnimoChangeVisualChangeAction : VisualChangeAction
{
    public AnimoChangeVisualChangeAction(int newAnimo, int howMuch, bool player1)
        : base(VisualChangeActionType.AnimoChange)
    {
        NewAnimo = newAnimo;
        HowMuch = howMuch;
        Player1 = player1;
    }

    public int NewAnimo { get; }

    public int HowMuch { get; }

    public bool Player1 { get; }
}
