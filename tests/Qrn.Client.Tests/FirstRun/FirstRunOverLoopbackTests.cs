/*
 * Plays the game twice on one profile folder against a local server, to show that the first-time
 * panel leads a new player into a match and then stays away. Each Run builds a shell loop, a
 * backend client and the services, loads the start scene and drives frames until the main menu is
 * ready. The test clicks through the panel, reads the server's documents to see what arrived,
 * disposes the run and starts another. Both runs share the server and the HTTP handler, which
 * outlive them.
 */
using Qrn.Backend;
using Qrn.Client.FirstRun;
using Qrn.Client.FirstRun.View;
using Qrn.Client.Services.Environments;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Dialogs;
using Qrn.Engine.Scenes;
using Qrn.Engine.Storage;
using Qrn.Engine.Ui;
using Qrn.Server.Hosting;
using Qrn.TestSupport;
using Qrn.Shared.Records;
using ServerPath = Qrn.Server.Documents.DocumentPath;

namespace Qrn.Client.Tests.FirstRun;

/// <summary>A new player on a fresh profile, through the whole start-up against the real local server.</summary>
[Collection(ShellCollection.Name)]
public sealed class FirstRunOverLoopbackTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private readonly SocketsHttpHandler _http = new();
    private LocalServer? _server;

    private string Profile => Path.Combine(_folder.Path, "profile");

    /// <summary>
    /// Port 0 lets the system pick a free port; the clients take the real one from server.Address.
    /// Server data and player profile lie in separate subfolders of the temporary folder.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = Path.Combine(_folder.Path, "server") });

    /// <summary>
    /// The server stops before the folder that holds its data is deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
        _http.Dispose();
        _folder.Dispose();
    }

    /// <summary>One run of the game on the profile: its engine, backend client and services, up to the main menu.</summary>
    private sealed class Run : IAsyncDisposable
    {
        private Run(ShellLoop loop, BackendClient backend, ShellServices services)
        {
            Loop = loop;
            Backend = backend;
            Services = services;
        }

        public ShellLoop Loop { get; }

        public BackendClient Backend { get; }

        public ShellServices Services { get; }

        public App App => Services.App!;

        /// <summary>
        /// The order matters: the backend needs the loop's main thread for its callbacks, the
        /// services need the backend, and the scenes are registered only then, with services.AddTo,
        /// which is why the loop is told not to register them itself. The start scene can be loaded
        /// only after that.
        /// </summary>
        public static async Task<Run> StartAsync(LocalServer server, string profile, HttpMessageHandler http)
        {
            var loop = new ShellLoop(registerScenes: false, settingsDirectory: profile);
            var backend = await BackendClient.StartAsync(new BackendOptions { BaseAddress = server.Address, ProfileFolder = profile, CallbackContext = loop.Engine.MainThread });
            var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = server.Address.AbsoluteUri.TrimEnd('/') });
            var services = new ShellServices(backend, environment, profile, http);
            ClientScenes.Register(loop.Engine, services.AddTo);
            _ = loop.Engine.Scenes.Load(SceneSwitcher.startScreen, LoadSceneMode.Single);
            var run = new Run(loop, backend, services);
            await run.Until(() => services.App?.UserManager?.UserPublicData?.Code is not null);
            loop.Seconds(5.5);
            Assert.Equal(SceneSwitcher.mainMenu, loop.Engine.Scenes.ActiveScene?.Name);
            // The main menu's offerwall handler raises the attribution signal the first-time panel waits for.
            await run.Until(() => services.App?.AttributionReadiness?.IsRaised == true);
            return run;
        }

        /// <summary>
        /// Alternates one frame with a 2 ms pause, so that both the game loop and the asynchronous
        /// work can move on. A condition already true returns without running a frame; otherwise
        /// the wait ends after 20 seconds of real time, and the last check fails the test if the
        /// condition still does not hold.
        /// </summary>
        public async Task Until(Func<bool> done)
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
            while (!done() && DateTime.UtcNow < deadline)
            {
                Loop.Frame();
                await Task.Delay(2);
            }
            Assert.True(done(), "The run did not get there.");
        }

        public FTUEMainMenuPanel? Panel => UIManager.Instance?.GetDialog<FTUEMainMenuPanel>();

        public async ValueTask DisposeAsync()
        {
            // Services go first because they were built on the backend.
            Services.Dispose();
            await Backend.DisposeAsync();
        }
    }

    /// <summary>
    /// Reads from the server's own document store, not through the client, so a value seen here has
    /// really arrived; numbers come back as text.
    /// </summary>
    private string? Stored(string path, string key) => _server!.Documents.Get(ServerPath.Document(path)).Field(key)?.ToString();

    [Fact]
    public async Task The_panel_takes_a_new_player_into_a_first_skirmish_and_never_shows_again_on_that_profile()
    {
        string uid;
        await using (var first = await Run.StartAsync(_server!, Profile, _http))
        {
            uid = first.App.AuthManager!.UserId!;
            Assert.NotNull(first.Panel);
            first.Loop.Frames(30);

            first.Loop.Main(() => first.Panel!.GameObject.FindChild("Battle Now")!.GetComponent<Button>()!.SimulateClick());
            await first.Until(() => first.Loop.Engine.Scenes.ActiveScene?.Name == SceneSwitcher.gamePlay);

            string matchId = first.App.CurrentMatchId!;
            Assert.Null(first.App.CurrentTournamentId);
            Assert.Null(first.Panel);
            Assert.Equal(uid, Stored("matches/" + matchId, "Player1Id"));
            Assert.Equal(("0", "1", "6"), (Stored("matches/" + matchId, "MapId"), Stored("matches/" + matchId, "Player1Faction"), Stored("matches/" + matchId, "Player1General")));
            // The first skirmish's step reached the server (the tournament prompt may have added its own step).
            await first.Until(() => long.TryParse(Stored("userprivatedata/" + uid, "CompletedFTUESegments"), out var done)
                && (done & (long)FTUESegment.MainScreenImmediateJoin) != 0);
        }

        Assert.Equal(1, StoredSettings.InDirectory(Profile, new Qrn.Engine.Core.EngineLog()).GetInt(FTUESteps.FTUE_MAIN_PANEL_VIEWED));

        await using var second = await Run.StartAsync(_server!, Profile, _http);
        // The same user id shows that the second run resumed the profile and did not begin as
        // another new player.
        Assert.Equal(uid, second.App.AuthManager!.UserId);
        // Gives the panel time to appear, as its absence would prove little right after the start.
        second.Loop.Frames(60);
        Assert.Null(second.Panel);
    }
}
