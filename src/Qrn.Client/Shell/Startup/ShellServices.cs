using Qrn.Backend;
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
using Qrn.Engine.Scenes;

namespace Qrn.Client.Shell.Startup;

/// <summary>
/// Puts the run's services into the start scene: the application object (with sign-in and the user records over
/// the backend and the game service), the connectivity monitor and the analytics.
/// </summary>
public sealed class ShellServices(IBackend backend, IEnvironment environment, string profileFolder, HttpMessageHandler http) : IDisposable
{
    private readonly List<IDisposable> _owned = [];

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
        var push = new PushTokenRequester(backend.Push, log);

        var app = new App(new AppDependencies(
            backend,
            () => environment,
            () => new UserManager(backend.Database, api, backend.Functions, engine.Bus, engine.Waits, log),
            users => new AuthManager(backend.Auth, tokens, users, push, engine.Bus, popups, popups, log)));
        appObject.AddComponent(app);
        App = app;
        Tournaments.TournamentServices.Current = new Tournaments.TournamentServices(backend.Database, new Tournaments.ApiTournamentService(api),
            new Tournaments.View.AppTournamentPlayer(), id => app.UserManager?.GetUserPublicData(id) ?? Task.FromResult<UserPublicData?>(null),
            engine.Waits, log);

        var analytics = new AnalyticsEvents(new AttributionFileRecorder(profileFolder), AttributionSettings.Read(Environment.GetEnvironmentVariable),
            TimeProvider.System, log);
        GameManager.RunServices = new MatchScreenServices(
            () => new CurrentMatchIds(app.CurrentMatchId, app.CurrentTournamentId, app.CurrentTournamentTicketId),
            (matchId, tournamentId, ticketId) => new MatchDataHandler(matchId, tournamentId, ticketId, backend.Database, api, monitor, engine.Bus, delays, log),
            () => app.AuthManager?.UserId,
            userId => app.UserManager?.GetPublicDataForUser(userId) ?? Task.FromResult<UserPublicData?>(null),
            api.ViewOutcome,
            analytics);
        scene.CreateObject("NetworkDisconnectManager").AddComponent(new NetworkDisconnectComponent(monitor));
        scene.CreateObject("AnalyticsEvents").AddComponent(new AnalyticsComponent(analytics, () => app.AuthManager?.UserId));
    }

    public void Dispose()
    {
        foreach (var owned in _owned)
            owned.Dispose();
        _owned.Clear();
    }
}
