/*
 * Runs the start-up against a real LocalServer over loopback sockets: the HTTP probe, the takeover
 * when the hosting window closes, and the start scene up to the main menu and a crash report.
 * Servers, bootstraps and backend clients go into _owned, and DisposeAsync closes them after the
 * test, even a failed one. Real I/O needs real time, while game time moves only with the loop's
 * frames. Each test instance works in a temporary folder of its own.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Qrn.Backend.Database;
using Qrn.Backend;
using Qrn.Client.Services.Environments;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;
using Qrn.Engine.Scenes;
using Qrn.Server.Hosting;

namespace Qrn.Client.Tests.Shell.Startup;

/// <summary>The whole start-up against the real local server on a loopback port.</summary>
[Collection(ShellCollection.Name)]
public sealed class StartUpOverLoopbackTests : IAsyncLifetime
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-client-startup-" + Guid.NewGuid().ToString("N"));
    private readonly SocketsHttpHandler _http = new();
    private readonly EngineLog _log = new();
    private readonly List<IAsyncDisposable> _owned = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Newest first, so a backend client closes before the server it talks to. The HTTP handler
        // and the folder go last, once these no longer use them.
        for (var i = _owned.Count - 1; i >= 0; i--)
            await _owned[i].DisposeAsync();
        _http.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Port 0 lets the system pick an unused port. The listener stops before the address is
    /// returned, so a probe finds nothing there and a server can bind to it.
    /// </summary>
    private static Uri FreeLoopbackAddress()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}");
    }

    [Fact]
    public async Task The_probe_tells_the_game_server_from_another_program_and_from_nothing()
    {
        var probe = new HttpGameServerProbe(_http);
        var silent = FreeLoopbackAddress();
        Assert.Equal(ServerAnswer.Nothing, (await probe.ProbeAsync(silent)).Answer);

        var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = Path.Combine(_folder, "server") });
        _owned.Add(server);
        var found = await probe.ProbeAsync(server.Address);
        Assert.Equal(ServerAnswer.GameServer, found.Answer);
        // A starter for the same folder has the id the running server reports; that match is what
        // lets a bootstrap replace a server that has gone.
        Assert.Equal(new LocalServerStarter(Path.Combine(_folder, "server")).DataFolderId, found.DataFolderId);

        var other = FreeLoopbackAddress();
        using var program = new HttpListener();
        program.Prefixes.Add(other.AbsoluteUri);
        program.Start();
        var answering = AnswerWithAPage(program);
        Assert.Equal(ServerAnswer.OtherProgram, (await probe.ProbeAsync(other)).Answer);
        // Stopping makes the pending GetContextAsync throw, which ends the loop; awaiting the task
        // then brings out any other failure.
        program.Stop();
        await answering;
    }

    private static async Task AnswerWithAPage(HttpListener program)
    {
        try
        {
            while (true)
            {
                var context = await program.GetContextAsync();
                context.Response.StatusCode = 404;
                context.Response.Close();
            }
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
        {
            // Stopped.
        }
    }

    [Fact]
    public async Task A_window_that_finds_the_server_gone_starts_it_on_the_same_data_and_its_listeners_and_sign_in_go_on()
    {
        var address = FreeLoopbackAddress();
        var data = Path.Combine(_folder, "server");
        // Each call stands for one client window with its own bootstrap, probe and log; the
        // address and the data folder are shared.
        ServerBootstrap Window() => new(address, mayHost: true, new HttpGameServerProbe(_http), new LocalServerStarter(data), new EngineLog());
        var first = Window();
        _owned.Add(first);
        Assert.Null(await first.EnsureAsync());
        Assert.NotNull(first.HostedServer);
        var second = Window();
        var third = Window();
        _owned.Add(second);
        _owned.Add(third);
        Assert.Null(await second.EnsureAsync());
        Assert.Null(await third.EnsureAsync());
        Assert.Null(second.HostedServer);

        // The back-off is far longer than the test waits: only the takeover's call can bring the listener back in time.
        var backend = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = address,
            ProfileFolder = Path.Combine(_folder, "profile"),
            CallbackContext = new SynchronizationContext(),
            ReconnectDelayMin = TimeSpan.FromMinutes(1),
            ReconnectDelayMax = TimeSpan.FromMinutes(1),
        });
        _owned.Add(backend);
        second.ServerTakenOver += backend.ReconnectNow;
        third.ServerTakenOver += backend.ReconnectNow;
        var user = await backend.Auth.SignInAnonymouslyAsync();
        var path = DocumentPath.Of("userprivatedata", user.Uid);
        var snapshots = Channel.CreateUnbounded<DocumentSnapshot>();
        using var listener = backend.Database.ListenDocument(path, snapshot => snapshots.Writer.TryWrite(snapshot));
        // Waits for the first snapshot before writing, so the listener is known to be attached.
        await snapshots.Reader.ReadAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        await ((LocalServer)first.HostedServer).WriteDocumentAsync(path.Text, new Dictionary<string, object?> { ["Marker"] = "before" });
        await NextWith(snapshots, "before");

        // The hosting window closes; the two others notice at the same moment and race for the port.
        await first.DisposeAsync();
        // Only one window can bind the port, and the other has to find the winner's server. Null
        // from both means that each ended up with a server it can use.
        var taking = await Task.WhenAll(second.TryRecoverAsync(), third.TryRecoverAsync());

        Assert.All(taking, Assert.Null);
        var winner = Assert.Single(new[] { second, third }, w => w.HostedServer is not null).HostedServer;
        var server = Assert.IsType<LocalServer>(winner);
        Assert.Equal(address.Authority, server.Address.Authority);
        Assert.Equal(ServerAnswer.GameServer, (await new HttpGameServerProbe(_http).ProbeAsync(address)).Answer);
        // Read through the client that signed in before the takeover: the old value shows that the
        // new server opened the same data and that the sign-in still holds.
        Assert.Equal("before", (await backend.Database.GetAsync(path)).Data?["Marker"]);
        await server.WriteDocumentAsync(path.Text, new Dictionary<string, object?> { ["Marker"] = "after" });
        await NextWith(snapshots, "after");
    }

    private static async Task NextWith(Channel<DocumentSnapshot> snapshots, string marker)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        while (true)
        {
            // Snapshots with another marker are skipped, and a document without data gives null
            // and does not match. One limit covers the whole loop, so a run of other snapshots
            // cannot stretch the wait past ten seconds.
            var snapshot = await snapshots.Reader.ReadAsync(limit.Token);
            if (snapshot.Data?.GetValueOrDefault("Marker") as string == marker)
                return;
        }
    }

    [Fact]
    public async Task The_start_scene_signs_in_anonymously_loads_the_menu_and_sends_crashes_to_the_server()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "server"));
        var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = Path.Combine(_folder, "server") });
        _owned.Add(server);
        // Scenes are registered further down with services.AddTo, because the services need the
        // backend, and the backend needs this loop's main thread for its callbacks.
        var loop = new ShellLoop(registerScenes: false);
        var backend = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = server.Address,
            ProfileFolder = Path.Combine(_folder, "profile"),
            CallbackContext = loop.Engine.MainThread,
        });
        _owned.Add(backend);
        var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = server.Address.AbsoluteUri });
        using var services = new ShellServices(backend, environment, Path.Combine(_folder, "profile"), _http);
        using var crashes = new CrashReporting(loop.Engine, backend.Crashes);
        ClientScenes.Register(loop.Engine, services.AddTo);

        _ = loop.Engine.Scenes.Load(SceneSwitcher.startScreen, LoadSceneMode.Single);
        // Sign-in and user data arrive over sockets while their callbacks belong to the engine's
        // main thread, so frames and real pauses have to alternate.
        await RunWithRealIoUntil(loop, () => services.App?.AuthManager?.UserId is not null && services.App.UserManager?.UserPrivateData is not null);
        var app = services.App!;
        Assert.Same(app, App.Instance);
        // An anonymous user has an id but does not count as logged in.
        Assert.False(app.AuthManager!.IsLoggedIn);
        Assert.Equal(environment.ServiceUrl, app.Env.ServiceUrl);

        // 5.5 s of game time is about 330 frames at 60 a second, run without real pauses; the menu
        // must have replaced the start scene by then.
        loop.Seconds(5.5);
        Assert.Equal(SceneSwitcher.mainMenu, loop.Engine.Scenes.ActiveScene?.Name);
        Assert.Null(loop.Engine.Scenes.GetLoadedScene(SceneSwitcher.startScreen));
        Assert.Same(app, App.Instance);

        loop.Engine.CreateObject("Faulty").AddComponent<Faulty>();
        // A single frame, so Update throws once and one report is expected. Pending is awaited
        // next because sending the report takes real time.
        loop.Frame();
        await crashes.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        var stored = Assert.Single(server.ReadCrashReports());
        Assert.True(stored.Report.Fatal);
        Assert.Equal(app.AuthManager.UserId, stored.Uid);
    }

    private static async Task RunWithRealIoUntil(ShellLoop loop, Func<bool> done)
    {
        // The deadline is in real time, so a start-up that hangs fails here instead of looping on.
        // The condition is read again after the loop, so success in the last frame still counts.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            loop.Frame();
            await Task.Delay(5);
        }
        Assert.True(done(), "The start-up did not sign in.");
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("lost in the fog");
    }
}
