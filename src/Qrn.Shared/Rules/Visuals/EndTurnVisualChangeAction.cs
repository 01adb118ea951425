namespace Qrn.Shared.Rules;

/// <summary>Made when a turn ends or is forfeited; Player1 is the side whose turn begins.</summary>
public sealed class EndTurnVisualChangeAction : VisualChangeAction
{
    public EndTurnVisualChangeAction(bool player1)
        : base(VisualChangeActionType.EndTurn)
    {
        Player1 = player1;
    }

    public bool Player1 { get; }

    public bool IsMyTurn { get; set; }
}
