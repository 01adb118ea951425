/*
 * Plays tournaments through the client's own managers against a server on the loopback. Each
 * Player bundles one client's backend, user records, services and match setup, and is itself the
 * player and the setup screens those objects call back. All players share one game loop, so a test
 * starts an action, pumps frames until its effect is visible, then asserts. The recorded screen
 * texts also carry data: ticket ids and the share code are cut out of them. A player must sign up
 * before joining, have TicketId set before opening a bracket, and open that bracket before
 * StartRound.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Qrn.Backend;
using Qrn.Backend.Database;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Match;
using Qrn.Client.Match.Controller;
using Qrn.Client.Match.View;
using Qrn.Client.Services.Match;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Scenes;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tournaments;
using Qrn.Client.Tournaments.Bracket;
using Qrn.Client.Tournaments.Browser;
using Qrn.Client.Tournaments.Private;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;
using Settings = Qrn.Shared.Records.Settings;
using Qrn.TestSupport;

namespace Qrn.Client.Tests.Tournaments;

/// <summary>
/// Real clients' tournament managers against the local server: four e-mail players play the seeded open pool
/// "Desert Blitz" to its end (each match given up on the real match screen), and eight players fill a private
/// tournament hosted by an Influencer, joined by its code, whose first round then starts for all of them.
/// </summary>
// The match screen's controller and managers are static per run: this test takes its turn with the shell's.
[Collection(Shell.Support.ShellCollection.Name)]
public sealed class TournamentsOverLoopbackTests : IAsyncLifetime
{
    private const string DesertBlitz = "open-01-desert-blitz";

    /// <summary>
    /// Shared by all players, so pumping for one client also delivers the callbacks of the others.
    /// </summary>
    private readonly GameLoop _loop = new();
    private readonly SocketsHttpHandler _http = new();
    private readonly List<Player> _players = [];
    private readonly List<TempFolder> _folders = [];
    /// <summary>
    /// Null until InitializeAsync has started the server, and still null if that start fails, which
    /// is why DisposeAsync checks it.
    /// </summary>
    private LoopbackBackend? _loopback;
    private IEnvironment _environment = null!;

    public async Task InitializeAsync()
    {
        _loopback = await LoopbackBackend.StartAsync(_loop);
        _environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = _loopback.Server.Address.AbsoluteUri.TrimEnd('/') });
    }

    public async Task DisposeAsync()
    {
        // Clients go first, while the server is still up; the HTTP handler they share follows, and
        // the profile folders go last, when no backend uses them any more.
        foreach (var player in _players)
            await player.DisposeAsync();
        if (_loopback is not null)
            await _loopback.DisposeAsync();
        _http.Dispose();
        foreach (var folder in _folders)
            folder.Dispose();
    }

    /// <summary>
    /// Draws nothing and keeps the latest plan, button, pool state and names for the tests to read.
    /// </summary>
    private sealed class BracketView : IBracketView
    {
        public BracketPlan? Plan { get; private set; }
        public BattleButtonState? Button { get; private set; }
        public Dictionary<(int, int), (string, string)> Names { get; } = [];
        public void HideBracket() { }
        public void ShowHeader(string title, string prizePool, string poolState) => PoolState = poolState;
        public string PoolState { get; private set; } = "";
        public void ShowBattleButton(BattleButtonState state) => Button = state;
        public void ShowBracket(BracketPlan plan) => Plan = plan;
        public void ShowDuelNames(int round, int duel, string player1, string player2) => Names[(round, duel)] = (player1, player2);
        public void SnapToLocation(int round, int duel) { }
        /// <summary>
        /// Completes at once, so opening a bracket does not wait for an animation.
        /// </summary>
        public Task FadeIn() => Task.CompletedTask;
        public void Close() { }
    }

    private sealed class BrowserView : ITournamentBrowserView
    {
        public List<TournamentListing> Listed { get; private set; } = [];
        public void ShowTheme(CurrencyType theme) { }
        public void ShowEntries(IReadOnlyList<TournamentListing> listings) => Listed = [.. listings];
        public void ShowSelection(string? selectedId) { }
        public void ShowDetails(TournamentDetails details) { }
        public void HideDetails() { }
    }

    /// <summary>
    /// Runs frames until done: between frames it waits briefly for socket replies, so that the game clock also
    /// moves on for the minimum waits of the popups.
    /// </summary>
    private static void Pump(GameLoop loop, Func<bool> done, int maxFrames = 3000)
    {
        // The condition is checked before each frame, so work that is already done costs no frame,
        // and the limit turns a hang into a failure.
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            // Waits in real time for at most 20 ms, or until a callback is queued for the main
            // thread; the frame then runs either way. With 3000 frames, idle waiting ends after
            // about a minute.
            SpinWait.SpinUntil(() => done() || loop.Engine.MainThread.PendingCount > 0, TimeSpan.FromMilliseconds(20));
            loop.Frame();
        }

        // Asked once more because the last permitted frame may have finished the work. On failure
        // the text shows the last ten log entries other than Info.
        Assert.True(done(), "The work did not finish: " + string.Join("\n", loop.Log.Entries.Where(e => e.Level != Engine.Core.LogLevel.Info)
            .TakeLast(10).Select(e => e.Message)));
    }

    private static T Pump<T>(GameLoop loop, Func<Task<T>> start)
    {
        var task = loop.Start(start);
        Pump(loop, () => task.IsCompleted);
        // The task has completed, so this cannot block; it returns the result or rethrows the
        // task's own exception without an AggregateException around it.
        return task.GetAwaiter().GetResult();
    }

    private sealed class AlwaysConnected : Qrn.Client.Services.Connectivity.IConnectionStatus
    {
        public bool IsConnected => true;
    }

    /// <summary>One client: its own backend, service client, user records and tournament screens' managers.</summary>
    private sealed class Player : ITournamentPlayer, IMatchSetupScreens, IAsyncDisposable
    {
        private readonly GameLoop _loop;
        private readonly ApiCommunicator _api;

        public Player(GameLoop loop, BackendClient backend, IEnvironment environment, HttpMessageHandler http)
        {
            _loop = loop;
            // Assigned before the services are given this player, since UserId and IsLoggedIn read
            // it.
            Backend = backend;
            _api = new ApiCommunicator(environment, http, new TokenProvider(backend.Auth), new CountingDisconnectReporter(), loop.Delays, loop.Log);
            Users = new UserManager(backend.Database, _api, backend.Functions, loop.Events, loop.Engine.Waits, loop.Log);
            Services = new TournamentServices(backend.Database, new ApiTournamentService(_api), this, Users.GetUserPublicData, loop.Engine.Waits, loop.Log);
            // The user name is passed as a function because no public record exists until the
            // player has signed up.
            Setup = new MatchSetup(new ApiMatchSetupService(_api), () => Users.UserPublicData?.Username, this, loop.Log);
        }

        public BackendClient Backend { get; }
        public UserManager Users { get; }
        public TournamentServices Services { get; }
        public RecordingScreens Screens { get; } = new();
        public MatchSetup Setup { get; }
        public string? UserId => Backend.Auth.CurrentUser?.Uid;
        /// <summary>
        /// False for an anonymous session as well as for none: only a full account counts as signed
        /// in.
        /// </summary>
        public bool IsLoggedIn => Backend.Auth.CurrentUser is { IsAnonymous: false };
        public UserPrivateData? PrivateData => Users.UserPrivateData;
        /// <summary>
        /// Usable only after SignUp; before that there may be no current user.
        /// </summary>
        public string Uid => UserId!;
        /// <summary>
        /// Empty until the test copies it from a recorded line or a ticket document; every bracket,
        /// round and outcome call below sends it.
        /// </summary>
        public string TicketId { get; set; } = "";
        /// <summary>
        /// Set by the EnterMatch callback and overwritten by each new round, so it names the latest
        /// match only.
        /// </summary>
        public string? EnteredMatch { get; private set; }

        public void SignUp(string email)
        {
            // The account has to exist first, because Uid is read from the signed-in user on the
            // next line.
            Pump(_loop, () => Backend.Auth.CreateUserAsync(email, "Secret-Passw0rd"));
            // The task is not awaited; the arrival of the player's own record is what shows that
            // loading has worked.
            _loop.Start(() => Users.SetUser(Uid));
            WaitForRecord(r => true);
        }

        /// <summary>Until the player's own private record satisfies the condition.</summary>
        public void WaitForRecord(Func<UserPrivateData, bool> condition) =>
            Pump(_loop, () => Users.UserPrivateData is { } r && r.GetId() == Uid && condition(r));

        /// <summary>Opens the bracket as the client does and returns its manager once built.</summary>
        public (TournamentBracketManager Manager, BracketView View) OpenBracket(string tournamentId)
        {
            // Each call makes a new view and manager, so opening again is how a test sees the
            // current state. Opening can also start the next round by itself, which shows as a
            // setup line in Screens.
            var view = new BracketView();
            var manager = new TournamentBracketManager(Services, view, Screens);
            Assert.True(Pump(_loop, () => manager.InitializeAsync(tournamentId, TicketId)));
            return (manager, view);
        }

        /// <summary>Plays what the bracket's match setup asked for: the round it named, on its map.</summary>
        public string StartRound(string tournamentId, long round, int mapId)
        {
            // Ties the round to a bracket that asked for it. The whole list is searched, so an
            // older identical line would also satisfy this; clear Shown beforehand where that
            // matters.
            Assert.Contains($"setup map {mapId} round {round}", Screens.Shown);
            Assert.True(Pump(_loop, () => Setup.ConfirmAsync(new MatchChoice(mapId, FactionType.Versai, EntityType.Wizard),
                new TournamentRoundEntry(tournamentId, TicketId, round))));
            return EnteredMatch!;
        }

        /// <summary>Opens the round's match on the real match screen, as the lobby does, and gives it up with the
        /// surrender button's confirm; returns once the match document has come back decided.</summary>
        public void Surrender(string tournamentId, string matchId)
        {
            var engine = _loop.Engine;
            ClientScenes.RegisterDialogTemplates(engine);
            // The engine's sprites are shared by all players, so they are added only the first
            // time; one avatar label stands as the test for the whole set.
            if (!engine.Sprites.TryGet(SymbolDrawings.Category, SymbolDrawings.AvatarLabel(0), out _))
            {
                ShellArt.AddTo(engine.Sprites);
                SymbolDrawings.AddTo(engine.Sprites);
            }
            // Binds the screen to this player's id, database and service client, so the surrender
            // counts for this player although all share one engine.
            var services = new MatchScreenServices(
                () => new CurrentMatchIds(matchId, tournamentId, TicketId),
                (id, tournament, ticket) => new MatchDataHandler(id, tournament, ticket, Backend.Database, _api, new AlwaysConnected(), _loop.Events, _loop.Delays, _loop.Log),
                () => Uid,
                Users.GetUserPublicData,
                _api.ViewOutcome,
                null);
            GameManager? screen = null;
            // The player and match ids make the name unique, so scenes registered for other
            // players or matches on the same engine do not collide.
            var sceneName = "Gameplay " + Uid + " " + matchId;
            // The build function runs when the scene is loaded, not here, so screen stays null
            // until then and the wait below allows for that.
            engine.Scenes.Register(sceneName, scene => screen = MatchScene.Build(scene, s => s.Services = services));
            engine.Scenes.Load(sceneName, LoadSceneMode.Single);
            // Giving up has to wait until the screen has caught up with the match's current state.
            Pump(_loop, () => screen is { IsAtCurrentState: true });
            Assert.True(_loop.Start(() => screen!.OnSurrenderConfirmed()));
            // The confirm's result does not yet mean a decided match; the end is read from the
            // game state that comes back afterwards.
            Pump(_loop, () => screen!.GetGameState() is { IsGameOver: true });
        }

        /// <summary>
        /// Reports that this player has seen the match's result. Until a winner has done so,
        /// opening the bracket does not start the next round.
        /// </summary>
        public void ViewOutcome(string tournamentId, string matchId) =>
            Assert.True(Pump(_loop, () => _api.ViewOutcome(new ViewOutcomeBody { MatchId = matchId, TournamentId = tournamentId, EntryTicketId = TicketId })));

        /// <summary>
        /// Queries the database anew on each call instead of reading a record the client holds.
        /// </summary>
        public IReadOnlyList<UserTransaction> Ledger() =>
            Pump(_loop, () => Backend.Database.QueryAsync(Query.InCollection(
                DocumentPath.Of(Settings.COLLECTIONS_USER_PRIVATE_DATA, Uid).Collection("usertransactions"))))
                .Documents.Select(d => d.ToDocumentData<UserTransaction>()).ToList();

        void IMatchSetupScreens.OpenFindingOpponent() { }
        void IMatchSetupScreens.CloseFindingOpponent() { }
        /// <summary>
        /// Goes into the recorded texts, so a failed setup can be told from one that never
        /// answered.
        /// </summary>
        void IMatchSetupScreens.ShowFailure() => Screens.Shown.Add("setup failed");
        void IMatchSetupScreens.EnterMatch(string matchId, string? tournamentId, string? ticketId) => EnteredMatch = matchId;

        public async ValueTask DisposeAsync()
        {
            // Torn down in reverse of construction: the user records use the service client and
            // the backend, and the service client takes its tokens from the backend.
            Users.Dispose();
            _api.Dispose();
            await Backend.DisposeAsync();
        }
    }

    private async Task<Player> NewPlayerAsync()
    {
        // A folder for each client keeps their stored profiles apart. It is listed before the
        // backend starts, so it is removed even if that start fails.
        var folder = new TempFolder();
        _folders.Add(folder);
        var backend = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = _loopback!.Server.Address, ProfileFolder = folder.Path, CallbackContext = _loop.Engine.MainThread,
        });
        var player = new Player(_loop, backend, _environment, _http);
        _players.Add(player);
        return player;
    }

    private List<Player> SignedUp(int count, string prefix)
    {
        // Only the creation runs inside this pump. SignUp pumps frames itself, so it is called
        // afterwards and not from within a task the loop is running.
        var players = Pump(_loop, async () =>
        {
            var made = new List<Player>();
            for (int i = 0; i < count; i++)
                made.Add(await NewPlayerAsync());
            return made;
        });
        // Addresses are the prefix and an index, such as "cup0", so two calls in the same test
        // need different prefixes.
        for (int i = 0; i < players.Count; i++)
            players[i].SignUp($"{prefix}{i}@example.com");
        return players;
    }

    private void Admin(string command, object args)
    {
        // Trim removes a line end after the key, which a header value may not contain.
        var key = File.ReadAllText(_loopback!.Server.AdminKeyPath).Trim();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_loopback.Server.Address, "/admin/v1/" + command))
        {
            Content = new StringContent(JsonSerializer.Serialize(args), Encoding.UTF8, "application/json"),
        };
        request.Headers.Add("X-Qrn-Admin-Key", key);
        using var client = new HttpClient();
        // Blocks this thread without stepping the loop, so clients see the change only once a
        // later pump delivers it.
        using var response = client.Send(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// Gives the document as it is at this moment; later changes need another read.
    /// </summary>
    private Tournament ReadTournament(Player player, string id) =>
        Pump(_loop, () => player.Backend.Database.GetAsync(DocumentPath.Of(Settings.COLLECTIONS_TOURNAMENT_DATA, id))).ToDocumentData<Tournament>();

    /// <summary>
    /// Writes a plan as one line, with rounds split by a bar, duels by commas and a winner after
    /// "&gt;". "A-B&gt;A, ?-? | ?-?" means that A beat B, and that the other semi-final and the
    /// final are still unknown.
    /// </summary>
    private static string Duels(BracketPlan plan, Dictionary<string, string> names) =>
        string.Join(" | ", plan.Rounds.Select(round => string.Join(", ", round.Select(d =>
            $"{Name(names, d.Player1Id)}-{Name(names, d.Player2Id)}{(d.WinnerId is { } w ? ">" + Name(names, w) : "")}"))));

    /// <summary>
    /// "?" is a place not filled yet, while "x" is an id outside the test's players, so a stranger
    /// in the bracket fails the comparison.
    /// </summary>
    private static string Name(Dictionary<string, string> names, string? id) => id is null ? "?" : names.GetValueOrDefault(id, "x");

    [Fact]
    public void Four_players_play_desert_blitz_to_its_end_and_the_placements_are_paid()
    {
        // The seed tournaments of a new server (off for test servers unless asked for).
        Admin("seed", new { });
        var players = SignedUp(4, "blitz");
        var (a, b, c, d) = (players[0], players[1], players[2], players[3]);
        var names = new Dictionary<string, string> { [a.Uid] = "A", [b.Uid] = "B", [c.Uid] = "C", [d.Uid] = "D" };

        // Each joins from the browser: the listed pool, the confirmation, the join, then the bracket in the lobby.
        foreach (var player in players)
        {
            var browser = new TournamentSelectionManager(player.Services, new BrowserView(), player.Screens);
            _loop.Start(browser.Start);
            // The list arrives from the database after Start, so the pool has to be there before
            // it can be joined.
            Pump(_loop, () => browser.Entries.Any(t => t.GetId() == DesertBlitz));
            _loop.Start(() => browser.JoinTournament(DesertBlitz));
            Assert.Equal("confirm " + DesertBlitz, player.Screens.Shown[^1]);
            _loop.Start(() => player.Screens.Confirm!());
            Pump(_loop, () => player.Screens.Shown[^1].StartsWith("lobby bracket", StringComparison.Ordinal));
            // The recorded line ends in the ticket id, so its last word is the ticket that all
            // later calls for this player need.
            player.TicketId = player.Screens.Shown[^1].Split(' ')[^1];
            browser.Dispose();
            // A new account holds 20 crystals and the entry costs 5. Waiting here ensures that the
            // client has seen the charge.
            player.WaitForRecord(r => r.SaltCrystals == 15);
        }

        var pool = ReadTournament(a, DesertBlitz);
        var maps = pool.MapIdSequence!;
        // The index wraps round the sequence: with two maps, 1 % 2 picks the second; with a single
        // map, 1 % 1 is 0 and both rounds use it.
        int firstMap = (int)maps[0], secondMap = (int)maps[1 % maps.Count];

        // A second entry while the first is unfinished is refused with the service's reason and charges nothing.
        var again = new TournamentSelectionManager(a.Services, new BrowserView(), a.Screens);
        _loop.Start(again.Start);
        Pump(_loop, () => again.Entries.Count > 0);
        // The client's own checks pass, since 15 crystals still cover the fee, so the confirmation
        // opens and the refusal comes from the service.
        _loop.Start(() => again.JoinTournament(DesertBlitz));
        _loop.Start(() => a.Screens.Confirm!());
        Pump(_loop, () => a.Screens.Shown[^1].StartsWith("message Error", StringComparison.Ordinal));
        Assert.Equal("message Error|Failed to join tournament!\r\n\r\nYou are already entered in this tournament.", a.Screens.Shown[^1]);
        again.Dispose();
        a.WaitForRecord(r => r.SaltCrystals == 15);

        // Round 1: every bracket starts its round by itself; first come, first paired.
        var semis = new Dictionary<Player, string>();
        foreach (var player in players)
        {
            var (_, view) = player.OpenBracket(DesertBlitz);
            // The plan is built before this player starts the round, so it shows no pairing even
            // for B, whose opponent A is already waiting.
            Assert.Equal("?-?, ?-? | ?-?", Duels(view.Plan!, names));
            semis[player] = player.StartRound(DesertBlitz, 1, firstMap);
        }

        // The loop starts the rounds in the order A, B, C, D: A waits and B completes the pair,
        // then C waits and D joins.
        Assert.Equal(semis[a], semis[b]);
        Assert.Equal(semis[c], semis[d]);
        Assert.NotEqual(semis[a], semis[c]);
        // Each entry knows only its own semi-final at this stage and lists it first, so A and D
        // see different brackets.
        Assert.Equal("A-B, ?-? | ?-?", Duels(a.OpenBracket(DesertBlitz).View.Plan!, names));
        Assert.Equal("C-D, ?-? | ?-?", Duels(d.OpenBracket(DesertBlitz).View.Plan!, names));

        // B and D give up their semi-finals on the match screen.
        b.Surrender(DesertBlitz, semis[b]);
        d.Surrender(DesertBlitz, semis[d]);

        var (pendingA, pendingView) = a.OpenBracket(DesertBlitz);
        // B's surrender decided the match, but A has not viewed the result, and that holds the
        // final back.
        Assert.True(pendingA.HasPendingMatchResult);
        Assert.False(pendingA.StartedRoundByItself);
        Assert.Equal("A-B>A, ?-? | ?-?", Duels(pendingView.Plan!, names));
        var (lostB, lostView) = b.OpenBracket(DesertBlitz);
        Assert.Equal(TournamentBracketManager.ViewReplay, lostView.Button!.Label);
        // The button offers a replay, yet its action is still to open the same match, as for one
        // being resumed.
        Assert.Equal(BattleAction.ResumeMatch, lostB.BattleActionNow());

        // Once the winners have seen their results, their brackets start the final by themselves.
        a.ViewOutcome(DesertBlitz, semis[a]);
        c.ViewOutcome(DesertBlitz, semis[c]);
        // Emptied so that the setup line StartRound looks for can only come from the bracket
        // opened next.
        a.Screens.Shown.Clear();
        c.Screens.Shown.Clear();
        Assert.True(a.OpenBracket(DesertBlitz).Manager.StartedRoundByItself);
        string final = a.StartRound(DesertBlitz, 2, secondMap);
        Assert.True(c.OpenBracket(DesertBlitz).Manager.StartedRoundByItself);
        // A started the final and waits in it; C must be given that same match and not a new one.
        Assert.Equal(final, c.StartRound(DesertBlitz, 2, secondMap));
        // The final's pairing is known, but the other semi-final stays open in A's bracket until
        // the final has been decided.
        Assert.Equal("A-B>A, ?-? | A-C", Duels(a.OpenBracket(DesertBlitz).View.Plan!, names));

        // A gives up the final on the match screen: C wins the tournament.
        a.Surrender(DesertBlitz, final);
        // The finalists' entries hold the whole bracket; a semi-final's loser keeps the bracket of its own exit.
        var brackets = new Dictionary<Player, string>
        {
            [a] = "A-B>A, C-D>C | A-C>C", [c] = "A-B>A, C-D>C | A-C>C", [b] = "A-B>A, ?-? | ?-?", [d] = "C-D>C, ?-? | ?-?",
        };
        foreach (var player in players)
        {
            var (manager, view) = player.OpenBracket(DesertBlitz);
            Assert.Equal(brackets[player], Duels(view.Plan!, names));
            Assert.Equal(TournamentBracketManager.ViewReplay, view.Button!.Label);
            // No round is left for any of the four, whether they won or lost, so opening the
            // bracket starts nothing.
            Assert.False(manager.StartedRoundByItself);
        }

        var prizes = pool.SaltCrystalPrizes!;
        // Placements index the prize list from 0: the winner is 0, the runner-up 1, and both
        // semi-final losers share 2.
        var expected = new (Player Who, int Placement)[] { (c, 0), (a, 1), (b, 2), (d, 2) };
        foreach (var (who, placement) in expected)
        {
            // A placement past the end of the list wins nothing: with two prizes, index 2 gives 0,
            // and no ledger entry is expected.
            long prize = placement < prizes.Count ? prizes[placement] : 0;
            who.WaitForRecord(r => r.SaltCrystals == 15 + prize);
            var paid = who.Ledger().Where(t => t.Name == "Tournament Prize").ToList();
            // Exactly one entry for a winner also shows that no prize was paid twice.
            Assert.Equal(prize > 0 ? 1 : 0, paid.Count);
            if (prize > 0)
                Assert.Equal((prize, 15 + prize, DesertBlitz), (paid[0].SaltCrystalDelta, paid[0].SaltCrystals, paid[0].EvidenceId));
        }
    }

    [Fact]
    public void An_influencer_hosts_a_private_tournament_of_eight_that_fills_by_code_and_starts_round_one_for_all()
    {
        var players = SignedUp(8, "cup");
        var host = players[0];
        Admin("set-account-type", new { user = host.Uid, type = "influencer" });
        foreach (var player in players)
            Admin("grant", new { user = player.Uid, crystals = 200 });
        // 20 crystals of a new account and the 200 granted make 220. The host also waits for the
        // account type, which was set by a separate command.
        foreach (var player in players)
            player.WaitForRecord(r => r.SaltCrystals == 220 && (player != host || r.AccountType == UserAccountType.Influencer));

        var settings = new PrivateTournamentHostSettings(host.Services, host.Screens);
        bool hostClosed = false;
        settings.Closed += _ => hostClosed = true;
        settings.Start();
        // The dialog opens at eight players and 160 crystals, which is the size this test fills,
        // so no setting is changed.
        Assert.Equal((8, 160L), (settings.Players, settings.EntryAmount));
        Assert.True(Pump(_loop, settings.CreatePrivateTournament));
        string share = host.Screens.Shown[^1];
        Assert.StartsWith("share ", share, StringComparison.Ordinal);
        // The recorded line is "share", the code, then the title, so the second word is the code
        // with its dash.
        string code = share.Split(' ')[1];
        Assert.Matches("^[A-Z0-9]{4}-[A-Z0-9]{4}$", code);

        // The share popup closed by its close button still closes the host dialog: no second tournament.
        _loop.Start(() => host.Screens.ShareClosed!());
        Assert.True(hostClosed);
        // The host pays the entry like everyone else, and once only: 220 − 160 = 60.
        host.WaitForRecord(r => r.SaltCrystals == 60);

        // The screens never showed the new tournament's id, so the host's ticket is looked up
        // across the tickets of all tournaments.
        var hosted = Pump(_loop, () => host.Backend.Database.QueryAsync(Query.InCollectionGroup(Settings.COLLECTIONS_ENTRY_TICKETS)
            .Filtered(Filter.EqualTo("UserId", host.Uid))));
        // A single ticket also shows that closing the share popup created no second tournament.
        var hostTicket = Assert.Single(hosted.Documents);
        host.TicketId = hostTicket.Id;
        // The path runs collection, tournament, collection, ticket, so segment 1 is the
        // tournament's id.
        string tournamentId = hostTicket.DocumentPath.Segments[1];
        var (waitingHost, waitingView) = host.OpenBracket(tournamentId);
        Assert.Equal(TournamentBracketManager.InvitePlayers, waitingView.Button!.Label);
        Assert.Equal("1/8 players joined", waitingView.PoolState);
        Assert.False(waitingHost.StartedRoundByItself);

        // Seven players type the code into the two fields, in lower case the first time; the last join fills the pool.
        foreach (var player in players.Skip(1))
        {
            var fork = new PrivateTournamentFork(player.Services, player.Screens);
            // The second slice keeps the dash: "ABCD-EF12" becomes "abcd" and "-EF12". CanJoin
            // must accept both the lower case and the dash.
            fork.OnInputValueChanged(code[..4].ToLowerInvariant(), code[4..]);
            Assert.True(fork.CanJoin);
            Assert.False(fork.ShowsHostGroup);
            Assert.True(Pump(_loop, fork.OnJoinClicked), string.Join("\n", player.Screens.Shown));
            // Cuts the last word and the space before it, the ticket id, so that "bracket" and the
            // tournament id are left to compare.
            Assert.Equal("bracket " + tournamentId, player.Screens.Shown[^1][..^(player.Screens.Shown[^1].Split(' ')[^1].Length + 1)]);
            player.TicketId = player.Screens.Shown[^1].Split(' ')[^1];
        }

        // A ninth player is refused with the service's reason and keeps every crystal; so is a code that is no
        // code, typed with the characters of a path, which reaches the service as one segment.
        var late = SignedUp(1, "late")[0];
        var lateFork = new PrivateTournamentFork(late.Services, late.Screens);
        lateFork.OnInputValueChanged(code[..4], code[4..]);
        Assert.False(Pump(_loop, lateFork.OnJoinClicked));
        // This player's 20 crystals would not pay the fee of 160 either, but the reason that comes
        // back is the full tournament.
        Assert.Equal("message |Failed to join tournament. Please try again.\r\n\r\nThe tournament is full.", late.Screens.Shown[^1]);
        lateFork.OnInputValueChanged("ab/../c", "d?x=1#y%2F");
        Assert.False(Pump(_loop, lateFork.OnJoinClicked));
        Assert.Equal("message |Failed to join tournament. Please try again.\r\n\r\nNo tournament has this invite code.", late.Screens.Shown[^1]);
        late.WaitForRecord(r => r.SaltCrystals == 20);

        var filled = ReadTournament(host, tournamentId);
        Assert.True(filled.Filled);
        // Both sides are sorted, because who takes part matters here and not the order of joining.
        Assert.Equal(players.Select(p => p.Uid).Order(), filled.FixedPoolParticipants!.Order());

        // Every participant's bracket opens round 1 by itself; the eight are paired into four matches.
        var matches = new List<string>();
        foreach (var player in players)
        {
            // Drops the earlier lines, so the setup line checked in StartRound comes from the
            // bracket opened here.
            player.Screens.Shown.Clear();
            var (manager, _) = player.OpenBracket(tournamentId);
            Assert.True(manager.StartedRoundByItself);
            matches.Add(player.StartRound(tournamentId, 1, (int)filled.MapIdSequence![0]));
        }

        // Four different ids, each held by exactly two players, rule out a player left alone or a
        // match shared by three.
        Assert.Equal(4, matches.Distinct().Count());
        Assert.All(matches.GroupBy(m => m), g => Assert.Equal(2, g.Count()));
        // Starting the round costs nothing more: everyone, the host included, still has 220 − 160
        // = 60.
        Assert.All(players, p => p.WaitForRecord(r => r.SaltCrystals == 60));
    }
}
