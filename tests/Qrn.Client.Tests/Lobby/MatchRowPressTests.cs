/*
 * Checks where a press on a lobby row leads: back into a skirmish, to a tournament bracket, to the
 * invite code, or nowhere. MatchRowPress.Press both returns the destination and calls
 * IMatchRowActions, so the test compares the two against the same case. RecordingActions turns the
 * calls into strings, and the rows come from the builders in MatchRowRulesTests.
 */
using Qrn.Client.Lobby.Rows;
using Qrn.Shared.Records;
using static Qrn.Client.Tests.Lobby.MatchRowRulesTests;

namespace Qrn.Client.Tests.Lobby;

public sealed class MatchRowPressTests
{
    private const string Me = "me";

    /// <summary>
    /// Writes each call with its arguments as one line of text, so a wrong id or message fails the
    /// comparison just as a wrong method does.
    /// </summary>
    private sealed class RecordingActions : IMatchRowActions
    {
        public List<string> Calls { get; } = [];

        public void ResumeSkirmish(string matchId) => Calls.Add("resume " + matchId);

        public void OpenBracket(string tournamentId, string ticketId) => Calls.Add($"bracket {tournamentId} {ticketId}");

        public void ShowInviteCode(string formattedCode, string title, string message) => Calls.Add($"invite {formattedCode} {title} {message}");
    }

    private static Tournament WithCode(Tournament tournament, string code)
    {
        tournament.InviteCode = code;
        return tournament;
    }

    /// <summary>
    /// A null call means that nothing may be recorded. Entry names the ticket "t-" plus the
    /// tournament id, hence "bracket o t-o". The stored code "ab12cd34" must reach the popup in
    /// capitals and split in the middle, as AB12-CD34.
    /// </summary>
    public static TheoryData<string, MatchRow, MatchRowDestination, string?> Cases => new()
    {
        { "skirmish", MatchRow.Skirmish(MatchRecord("m1", Me, "x", 0)), MatchRowDestination.ResumeSkirmish, "resume m1" },
        { "finished skirmish", MatchRow.Skirmish(MatchRecord("m2", "x", Me, 0, winner: Me)), MatchRowDestination.ResumeSkirmish, "resume m2" },
        { "skirmish without an id", MatchRow.Skirmish(new MatchData { Player1Id = Me }), MatchRowDestination.None, null },
        { "open pool", Entry(OpenPool("o")), MatchRowDestination.OpenBracket, "bracket o t-o" },
        { "open pool with a match", Entry(OpenPool("o"), MatchRecord("m3", Me, "x", 0)), MatchRowDestination.OpenBracket, "bracket o t-o" },
        { "filling pool, the host", Entry(WithCode(FixedPool("f", 3, host: Me), "ab12cd34")), MatchRowDestination.InvitePlayers,
            "invite AB12-CD34 INVITE PLAYERS Share your 8-digit code to invite people\r\nto participate in your tournament" },
        { "filling pool, a guest", Entry(FixedPool("f", 3)), MatchRowDestination.OpenBracket, "bracket f t-f" },
        { "full pool, the host", Entry(FixedPool("f", 8, host: Me)), MatchRowDestination.OpenBracket, "bracket f t-f" },
        // The host of a pool whose list is absent sees INVITE but has no list to invite into: the bracket opens.
        { "pool without a list, the host", Entry(FixedPool("f", null, host: Me)), MatchRowDestination.OpenBracket, "bracket f t-f" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_press_resumes_opens_the_bracket_or_shares_the_code(string because, MatchRow row, MatchRowDestination destination, string? call)
    {
        var actions = new RecordingActions();

        Assert.Equal(destination, MatchRowPress.Press(row, Me, actions));

        // Comparing the whole sequence also catches a press that acts twice.
        Assert.True(call is null ? actions.Calls.Count == 0 : actions.Calls.SequenceEqual([call]), because + ": " + string.Join(" | ", actions.Calls));
    }
}
