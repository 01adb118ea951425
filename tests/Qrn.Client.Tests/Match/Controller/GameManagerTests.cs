/*
 * Runs the match screen's controller against an in-memory database, a scripted choice service and
 * a view that records calls, all on a manually stepped loop. A test writes the match document,
 * opens the screen, lets some seconds or frames pass, and then reads the recorded calls, the
 * dialogs or the controller's game state. Writing the document again while the screen is open
 * plays the part of new commands arriving. The services reach the controller through a static
 * property, so they must be in place before a screen opens and are cleared after the test.
 */
using Qrn.Backend.Database;
using Qrn.Client.Match;
using Qrn.Client.Match.Controller;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Match;
using Qrn.Client.Services.Utilities;
using Qrn.Client.Shell;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Objects;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Controller;

[Collection(ShellCollection.Name)]
public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// The services report this id as the signed-in user and WriteMatch stores it as Player1Id, so
    /// the screen is seen from player 1's side.
    /// </summary>
    private const string Me = "p1";
    private const string Them = "p2";

    private readonly ShellLoop _loop = new();
    private readonly InMemoryDocumentDatabase _database;
    private readonly ChoiceService _choices = new();
    private readonly RecordingMatchView _view = new();
    private readonly List<ViewOutcomeBody> _outcomes = [];
    private GameObject? _screen;
    /// <summary>
    /// The services read this field through a delegate, so a test can replace it up to the moment
    /// the screen opens.
    /// </summary>
    private CurrentMatchIds _ids = new("m1", null, null);

    /// <summary>
    /// The services are installed first, then the managers start; no GameManager exists until
    /// OpenScreen adds one.
    /// </summary>
    public GameManagerTests()
    {
        _database = new InMemoryDocumentDatabase(_loop.Engine.MainThread);
        var delays = new FrameDelays(_loop.Engine.Waits);
        GameManager.RunServices = new MatchScreenServices(
            () => _ids,
            (matchId, tournamentId, ticketId) => new MatchDataHandler(
                matchId, tournamentId, ticketId, _database, _choices, new Connected(), _loop.Engine.Bus, delays, _loop.Log),
            () => Me,
            id => Task.FromResult<UserPublicData?>(id is null ? null : new UserPublicData { Username = "Rival" }),
            body =>
            {
                // Kept so that tests can count how often the outcome was reported; the answer is
                // success at once.
                _outcomes.Add(body);
                return Task.FromResult(true);
            },
            null);
        _loop.StartManagers();
    }

    /// <summary>
    /// RunServices is static and would otherwise carry this test's database and view of the user
    /// into the next one.
    /// </summary>
    public void Dispose() => GameManager.RunServices = null;

    /// <summary>
    /// Stores the whole m1 document, so later calls must pass the full command log and not just the
    /// new commands. The turn number stays 0 whatever the log holds. The frame at the end gives
    /// listeners a chance to see the change.
    /// </summary>
    private void WriteMatch(IEnumerable<string>? commands, long mapId = 0, string? winner = null)
    {
        _database.SetDocument(DocumentPath.Of("matches", "m1"), new Dictionary<string, object?>
        {
            ["Commands"] = commands?.Cast<object?>().ToList(),
            ["CurrentTurnNumber"] = 0L,
            ["Player1Id"] = Me,
            ["Player2Id"] = Them,
            ["MapId"] = mapId,
            ["WinningPlayerId"] = winner,
        });
        _loop.Frame();
    }

    /// <summary>
    /// The view is assigned before the component is added, so the controller has it from the first
    /// moment the engine can run it. The object is kept in a field for the test that destroys it.
    /// </summary>
    private GameManager OpenScreen()
    {
        _screen = _loop.Engine.CreateObject("GameManager");
        var controller = new GameManager { View = _view };
        _screen.AddComponent(controller);
        return controller;
    }

    /// <summary>
    /// A popup that was never made, one already destroyed and one in the Closed state all count as
    /// not open.
    /// </summary>
    private bool LoadingPopupOpen => UIManager.Instance!.GetDialog<FindingOpponentPopup>() is { } popup && popup.IsAlive() && popup.State != DialogBase.DialogState.Closed;

    [Fact]
    public void The_match_loads_behind_the_loading_text_for_at_least_two_seconds_and_shows_the_entry_state()
    {
        WriteMatch([]);
        var controller = OpenScreen();
        // After half a second the board is already set up and shown while the loading text is
        // still there. The popup is then checked at 1.5 s, still open, and at 2.5 s, closed, which
        // brackets the two-second minimum.
        _loop.Seconds(0.5);

        Assert.Equal(GameManager.LoadingText, UIManager.Instance!.GetDialog<FindingOpponentPopup>()!.Text);
        Assert.Contains("Initialize map 0 as player 1", _view.Calls);
        Assert.Contains("ShowState 0 vs Rival my turn", _view.Calls);

        _loop.Seconds(1);
        Assert.True(LoadingPopupOpen);
        _loop.Seconds(1);
        Assert.False(LoadingPopupOpen);
        Assert.True(controller.IsLoaded);
        Assert.DoesNotContain(_view.Calls, c => c.StartsWith("Replay offer", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first value names the case in failure messages and also steers the test: "no such
    /// document" means that nothing is written to the database.
    /// </summary>
    public static TheoryData<string, string[]?, long> BrokenMatches => new()
    {
        { "no such document", null, 0 },
        { "map id out of range", [], 7 },
        { "unreadable stored command", ["zz:what"], 0 },
    };

    [Theory]
    [MemberData(nameof(BrokenMatches))]
    public void A_match_that_cannot_be_loaded_closes_the_loading_text_says_so_and_returns_to_the_lobby(string why, string[]? commands, long mapId)
    {
        if (why != "no such document")
            WriteMatch(commands, mapId);
        var controller = OpenScreen();
        _loop.Seconds(6);

        Assert.False(LoadingPopupOpen, why);
        var message = UIManager.Instance!.GetDialog<MessagePopup>();
        Assert.NotNull(message);
        Assert.Equal(GameManager.LoadFailedMessage, message.Message);
        Assert.False(controller.IsLoaded);

        // The lobby is entered through the message's own button, so the scene is checked after the
        // click and not straight after the failure.
        _loop.Main(message.OnClick_Continue);
        _loop.Seconds(2);
        Assert.True(SceneSwitcher.IsActiveScene(SceneSwitcher.SCENE.BattleLobby), why);
    }

    [Fact]
    public void A_tournament_round_whose_tournament_cannot_be_read_is_left_with_the_same_message()
    {
        // Replaced before OpenScreen so that the controller starts out with a tournament id the
        // database does not hold.
        _ids = new CurrentMatchIds("m1", "no-such-tournament", "ticket-1");
        var controller = OpenScreen();
        _loop.Seconds(6);

        Assert.False(LoadingPopupOpen);
        Assert.Equal(GameManager.LoadFailedMessage, UIManager.Instance!.GetDialog<MessagePopup>()?.Message);
        Assert.False(controller.IsLoaded);
    }

    [Fact]
    public void A_log_of_commands_opens_on_the_turn_that_just_ended_with_the_replay_offer()
    {
        // One command ends turn 0. The screen opens on the state before it, action id 0, and moves
        // to action id 1 once the replay offer is closed.
        WriteMatch(["et:"]);
        var controller = OpenScreen();
        _loop.Seconds(2.5);

        // Player 1 ended turn 0: it is the opponent's turn, and the offer replays the player's own actions.
        Assert.Contains("ShowState 0 vs Rival my turn", _view.Calls);
        Assert.Contains("Replay offer mine", _view.Calls);
        Assert.Equal(0, controller.GetGameState()!.CurrentActionId);

        // Closing the recorded dialog invokes the callback the controller passed when opening it,
        // and that is what makes the controller jump ahead.
        _loop.Main(_view.ClosePlaybackDialog);
        Assert.Equal(1, controller.GetGameState()!.CurrentActionId);
        Assert.Contains("Menu True", _view.Calls);

        // Jumping to the latest state first stops whatever the bodies were doing, then redraws the board.
        int stop = _view.Calls.LastIndexOf("Stop animations");
        // The check for stop >= 0 is needed because a missing entry gives -1, which would pass the
        // comparison with any index found.
        Assert.True(stop >= 0 && stop < _view.Calls.FindLastIndex(c => c.StartsWith("ShowState 1", StringComparison.Ordinal)));
    }

    [Fact]
    public void Commands_appended_while_the_screen_is_open_are_played_and_the_end_dialog_opens_once()
    {
        WriteMatch([]);
        var controller = OpenScreen();
        _loop.Seconds(2.5);

        // The log grows from no commands to two, so the action id must go from 0 to 2, with the
        // nodes in between handed to the view to play.
        WriteMatch(["et:", "sg:0"]);
        _loop.Frames(5);

        Assert.Equal(2, controller.GetGameState()!.CurrentActionId);
        Assert.Contains(VisualChangeActionType.EndTurn, _view.PlayedNodes);
        Assert.Contains("Fog 2", _view.Calls);

        // The surrender's winner node ends the match; the view asks for the end dialog, which opens once.
        _loop.Main(() => controller.ShowEndDialog(false));
        _loop.Main(() => controller.ShowEndDialog(false));
        // Two requests leave one popup and one reported outcome; a second entry in either list
        // would mean the guard against repeats is gone.
        Assert.Equal([false], _view.EndPopups);
        var outcome = Assert.Single(_outcomes);
        Assert.Equal("m1", outcome.MatchId);
    }

    [Fact]
    public void The_end_popup_waits_until_the_last_blow_has_played_out_on_the_board()
    {
        WriteMatch([]);
        OpenScreen();
        _loop.Seconds(2.5);
        // The result that ends the match takes two seconds on the board (a base falling, say).
        _view.Playing = node => node.ActionType == VisualChangeActionType.DeclareWinner
            ? _loop.Engine.Waits.Delay(TimeSpan.FromSeconds(2))
            : Task.CompletedTask;

        WriteMatch(["et:", "sg:1"]);
        // The winner node plays for 2 s and the popup follows EndPopupDelay later. The checks fall
        // at 1.5 s, at 2 s plus the delay minus 0.2 s, and at 2 s plus the delay plus 0.2 s, so
        // the popup must appear within the last 0.4 s.
        _loop.Seconds(1.5);
        Assert.Empty(_view.EndPopups);

        _loop.Seconds(0.5 + GameManager.EndPopupDelay.TotalSeconds - 0.2);
        Assert.Empty(_view.EndPopups);
        _loop.Seconds(0.4);
        Assert.Equal([false], _view.EndPopups);
        Assert.Single(_outcomes);
    }

    [Fact]
    public void Leaving_the_screen_removes_its_event_listeners()
    {
        // Counted before the screen opens, because listeners of other objects may already be on
        // the bus; the test compares against these numbers and not against zero.
        int connectionListeners = _loop.Engine.Bus.ListenerCount<ConnectionStatusChangedEvent>();
        int failureListeners = _loop.Engine.Bus.ListenerCount<MakeChoiceFailureEvent>();
        WriteMatch([]);
        OpenScreen();
        _loop.Seconds(2.5);
        // Proves that the screen did subscribe, without which the check after destroying it would
        // pass for nothing.
        Assert.Equal(connectionListeners + 1, _loop.Engine.Bus.ListenerCount<ConnectionStatusChangedEvent>());

        _screen!.Destroy();
        _loop.Frames(2);
        Assert.Equal(connectionListeners, _loop.Engine.Bus.ListenerCount<ConnectionStatusChangedEvent>());
        Assert.Equal(failureListeners, _loop.Engine.Bus.ListenerCount<MakeChoiceFailureEvent>());

        // A late failure after the screen is gone opens nothing.
        _loop.Engine.Bus.Publish(new MakeChoiceFailureEvent());
        _loop.Frames(2);
        Assert.Null(UIManager.Instance!.GetDialog<MessagePopup>());
    }

    [Fact]
    public void End_turn_is_refused_while_a_command_of_mine_is_on_its_way_and_the_button_stays_enabled()
    {
        WriteMatch([]);
        var controller = OpenScreen();
        _loop.Seconds(2.5);
        // Switched on after loading, so the next command sent stays unanswered for the rest of the
        // test.
        _choices.Hold = true;

        Assert.True(_loop.Main(controller.OnEndTurnButtonPressed));
        _loop.Frames(2);
        Assert.Contains("EndTurnButton False", _view.Calls);
        // The count is taken after the first press, so that the refused second press can be shown
        // to add no further disabling call.
        int disabled = _view.Calls.Count(c => c == "EndTurnButton False");

        Assert.False(_loop.Main(controller.OnEndTurnButtonPressed));
        Assert.Equal(disabled, _view.Calls.Count(c => c == "EndTurnButton False"));
        // The return value shows the refusal to the caller; the single body shows that nothing
        // more was sent.
        Assert.Single(_choices.Bodies);
    }

    private sealed class ChoiceService : IMatchService
    {
        private readonly TaskCompletionSource<string?> _held = new();

        public List<MakeChoiceBody> Bodies { get; } = [];

        public bool Hold { get; set; }

        /// <summary>
        /// The body is recorded before the answer is chosen, so held commands are counted too.
        /// While Hold is set, the task returned is one that nothing here completes.
        /// </summary>
        public Task<string?> MakeChoice(MakeChoiceBody body)
        {
            Bodies.Add(body);
            return Hold ? _held.Task : Task.FromResult<string?>("ok");
        }
    }

    private sealed class Connected : IConnectionStatus
    {
        public bool IsConnected => true;
    }
}
