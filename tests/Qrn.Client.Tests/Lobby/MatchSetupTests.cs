/*
 * Checks the step from a confirmed map, faction and general to an entered match, for a skirmish
 * and for a tournament round. Confirm builds a MatchSetup over the real API classes with a fake
 * HTTP handler below them, then runs it on the game loop. RecordingScreens, the Started event and
 * the completion callback leave their traces in lists, so the tests can check both the request
 * sent and the order of the screen steps. The fake reply must be queued before Confirm is called.
 */
using System.Net;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Environments;
using Qrn.Client.Tests.Services.Support;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Lobby;

public sealed class MatchSetupTests
{
    /// <summary>
    /// These values reappear in the request bodies: map 2, faction 2 for Orc and general 8 for
    /// Octo.
    /// </summary>
    private static readonly MatchChoice Choice = new(2, FactionType.Orc, EntityType.Octo);
    private static readonly TournamentRoundEntry Round = new("t1", "e1", 3);

    private readonly GameLoop _loop = new();
    private readonly FakeHttpHandler _http = new();
    private readonly RecordingScreens _screens = new();
    private readonly List<string> _started = [];
    private string? _username = "Ann";
    private bool _usernameUnavailable;

    private sealed class RecordingScreens : IMatchSetupScreens
    {
        public List<string> Steps { get; } = [];

        public void OpenFindingOpponent() => Steps.Add("finding");

        public void CloseFindingOpponent() => Steps.Add("closed");

        public void ShowFailure() => Steps.Add("failure");

        /// <summary>
        /// A skirmish has no tournament or ticket id, and null formats as nothing, so its line ends
        /// in two spaces: "enter m9  ".
        /// </summary>
        public void EnterMatch(string matchId, string? tournamentId, string? ticketId) => Steps.Add($"enter {matchId} {tournamentId} {ticketId}");
    }

    /// <summary>
    /// A null round asks for a skirmish. The callback writes into the same list as the screens,
    /// which shows that it runs after the match is entered and not at all on failure.
    /// </summary>
    private bool Confirm(TournamentRoundEntry? round)
    {
        var api = new ApiCommunicator(
            new EnvironmentProd(new EnvironmentSettings { ServiceUrl = "http://127.0.0.1:5180" }),
            _http, new FakeTokenSource(), new CountingDisconnectReporter(), _loop.Delays, _loop.Log, callTimeout: TimeSpan.FromSeconds(1));
        var setup = new MatchSetup(new ApiMatchSetupService(api), Username, _screens, _loop.Log);
        setup.Started += (name, id) => _started.Add(name + " " + id);
        return _loop.Run(() => setup.ConfirmAsync(Choice, round, () => _screens.Steps.Add("callback")));
    }

    /// <summary>
    /// Read when setup asks for the name, so a test can make that reading itself fail.
    /// </summary>
    private string? Username() => _usernameUnavailable ? throw new NullReferenceException("no public record yet") : _username;

    [Fact]
    public void A_skirmish_enters_the_match_and_leaves_the_finding_popup_for_the_match_screen()
    {
        _http.Answer("m9");

        Assert.True(Confirm(null));

        Assert.Equal("/Match/JoinSkirmish", _http.Single.Path);
        // The two endpoints expect different JSON: this one has camel-case keys and a space after
        // each colon, the tournament one capitalised keys and no spaces. The exact text is
        // compared, so a change of serializer settings shows up here.
        Assert.Equal("{\"mapId\": 2, \"faction\": 2, \"general\": 8, \"username\": \"Ann\"}", _http.Single.Body);
        Assert.Equal(["finding", "enter m9  ", "callback"], _screens.Steps);
        // The event carries the match id for a skirmish but the tournament id for a round.
        Assert.Equal(["start_skirmish m9"], _started);
    }

    [Fact]
    public void A_tournament_round_closes_the_finding_popup_and_enters_with_its_ids()
    {
        _http.Answer("m7");

        Assert.True(Confirm(Round));

        Assert.Equal("/Tournament/StartNextTournamentRound", _http.Single.Path);
        Assert.Equal(
            "{\"EntryTicketId\":\"e1\",\"Faction\":2,\"General\":8,\"MapId\":2,\"PlayerUsername\":\"Ann\",\"TournamentId\":\"t1\",\"TournamentRound\":3}",
            _http.Single.Body);
        Assert.Equal(["finding", "closed", "enter m7 t1 e1", "callback"], _screens.Steps);
        Assert.Equal(["start_tournament t1"], _started);
    }

    [Fact]
    public void A_missing_public_record_sends_no_name_rather_than_failing()
    {
        _username = null;
        _http.Answer("m9");

        Assert.True(Confirm(null));

        Assert.Contains("\"username\": null", _http.Single.Body);
    }

    /// <summary>
    /// Every kind of failure runs once as a skirmish and once as a tournament round, as both must
    /// end in the same steps.
    /// </summary>
    public static TheoryData<string, bool> FailureCases => new()
    {
        { "empty reply", false }, { "empty reply", true },
        { "refused", false }, { "refused", true },
        { "no route", false }, { "no route", true },
        { "name unreadable", false }, { "name unreadable", true },
    };

    [Theory]
    [MemberData(nameof(FailureCases))]
    public void A_failure_closes_the_finding_popup_and_shows_the_message(string failure, bool tournament)
    {
        switch (failure)
        {
            case "empty reply": _http.Answer(""); break;
            case "refused": _http.Answer(HttpStatusCode.InternalServerError); break;
            case "no route": _http.Fail(HttpRequestError.ConnectionError); break;
            // A good reply is queued here, so the unreadable name alone must cause the failure.
            default: _usernameUnavailable = true; _http.Answer("m9"); break;
        }

        Assert.False(Confirm(tournament ? Round : null));

        // The popup opens before anything can go wrong, so it has to be closed before the message
        // appears.
        Assert.Equal(["finding", "closed", "failure"], _screens.Steps);
        Assert.Empty(_started);
    }
}
