/*
 * Drives the client's menus, match setup dialog and battle lobby through a running shell loop,
 * then checks what the player would see and what the setup service was asked for. Each test loads
 * a scene or opens a dialog, acts on it inside the loop's Main, and lets frames or seconds pass
 * before asserting, because requests, closing dialogs and rebuilt lists settle over later frames.
 * Setup requests end in one of two doubles placed in the static SetupScreens.Service, which has to
 * be in place before a confirm is pressed.
 */
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Shell;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Lobby.View;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Ui;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using static Qrn.Client.Tests.Lobby.MatchRowRulesTests;

namespace Qrn.Client.Tests.Lobby;

/// <summary>
/// Dialogs, scene switcher and services are reached through process-wide statics here, so the class
/// joins the shell's collection, which runs alone.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class LobbyScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own loop.
    /// </summary>
    private readonly ShellLoop _loop = new();

    /// <summary>
    /// The managers must be running before a test body starts, since the tests dereference
    /// UIManager.Instance without a null check.
    /// </summary>
    public LobbyScreenTests() => _loop.StartManagers();

    /// <summary>
    /// The service is static and would outlive the test, so the double is taken out before the next
    /// one.
    /// </summary>
    public void Dispose() => SetupScreens.Service = null;

    /// <summary>
    /// Turns down a tournament round by answering with a null match id, which the setup flow
    /// reports as a failure; the body is recorded first, so a test can still check what was sent.
    /// </summary>
    private sealed class RefusingService : IMatchSetupService
    {
        public List<StartNextTournamentRoundBody> Rounds { get; } = [];

        public Task<string?> JoinSkirmish(string? username, int mapId, FactionType faction, EntityType general) => Task.FromResult<string?>("");

        public Task<string?> StartNextTournamentRound(StartNextTournamentRoundBody body)
        {
            Rounds.Add(body);
            return Task.FromResult<string?>(null);
        }
    }

    /// <summary>
    /// Answers each request with a match id, which lets the setup flow go on into the GamePlay
    /// scene, and records skirmish requests as MatchChoice values so that they can be compared
    /// whole.
    /// </summary>
    private sealed class AcceptingService : IMatchSetupService
    {
        public List<MatchChoice> Skirmishes { get; } = [];

        public Task<string?> JoinSkirmish(string? username, int mapId, FactionType faction, EntityType general)
        {
            Skirmishes.Add(new MatchChoice(mapId, faction, general));
            return Task.FromResult<string?>("m1");
        }

        public Task<string?> StartNextTournamentRound(StartNextTournamentRoundBody body) => Task.FromResult<string?>("m2");
    }

    /// <summary>
    /// Each row gives the arrows to press and the choice they should end on, starting from Desert,
    /// Versai and Wizard. The choices wrap round: Map Left from Desert gives Lava, just as two Map
    /// Rights do, and three General Rights come back to Wizard. Faction Left and Faction Right both
    /// lead from Versai to Orc.
    /// </summary>
    [Theory]
    [InlineData("", MapType.Desert, FactionType.Versai, EntityType.Wizard)]
    [InlineData("Map Right,Map Right", MapType.Lava, FactionType.Versai, EntityType.Wizard)]
    [InlineData("Map Left,Faction Left", MapType.Lava, FactionType.Orc, EntityType.Wizard)]
    [InlineData("General Left", MapType.Desert, FactionType.Versai, EntityType.Octo)]
    [InlineData("General Right,General Right,General Right,Faction Right", MapType.Desert, FactionType.Orc, EntityType.Wizard)]
    public void The_arrows_choose_what_the_skirmish_request_sends(string clicks, MapType map, FactionType faction, EntityType general)
    {
        var service = new AcceptingService();
        SetupScreens.Service = service;
        var dialog = _loop.Main(() => UIManager.Instance!.OpenDialog<MatchSettingsDialog>()!);
        // Removing empty entries turns "" into no clicks at all, so the first case confirms the
        // dialog's defaults; otherwise an arrow with an empty name would be looked up.
        foreach (var arrow in clicks.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            _loop.Main(() => dialog.GameObject.FindChild(arrow)!.GetComponent<Button>()!.SimulateClick());
        }

        _loop.Main(() => dialog.GameObject.FindChild("Confirm")!.GetComponent<Button>()!.SimulateClick());
        // Gives the request, the closing dialog and the scene change time to finish before they
        // are checked.
        _loop.Seconds(1);

        // Assert.Single also proves that one press of Confirm sends one request.
        Assert.Equal(new MatchChoice((int)map, faction, general), Assert.Single(service.Skirmishes));
        Assert.Null(UIManager.Instance!.GetDialog<MatchSettingsDialog>());
        Assert.True(SceneSwitcher.IsActiveScene(SceneSwitcher.SCENE.GamePlay));
    }

    [Fact]
    public void The_main_menus_quick_battle_joins_a_desert_skirmish_and_enters_it()
    {
        var service = new AcceptingService();
        SetupScreens.Service = service;
        _loop.Load(SceneSwitcher.mainMenu);

        // The button is found by its caption, used as the object's name, under whichever root
        // object of the scene holds it first.
        var quickBattle = _loop.Engine.Scenes.ActiveScene!.RootObjects.Select(root => root.FindChild(Qrn.Client.Shell.Scenes.MainMenuScene.PracticeCaption))
            .First(found => found is not null)!.GetComponent<Button>()!;
        _loop.Main(quickBattle.SimulateClick);
        _loop.Seconds(1);

        Assert.Equal(SetupScreens.QuickBattle, Assert.Single(service.Skirmishes));
        Assert.True(SceneSwitcher.IsActiveScene(SceneSwitcher.SCENE.GamePlay));
    }

    [Fact]
    public void The_lobby_draws_rows_with_an_action_a_divider_then_the_rest()
    {
        _loop.Load(BattleLobbyScene.Title);
        var ui = _loop.Engine.World.FindFirst<BattleLobbyManagerUI>()!;
        Assert.True(ui.emptyNote.GameObject.ActiveInHierarchy);

        // The rows go in with the waiting one first and must come out the other way round. In
        // "won" the viewer "me" is the second player and x has already won, yet the row still
        // counts as having an action.
        _loop.Main(() => ui.ShowRows(MatchRowType.Skirmish, MatchRowRules.Arrange(
            [MatchRow.Skirmish(MatchRecord("wait", "me", "x", 1)), MatchRow.Skirmish(MatchRecord("won", "x", "me", 1, winner: "x"))], "me")));
        _loop.Frames(2);

        // Objects already marked for destruction can still be among the children, so they are left
        // out of the comparison.
        var names = ui.skirmishContentListParent.Children.Where(c => !c.IsDestroying).Select(c => c.Name).ToList();
        Assert.Equal(["Row won", "Divider", "Row wait"], names);
        Assert.False(ui.emptyNote.GameObject.ActiveInHierarchy);

        // No tournament rows were handed over, so switching type must hide the filled skirmish
        // list and bring the note back with the tournament wording.
        _loop.Main(() => ui.ShowType(MatchRowType.Tournament));
        Assert.True(ui.emptyNote.GameObject.ActiveInHierarchy);
        Assert.Equal(BattleLobbyManagerUI.NoTournamentEntries, ui.emptyNote.Text);
        Assert.False(ui.skirmishContentListParent.ActiveInHierarchy);
    }

    [Fact]
    public void A_refused_tournament_round_leaves_only_the_failure_message_up()
    {
        var service = new RefusingService();
        SetupScreens.Service = service;
        var dialog = _loop.Main(() => UIManager.Instance!.OpenDialog<MatchSettingsDialog>()!);
        _loop.Main(() => dialog.InitializeForTournament((int)MapType.Lava, "t1", "e1", 2));
        // Opening for a tournament presets the map, here Lava with id 2, and leaves faction and
        // general at their defaults.
        Assert.Equal(new MatchChoice(2, FactionType.Versai, EntityType.Wizard), dialog.Choice);

        _loop.Main(dialog.ConfirmSelection);
        _loop.Seconds(1);

        var round = Assert.Single(service.Rounds);
        Assert.Equal(("t1", "e1", 2L, 2L), (round.TournamentId, round.EntryTicketId, round.TournamentRound, round.MapId));
        // The finding popup may be gone already or still on its way out; both count as no longer
        // being up.
        Assert.True(UIManager.Instance!.GetDialog<FindingOpponentPopup>() is null or { State: DialogBase.DialogState.Closing or DialogBase.DialogState.Closed });
        Assert.Equal(MatchSetup.FailureTitle, UIManager.Instance.GetDialog<MessagePopup>()?.Title);
    }

    /// <summary>
    /// Loads the lobby and sets its player to "me", the same id the tests pass to
    /// MatchRowRules.Arrange and put in their match records.
    /// </summary>
    private BattleLobbyManagerUI LoadLobby()
    {
        _loop.Load(BattleLobbyScene.Title);
        var ui = _loop.Engine.World.FindFirst<BattleLobbyManagerUI>()!;
        ui.PlayerId = "me";
        return ui;
    }

    /// <summary>
    /// Makes matches m0, m1 and so on between "me" and x, with the index also passed as the
    /// record's last argument.
    /// </summary>
    private static MatchRow[] Skirmishes(int count) =>
        [.. Enumerable.Range(0, count).Select(i => MatchRow.Skirmish(MatchRecord("m" + i, "me", "x", i)))];

    /// <summary>
    /// Each case names where the press leads, the row pressed, and the interface sounds expected in
    /// exact order. The hosted pool's code "ab12cd34" is later expected as "AB12-CD34", in capitals
    /// and split after four characters.
    /// </summary>
    public static TheoryData<string, MatchRow, string[]> PressCases => new()
    {
        { "invite", Entry(WithCode(FixedPool("f", 3, host: "me"), "ab12cd34")), ["uiClick"] },
        { "bracket", Entry(OpenPool("o")), ["uiClick", "uiClick", "uiCrystal"] },
    };

    /// <summary>
    /// Changes the tournament it is given and returns that same object, so the code can be set
    /// inside an expression.
    /// </summary>
    private static Tournament WithCode(Tournament tournament, string code)
    {
        tournament.InviteCode = code;
        return tournament;
    }

    [Theory]
    [MemberData(nameof(PressCases))]
    public void A_tournament_row_shares_the_hosts_code_or_opens_its_bracket(string leadsTo, MatchRow row, string[] sounds)
    {
        var ui = LoadLobby();
        _loop.Main(() => ui.ShowRows(MatchRowType.Tournament, MatchRowRules.Arrange([row], "me")));
        _loop.Frame();

        // The bracket reads its services from this static, so it is set before the press. The
        // in-memory database holds no tournament "o", which is what makes the lookup fail and the
        // bracket close.
        Qrn.Client.Tournaments.TournamentServices.Current = new Qrn.Client.Tournaments.TournamentServices(
            new Qrn.Backend.Database.InMemoryDocumentDatabase(_loop.Engine.MainThread), new Qrn.Client.Tournaments.View.TournamentSamples.NoService(),
            new Qrn.Client.Tests.Tournaments.TestPlayer(), _ => Task.FromResult<UserPublicData?>(null), _loop.Engine.Waits, _loop.Log);
        _loop.Main(() => ui.OnRowPressed(row));
        _loop.Frames(3);
        // Cleared only after the frames in which the bracket works, and before the assertions, so
        // a failing one does not leave the static set.
        Qrn.Client.Tournaments.TournamentServices.Current = null;

        Assert.Equal(sounds, _loop.OneShots.Where(s => s.StartsWith("ui", StringComparison.Ordinal)));
        var share = UIManager.Instance!.GetDialog<ShareCodePopup>();
        if (leadsTo == "invite")
        {
            Assert.Equal(("AB12-CD34", MatchRowPress.InviteTitle, MatchRowPress.InviteMessage), (share?.Code, share?.Title, share?.Message));
            Assert.True(SceneSwitcher.IsActiveScene(SceneSwitcher.SCENE.BattleLobby));
        }
        else
        {
            Assert.Null(share);
            // The bracket opened on the row's entry and, finding no such tournament, closed again.
            Assert.True(_loop.Logged(Engine.Core.LogLevel.Error, "tournament at path tournaments/o"));
            Assert.True(SceneSwitcher.IsActiveScene(SceneSwitcher.SCENE.BattleLobby));
        }
    }

    [Fact]
    public void The_share_popup_copies_its_code_and_continues_only_when_given_an_action()
    {
        var popup = _loop.Main(() => UIManager.Instance!.OpenDialog<ShareCodePopup>()!.Initialize("AB12-CD34", "INVITE PLAYERS", "Share"));
        _loop.Seconds(0.5);
        Assert.False(popup.ContinueButtonShown);

        _loop.Main(popup.OnClick_Copy);
        Assert.Equal("AB12-CD34", _loop.Engine.Input.Source.GetClipboardText());
        Assert.Equal(ShareCodePopup.CopiedCaption, popup.CopyButtonCaption);

        // Starts as null so that an action that never ran cannot pass for one that saw the popup
        // open.
        DialogBase.DialogState? stateInAction = null;
        // The action records the popup's state as it runs: Open proves that it is called before
        // closing begins.
        _loop.Main(() => popup.ShowContinueButton(() => stateInAction = popup.State));
        Assert.True(popup.ContinueButtonShown);
        _loop.Main(popup.OnClick_Continue);
        _loop.Seconds(0.5);

        Assert.Equal(DialogBase.DialogState.Open, stateInAction);
        Assert.Equal("uiDismiss", _loop.OneShots.Last());
        Assert.Null(UIManager.Instance!.GetDialog<ShareCodePopup>());
    }

    [Fact]
    public void A_long_list_scrolls_and_a_shorter_one_is_brought_back_within_its_end()
    {
        var ui = LoadLobby();
        _loop.Main(() => ui.ShowRows(MatchRowType.Skirmish, MatchRowRules.Arrange(Skirmishes(12), "me")));
        _loop.Frame();
        Assert.True(ui.skirmishScroll.ScrollRange.Y > 0);

        // Far more than twelve rows can need, so the scroll must stop at the end; without that
        // stop the last row would leave the viewport.
        _loop.Main(() => ui.skirmishScroll.ScrollBy(new System.Numerics.Vector2(0, 100_000)));
        var lastRow = ui.skirmishContentListParent.Children[^1].GetComponent<Engine.Ui.RectTransform>()!;
        var viewport = ui.skirmishScroll.RectTransform.CanvasBounds;
        Assert.InRange(lastRow.CanvasBounds.Bottom, viewport.Top, viewport.Bottom);

        _loop.Main(() => ui.ShowRows(MatchRowType.Skirmish, MatchRowRules.Arrange(Skirmishes(2), "me")));
        _loop.Frame();
        // Two rows fit, so nothing is left to scroll and the content must return to its start;
        // keeping the old offset would leave the short list out of view.
        Assert.Equal(0f, ui.skirmishScroll.ScrollRange.Y);
        Assert.Equal(0f, ui.skirmishScroll.Content!.AnchoredPosition.Y);
    }

    /// <summary>
    /// Covers the two labels that show text typed by others: an opponent's name and a tournament's
    /// nickname.
    /// </summary>
    [Theory]
    [InlineData("opponent")]
    [InlineData("tournament")]
    public void Names_from_other_players_are_drawn_as_written_not_as_markup(string whose)
    {
        var ui = LoadLobby();
        const string Name = "<size=500>Ann</size>";
        var tournament = OpenPool("o");
        tournament.Nickname = Name;
        var type = whose == "opponent" ? MatchRowType.Skirmish : MatchRowType.Tournament;
        _loop.Main(() => ui.ShowRows(type, MatchRowRules.Arrange([whose == "opponent" ? Skirmishes(1)[0] : Entry(tournament)], "me")));
        _loop.Frame();
        var row = ui.ListOf(type).Children[0].GetComponent<MatchRowView>()!;

        // Supplies the name directly, as a loaded profile would. OpponentLabel puts words before
        // it, which is why the check below looks for the name within the glyphs.
        _loop.Main(() => row.SetOpponentName(MatchRowPresenter.OpponentLabel(new UserPublicData { Username = Name })));

        var label = whose == "opponent" ? row.PlayerNameLabel : row.DetailLabel;
        Assert.Contains(Name, new string([.. label.Glyphs.Select(g => g.Character)]), StringComparison.Ordinal);
        // Read as markup, the tags would vanish from the glyphs and "Ann" would be drawn at size
        // 500; every glyph at the label's own size rules that out.
        Assert.True(label.Glyphs.All(g => g.Size == label.FontSize));
    }

    [Fact]
    public void A_skirmish_not_yet_paired_says_so_in_place_of_a_name()
    {
        var ui = LoadLobby();

        // The match has no second player, so there is no profile to wait for and the label must be
        // right after one frame.
        _loop.Main(() => ui.ShowRows(MatchRowType.Skirmish, MatchRowRules.Arrange([MatchRow.Skirmish(MatchRecord("new", "me", "", 0))], "me")));
        _loop.Frame();

        Assert.Equal(MatchRowPresenter.NoOpponentYet, ui.skirmishContentListParent.Children[0].GetComponent<MatchRowView>()!.PlayerNameLabel.Text);
    }

    [Fact]
    public void The_how_to_play_button_opens_the_guide_on_its_first_page()
    {
        var ui = LoadLobby();

        _loop.Main(ui.OnTutorialButtonPressed);

        var guide = UIManager.Instance!.GetDialog<Qrn.Client.FirstRun.View.FTUENavigationManager>();
        Assert.NotNull(guide);
        Assert.Equal(0, guide.currentScreenIndex);
        // The guide itself must open, with no message popup shown along with it.
        Assert.Null(UIManager.Instance.GetDialog<MessagePopup>());
    }
}
