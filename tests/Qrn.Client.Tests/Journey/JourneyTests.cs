using System.Globalization;
using Qrn.Client.Account.View;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Lobby.View;
using Qrn.Client.Match;
using Qrn.Client.Match.EndPopups;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Tests.Match.EndToEnd;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.Wallet;
using Qrn.Client.Wallet.View;
using Qrn.Engine.Rendering;
using Qrn.Engine.Ui;
using Qrn.Server.Hosting;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using Qrn.TestSupport;

namespace Qrn.Client.Tests.Journey;

/// <summary>
/// The whole game over one local server with two players' clients, each a full run of the shell on its own
/// profile, driven by a finger on the screens' drawn buttons and board. After every step both clients' records,
/// balances and lobby rows are the server's documents.
/// </summary>
[Collection(ShellCollection.Name)]
public sealed class JourneyTests : IAsyncLifetime
{
    private const int MaxCommands = 400;
    private const string Email = "ann@example.com";
    private const string Password = "Abcdefgh1!";
    private const string NewName = "AnnTheBold";
    private const long TournamentFee = 5;
    private static readonly long[] TournamentPrizes = [12, 4];
    private const int NewAvatar = 7;

    private readonly TempFolder _folder = new();
    private readonly SocketsHttpHandler _http = new();
    private readonly ShellStatics _before = ShellStatics.Now();
    private LocalServer _server = null!;
    private JourneyServer _onServer = null!;
    private JourneyClient? _a;
    private JourneyClient? _b;
    private readonly HashSet<JourneyClient> _toldOfTournaments = [];

