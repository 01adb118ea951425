/*
 * Checks the order of events when a player starts the first skirmish, from the opponent search to
 * the entry into the match. The class itself plays the screens: its IMatchSetupScreens methods,
 * the Started event, the HTTP reply and the panel callback write to _steps, so one list shows the
 * whole sequence. BattleNow() joins FirstSkirmish and ApiCommunicator to a fake HTTP handler and
 * returns whether the skirmish started. Tests set _reply or _username before calling it.
 */
using System.Net;
using Qrn.Client.FirstRun;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Environments;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Storage;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.FirstRun;

public sealed class FirstSkirmishTests : IMatchSetupScreens
{
    private readonly GameLoop _loop = new();
    private readonly FakeHttpHandler _http = new();
    private readonly List<string> _steps = [];
    private readonly FTUESteps _ftue;
    private string? _username = "Ann";

    public FirstSkirmishTests() => _ftue = new FTUESteps(new StoredSettings(null, _loop.Log), null, _loop.Log);

    void IMatchSetupScreens.OpenFindingOpponent() => _steps.Add("finding");

    void IMatchSetupScreens.CloseFindingOpponent() => _steps.Add("finding closed");

    void IMatchSetupScreens.ShowFailure() => _steps.Add("failure");

    void IMatchSetupScreens.EnterMatch(string matchId, string? tournamentId, string? ticketId) =>
        _steps.Add($"enter {matchId} tournament={tournamentId ?? "none"} ticket={ticketId ?? "none"}");

    private bool BattleNow()
    {
        var api = new ApiCommunicator(new EnvironmentProd(new EnvironmentSettings { ServiceUrl = "http://127.0.0.1:5180" }),
            _http, new FakeTokenSource(), new CountingDisconnectReporter(), _loop.Delays, _loop.Log);
        var skirmish = new FirstSkirmish(_ftue, new ApiMatchSetupService(api), () => _username, this, _loop.Log);
        skirmish.Started += (name, id) => _steps.Add(name + " " + id);
        // Wraps _reply so that the step's state is noted at the moment the request arrives,
        // whatever answer the test has chosen.
        _http.Reply = (request, token) =>
        {
            // The step is marked before the service is asked.
            _steps.Add("asked, step done: " + _ftue.GetFTUESegementCompletionStatus(FTUESegment.MainScreenImmediateJoin));
            return _reply(request, token);
        };
        return _loop.Run(() => skirmish.ConfirmSelectionAsync(() => _steps.Add("panel closed")));
    }

    private Func<SentRequest, CancellationToken, Task<HttpResponseMessage>> _reply =
        (_, _) => Task.FromResult(FakeHttpHandler.Text(HttpStatusCode.OK, "m1"));

    [Fact]
    public void Battle_now_asks_for_map_0_the_versai_and_their_wizard_and_enters_the_match_as_a_skirmish()
    {
        Assert.True(BattleNow());

        Assert.Equal("/Match/JoinSkirmish", _http.Single.Path);
        Assert.Equal("{\"mapId\": 0, \"faction\": 1, \"general\": 6, \"username\": \"Ann\"}", _http.Single.Body);
        // On success the search screen closes last, after the match has been entered; on a refusal
        // it closes before the failure is shown.
        Assert.Equal(["finding", "asked, step done: True", "start_skirmish m1", "enter m1 tournament=none ticket=none", "panel closed", "finding closed"], _steps);
    }

    /// <summary>
    /// There are two ways to be refused: an error status, and a 200 whose empty body gives no match
    /// id.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, "refused")]
    [InlineData(HttpStatusCode.OK, "")]
    public void A_refused_first_skirmish_says_so_and_still_counts_the_panel_as_used(HttpStatusCode status, string body)
    {
        _reply = (_, _) => Task.FromResult(FakeHttpHandler.Text(status, body));

        Assert.False(BattleNow());

        // Neither "enter" nor "panel closed" occurs, yet the step is done, since it was marked
        // before the request went out.
        Assert.Equal(["finding", "asked, step done: True", "finding closed", "failure"], _steps);
        Assert.True(_ftue.FTUESegementMainPanelComplete);
    }

    [Fact]
    public void A_player_whose_public_record_has_not_come_yet_is_sent_without_a_name()
    {
        _username = null;

        Assert.True(BattleNow());

        // A missing name goes out as an explicit null; the request is neither held back nor
        // stripped of the field.
        Assert.Equal("{\"mapId\": 0, \"faction\": 1, \"general\": 6, \"username\": null}", _http.Single.Body);
    }
}
