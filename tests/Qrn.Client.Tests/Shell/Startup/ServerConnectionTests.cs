/*
 * Tests how ServerConnection drives its view: it asks the bootstrap for a server, opens the game
 * on success, and otherwise shows the problem and tries again after five seconds or on the button.
 * The bootstrap is real but may not host, so the scripted probe decides whether a server is found.
 * Start runs the connection up to its first result; later attempts come as a test moves the clock
 * or presses the button. FakeView keeps what is on show, with null for a closed popup.
 */
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Shell.Startup;

/// <summary>The first screen's decisions on a manual clock: nothing ends the run, the problem stays in view and
/// is tried again until the server answers.</summary>
public sealed class ServerConnectionTests
{
    private readonly GameLoop _loop = new();
    private readonly ScriptedProbe _probe = new();
    private readonly FakeView _view = new();
    private readonly ServerBootstrap _server;
    private int _opened;
    private Exception? _openFailure;

    public ServerConnectionTests()
    {
        _server = new ServerBootstrap(new Uri("http://127.0.0.1:5199"), mayHost: false, _probe, new RefusingStarter(), _loop.Log);
    }

    /// <summary>
    /// One frame is enough for the first attempt to finish, because the probe's task is already
    /// complete when it is returned.
    /// </summary>
    private ServerConnection Start()
    {
        var connection = new ServerConnection(_server, _view, _loop.Engine.Waits, OpenGame, _loop.Log);
        _loop.Start(connection.Start);
        _loop.Frame();
        return connection;
    }

    private Task OpenGame()
    {
        // Fails once: the stored failure is cleared before the throw, so the retry gets through
        // and only then counts as opened.
        if (_openFailure is { } failure)
        {
            _openFailure = null;
            throw failure;
        }
        _opened++;
        return Task.CompletedTask;
    }

    [Fact]
    public void A_server_that_answers_opens_the_game_without_a_popup()
    {
        _probe.Otherwise = ServerAnswer.GameServer;

        var connection = Start();

        Assert.True(connection.Completion.IsCompletedSuccessfully);
        Assert.Equal(1, _opened);
        Assert.Equal(0, _view.ProblemsShown);
        Assert.Contains("http://127.0.0.1:5199", _view.Status);
    }

    [Fact]
    public void Nothing_at_the_address_is_shown_and_tried_again_every_five_seconds_until_it_answers()
    {
        var connection = Start();

        Assert.NotNull(_view.Problem);
        Assert.Equal(ServerBootstrap.NotFoundTitle, _view.Problem.Title);
        Assert.Contains("http://127.0.0.1:5199", _view.Problem.Message);
        Assert.Contains(ServerConnection.RetryNote, _view.Problem.Message);
        Assert.Equal(ServerConnection.TryAgainText, _view.ButtonText);
        Assert.Equal(1, _probe.Calls);

        // 4.9 s is just short of the five-second interval and 0.2 s more makes 5.1 s, so the
        // second probe must fall between the two checks.
        _loop.Seconds(4.9);
        Assert.Equal(1, _probe.Calls);
        _loop.Seconds(0.2);
        Assert.Equal(2, _probe.Calls);
        Assert.NotNull(_view.Problem);
        // An automatic retry shows no waiting popup, unlike a pressed button.
        Assert.Null(_view.Waiting);

        _probe.Otherwise = ServerAnswer.GameServer;
        _loop.Seconds(5.1);
        Assert.True(connection.Completion.IsCompletedSuccessfully);
        Assert.Null(_view.Problem);
        Assert.Equal(1, _opened);
    }

    [Fact]
    public void Try_again_covers_the_attempt_with_a_waiting_popup_for_a_second()
    {
        Start();

        _loop.Start(_view.PressTryAgain);
        Assert.Equal(2, _probe.Calls);
        Assert.Equal(ServerConnection.ConnectingText, _view.Waiting);
        // The probe answers at once, yet the waiting popup must still be there at 0.9 s and be
        // gone at 1.1 s, when the problem is shown a second time.
        _loop.Seconds(0.9);
        Assert.NotNull(_view.Waiting);
        _loop.Seconds(0.2);

        Assert.Null(_view.Waiting);
        Assert.NotNull(_view.Problem);
        Assert.Equal(2, _view.ProblemsShown);
    }

    [Fact]
    public void A_game_that_fails_to_open_is_a_problem_too_and_is_tried_again()
    {
        _probe.Otherwise = ServerAnswer.GameServer;
        _openFailure = new InvalidOperationException("the profile folder is read-only");

        var connection = Start();

        Assert.Equal(ServerConnection.OpenFailedTitle, _view.Problem?.Title);
        Assert.Contains("the profile folder is read-only", _view.Problem!.Message);
        // The retry repeats the whole attempt, and this time OpenGame succeeds.
        _loop.Seconds(5.1);
        Assert.True(connection.Completion.IsCompletedSuccessfully);
        Assert.Equal(1, _opened);
    }

    private sealed class FakeView : IServerConnectionView
    {
        private Action? _tryAgain;

        public string Status { get; private set; } = "";

        public ConnectionProblem? Problem { get; private set; }

        public string? ButtonText { get; private set; }

        public int ProblemsShown { get; private set; }

        public string? Waiting { get; private set; }

        public void ShowStatus(string text) => Status = text;

        public void ShowProblem(ConnectionProblem problem, string buttonText, Action onTryAgain)
        {
            (Problem, ButtonText, _tryAgain) = (problem, buttonText, onTryAgain);
            ProblemsShown++;
        }

        /// <summary>The popup's button: it closes the popup and runs the action.</summary>
        public void PressTryAgain()
        {
            // The button exists only while a problem is shown. The problem is cleared before the
            // action runs, so one that the action shows is not wiped.
            Assert.NotNull(Problem);
            Problem = null;
            _tryAgain!();
        }

        public void CloseProblem() => Problem = null;

        public void ShowWaiting(string text) => Waiting = text;

        public void CloseWaiting() => Waiting = null;
    }
}
