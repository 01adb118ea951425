namespace Qrn.Shared.Rules;

/// <summary>Made when a winner is found or a side surrenders; Player1 is the winner.</summary>
public sealed class DeclareWinnerVisualChangeAction : VisualChangeAction
{
    public DeclareWinnerVisualChangeAction(bool player1)
        : base(VisualChangeActionType.DeclareWinner)
    {
        Player1 = player1;
    }

    public bool Player1 { get; }
}