    public async Task InitializeAsync()
    {
        var data = Path.Combine(_folder.Path, "server");
        _server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = data });
        _onServer = new JourneyServer(_server, data);
        _a = await JourneyClient.StartAsync("A", _server, Path.Combine(_folder.Path, "a"), _http, _before.Copy());
        _b = await JourneyClient.StartAsync("B", _server, Path.Combine(_folder.Path, "b"), _http, _before.Copy());
    }

    public async Task DisposeAsync()
    {
        if (_a is not null)
            await _a.DisposeAsync();
        if (_b is not null)
            await _b.DisposeAsync();
        _before.Restore();
        await _server.DisposeAsync();
        _http.Dispose();
        _folder.Dispose();
    }

    private JourneyClient A => _a!;
    private JourneyClient B => _b!;
    private JourneyClient[] Both => [A, B];

    [Fact]
    public void Two_players_go_from_a_first_skirmish_through_accounts_money_a_tournament_their_profiles_and_a_dynasty()
    {
        FirstSkirmish();
        PlayToAWinForA();
        SignUpAndAddMoney();
        PlayATournamentsFirstRound();
        // Each was told once of affordable tournaments, on a visit of the menu after the first-time panel.
        Assert.Equal(Both.ToHashSet(), _toldOfTournaments);
        ChangeNameAndAvatarSeenByB();
        JoinBsDynastyByCode();
        WithdrawAndLogOut();
        foreach (var client in Both)
        {
            foreach (var level in Enum.GetValues<Qrn.Engine.Core.LogLevel>())
                Assert.False(client.Run.Loop.Logged(level, Password), $"{client.Name}'s password was logged at {level}.");
        }
    }

    /// <summary>A new player takes the first-time panel's battle; the second declines theirs and joins through New Battle.</summary>
    private void FirstSkirmish()
    {
        AssertRecordsMatchTheServer();
        // A first start asks about privacy above the welcome panel.
        AnswerConsent(A, "Allow");
        var panel = Opened<FTUEMainMenuPanel>(A);
        A.Tap(A.Button(panel.GameObject, "Battle Now"));
        Pump(() => A.Scene == SceneSwitcher.gamePlay && A.Controller is { IsLoaded: true }, "A on the match screen");
        string matchId = A.Run.Read(() => A.Run.App.CurrentMatchId)!;
        Assert.Equal(A.Uid, _onServer.Match(matchId).Player1Id);
        Assert.Equal("", _onServer.Match(matchId).Player2Id ?? "");

        AnswerConsent(B, "Deny");
        var declined = Opened<FTUEMainMenuPanel>(B);
        B.Tap(B.Button(declined.GameObject, "Later"));
        Closed<FTUEMainMenuPanel>(B);
        OpenFromMainMenu(B, MainMenuScene.SceneButtons[0].Caption, SceneSwitcher.battleLobby);
        B.Tap(B.Button(B.Find<BattleLobbyManagerUI>()!.GameObject, "New Battle"));
        var setup = Opened<MatchSettingsDialog>(B);
        B.Tap(B.Button(setup.GameObject, "Confirm"));
        Pump(() => B.Scene == SceneSwitcher.gamePlay && B.Controller is { IsLoaded: true, IsAtCurrentState: true }
            && A.Controller is { IsAtCurrentState: true } && A.Controller.SubscribedMatchData?.Player2Id == B.Uid, "both on the match screen");

        Assert.Equal(matchId, B.Run.Read(() => B.Run.App.CurrentMatchId));
        Closed<Qrn.Client.UI.Popups.FindingOpponentPopup>(A);
        Assert.Equal((A.Uid, B.Uid), (_onServer.Match(matchId).Player1Id, _onServer.Match(matchId).Player2Id));
        Assert.True(A.Controller!.iAmPlayer1);
        Assert.False(B.Controller!.iAmPlayer1);
        AssertRecordsMatchTheServer();
    }

    /// <summary>A's bot heads for B's base while B only ends turns; both screens follow the server's log throughout.</summary>
    private void PlayToAWinForA()
    {
        string matchId = A.Run.Read(() => A.Run.App.CurrentMatchId)!;
        var bot = new ScreenBot(A);
        int actionsThisTurn = 0;
        for (int sent = 0; sent < MaxCommands && string.IsNullOrEmpty(_onServer.Match(matchId).WinningPlayerId); sent++)
            PlayCommand(() => _onServer.Match(matchId), bot, ref actionsThisTurn);

        var record = _onServer.Match(matchId);
        Assert.True(A.Uid == record.WinningPlayerId, "A did not win: " + string.Join(" ", (record.Commands ?? []).TakeLast(60)) + "\n" + string.Join("\n", bot.Trace.TakeLast(20)));
        foreach (var (client, popup) in new (JourneyClient, TournamentResultPopup)[] { (A, Opened<TournamentVictoryPopup>(A)), (B, Opened<TournamentDefeatPopup>(B)) })
            client.Tap(popup.ContinueButton!);
        Pump(() => Both.All(c => c.Scene == SceneSwitcher.battleLobby), "both back in the lobby");
        Closed<TournamentVictoryPopup>(A);
        Closed<TournamentDefeatPopup>(B);
        AssertRecordsMatchTheServer();
    }

    /// <summary>A turns the guest into an e-mail account on the sign-up popup, then adds money through the checkout page.</summary>
    private void SignUpAndAddMoney()
    {
        string uid = A.Uid;
        OpenFromMainMenu(A, "Profile", SceneSwitcher.userProfile);
        var corner = A.Find<AccountMenuPanel>()!;
        A.Tap(A.Run.Read(() => corner.SignUpButton));
        SignUpOnTheForm(A, Email, "AnnLee");
        Assert.Equal(AccountMenuPanel.SignedInPrefix + Email, A.Run.Read(() => corner.StatusText));
        Pump(() => _onServer.PublicData(uid).Username == "AnnLee", "the new name on the server");
        AssertRecordsMatchTheServer();

        // A new card is saved on the checkout page first.
        TransferThroughTheWallet(A, withdraw: false, 50m, "Use test card", "Add $50.00 to your account?", 50.0);
    }

    /// <summary>From the main menu's wallet header: a preset amount through the checkout page, then the wallet and the
    /// records following the server.</summary>
    private void TransferThroughTheWallet(JourneyClient client, bool withdraw, decimal amount, string pageAction, string prompt, double balanceAfter)
    {
        string uid = client.Uid;
        ToMainMenu(client);
        client.Tap(client.Run.Read(() => client.Find<TreasuryManager>()!._currencyButtons[0]));
        var wallet = Opened<WalletDialog>(client);
        Assert.True(client.Run.Read(() => wallet.ShowsLoggedInGroup));
        client.Tap((withdraw ? wallet.WithdrawMoneyButton : wallet.AddMoneyButton)!);
        var quick = Opened<QuickTransferFundsDialog>(client);
        client.Tap(client.Run.Read(() => quick.ChoiceButtons.Single(b => b.DollarAmount == amount).Button!));
        Checkout(client, quick, pageAction, prompt);
        Pump(() => _onServer.PrivateData(uid).Dollars == balanceAfter, client.Name + "'s balance on the server");
        AssertRecordsMatchTheServer();
        AssertWalletShows(client, wallet);
        CloseWallet(client, wallet);
    }

    /// <summary>
    /// Both enter an open two-player pool with crystals from the tournament browser, meet in its first round from
    /// the bracket, and B gives up with the surrender button: A takes the first prize and B the second.
    /// </summary>
    private void PlayATournamentsFirstRound()
    {
        string tournamentId = _onServer.CreateOpenPool("Journey Duel", fee: TournamentFee, prizes: [TournamentPrizes[0], TournamentPrizes[1]]);
        var crystalsBefore = Both.ToDictionary(c => c, c => _onServer.PrivateData(c.Uid).SaltCrystals);
        var bracketOf = new Dictionary<JourneyClient, Qrn.Client.Tournaments.View.TournamentBracketSystemUI>();
        foreach (var client in Both)
        {
            OpenFromMainMenu(client, "Tournaments", SceneSwitcher.tournaments);
            var browser = client.Find<Qrn.Client.Tournaments.View.TournamentSelectionManagerUI>()!;
            Qrn.Client.Tournaments.View.TournamentEntryUI? entry = null;
            Pump(() => client.Run.Read(() => (entry = browser.EntryViews.FirstOrDefault(e => e.Id == tournamentId && e.ContentShown)) is not null), client.Name + "'s browser listing the pool");
            // The browser selects the dearest pool the player can afford; a press on a selected pool would drop it.
            if (!client.Run.Read(() => entry!.IsSelected))
                client.Tap(client.Run.Read(() => entry!.GameObject.FindChild("Content")!.GetComponent<Button>()!));
            Assert.True(client.Run.Read(() => entry!.IsSelected && browser.detailPage.IsShown));
            client.Tap(client.Button(browser.detailPage.GameObject, "Join"));
            if (client == B)
            {
                // Tournaments want an account: the guest makes one from the prompt, and the join goes on.
                var prompt = Opened<CreateAccountPromptPopup>(B);
                B.Tap(B.Button(prompt.GameObject, "Create Account"));
                SignUpOnTheForm(B, "bo@example.com", "BoKnight");
            }
            var confirm = Opened<Qrn.Client.Tournaments.View.EnterTournamentSaltCrystalConfirmationPopup>(client);
            client.Tap(client.Button(confirm.GameObject, "Confirm"));
            Pump(() => client.Scene == SceneSwitcher.battleLobby
                && client.Dialog<Qrn.Client.Tournaments.View.TournamentBracketSystemUI>() is { State: Qrn.Client.UI.Dialogs.DialogBase.DialogState.Open },
                client.Name + "'s bracket in the lobby");
            bracketOf[client] = client.Dialog<Qrn.Client.Tournaments.View.TournamentBracketSystemUI>()!;
            Pump(() => _onServer.PrivateData(client.Uid).SaltCrystals == crystalsBefore[client] - TournamentFee, client.Name + "'s fee on the server");
        }

        AssertRecordsMatchTheServer();
        // The pool is full and round one starts: each bracket opens the round's match setup on the pool's map by
        // itself, as its battle button would.
        foreach (var client in Both)
        {
            var bracket = bracketOf[client];
            Pump(() => client.Dialog<MatchSettingsDialog>() is not null
                || client.Run.Read(() => bracket.BattleButtonText == Qrn.Client.Tournaments.Bracket.TournamentBracketManager.ToBattle && bracket.BattleButtonInteractable),
                client.Name + "'s round starting");
            if (client.Dialog<MatchSettingsDialog>() is null)
                client.Tap(client.Button(bracket.GameObject, "Battle"));
            var setup = Opened<MatchSettingsDialog>(client);
            Assert.Equal((int)MapType.Desert, client.Run.Read(() => setup.mapSelectionViewer!.MapID));
            client.Tap(client.Button(setup.GameObject, "Confirm"));
            Pump(() => client.Scene == SceneSwitcher.gamePlay && client.Controller is { IsLoaded: true }, client.Name + " on the round's match screen");
        }

        string matchId = A.Run.Read(() => A.Run.App.CurrentMatchId)!;
        Assert.Equal(matchId, B.Run.Read(() => B.Run.App.CurrentMatchId));
        MatchData RoundMatch() => _onServer.TournamentMatch(tournamentId, matchId);
        var match = RoundMatch();
        Assert.Equal(tournamentId, match.TournamentId);
        Assert.Equal(new[] { A.Uid, B.Uid }.Order(), new[] { match.Player1Id, match.Player2Id }.Order());
        Pump(() => Both.All(c => c.Controller is { IsAtCurrentState: true }), "both following the round");
        foreach (var client in Both)
            Closed<Qrn.Client.UI.Popups.FindingOpponentPopup>(client);

        // A plays a turn of the round (B ending its own if it moves first), then B gives up.
        var bot = new ScreenBot(A);
        int actionsThisTurn = 0;
        for (int sent = 0; sent < 40; sent++)
        {
            bool aMoves = A.Run.Read(() => A.Controller!.GetGameState()!.IsMyTurn(A.Controller.iAmPlayer1));
            if (PlayCommand(RoundMatch, bot, ref actionsThisTurn) == "et:" && aMoves)
                break;
        }
        Assert.Contains(RoundMatch().Commands!, c => c != "et:");

        var surrender = B.Run.Read(() => B.View.Hud.SurrenderButton._surrenderButton!);
        Pump(() => B.Run.Read(() => surrender.IsInteractable()), "B's surrender button");
        B.Tap(surrender);
        var question = Opened<Qrn.Client.UI.Popups.ConfirmationPopup>(B);
        B.Tap(question.YesButton!);
        Pump(() => RoundMatch().WinningPlayerId == A.Uid, "A winning the round on the server");

        var won = Opened<TournamentVictoryPopup>(A);
        var lost = Opened<TournamentDefeatPopup>(B);
        Pump(() => _onServer.PrivateData(A.Uid).SaltCrystals == crystalsBefore[A] - TournamentFee + TournamentPrizes[0]
            && _onServer.PrivateData(B.Uid).SaltCrystals == crystalsBefore[B] - TournamentFee + TournamentPrizes[1],
            "the placement prizes on the server");
        Assert.Equal(new TournamentPrize(CurrencyType.SaltCrystals, TournamentPrizes[0]), A.Run.Read(() => won.ShownPrize));
        Assert.Equal(new TournamentPrize(CurrencyType.SaltCrystals, TournamentPrizes[1]), B.Run.Read(() => lost.ShownPrize));
        foreach (var (client, popup) in new (JourneyClient, TournamentResultPopup)[] { (A, won), (B, lost) })
            client.Tap(popup.ContinueButton!);
        Pump(() => Both.All(c => c.Scene == SceneSwitcher.battleLobby), "both back in the lobby");
        Closed<TournamentVictoryPopup>(A);
        Closed<TournamentDefeatPopup>(B);
        AssertRecordsMatchTheServer();
    }

    /// <summary>The sign-up popup filled in and sent: the guest becomes an e-mail account under the same user.</summary>
    private void SignUpOnTheForm(JourneyClient client, string email, string username)
    {
        string uid = client.Uid;
        var form = Opened<AccountCreationPopup>(client);
        client.TypeInto(form.EmailField, email);
        client.TypeInto(form.UsernameField, username);
        client.TypeInto(form.PasswordField, Password);
        client.TypeInto(form.ConfirmPasswordField, Password);
        client.Tap(form.CreateButton);
        Pump(() => client.Run.Read(() => client.Run.App.AuthManager!.IsLoggedIn), client.Name + " signed up");
        Closed<AccountCreationPopup>(client);
        Assert.Equal(uid, client.Uid);
        Assert.Equal(new Qrn.Server.Auth.AccountInfo(uid, false, email), _onServer.Account(uid));
    }

    /// <summary>
    /// A joins a skirmish B set up and leaves it running; on the profile screen A takes a new name and avatar, which
    /// B's match banner and lobby row show.
    /// </summary>
    private void ChangeNameAndAvatarSeenByB()
    {
        OpenFromMainMenu(B, MainMenuScene.SceneButtons[0].Caption, SceneSwitcher.battleLobby);
        B.Tap(B.Button(B.Find<BattleLobbyManagerUI>()!.GameObject, "New Battle"));
        B.Tap(B.Button(Opened<MatchSettingsDialog>(B).GameObject, "Confirm"));
        Pump(() => B.Scene == SceneSwitcher.gamePlay && B.Controller is { IsLoaded: true }, "B waiting on the match screen");
        OpenFromMainMenu(A, MainMenuScene.SceneButtons[0].Caption, SceneSwitcher.battleLobby);
        A.Tap(A.Button(A.Find<BattleLobbyManagerUI>()!.GameObject, "New Battle"));
        A.Tap(A.Button(Opened<MatchSettingsDialog>(A).GameObject, "Confirm"));
        Pump(() => A.Scene == SceneSwitcher.gamePlay && A.Controller is { IsLoaded: true, IsAtCurrentState: true }
            && B.Controller is { IsAtCurrentState: true } && B.Controller.SubscribedMatchData?.Player2Id == A.Uid, "A in B's skirmish");
        string matchId = A.Run.Read(() => A.Run.App.CurrentMatchId)!;
        // Not A's turn: the menu's exit leaves at once.
        ExitMatch(A);

        OpenFromMainMenu(A, "Profile", SceneSwitcher.userProfile);
        var profile = A.Find<Qrn.Client.Profile.View.UserProfileUIManager>()!;
        A.Tap(A.Run.Read(() => profile.editUsernameButton));
        A.TypeInto(A.Run.Read(() => profile.usernameInput), NewName, tapFirst: false);
        A.Press(Key.Enter);
        Pump(() => _onServer.PublicData(A.Uid).Username == NewName, "A's new name on the server");
        A.Tap(A.Run.Read(() => profile.openAvatarProfileIconDialogButton));
        var picker = Opened<Qrn.Client.Profile.Avatar.ProfileIconDialog>(A);
        A.Tap(A.Run.Read(() => picker.Slots[NewAvatar].AvatarButton!));
        A.Tap(picker.SelectAvatarButton!);
        Pump(() => _onServer.PublicData(A.Uid).AvatarId == NewAvatar.ToString(CultureInfo.InvariantCulture), "A's new avatar on the server");
        Closed<Qrn.Client.Profile.Avatar.ProfileIconDialog>(A);
        Pump(() => A.Run.Read(() => profile.profileIcon!.ShownIndex == NewAvatar && profile.usernameInput.Text == NewName), "A's profile showing the change");
        AssertRecordsMatchTheServer();

        // B's banner names the opponent it had; B leaves (keeping the turn) and finds the row, then the banner, changed.
        ExitMatch(B);
        MatchRowView? row = null;
        Pump(() => B.Run.Read(() => (row = ShownRows(B).FirstOrDefault(v => v.Row.Match!.GetId() == matchId)) is not null
            && row.Avatar.ShownIndex == NewAvatar && row.PlayerNameLabel.Text.Contains(NewName, StringComparison.Ordinal)),
            "B's row showing A's new name and avatar");
        AssertRecordsMatchTheServer();
        B.Tap(B.Run.Read(() => row!.GameObject.GetComponent<Button>()!));
        Pump(() => B.Scene == SceneSwitcher.gamePlay && B.Controller is { IsLoaded: true, IsAtCurrentState: true }, "B back in the skirmish");
        var banner = B.Run.Read(() => B.View.Hud.OpponentTurnIndicator);
        Pump(() => B.Run.Read(() => banner.avatar!.ShownIndex == NewAvatar && banner.label!.Text.Contains(NewName, StringComparison.Ordinal)),
            "B's banner showing A's new name and avatar");
        ExitMatch(B);
    }

    /// <summary>The match menu's exit; on the player's own turn the question whether to end it is answered no.</summary>
    private void ExitMatch(JourneyClient client)
    {
        Closed<Qrn.Client.UI.Popups.FindingOpponentPopup>(client);
        var menu = client.Find<Qrn.Client.Match.Input.ExpandableGameMenu>()!;
        client.Tap(client.Run.Read(() => menu.MenuButton!));
        client.Seconds(Qrn.Client.Match.Input.ExpandableGameMenu.SlideSeconds + 0.1);
        client.Tap(client.Run.Read(() => menu.ExitButton!));
        if (client.Dialog<Qrn.Client.UI.Popups.ConfirmationPopup>() is not null)
        {
            var question = Opened<Qrn.Client.UI.Popups.ConfirmationPopup>(client);
            client.Tap(question.NoButton!);
        }
        Pump(() => client.Scene == SceneSwitcher.battleLobby, client.Name + " back in the lobby");
        client.Seconds(0.5);
    }

    /// <summary>B shares the invite code from the dynasty screen; A types it on the join popup and B's screen counts A live.</summary>
    private void JoinBsDynastyByCode()
    {
        foreach (var client in Both)
            OpenFromMainMenu(client, "Dynasty", SceneSwitcher.dynasty);
        var bScreen = B.Find<Qrn.Client.Dynasty.View.DynastyManagerUI>()!;
        Pump(() => B.Run.Read(() => bScreen.Manager?.DynastyData is not null), "B's dynasty loading");
        B.Tap(B.Run.Read(() => bScreen._inviteButton));
        var share = Opened<ShareCodePopup>(B);
        string shown = B.Run.Read(() => share.Code);
        string code = new(shown.Where(char.IsLetterOrDigit).ToArray());
        Assert.Equal(_onServer.PublicData(B.Uid).Code, code);
        B.Tap(B.Button(share.GameObject, "Close"));
        Closed<ShareCodePopup>(B);

        var aScreen = A.Find<Qrn.Client.Dynasty.View.DynastyManagerUI>()!;
        A.Tap(A.Run.Read(() => aScreen._joinDynastyButton));
        var join = Opened<Qrn.Client.Dynasty.View.JoinDynastyPopup>(A);
        A.TypeInto(join.FirstField, code[..4]);
        A.TypeInto(join.SecondField, code[4..]);
        A.Tap(join.JoinButton);
        Closed<Qrn.Client.Dynasty.View.JoinDynastyPopup>(A);

        Pump(() => _onServer.PublicData(A.Uid).DynastyId == B.Uid, "A in B's dynasty on the server");
        var dynasty = _onServer.Record<DynastyData>("dynasties/" + B.Uid);
        Pump(() => Describe(B.Run.Read(() => bScreen.Manager!.DynastyData)) == Describe(dynasty)
            && Describe(A.Run.Read(() => aScreen.Manager!.DynastyData)) == Describe(dynasty) && A.Run.Read(() => aScreen.IsInDynasty),
            "both dynasty screens showing B's dynasty");
        Assert.Equal(Describe(dynasty), Describe(B.Run.Read(() => bScreen.Manager!.DynastyData)));
        AssertRecordsMatchTheServer();
    }

    /// <summary>A takes money out through the checkout page with the saved card, then logs out into a new guest.</summary>
    private void WithdrawAndLogOut()
    {
        string uid = A.Uid;
        // The card saved on the first visit: the page's Done.
        TransferThroughTheWallet(A, withdraw: true, 20m, "Done", "Withdraw $20.00 from your account?", 30.0);

        OpenFromMainMenu(A, "Profile", SceneSwitcher.userProfile);
        var corner = A.Find<AccountMenuPanel>()!;
        Assert.True(A.Run.Read(() => corner.ShowsLogout));
        A.Tap(A.Button(corner.GameObject, "Log Out"));
        Pump(() => A.Run.Read(() => A.Run.App.AuthManager is { IsLoggedIn: false, UserId: { } id } && id != uid), "A logged out");
        Pump(() => A.Run.Read(() => corner.ShowsGuestButtons && corner.StatusText == AccountMenuPanel.GuestText), "A's corner showing a guest");
        Assert.True(_onServer.Account(A.Uid)!.IsAnonymous);
        // The account keeps what it had; the new guest starts afresh.
        Assert.Equal(30.0, _onServer.PrivateData(uid).Dollars);
        Assert.Equal(B.Uid, _onServer.PublicData(uid).DynastyId);
        AssertRecordsMatchTheServer();
        Assert.Equal(0.0, A.PrivateData!.Dollars);
    }

    private void OpenFromMainMenu(JourneyClient client, string caption, string scene)
    {
        ToMainMenu(client);
        client.Tap(client.Button(MainMenu(client), caption));
        Pump(() => client.Scene == scene, client.Name + " on " + scene);
        client.Seconds(0.5);
    }

    private void ToMainMenu(JourneyClient client)
    {
        if (client.Scene == SceneSwitcher.mainMenu)
            return;
        var back = client.Run.Read(() =>
        {
            var switches = new List<SwitchSceneButton>();
            client.Run.Loop.Engine.World.FindAll(switches);
            return switches.First(b => b.scene == SceneSwitcher.SCENE.MainMenu).GameObject.GetComponent<Button>()!;
        });
        client.Tap(back);
        Pump(() => client.Scene == SceneSwitcher.mainMenu, client.Name + " on the main menu");
        client.Seconds(0.5);
        // On the first visit after the first-time panel, a player with crystals for a tournament is told so.
        if (client.Dialog<Qrn.Client.Tournaments.View.CanAffordTournamentPopup>() is not null)
        {
            Assert.False(_toldOfTournaments.Contains(client), client.Name + " was told twice of affordable tournaments");
            _toldOfTournaments.Add(client);
            var prompt = Opened<Qrn.Client.Tournaments.View.CanAffordTournamentPopup>(client);
            client.Tap(client.Button(prompt.GameObject, "Close"));
            Closed<Qrn.Client.Tournaments.View.CanAffordTournamentPopup>(client);
        }
    }

    /// <summary>The checkout page of the web-view panel as the player meets it, then the confirmation and the success popup.</summary>
    private void Checkout(JourneyClient client, TransferFundsDialogBase dialog, string pageAction, string expectedPrompt)
    {
        client.Tap(dialog.TransferButton!);
        Pump(() => client.Dialog<WebViewDialog>()?.Panel?.State == Qrn.Engine.WebView.WebViewState.Shown, client.Name + "'s checkout page");
        var webView = client.Dialog<WebViewDialog>()!;
        Assert.Equal("Checkout", client.Run.Read(() => webView.Panel!.Page!.Title));
        client.TapOnPage(client.Run.Read(() => webView.GetComponentInChildren<Qrn.Engine.WebView.WebViewGraphic>()!), pageAction);
        Pump(() => client.Dialog<WebViewDialog>() is null, client.Name + "'s checkout page closing");
        var confirmation = Opened<TransferFundsConfirmationPopup>(client);
        Assert.Equal(expectedPrompt, confirmation.Prompt);
        client.Tap(confirmation.ConfirmButton!);
        Pump(() => client.Dialog<AddFundsSuccessPopup>() is { State: Qrn.Client.UI.Dialogs.DialogBase.DialogState.Open }
            || client.Dialog<WithdrawFundsSuccessPopup>() is { State: Qrn.Client.UI.Dialogs.DialogBase.DialogState.Open }, client.Name + "'s success popup");
        TransferSuccessPopup success = client.Dialog<AddFundsSuccessPopup>() ?? (TransferSuccessPopup)client.Dialog<WithdrawFundsSuccessPopup>()!;
        Assert.Matches("^Transaction ID WP-[A-Z0-9]{12}$", success.EvidenceText);
        client.Tap(success.OkButton!);
        Pump(() => client.Dialog<TransferFundsDialog>() is null && client.Dialog<QuickTransferFundsDialog>() is null, client.Name + "'s transfer closing");
        client.Seconds(1);
    }

    /// <summary>The wallet's balance and its newest ledger row are the server's.</summary>
    private void AssertWalletShows(JourneyClient client, WalletDialog wallet)
    {
        string uid = client.Uid;
        var server = _onServer.PrivateData(uid);
        var ledger = _onServer.Ledger(uid);
        string balance = WalletDialog.BalancePrefix + MoneyText.Cash(server.Dollars);
        Pump(() => client.Run.Read(() => wallet.BalanceText == balance && wallet.Transactions!.Rows.Count == ledger.Count(e => (long)e.Field("EvidenceType")! == 3)),
            client.Name + "'s wallet showing " + balance);
        var newest = ledger.First(e => (long)e.Field("EvidenceType")! == 3);
        client.Run.Read(() =>
        {
            Assert.Equal((string)newest.Field("EvidenceId")!, wallet.Transactions!.Rows[0].EvidenceText);
            Assert.Equal(MoneyText.RowAmount((double)newest.Field("DollarDelta")!), wallet.Transactions.Rows[0].AmountText);
            return 0;
        });
    }

    private void CloseWallet(JourneyClient client, WalletDialog wallet)
    {
        client.Tap(client.Button(wallet.GameObject, "Close"));
        Closed<WalletDialog>(client);
    }

    private void AnswerConsent(JourneyClient client, string answer)
    {
        var consent = Opened<Qrn.Client.Profile.Consent.ConsentDialog>(client);
        client.Tap(client.Button(consent.GameObject, answer));
        Closed<Qrn.Client.Profile.Consent.ConsentDialog>(client);
    }

    /// <summary>Until the dialog is open, its grow-in played.</summary>
    private T Opened<T>(JourneyClient client) where T : Qrn.Client.UI.Dialogs.DialogBase
    {
        Pump(() => client.Dialog<T>() is { State: Qrn.Client.UI.Dialogs.DialogBase.DialogState.Open }, client.Name + "'s " + typeof(T).Name + " opening");
        return client.Dialog<T>()!;
    }

    /// <summary>Until the dialog has closed and its shrink-away has played.</summary>
    private void Closed<T>(JourneyClient client) where T : Qrn.Client.UI.Dialogs.DialogBase
    {
        Pump(() => client.Dialog<T>() is null, client.Name + "'s " + typeof(T).Name + " closing");
        client.Seconds(1);
    }

    private static Qrn.Engine.Objects.GameObject? SystemPrompt(JourneyClient client) =>
        client.Run.Read(() => client.Run.Loop.Engine.Scenes.Persistent.RootObjects.FirstOrDefault(r => r.Name == "Permission prompt" && !r.IsDestroyed));

    /// <summary>
    /// One command from the side to move: A's bot on A's turn, B's end-turn button on B's. Then both screens have
    /// played it and the server's log ends with it.
    /// </summary>
    private string PlayCommand(Func<MatchData> record, ScreenBot bot, ref int actionsThisTurn)
    {
        int before = record().Commands?.Count ?? 0;
        AnswerNotificationQuestions();
        bool aToMove = A.Run.Read(() => A.Controller!.GetGameState()!.IsMyTurn(A.Controller.iAmPlayer1));
        string text;
        if (aToMove)
        {
            int actions = actionsThisTurn;
            text = A.Run.Read(() => bot.Play(actions));
            actionsThisTurn = text == "et:" ? 0 : actionsThisTurn + 1;
        }
        else
        {
            B.Tap(B.Run.Read(() => B.View.Hud.EndTurnButton.button!));
            text = "et:";
        }

        Pump(() => (record().Commands?.Count ?? 0) == before + 1
            && Both.All(c => c.Run.Read(() => c.Controller!.InitialState!.ActionHistory.Count == before + 1 && c.Controller.IsAtCurrentState)),
            "both screens playing command " + (before + 1));
        var served = record();
        Assert.Equal(text, served.Commands![^1]);
        string expected = MatchFingerprint.OfReplay(served);
        foreach (var client in Both)
            Assert.Equal(expected, client.Run.Read(() => MatchFingerprint.Of(client.Controller!.InitialState!.GetLatestState())));
        return text;
    }

    /// <summary>Each player is asked once about notifications after a first ended turn; A allows them, B does not.</summary>
    private void AnswerNotificationQuestions()
    {
        foreach (var client in Both)
        {
            if (client.Dialog<Qrn.Client.Profile.Consent.PushNotificationPermissionUI>() is not null)
            {
                var question = Opened<Qrn.Client.Profile.Consent.PushNotificationPermissionUI>(client);
                client.Tap(client.Button(question.GameObject, client == A ? "Allow" : "Don't Allow"));
                Closed<Qrn.Client.Profile.Consent.PushNotificationPermissionUI>(client);
            }

            // Allowing them brings the system's own question.
            if (SystemPrompt(client) is { } prompt)
            {
                client.Tap(client.Button(prompt, Qrn.Engine.Device.WindowPermissionPrompt.AllowCaption));
                Pump(() => SystemPrompt(client) is null, client.Name + "'s system prompt closing");
            }
        }
    }

    private Qrn.Engine.Objects.GameObject MainMenu(JourneyClient client) =>
        client.Run.Read(() => client.Run.Loop.Engine.Scenes.GetLoadedScene(SceneSwitcher.mainMenu)!.RootObjects.First(r => r.Name == "Main Menu"));

    /// <summary>Both clients' frames, waiting briefly on the real sockets between them, until <paramref name="done"/>.</summary>
    private void Pump(Func<bool> done, string what, int maxFrames = 6000, bool failIfNot = true)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            SpinWait.SpinUntil(() => done() || Both.Any(c => c.Run.Loop.Engine.MainThread.PendingCount > 0), TimeSpan.FromMilliseconds(2));
            foreach (var client in Both)
                client.Run.Frame();
        }

        if (failIfNot)
            Assert.True(done(), "Never happened: " + what);
    }

    // ---- What the server holds, and the clients against it ----

    private static string Describe(object? record) => record is null ? "none"
        : string.Join(";", DocumentConverter.ToDictionaryHelper(record).OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Key + "=" + System.Text.Json.JsonSerializer.Serialize(p.Value)));

    /// <summary>Each client's own records, the balances it shows and its lobby rows are what the server holds.</summary>
    private void AssertRecordsMatchTheServer()
    {
        foreach (var client in Both)
        {
            string uid = client.Uid;
            string Private() => Describe(_onServer.RecordOrNone<UserPrivateData>("userprivatedata/" + uid));
            string Public() => Describe(_onServer.RecordOrNone<UserPublicData>("userpublicdata/" + uid));
            Follows(() => Private() + "\n" + Public(), () => Describe(client.PrivateData) + "\n" + Describe(client.PublicData), client.Name + "'s records");
            Assert.Contains("Dollars=", Private());
            Assert.Contains("Username=", Public());
            Follows(() => ShownBalances(client, _onServer.PrivateData(uid)), () => ShownBalances(client, null), client.Name + "'s balances");
            AssertLobbyRows(client);
        }
    }

    /// <summary>What the balance displays on the client's screen show, or would show for the record given.</summary>
    private static string ShownBalances(JourneyClient client, UserPrivateData? record) => client.Run.Read(() =>
    {
        var shown = new List<string>();
        if (client.Run.Loop.Engine.World.FindFirst<TreasuryManager>() is { } header)
        {
            shown.Add(record is null ? header.cashDisplay!.Text : MoneyText.Cash(record.Dollars));
            shown.Add(record is null ? header.saltCrystalDisplay!.Text : MoneyText.Whole(record.SaltCrystals));
            shown.Add(record is null ? header.saltDisplay!.Text : MoneyText.Whole(record.Salt));
        }
        if (client.Run.Loop.Engine.World.FindFirst<Widget_DollarBalance>() is { } badge)
            shown.Add(record is null ? badge._balanceLabel!.Text : MoneyText.DollarBalance(badge._balancePrefix, record.Dollars));
        return string.Join(" ", shown);
    });

    /// <summary>Both clients' frames until what the client shows is what the server holds; the difference if it never is.</summary>
    private void Follows(Func<string> server, Func<string> client, string what)
    {
        string shownByServer = "", shownByClient = "";
        Pump(() => (shownByServer = server()) == (shownByClient = client()), what, failIfNot: false);
        Assert.True(shownByServer == shownByClient, what + " differ:\nserver " + shownByServer + "\nclient " + shownByClient);
    }

    /// <summary>The skirmish rows the client's lobby shows now.</summary>
    private static List<MatchRowView> ShownRows(JourneyClient client, MatchRowType type = MatchRowType.Skirmish) => client.Run.Read(() => client.Find<BattleLobbyManagerUI>()!.ListOf(type).Children
        .Where(c => c.ActiveSelf && !c.IsDestroyed).Select(c => c.GetComponent<MatchRowView>()).OfType<MatchRowView>().ToList());

    /// <summary>In the lobby, the skirmish rows are the server's matches of the player still to list, each naming the opponent by the server's name.</summary>
    private void AssertLobbyRows(JourneyClient client)
    {
        if (client.Scene != SceneSwitcher.battleLobby)
            return;
        string Expected() => string.Join(",", _onServer.SkirmishRows(client.Uid).Order(StringComparer.Ordinal));
        string Shown() => string.Join(",", ShownRows(client).Select(v => v.Row.Match!.GetId()).Order(StringComparer.Ordinal));
        Follows(Expected, Shown, client.Name + "'s lobby rows");
        // The tournament tab: the player's entry tickets whose outcome they have not seen.
        string ExpectedTickets() => string.Join(",", _onServer.UnseenTickets(client.Uid).Order(StringComparer.Ordinal));
        string ShownTickets() => string.Join(",", ShownRows(client, MatchRowType.Tournament).Select(v => v.Row.Ticket!.GetId()).Order(StringComparer.Ordinal));
        Follows(ExpectedTickets, ShownTickets, client.Name + "'s tournament rows");
        var rows = ShownRows(client);
        foreach (var row in rows)
        {
            var match = row.Row.Match!;
            string opponent = match.Player1Id == client.Uid ? match.Player2Id! : match.Player1Id!;
            if (string.IsNullOrEmpty(opponent))
                continue;
            string name = _onServer.PublicData(opponent).Username!;
            Pump(() => client.Run.Read(() => row.PlayerNameLabel.Text).Contains(name, StringComparison.Ordinal), client.Name + "'s row naming " + name);
        }
    }
}
