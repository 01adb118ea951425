/*
 * Builds the object graph behind the game's screens and hands it out in two ways: as components in
 * the start scene and through static properties that screens in other scenes read. ClientSession
 * creates one instance after the backend has started and disposes it before the backend. AddTo
 * makes the shared pieces first (pinger, monitor, API client), then the App, then the services
 * that look things up through the App. Dispose detaches the backend listener, frees the owned
 * objects and clears the static properties whose values it kept in fields.
 */
using Qrn.Backend;
using Qrn.Client.Account;
using Qrn.Client.Account.View;
using Qrn.Client.Dynasty;
using Qrn.Client.Dynasty.View;
using Qrn.Client.FirstRun;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Lobby.Setup;
using Qrn.Client.Match;
using Qrn.Client.Match.Controller;
using Qrn.Client.Services.Match;
using Qrn.Shared.Records;
using Qrn.Client.Lobby.View;
using Qrn.Client.Services.Analytics;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Users;
using Qrn.Client.Services.Utilities;
using Qrn.Client.UI.Popups;
using Qrn.Client.Profile.Consent;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Services.Push;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Shell.Startup;

/// <summary>
/// Puts the run's services into the start scene: the application object (with sign-in and the user records over
/// the backend and the game service), the connectivity monitor and the analytics. A recovery, when given, lets the
/// monitor bring a lost server back (see <see cref="ServerBootstrap"/>).
/// </summary>
public sealed class ShellServices(IBackend backend, IEnvironment environment, string profileFolder, HttpMessageHandler http,
    IServiceRecovery? recovery = null) : IDisposable
{
    /// <summary>
    /// Objects made by AddTo that need disposing, in order of creation; Dispose frees them in that
    /// same order, the pinger before the API client.
    /// </summary>
    private readonly List<IDisposable> _owned = [];
    /// <summary>
    /// This and the next three fields repeat what AddTo put into static properties, so that Dispose
    /// can tell by reference whether a property still holds this run's object.
    /// </summary>
    private OfferwallServices? _offerwall;
    private Profile.IProfileServices? _profile;
    private FirstRunServices? _firstRun;
    private DynastyServices? _dynasty;
    private readonly List<Action> _unsubscribe = [];

    /// <summary>
    /// Null until AddTo has run.
    /// </summary>
    public App? App { get; private set; }

    public void AddTo(Scene scene)
    {
        var appObject = scene.CreateObject("App");
        var engine = appObject.Engine;
        var log = engine.Log;
        var popups = new ShellPopups(engine);
        var delays = new FrameDelays(engine.Waits);
        var tokens = new TokenProvider(backend.Auth);
        var pinger = new HttpPinger(environment.ServiceUrl, http, delays);
        _owned.Add(pinger);
        // One monitor serves the whole run: the API client, each match's data handler and the
        // scene's NetworkDisconnectComponent all get this instance, so they share one view of the
        // connection.
        var monitor = new NetworkDisconnectManager(new SystemReachability(environment.ServiceUrl), pinger, engine.Bus, popups, engine.Waits, log, recovery);
        // Kept in a local because the same delegate has to be both added and removed. Only a Lost
        // state asks for an immediate check; other state changes are ignored here.
        Action<ConnectionState> liveConnectionChanged = state =>
        {
            if (state == ConnectionState.Lost)
                monitor.CheckNow();
        };
        backend.Database.ConnectionStateChanged += liveConnectionChanged;
        _unsubscribe.Add(() => backend.Database.ConnectionStateChanged -= liveConnectionChanged);
        // The API client and the wallet services below receive this same store, so both work with
        // one set of cookies.
        var cookies = new Engine.WebView.WebCookieStore();
        var api = new ApiCommunicator(environment, http, tokens, monitor, delays, log, cookies);
        _owned.Add(api);
        SetupScreens.Service = new ApiMatchSetupService(api);
        var push = new PushTokenRequester();
        // Declared before it is assigned because the account and profile services need lambdas
        // over the app, while the app's own factories need those services. The lambdas capture the
        // variable, not its value: called before the assignment below they give null, afterwards
        // they see the real app.
        App? app = null;
        var account = new AccountServices(api, () => app?.UserManager);
        var accountDialogs = new AccountDialogs(account, popups);
        AccountScreens.Dialogs = accountDialogs;
        Profile.ProfileScreens.Services = _profile = new Profile.ProfileServices(api, account, () => app?.AuthManager?.UserId);

        app = new App(new AppDependencies(
            backend,
            () => environment,
            () => new UserManager(backend.Database, api, backend.Functions, engine.Bus, engine.Waits, log),
            users =>
            {
                // Closes a second circle: the sign-in manager takes the account dialogs, which
                // were built on the account services, and those in turn need the sign-in manager.
                // Attach supplies it afterwards, so the factory must call it before returning.
                var auth = new AuthManager(backend.Auth, tokens, users, push, engine.Bus, popups, accountDialogs, log);
                account.Attach(auth);
                return auth;
            }));
        appObject.AddComponent(app);
        App = app;
        CurrencyGlobalization.DisplayCulture = CurrencyGlobalization.CultureFromSetting(
            Environment.GetEnvironmentVariable(CurrencyGlobalization.DisplayCultureVariable));
        Wallet.WalletScreens.Services = new Wallet.WalletServices(new Wallet.ApiPaymentService(api), new Wallet.AppWalletAccount(),
            () => Account.AccountScreens.Dialogs, cookies, backend.Database);
        // The user lookup falls back to a completed task holding null while there is no
        // UserManager, so the caller can await the result without a null check on the task itself.
        Tournaments.TournamentServices.Current = new Tournaments.TournamentServices(backend.Database, new Tournaments.ApiTournamentService(api),
            new Tournaments.View.AppTournamentPlayer(), id => app.UserManager?.GetUserPublicData(id) ?? Task.FromResult<UserPublicData?>(null),
            engine.Waits, log);

        var attribution = new AttributionFileRecorder(profileFolder);
        var analytics = new AnalyticsEvents(attribution, AttributionSettings.Read(Environment.GetEnvironmentVariable), TimeProvider.System, log);
        // The ids, user and public data are passed as functions because they change during a run.
        // Each call reads the app afresh, so the screen gets the match that is current when it
        // asks, not the one known when the start scene was built.
        GameManager.RunServices = new MatchScreenServices(
            () => new CurrentMatchIds(app.CurrentMatchId, app.CurrentTournamentId, app.CurrentTournamentTicketId),
            (matchId, tournamentId, ticketId) => new MatchDataHandler(matchId, tournamentId, ticketId, backend.Database, api, monitor, engine.Bus, delays, log),
            () => app.AuthManager?.UserId,
            userId => app.UserManager?.GetPublicDataForUser(userId) ?? Task.FromResult<UserPublicData?>(null),
            api.ViewOutcome,
            analytics);
        // One attribution signal a run: the offerwall handler raises it, the first-time flow waits for it.
        var attributionReady = app.AttributionReadiness = new AttributionReadiness(engine.Bus);
        // Must follow the creation of the app, analytics and attribution signal, which are passed
        // by value here; user details still go through lambdas, since nobody need be signed in
        // yet.
        AddScreenServices(engine, app, api, analytics, attributionReady);
        scene.CreateObject("NetworkDisconnectManager").AddComponent(new NetworkDisconnectComponent(monitor));
        scene.CreateObject("AnalyticsEvents").AddComponent(new AnalyticsComponent(analytics, () => app.AuthManager?.UserId));
        AddPushAndOfferwall(scene, engine, app, api, tokens, attribution, analytics, attributionReady);
    }

    /// <summary>The push manager lives in the start scene; the offerwall handler is made by the main menu, after
    /// the analytics have configured attribution, so its consent question never covers the start screens.</summary>
    private void AddPushAndOfferwall(Scene scene, Engine.Engine engine, App app, ApiCommunicator api, TokenProvider tokens, IAttribution attribution, AnalyticsEvents analytics,
        AttributionReadiness attributionReady)
    {
        // The match id is given only while the GamePlay scene is active. If the app still
        // remembers a match but the player is in a menu, the function returns null, so no match
        // counts as being on screen.
        scene.CreateObject("PushNotifications").AddComponent(new PushNotifications(new PushServices(
            backend.Push,
            api.RegisterDeviceToken,
            () => app.AuthManager?.UserId,
            () => SceneSwitcher.IsActiveScene(SceneSwitcher.SCENE.GamePlay) ? app.CurrentMatchId : null,
            new WindowPushPresenter(engine, new DesktopNotifier(engine.Log)))));
        // attribution.Start is handed over as a delegate and not called here; the handler that
        // uses these services decides when it runs.
        OfferwallHandler.RunServices = _offerwall = new OfferwallServices(
            new LocalOfferwallService(engine, environment.ServiceUrl, tokens.RefreshTokenAsync),
            () => app.Env,
            () => app.AuthManager?.UserId,
            attribution.Start,
            attributionReady,
            () => UIManager.Instance?.OpenDialog<ConsentDialog>()?.Initialize(false),
            analytics);
    }

    private void AddScreenServices(Engine.Engine engine, App app, ApiCommunicator api, AnalyticsEvents analytics, AttributionReadiness attributionReady)
    {
        // Assigns the static property and the field in one go, which keeps the two references
        // identical for the comparison in Dispose.
        FTUEManager.RunServices = _firstRun = new FirstRunServices(attributionReady, new FTUESteps(engine.Settings, api.SetFTUESegment, engine.Log),
            () => app.AuthManager?.UserId, () => app.UserManager?.UserPublicData?.Username, analytics);
        // DynastyPlayer gets functions, so it follows a change of user without being rebuilt.
        DynastyManagerUI.RunServices = _dynasty = new DynastyServices(backend.Database,
            new DynastyPlayer(() => app.AuthManager?.UserId, () => app.UserManager?.UserPublicData,
                userId => app.UserManager?.GetPublicDataForUser(userId) ?? Task.FromResult<UserPublicData?>(null)),
            api.JoinDynasty, analytics);
    }

    /// <summary>
    /// Listeners go before the objects they reach: a Lost event arriving after the pinger was
    /// disposed would otherwise still make the monitor run a check with it.
    /// </summary>
    public void Dispose()
    {
        // The screens' services die with the run.
        if (ReferenceEquals(FTUEManager.RunServices, _firstRun))
            FTUEManager.RunServices = null;
        // The reference check protects a newer run. If run A set the property and run B has since
        // replaced it, disposing A finds B's object there and leaves it in place.
        if (ReferenceEquals(DynastyManagerUI.RunServices, _dynasty))
            DynastyManagerUI.RunServices = null;
        foreach (var unsubscribe in _unsubscribe)
            unsubscribe();
        // Emptying this list, like the owned one below, means a second Dispose call repeats
        // neither the unsubscribing nor the disposal.
        _unsubscribe.Clear();
        foreach (var owned in _owned)
            owned.Dispose();
        _owned.Clear();
        // A later run in this process (a test) must not make its handler from this run's services.
        if (ReferenceEquals(Profile.ProfileScreens.Services, _profile))
            Profile.ProfileScreens.Services = null;
        if (ReferenceEquals(OfferwallHandler.RunServices, _offerwall))
            OfferwallHandler.RunServices = null;
    }
}
