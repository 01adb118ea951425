using Qrn.Backend;
using Qrn.Client.Match;
using Qrn.Client.Match.Controller;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Match;
using System.Numerics;
using Qrn.Client.Match.View;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.UI.Symbols;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Input;
using Qrn.Engine.Scenes;
using Qrn.Shared.Rules;
using Qrn.Client.Tests.Services.Support;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Match.EndToEnd;

/// <summary>
/// One player's client without a window: its own engine on a manual clock, its own profile and sign-in with the
/// backend client, its own game-service client, and a match screen controller.
/// </summary>
internal sealed class MatchClient : IAsyncDisposable
{
    private readonly SocketsHttpHandler _http;

    private MatchClient(GameLoop loop, BackendClient backend, string uid, ApiCommunicator api, SocketsHttpHandler http)
    {
        _http = http;
        Loop = loop;
        Backend = backend;
        Uid = uid;
        Api = api;
    }

    public GameLoop Loop { get; }
    public BackendClient Backend { get; }
    public string Uid { get; }
    public ApiCommunicator Api { get; }
    /// <summary>
    /// Null until Open has loaded the scene, so View fails if it is read earlier.
    /// </summary>
    public GameManager? Controller { get; private set; }

    /// <summary>The drawn screen: board, bodies and HUD.</summary>
    public MatchSceneView View => (MatchSceneView)Controller!.View!;

    public static async Task<MatchClient> StartAsync(Uri server, string profileFolder)
    {
        // The loop has to come first, because its main thread is handed to the backend as the
        // context for callbacks.
        var loop = new GameLoop();
        var backend = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = server,
            ProfileFolder = profileFolder,
            CallbackContext = loop.Engine.MainThread,
        });
        // Signing in waits for real network traffic, which stepping the manual clock alone would
        // not bring forward.
        var user = loop.RunWithRealIo(() => backend.Auth.SignInAnonymouslyAsync());
        var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = server.GetLeftPart(UriPartial.Authority) });
        var http = new SocketsHttpHandler();
        // Delays come from the loop, so waits inside the client follow the manual clock and not
        // real time.
        var api = new ApiCommunicator(environment, http, new TokenProvider(backend.Auth), new CountingDisconnectReporter(), loop.Delays, loop.Log);
        return new MatchClient(loop, backend, user.Uid, api, http);
    }

    /// <summary>Opens the real match screen on a match, as the lobby does after storing its id.</summary>
    /// <param name="publicData">Reads players' public records; by default a made-up name per player.</param>
    public GameManager Open(string matchId, Func<string?, Task<UserPublicData?>>? publicData = null)
    {
        ClientScenes.RegisterDialogTemplates(Loop.Engine);
        ShellArt.AddTo(Loop.Engine.Sprites);
        SymbolDrawings.AddTo(Loop.Engine.Sprites);
        var services = new MatchScreenServices(
            () => new CurrentMatchIds(matchId, null, null),
            (id, tournament, ticket) => new MatchDataHandler(id, tournament, ticket, Backend.Database, Api, new AlwaysConnected(), Loop.Events, Loop.Delays, Loop.Log),
            () => Uid,
            publicData ?? (id => Task.FromResult<UserPublicData?>(id is null ? null : new UserPublicData { Username = "Player " + id[..4] })),
            Api.ViewOutcome,
            null);
        Loop.Engine.Scenes.Register(SceneName, scene => Controller = MatchScene.Build(scene, screen => screen.Services = services));
        Loop.Engine.Scenes.Load(SceneName, LoadSceneMode.Single);
        Loop.Frame();
        return Controller!;
    }

    public async ValueTask DisposeAsync()
    {
        // Users go before what they use: the API client is disposed ahead of the HTTP handler it
        // was given.
        Api.Dispose();
        await Backend.DisposeAsync();
        _http.Dispose();
    }

    public const string SceneName = "Gameplay";

    public ScriptedInput Input => (ScriptedInput)Loop.Engine.Input.Source;

    /// <summary>A finger on the board at a world point: pressed one frame, lifted the next.</summary>
    public void TapWorld(Vector2 world)
    {
        // The screen point is computed from the camera as it stands now, so a camera still moving
        // during the tap can make it miss its tile.
        Input.PointerPosition = View.Camera.WorldToScreen(world);
        Input.IsPointerDown = true;
        // Press and release each need a frame of their own, since input is read once per frame and
        // a press undone within one would go unseen.
        Loop.Frame();
        Input.IsPointerDown = false;
        Loop.Frame();
    }

    public Vector2 TileCentre(Position tile) => View.Map.GetWorldPositionFromMapTile(tile);

    /// <summary>
    /// Reports a connection at all times, so the match data handler does not see the client as
    /// offline.
    /// </summary>
    private sealed class AlwaysConnected : Qrn.Client.Services.Connectivity.IConnectionStatus
    {
        public bool IsConnected => true;
    }
}
