/*
 * Checks what a player sees on entering a match: which past state is shown, whether a replay is
 * offered and whether the end dialog appears. Match builds a game from a command log and an
 * optional winner, and EntryView.Choose picks the entry for one viewer. The last test covers the
 * text check that recognises the commands ending a turn.
 */
using Qrn.Client.Match.Playback;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Match.Selection.MatchBoards;

namespace Qrn.Client.Tests.Match.Playback;

public class EntryViewTests
{
    /// <summary>
    /// Puts the log and winner into a fresh match record and lets InitialStateProvider build the
    /// state from it, so the tests start from stored data.
    /// </summary>
    private static GameState Match(string[] log, string? winner = null)
    {
        MatchData record = Record();
        record.Commands = [.. log];
        record.WinningPlayerId = winner;
        return InitialStateProvider.GetInitialStateForMatch(record);
    }

    /// <summary>
    /// Player 1 plays turn 0 and player 2 turn 1. With "et:" and a spawn in the log, the state
    /// after "et:" is shown, turn 1 and action 1, so the replay covers the spawn: player 2's own
    /// action, but the opponent's for player 1.
    /// </summary>
    public static TheoryData<string, string[], string, int, int, bool> Entries() => new()
    {
        // name, log, viewer, shown turn, shown action id, replay covers my own actions
        { "my turn after the opponent ended theirs", ["et:"], Player2Id, 0, 0, false },
        { "the opponent's turn after I ended mine", ["et:"], Player1Id, 0, 0, true },
        { "in the middle of my own turn", ["et:", "sp:Scout:4,-1"], Player2Id, 1, 1, true },
        { "watching the opponent's turn in progress", ["et:", "sp:Scout:4,-1"], Player1Id, 1, 1, false },
        { "after a forfeit", ["et:", "ff:"], Player1Id, 1, 1, false },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Entry_shows_the_start_of_the_turn_worth_replaying(
        string _, string[] log, string viewer, int turn, int actionId, bool myActions)
    {
        EntryChoice choice = EntryView.Choose(Match(log), viewer);

        Assert.Equal(turn, choice.Target.CurrentTurnNumber);
        Assert.Equal(actionId, choice.Target.CurrentActionId);
        Assert.True(choice.OfferReplay);
        Assert.Equal(myActions, choice.IsMyActions);
        Assert.False(choice.ShowEndDialog);
    }

    [Theory]
    [InlineData(null, Player1Id, false, false)]
    [InlineData(Player1Id, Player1Id, true, true)]
    [InlineData(Player1Id, Player2Id, true, false)]
    public void An_empty_log_shows_the_initial_position_and_the_end_dialog_only_with_a_winner(
        string? winner, string viewer, bool endDialog, bool weWon)
    {
        EntryChoice choice = EntryView.Choose(Match([], winner), viewer);

        // Without commands there is nothing to replay, so the target stays at action 0 whether or
        // not there is a winner.
        Assert.Equal(0, choice.Target.CurrentActionId);
        Assert.False(choice.OfferReplay);
        Assert.Equal(endDialog, choice.ShowEndDialog);
        Assert.Equal(weWon, choice.WeWon);
    }

    /// <summary>
    /// The colon is part of the match: "et:" ends a turn, "et" does not, and null is answered with
    /// false instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("et:", true)]
    [InlineData("ff:", true)]
    [InlineData("sg:1", false)]
    [InlineData("et", false)]
    [InlineData(null, false)]
    public void Only_an_end_turn_or_forfeit_text_ends_a_turn(string? text, bool ends) =>
        Assert.Equal(ends, EntryView.IsCommandETorFF(text));
}
