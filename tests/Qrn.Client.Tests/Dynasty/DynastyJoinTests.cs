/*
 * Drives DynastyJoin through a real ApiCommunicator on a fake HTTP handler and a simulated game
 * loop. The test class itself plays the screens: each popup call appends a line to one list, so a
 * test can compare the whole sequence of popups as well as the request sent. A join runs from the
 * form check through the loading popup and the call to either a closed popup or a failure message.
 */
using System.Globalization;
using System.Net;
using Qrn.Client.Dynasty;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Environments;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Dynasty;

public sealed class DynastyJoinTests : IDynastyJoinScreens
{
    private readonly GameLoop _loop = new();
    private readonly FakeHttpHandler _http = new();
    private readonly List<string> _steps = [];
    /// <summary>
    /// Built once per test, so its IsJoining state is shared by the joins a test starts on it.
    /// </summary>
    private readonly DynastyJoin _join;

    public DynastyJoinTests()
    {
        var api = new ApiCommunicator(new EnvironmentProd(new EnvironmentSettings { ServiceUrl = "http://127.0.0.1:5180" }),
            _http, new FakeTokenSource(), new CountingDisconnectReporter(), _loop.Delays, _loop.Log);
        _join = new DynastyJoin(api.JoinDynasty, _loop.Engine.Waits, this, _loop.Log);
    }

    void IDynastyJoinScreens.OpenLoading(string text) => _steps.Add("loading " + text);

    void IDynastyJoinScreens.CloseLoading() => _steps.Add("loaded");

    void IDynastyJoinScreens.ShowFailure(string message, string title, string button) => _steps.Add($"failure {title}|{message}|{button}");

    void IDynastyJoinScreens.CloseJoinPopup() => _steps.Add("closed");

    /// <summary>
    /// Title, message and button in the order ShowFailure records them, which is not the order of
    /// its parameters.
    /// </summary>
    private const string Failure = "failure Failed to join dynasty|Double check your invite code\r\nand try again|Ok";

    [Fact]
    public void A_taken_code_is_sent_upper_cased_under_a_waiting_popup_of_a_second_and_closes_the_popup()
    {
        _http.Answer("ok");
        var before = CultureInfo.CurrentCulture;
        // Turkish is in force only while the join is started. Culture-dependent casing would send
        // a dotted "İ" in place of the "I" in QUIZKIN9.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("tr-TR");
        Task<bool> joining;
        try
        {
            joining = _loop.Start(() => _join.JoinDynastyAsync("quizkin9"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        double started = _loop.Time;
        Assert.True(_loop.RunToEnd(joining));
        // Even with an immediate answer the join lasts the minimum time. One frame less is
        // tolerated, because the clock is read after the start and moves in whole frames.
        Assert.InRange(_loop.Time - started, DynastyJoin.MinimumSeconds - GameLoop.FrameSeconds, DynastyJoin.MinimumSeconds + 0.1);
        Assert.Equal("/Dynasty/Join/QUIZKIN9", _http.Single.Path);
        Assert.Equal(["loading Joining Dynasty...", "loaded", "closed"], _steps);
    }

    [Theory]
    [InlineData(HttpStatusCode.NotFound)]
    [InlineData(HttpStatusCode.Conflict)]
    public void A_refused_code_says_so_and_leaves_the_popup_open(HttpStatusCode status)
    {
        _http.Answer(status);

        Assert.False(_loop.Run(() => _join.JoinDynastyAsync("AB12CD34")));

        Assert.Equal(["loading Joining Dynasty...", "loaded", Failure], _steps);
        // The in-flight flag must be cleared after a refusal, or the player could not try again.
        Assert.False(_join.IsJoining);
    }

    [Fact]
    public void An_empty_reply_or_a_raised_call_is_a_refusal_too()
    {
        _http.Answer("");
        Assert.False(_loop.Run(() => _join.JoinDynastyAsync("AB12CD34")));

        // This delegate throws before it returns a task, so the join has to guard the call itself
        // and not only the awaiting of it.
        var raising = new DynastyJoin(_ => throw new InvalidOperationException("broken"), _loop.Engine.Waits, this, _loop.Log);
        Assert.False(_loop.Run(() => raising.JoinDynastyAsync("AB12CD34")));

        // Both joins report to the same list: one failure from the empty reply, one from the
        // exception.
        Assert.Equal(2, _steps.Count(s => s == Failure));
    }

    [Theory]
    [InlineData("AB12CD3")]
    [InlineData("AB12 CD34")]
    [InlineData("ABCDéFGH")]
    [InlineData("")]
    public void A_code_of_the_wrong_form_is_never_sent(string code)
    {
        Assert.False(_loop.Run(() => _join.JoinDynastyAsync(code)));

        // The form is checked before anything is shown or sent, so there is neither a request nor
        // a loading popup.
        Assert.Empty(_http.Requests);
        Assert.Empty(_steps);
    }

    [Fact]
    public void A_second_press_while_a_join_is_in_flight_sends_nothing()
    {
        _http.Answer("ok");
        var first = _loop.Start(() => _join.JoinDynastyAsync("AB12CD34"));
        // Started while the first has not finished; it returns false and leaves the first to
        // succeed.
        var second = _loop.Start(() => _join.JoinDynastyAsync("AB12CD34"));

        Assert.False(_loop.RunToEnd(second));
        Assert.True(_loop.RunToEnd(first));
        Assert.Single(_http.Requests);
    }
}
