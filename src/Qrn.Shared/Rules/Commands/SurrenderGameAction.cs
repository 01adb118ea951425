/*
 * Ends a match by surrender. The command text holds one flag for the side that gave up; Push turns
 * it into the other side's player id and a winner node for the view. The loser is read from the
 * flag, not from iAmPlayer1, which is only passed on to the base Push.
 */
namespace Qrn.Shared.Rules;

/// <summary>One side gives up: the other side becomes the winner, replacing any earlier winner.</summary>
public sealed class SurrenderGameAction : GameStateAction
{
    public const string Code = "sg";

    public bool Player1Surrendered { get; set; }

    public override bool IsTurnRequired => false;

    public override void Deserialize(string[] serializedSplits)
    {
        ArgumentNullException.ThrowIfNull(serializedSplits);
        Player1Surrendered = CommandText.ParseFlag(serializedSplits[1]);
    }

    public override string Serialize() => CommandText.Join(Code, CommandText.FormatFlag(Player1Surrendered));

    public override PushActionResult Push(bool iAmPlayer1, GameState state)
    {
        PushActionResult result = base.Push(iAmPlayer1, state);
        state.CurrentMatchData.WinningPlayerId = Player1Surrendered
            ? state.CurrentMatchData.Player2Id
            : state.CurrentMatchData.Player1Id;
        // Negated to agree with the id above: if player 1 surrendered, Player2Id wins and the node
        // gets false.
        result.RootVisualChangeAction.AddChange(new DeclareWinnerVisualChangeAction(!Player1Surrendered));
        return result;
    }
}
