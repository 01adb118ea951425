/*
 * Checks when a match board accepts input, by asking TapGate directly and by pressing
 * MatchSelection's buttons with the same context. The turn cases start from one live context on a
 * fresh board and change a single field, so a refusal can be traced to that field. Surrender has
 * its own cases because it follows looser rules than ordinary commands: the player need not be on
 * turn.
 */
using Qrn.Client.Match.Selection;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Selection;

public class TapGateTests
{
    public static TheoryData<string, TapContext, bool> Cases()
    {
        GameState turn0 = DesertStart();
        TapContext live = Live(turn0);
        return new()
        {
            { "player 1 on turn 0", live, true },
            { "player 2 waits on turn 0", live with { UserId = Player2Id }, false },
            { "spectator", live with { UserId = "someone-else" }, false },
            { "signed out", live with { UserId = null }, false },
            { "animation running", live with { IsPlayingVisualChange = true }, false },
            { "own command pending", live with { HasPendingChoice = true }, false },
            { "old state in replay", live with { IsAtCurrentState = false }, false },
            { "replay dialog open", live with { IsReplayOpen = true }, false },
            { "nothing shown yet", live with { Shown = null }, false },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_the_player_to_move_builds_commands_on_a_quiet_current_board(string _, TapContext context, bool accepted)
    {
        // The gate and the end-turn button must agree, so an accepted context yields a command and
        // a refused one yields null.
        Assert.Equal(accepted, TapGate.AcceptsInput(context));
        var selection = new MatchSelection(DesertStart(), iAmPlayer1: true);
        Assert.Equal(accepted, selection.OnEndTurnButtonPressed(context) is not null);
    }

    [Fact]
    public void A_finished_match_takes_no_commands_and_no_surrender()
    {
        GameState root = DesertStart();
        root.MakeChoice(new SurrenderGameAction { Player1Surrendered = false });
        // The surrender is played on root, and the finished state is then fetched as the latest
        // one.
        GameState over = root.GetLatestState();

        Assert.True(over.IsGameOver);
        Assert.False(TapGate.AcceptsInput(Live(over)));
        Assert.False(TapGate.AcceptsSurrender(Live(over)));
    }

    [Theory]
    [InlineData(Player1Id, false, true)]
    [InlineData(Player2Id, false, true)]
    [InlineData(Player2Id, true, false)]
    [InlineData("someone-else", false, false)]
    public void Surrender_needs_a_player_but_not_the_turn(string userId, bool pending, bool accepted)
    {
        GameState shown = DesertStart();
        // An animation runs in every row, so the accepted rows prove that it does not block a
        // surrender, while a pending choice does.
        TapContext context = Live(shown, userId) with { HasPendingChoice = pending, IsPlayingVisualChange = true };
        var selection = new MatchSelection(shown, userId == Player1Id);

        SurrenderGameAction? command = selection.OnSurrenderConfirmed(context);

        Assert.Equal(accepted, command is not null);
        if (command is not null)
        {
            // Playing the command shows that it names the right side: when player 1 gives up,
            // player 2 must win.
            Assert.True(shown.InitialState.MakeChoice(command).Legal);
            Assert.Equal(userId == Player1Id ? Player2Id : Player1Id, shown.InitialState.CurrentMatchData.WinningPlayerId);
        }
    }
}
