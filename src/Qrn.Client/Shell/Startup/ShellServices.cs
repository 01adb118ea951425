using Qrn.Backend;
using Qrn.Client.Account;
using Qrn.Client.Account.View;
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
using Qrn.Client.Services.Users;
using Qrn.Client.Services.Utilities;
using Qrn.Client.UI.Popups;
using Qrn.Client.Profile.Consent;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Offerwall;
using Qrn.Client.Services.Push;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Scenes;

namespace Qrn.Client.Shell.Startup;

/// <summary>
/// Puts the run's services into the start scene: the application object (with sign-in and the user records over
/// the backend and the game service), the connectivity monitor and the analytics.
/// </summary>
public sealed class ShellServices(IBackend backend, IEnvironment environment, string profileFolder, HttpMessageHandler http) : IDisposable
{
    private readonly List<IDisposable> _owned = [];
    private OfferwallServices? _offerwall;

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
        var monitor = new NetworkDisconnectManager(new SystemReachability(environment.ServiceUrl), pinger, engine.Bus, popups, engine.Waits, log);
        var api = new ApiCommunicator(environment, http, tokens, monitor, delays, log);
        _owned.Add(api);
        SetupScreens.Service = new ApiMatchSetupService(api);
        var push = new PushTokenRequester();
        App? app = null;
        var account = new AccountServices(api, () => app?.UserManager);
        var accountDialogs = new AccountDialogs(account, popups);
        AccountScreens.Dialogs = accountDialogs;
        Profile.ProfileScreens.Services = new Profile.ProfileServices(api, account, () => app?.AuthManager?.UserId);

        app = new App(new AppDependencies(
            backend,
            () => environment,
            () => new UserManager(backend.Database, api, backend.Functions, engine.Bus, engine.Waits, log),
            users =>
            {
                var auth = new AuthManager(backend.Auth, tokens, users, push, engine.Bus, popups, accountDialogs, log);
                account.Attach(auth);
                return auth;
            }));
        appObject.AddComponent(app);
        App = app;

        var attribution = new AttributionFileRecorder(profileFolder);
        var analytics = new AnalyticsEvents(attribution, AttributionSettings.Read(Environment.GetEnvironmentVariable), TimeProvider.System, log);
        GameManager.RunServices = new MatchScreenServices(
            () => new CurrentMatchIds(app.CurrentMatchId, app.CurrentTournamentId, app.CurrentTournamentTicketId),
            (matchId, tournamentId, ticketId) => new MatchDataHandler(matchId, tournamentId, ticketId, backend.Database, api, monitor, engine.Bus, delays, log),
            () => app.AuthManager?.UserId,
            userId => app.UserManager?.GetPublicDataForUser(userId) ?? Task.FromResult<UserPublicData?>(null),
            api.ViewOutcome,
            analytics);
        scene.CreateObject("NetworkDisconnectManager").AddComponent(new NetworkDisconnectComponent(monitor));
        scene.CreateObject("AnalyticsEvents").AddComponent(new AnalyticsComponent(analytics, () => app.AuthManager?.UserId));
        AddPushAndOfferwall(scene, engine, app, api, tokens, attribution, analytics);
    }

    /// <summary>The push manager lives in the start scene; the offerwall handler is made by the main menu, after
    /// the analytics have configured attribution, so its consent question never covers the start screens.</summary>
    private void AddPushAndOfferwall(Scene scene, Engine.Engine engine, App app, ApiCommunicator api, TokenProvider tokens, IAttribution attribution, AnalyticsEvents analytics)
    {
        var readiness = new AttributionReadiness(engine.Bus);
        app.AttributionReadiness = readiness;
        scene.CreateObject("PushNotifications").AddComponent(new PushNotifications(new PushServices(
            backend.Push,
            api.RegisterDeviceToken,
            () => app.AuthManager?.UserId,
            () => SceneSwitcher.IsActiveScene(SceneSwitcher.SCENE.GamePlay) ? app.CurrentMatchId : null,
            new WindowPushPresenter(engine, new DesktopNotifier(engine.Log)))));
        OfferwallHandler.RunServices = _offerwall = new OfferwallServices(
            new LocalOfferwallService(engine, environment.ServiceUrl, tokens.RefreshTokenAsync),
            () => app.Env,
            () => app.AuthManager?.UserId,
            attribution.Start,
            readiness,
            () => UIManager.Instance?.OpenDialog<ConsentDialog>()?.Initialize(false),
            analytics);
    }

    public void Dispose()
    {
        foreach (var owned in _owned)
            owned.Dispose();
        _owned.Clear();
        // A later run in this process (a test) must not make its handler from this run's services.
        if (ReferenceEquals(OfferwallHandler.RunServices, _offerwall))
            OfferwallHandler.RunServices = null;
    }
}
