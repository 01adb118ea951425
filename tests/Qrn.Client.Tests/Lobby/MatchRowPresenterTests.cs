/*
 * Checks the texts, buttons and flags a lobby row shows for a skirmish or a tournament entry, as
 * seen by the player "me". Rows come from the record builders imported statically from
 * MatchRowRulesTests, and Viewed and Waiting adjust them where a case needs a seen result or a
 * ticket between rounds. The tests hand these records to MatchRowPresenter and compare the look it
 * returns, so no screen or server takes part.
 */
using Qrn.Client.Lobby.Rows;
using Qrn.Shared.Records;
using static Qrn.Client.Tests.Lobby.MatchRowRulesTests;

namespace Qrn.Client.Tests.Lobby;

public sealed class MatchRowPresenterTests
{
    private const string Me = "me";

    /// <summary>
    /// A winner of null, "" or only spaces counts as a match still running. In the third case turn
    /// 1 is odd and so belongs to player two, here "me". A finished match keeps its icon even when
    /// it was lost.
    /// </summary>
    [Theory]
    [InlineData(Me, "x", 0, "", "YOUR TURN", true, null)]
    [InlineData(Me, "x", 1, null, "WAITING", false, null)]
    [InlineData("x", Me, 1, "  ", "YOUR TURN", true, null)]
    [InlineData(Me, "x", 1, Me, "YOU WON", true, "VIEW")]
    [InlineData("x", Me, 1, "x", "YOU LOST", true, "VIEW")]
    public void A_skirmish_shows_its_turn_or_its_result(string player1, string player2, long turn, string? winner, string turnText, bool icon, string? button)
    {
        var look = MatchRowPresenter.Skirmish(MatchRecord("m", player1, player2, turn, winner), Me);

        Assert.Equal(turnText, look.TurnText);
        Assert.Equal(icon, look.NotificationIcon);
        Assert.Equal(button is not null, look.ButtonColumn);
        Assert.Equal(button ?? "", look.ButtonLabel);
    }

    /// <summary>
    /// After the label and the row come the expected player count, button, fixed time and turn
    /// text. A ticket waiting for the next round shows START, unless its last result is still
    /// unseen: then VIEW and the outcome come first.
    /// </summary>
    public static TheoryData<string, MatchRow, string, string, string?, string> TournamentCases => new()
    {
        { "host of a filling pool", Entry(FixedPool("f", 3, host: Me)), "3/8", "INVITE", null, "" },
        { "participant of a filling pool", Entry(FixedPool("f", 3)), "3/8", "", "-", "" },
        { "host, participant list absent", Entry(FixedPool("f", null, host: Me)), "0/8", "INVITE", null, "" },
        { "next round waiting, last result seen", Waiting(Entry(OpenPool("o"), Viewed(MatchRecord("m", Me, "x", 1, Me)))), "", "START", null, "Starting" },
        { "next round waiting, no match yet", Waiting(Entry(FixedPool("f", 8))), "", "START", null, "Starting" },
        { "next round waiting, result unseen", Waiting(Entry(OpenPool("o"), MatchRecord("m", Me, "x", 1, Me))), "", "VIEW", null, "YOU WON" },
        { "match running", Entry(OpenPool("o"), MatchRecord("m", "x", Me, 1)), "", "", null, "YOUR TURN" },
    };

    [Theory]
    [MemberData(nameof(TournamentCases))]
    public void A_tournament_row_shows_its_pool_its_round_or_its_match(string because, MatchRow row, string count, string button, string? fixedTime, string turnText)
    {
        var look = MatchRowPresenter.Tournament(row, Me);

        Assert.True(count == look.PlayerCount, because);
        Assert.Equal(count != "", look.PlayerColumn);
        Assert.True(button == look.ButtonLabel && look.ButtonColumn == (button != ""), because);
        Assert.Equal(fixedTime, look.FixedTimeText);
        Assert.True(turnText == look.TurnText, because);
    }

    /// <summary>
    /// The prize is not the plain sum of the list: 100, 50 and 25 add up to 175, but the row shows
    /// $200.00.
    /// </summary>
    [Theory]
    [InlineData(true, new long[] { 100, 50, 25 }, "$200.00")]
    [InlineData(false, new long[] { 7 }, "$7.00")]
    [InlineData(false, new long[0], "$0.00")]
    public void A_tournament_row_shows_its_cash_prize_and_glows_when_invite_only(bool inviteOnly, long[] cashPrizes, string prize)
    {
        var tournament = OpenPool("o");
        tournament.InviteOnly = inviteOnly;
        tournament.CashPrizes = [.. cashPrizes];

        var look = MatchRowPresenter.Tournament(Entry(tournament), Me);

        Assert.Equal(prize, look.PrizePool);
        Assert.Equal(inviteOnly, look.FrameGlow);
    }

    /// <summary>
    /// With no participant list the invite does not open, although TournamentCases expects the
    /// INVITE label on such a row.
    /// </summary>
    [Theory]
    [InlineData(Me, 3, true)]
    [InlineData(Me, 8, false)]
    [InlineData(Me, null, false)]
    [InlineData("host", 3, false)]
    public void Only_the_host_of_a_filling_pool_invites(string host, int? participants, bool invites)
    {
        Assert.Equal(invites, MatchRowPresenter.OpensInvite(FixedPool("f", participants, host: host), Me));
    }

    /// <summary>
    /// Sets both flags, so the result counts as seen whichever side "me" plays.
    /// </summary>
    private static MatchData Viewed(MatchData match)
    {
        match.Player1ViewedOutcome = true;
        match.Player2ViewedOutcome = true;
        return match;
    }

    /// <summary>
    /// Needs a row with a ticket, which Entry supplies.
    /// </summary>
    private static MatchRow Waiting(MatchRow row)
    {
        row.Ticket!.Status = TournamentEntryStatus.WaitingForNextRound;
        return row;
    }
}
