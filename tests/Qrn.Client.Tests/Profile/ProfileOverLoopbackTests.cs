/*
 * Runs two clients against a server started in the same process and compares what arrives at the
 * far end of each change. Nothing moves by itself: the loops advance only when a test gives them
 * frames, so Pump alternates short waits with a frame for both clients until a condition holds,
 * and Run uses it to finish asynchronous work. Records adds user records to a client and hands
 * them to the shared disposal list. The dialog manager, audio manager and profile services are
 * static and shared by both clients, so they are cleared around each test and set only for the
 * client under study.
 */
using System.Text.Json.Nodes;
using Qrn.Client.Account;
using Qrn.Client.Lobby;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Lobby.View;
using Qrn.Client.Match;
using Qrn.Client.Profile;
using Qrn.Client.Profile.Avatar;
using Qrn.Client.Profile.Consent;
using Qrn.Client.Profile.Settings;
using Qrn.Client.Profile.Username;
using Qrn.Client.Services.Users;
using Qrn.Client.Shell.Audio;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tests.Match.EndToEnd;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Scenes;
using Qrn.Server.Game.Admin;
using Qrn.Server.Hosting;
using Qrn.Shared.Rules;
using Qrn.TestSupport;

namespace Qrn.Client.Tests.Profile;

/// <summary>
/// Two clients on one local server with their real sign-in, user records, service client, lobby and match screen:
/// what one changes on its profile reaches the other's lobby row and match banner, a deletion request reaches the
/// server's listing, and the push question follows the first ended turn once per profile.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class ProfileOverLoopbackTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private LocalServer _server = null!;
    private MatchClient _one = null!;
    private MatchClient _two = null!;
    private readonly List<IDisposable> _owned = [];

    /// <summary>
    /// The statics are cleared first so that nothing left by an earlier test is picked up. The
    /// server has to run before the clients, since they are started with its address, and each
    /// client gets a folder of its own so that their stored data stays apart.
    /// </summary>
    public async Task InitializeAsync()
    {
        UIManager.Instance = null;
        AudioManager.Instance = null;
        // Port 0 lets the system choose a free port; the clients read the real one from the
        // server's Address.
        _server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = DataFolder });
        _one = await MatchClient.StartAsync(_server.Address, Path.Combine(_folder.Path, "one"));
        _two = await MatchClient.StartAsync(_server.Address, Path.Combine(_folder.Path, "two"));
    }

    /// <summary>
    /// The order runs from user to used: the managers built on a client's database go first, then
    /// the clients, then the server they are connected to. The folder goes last because the
    /// server's and both clients' data lie inside it.
    /// </summary>
    public async Task DisposeAsync()
    {
        ProfileScreens.Services = null;
        UIManager.Instance = null;
        AudioManager.Instance = null;
        foreach (var owned in _owned)
            owned.Dispose();
        await _one.DisposeAsync();
        await _two.DisposeAsync();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    private string DataFolder => Path.Combine(_folder.Path, "server");

    /// <summary>Both clients' frames, with short real pauses for socket work, until the condition holds.</summary>
    private void Pump(Func<bool> done, int maxFrames = 3000)
    {
        var loops = new[] { _one.Loop, _two.Loop };
        // The limit turns a lost update into a failed test and not an endless loop. With 3000
        // frames and pauses of up to 2 ms, the waiting adds up to about 6 seconds, plus the time
        // of the frames themselves.
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            // The pause ends early once the condition holds or either main thread has work queued.
            // Both loops then get a frame, even if only one has work, because a change made by one
            // client has to be taken in by the other.
            SpinWait.SpinUntil(() => done() || loops.Any(l => l.Engine.MainThread.PendingCount > 0), TimeSpan.FromMilliseconds(2));
            foreach (var loop in loops)
                loop.Frame();
        }
        Assert.True(done(), "The clients did not catch up with the server.");
    }

    /// <summary>
    /// Starts the work on the given loop but pumps both clients until the task ends, whether in
    /// success or failure. GetResult then rethrows a failure as it was thrown, without an
    /// AggregateException around it.
    /// </summary>
    private void Run(GameLoop loop, Func<Task> work)
    {
        var task = loop.Start(work);
        Pump(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>A client's own user records and the profile services over its service client.</summary>
    private (UserManager Users, ProfileServices Profile) Records(MatchClient client)
    {
        var users = new UserManager(client.Backend.Database, client.Api, client.Backend.Functions, client.Loop.Events, client.Loop.Engine.Waits, client.Loop.Log);
        _owned.Add(users);
        client.Loop.Start(() => users.SetUser(client.Uid));
        // Setting the user only starts the load. Waiting for the client's own id in the public
        // record means that callers get records that are already filled.
        Pump(() => users.UserPublicData?.GetId() == client.Uid);
        return (users, new ProfileServices(client.Api, new AccountServices(client.Api, () => users), () => client.Uid));
    }

    /// <summary>
    /// Keeps the latest skirmish layout and ignores the other row types; it stays null until the
    /// manager has reported once.
    /// </summary>
    private sealed class Lobby : IBattleLobbyView
    {
        public MatchRowLayout? Skirmishes { get; private set; }

        public void ShowRows(MatchRowType type, MatchRowLayout layout)
        {
            if (type == MatchRowType.Skirmish)
                Skirmishes = layout;
        }
    }

    [Fact]
    public void A_new_name_and_avatar_reach_the_other_players_lobby_row_and_match_banner_and_a_deletion_request_is_listed()
    {
        string matchId = _one.Loop.RunWithRealIo(() => _one.Api.JoinSkirmish("One", (int)MapType.Desert, FactionType.Versai, EntityType.Wizard))!;
        // The same id for both joins shows that the second player was put into the first one's
        // match, which everything after this relies on.
        Assert.Equal(matchId, _two.Loop.RunWithRealIo(() => _two.Api.JoinSkirmish("Two", (int)MapType.Desert, FactionType.Orc, EntityType.Thrall)));
        var (oneUsers, oneProfile) = Records(_one);
        var (twoUsers, twoProfile) = Records(_two);

        // The first player renames and picks avatar 7 through the profile's own rules.
        var nameView = new RecordingUsernameView();
        var change = new UsernameChange(oneProfile.Account, nameView, _one.Loop.Engine.Waits, _one.Loop.Log);
        change.StartEditingUsername();
        // The spaces around the name must be gone before it is stored: the checks below expect
        // exactly "Renamed7".
        Run(_one.Loop, () => change.SubmitUsername("  Renamed7 "));
        Assert.Equal([UsernameChange.Updated], nameView.Toasts);
        // The toast reports the save, but the client's own record follows separately, so the test
        // waits for it before trying a second name.
        Pump(() => oneUsers.UserPublicData?.Username == "Renamed7");
        Run(_one.Loop, () => change.SubmitUsername("NaughtyKnight"));
        Assert.Equal([UsernameChange.Updated, Qrn.Client.Account.Validation.AccountCreationValidationUtils.GetErrorMessage(
            Qrn.Client.Account.Validation.AccountCreationValidationUtils.UsernameValidationError.IsNaughty)], nameView.Toasts);
        // A refused name must not stay in the field, which goes back to the stored one. The toast
        // list is cumulative, so it holds the earlier success as well as the refusal.
        Assert.Equal("Renamed7", nameView.Field);

        var picker = new RecordingPickerView();
        var selection = new AvatarSelection(oneProfile, picker, Qrn.Client.UI.Symbols.SymbolDrawings.AvatarCount, _one.Loop.Log);
        selection.OnAvatarSelected(7);
        Run(_one.Loop, selection.OnClick_ConfirmSelectAvatar);
        Assert.Equal(1, picker.Confirms);
        // Read straight from the server's documents, so that the check does not depend on what a
        // client has cached. The avatar number is stored as text.
        Assert.Equal("7", _server.Documents.Get(Qrn.Server.Documents.DocumentPath.Document("userpublicdata/" + _one.Uid)).Data!["AvatarId"]);

        // The second player's screens ask with their own services.
        ProfileScreens.Services = twoProfile;
        // Only the second screen is given a lookup for public user data, as only its banner is
        // checked for the opponent's name.
        var screens = new[] { _one.Open(matchId), _two.Open(matchId, twoUsers.GetPublicDataForUser) };
        Pump(() => screens.All(s => s.IsLoaded && s.IsAtCurrentState));
        var banner = _two.View.Hud.OpponentTurnIndicator;
        // The picture and the name come from separate requests and may arrive in either order, so
        // both are awaited together. The label is compared by its start only.
        Pump(() => banner.avatar!.ShownIndex == 7 && banner.label!.Text.StartsWith("Renamed7", StringComparison.Ordinal));
        Assert.True(banner.avatar!.GameObject.ActiveSelf);

        var lobby = new Lobby();
        var manager = new BattleLobbyManager(_two.Backend.Database, _two.Uid, lobby, _two.Loop.Log);
        _owned.Add(manager);
        _two.Loop.Start(manager.Start);
        // Rows come from the database after the start, so the layout can be null or empty for some
        // frames.
        Pump(() => lobby.Skirmishes?.All.Any() == true);
        var row = lobby.Skirmishes!.All.Single();
        var opponent = MatchRowPresenter.OpponentOf(row.Match!, _two.Uid);
        Assert.Equal(_one.Uid, opponent);
        var list = _two.Loop.CreateObject("List");
        var rowView = _two.Loop.Start(() => MatchRowView.Build(list, row, MatchRowPresenter.Skirmish(row.Match!, _two.Uid), _ => { }));
        // The name is fetched before the next step, so the row gets a finished label, while its
        // avatar is loaded by the row itself and needs pumping.
        var name = _two.Loop.RunWithRealIo(() => twoUsers.GetPublicDataForUser(opponent));
        _two.Loop.Start(() =>
        {
            rowView.SetOpponentName(MatchRowPresenter.OpponentLabel(name!));
            rowView.SetOpponentAvatar(opponent);
        });
        Pump(() => rowView.Avatar.ShownIndex == 7);
        Assert.Equal("vs. Renamed7", rowView.PlayerNameLabel.Text);

        // A deletion request from the profile is recorded for the caller's own account only.
        var deletion = new RecordingDeletion();
        Run(_one.Loop, () => new AccountDeletion(oneProfile, deletion, _one.Loop.Log).OnClick_DeleteAccount());
        Assert.Equal(["notice"], deletion.Events);
        var (ok, listing) = _one.Loop.RunWithRealIo(() => AdminCommandLine.PostAsync(_server.Address, DataFolder, "deletion-requests", new JsonObject()));
        Assert.True(ok, listing);
        // A listing line starts with the account's id and ends with the quoted address. These
        // players gave none, so the line ends in two quotes; the space after the id keeps a longer
        // id with the same start from matching.
        Assert.Single(listing.Split('\n'), l => l.StartsWith(_one.Uid + " ", StringComparison.Ordinal) && l.EndsWith("\"\"", StringComparison.Ordinal));
        Assert.DoesNotContain(_two.Uid, listing);
    }

    /// <summary>
    /// Three turns are ended in order: the first player's opens the question, the second player's
    /// runs without a dialog manager, and the first player's next one must not ask again.
    /// </summary>
    [Fact]
    public void The_first_ended_turn_opens_the_push_question_once_per_profile()
    {
        string matchId = _one.Loop.RunWithRealIo(() => _one.Api.JoinSkirmish("One", (int)MapType.Desert, FactionType.Versai, EntityType.Wizard))!;
        _two.Loop.RunWithRealIo(() => _two.Api.JoinSkirmish("Two", (int)MapType.Desert, FactionType.Orc, EntityType.Thrall));
        var screens = new[] { _one.Open(matchId), _two.Open(matchId) };
        Pump(() => screens.All(s => s.IsLoaded && s.IsAtCurrentState));
        // Who begins is read from the game state and not assumed from the order of joining. Single
        // also fails if both screens or neither claim the turn.
        var first = screens.Single(s => s.GetGameState()!.IsMyTurn(s.iAmPlayer1));
        var second = screens.Single(s => s != first);
        // The screens array has the first client at index 0, so the position tells which loop
        // drives which screen.
        var firstLoop = first == screens[0] ? _one.Loop : _two.Loop;
        var secondLoop = first == screens[0] ? _two.Loop : _one.Loop;

        // Only the first player's window has its dialogs; the dialog manager is one per window.
        firstLoop.Engine.Scenes.Register("Managers", ClientScenes.AddManagers);
        firstLoop.Engine.Scenes.Load("Managers", LoadSceneMode.Additive);
        // The frame lets the added scene come up, so that the dialog manager exists when Instance
        // is read on the next line.
        firstLoop.Frame();
        var dialogs = UIManager.Instance!;

        EndTurn(firstLoop, first, ["et:"]);
        var prompt = dialogs.GetDialog<PushNotificationPermissionUI>();
        Assert.NotNull(prompt);
        // The mark is set when the question opens, before it has been answered.
        Assert.Equal(1, firstLoop.Engine.Settings.GetInt(PushNotificationPermissionUI.KeyHasEndedFirstTurn));
        firstLoop.Start(() => prompt!.DontAllowButton!.SimulateClick());
        // Closing takes some time, so the dialog is looked for only after half a second of frames.
        firstLoop.Seconds(0.5);
        Assert.Null(dialogs.GetDialog<PushNotificationPermissionUI>());

        // A window without dialogs cannot ask: its first turn stays unmarked, so it asks after a later one.
        UIManager.Instance = null;
        EndTurn(secondLoop, second, ["et:", "et:"]);
        Assert.Equal(0, secondLoop.Engine.Settings.GetInt(PushNotificationPermissionUI.KeyHasEndedFirstTurn));
        // Put back before the third turn; otherwise the missing question there would prove only
        // that no dialog manager was present, not that the mark held it back.
        UIManager.Instance = dialogs;

        EndTurn(firstLoop, first, ["et:", "et:", "et:"]);
        Assert.Null(dialogs.GetDialog<PushNotificationPermissionUI>());
        // The default of -1 separates a stored refusal, 0, from a setting that was never written.
        Assert.Equal(0, firstLoop.Engine.Settings.GetInt(Qrn.Client.Services.Push.PushNotifications.KeyAllowPushNotifications, -1));
    }

    /// <summary>
    /// Presses the button and waits until both clients hold the expected number of actions and have
    /// played them out. Only the length of commandsAfter is compared, so the third turn passes
    /// three entries to wait for a count of 3. Without the wait on both sides, the next player
    /// could press before its own screen has reached its turn.
    /// </summary>
    private void EndTurn(GameLoop loop, GameManager screen, string[] commandsAfter)
    {
        Assert.True(loop.Start(screen.OnEndTurnButtonPressed));
        Pump(() => _one.Controller!.InitialState!.ActionHistory.Count == commandsAfter.Length
            && _two.Controller!.InitialState!.ActionHistory.Count == commandsAfter.Length
            && _one.Controller.IsAtCurrentState && _two.Controller.IsAtCurrentState);
    }

    /// <summary>
    /// Busy changes are dropped here, so Events holds the outcome alone.
    /// </summary>
    private sealed class RecordingDeletion : IDeleteAccountView
    {
        public List<string> Events { get; } = [];
        public void SetBusy(bool busy) { }
        public void ShowFailure(string message) => Events.Add("failure " + message);
        public void CloseAndShowNotice() => Events.Add("notice");
    }
}
