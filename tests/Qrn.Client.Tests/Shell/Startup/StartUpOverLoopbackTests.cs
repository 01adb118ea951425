/*
 * Checks how start-up finds or starts a server, and follows the path from the start scene to the
 * main menu over HTTP on the loopback interface. Game time comes from a ShellLoop's manual clock,
 * but replies arrive in real time, so the full test mixes frames with short real waits until
 * sign-in is done and only then steps through the start screens. Servers and clients are put in
 * _owned as soon as they start, and DisposeAsync stops them before it deletes the test's temporary
 * folder.
 */
using System.Net;
using System.Net.Sockets;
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
    /// <summary>
    /// Unique for each test instance. The constructor only builds the path, so DisposeAsync has to
    /// check that the folder exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "qrn-client-startup-" + Guid.NewGuid().ToString("N"));
    private readonly SocketsHttpHandler _http = new();
    private readonly EngineLog _log = new();
    private readonly List<IAsyncDisposable> _owned = [];

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Last started goes first, so the backend client stops before the server it talks to. The
        // handler and the data folder follow once their users are gone.
        for (var i = _owned.Count - 1; i >= 0; i--)
            await _owned[i].DisposeAsync();
        _http.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Port 0 makes the system pick a free port. Stopping the listener gives it up again, so the
    /// returned address is silent and nothing holds the port for the caller.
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
    public async Task A_silent_address_gets_an_embedded_server_and_a_second_window_uses_it()
    {
        var address = FreeLoopbackAddress();
        Assert.False(await ServerBootstrap.AnswersAsync(address, _http));

        var started = await ServerBootstrap.EnsureServerAsync(address, Path.Combine(_folder, "server"), _http, _log);
        Assert.NotNull(started);
        // A non-null result is a server the caller owns, so it is listed for disposal before a
        // later assertion can throw.
        _owned.Add(started);
        Assert.True(await ServerBootstrap.AnswersAsync(address, _http));
        Assert.NotEmpty(Directory.EnumerateFiles(Path.Combine(_folder, "server")));

        // The address answers now, so nothing is started and the result is null: there is no
        // server for this caller to own.
        Assert.Null(await ServerBootstrap.EnsureServerAsync(address, Path.Combine(_folder, "other"), _http, _log));
        Assert.True(_log.Contains(LogLevel.Info, "Using the game server at"));
    }

    /// <summary>
    /// Covers loopback as an IPv4 address, a name and an IPv6 address, then a numeric and a named
    /// host elsewhere.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5180", true)]
    [InlineData("http://localhost:5180", true)]
    [InlineData("http://[::1]:5180", true)]
    [InlineData("http://192.0.2.10:5180", false)]
    [InlineData("https://example.com", false)]
    public void Only_an_address_on_this_machine_can_be_served_from_here(string address, bool local)
    {
        Assert.Equal(local, ServerBootstrap.IsOnThisMachine(new Uri(address)));
    }

    [Fact]
    public async Task The_start_scene_signs_in_anonymously_loads_the_menu_and_sends_crashes_to_the_server()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "server"));
        // With port 0 the server picks its port, so the code below takes the address from
        // server.Address.
        var server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = Path.Combine(_folder, "server") });
        _owned.Add(server);
        // The loop leaves the scenes out because they need the services, which are built later
        // from the backend. ClientScenes.Register adds them below with services.AddTo.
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
        await RunWithRealIoUntil(loop, () => services.App?.AuthManager?.UserId is not null && services.App.UserManager?.UserPrivateData is not null);
        var app = services.App!;
        Assert.Same(app, App.Instance);
        // An anonymous user has an id but does not count as logged in.
        Assert.False(app.AuthManager!.IsLoggedIn);
        Assert.Equal(environment.ServiceUrl, app.Env.ServiceUrl);

        // The start screens need about 5 s of game time: 3.5 s until the menu loads and 1.5 s
        // until the key art is gone.
        loop.Seconds(5.5);
        Assert.Equal(SceneSwitcher.mainMenu, loop.Engine.Scenes.ActiveScene?.Name);
        Assert.Null(loop.Engine.Scenes.GetLoadedScene(SceneSwitcher.startScreen));
        Assert.Same(app, App.Instance);

        // The component throws in Update during the next frame, which is the crash to be reported.
        loop.Engine.CreateObject("Faulty").AddComponent<Faulty>();
        loop.Frame();
        // Sending is real network work that frames on the manual clock do not wait for, so it is
        // awaited in real time.
        await crashes.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        var stored = Assert.Single(server.ReadCrashReports());
        Assert.True(stored.Report.Fatal);
        Assert.Equal(app.AuthManager.UserId, stored.Uid);
    }

    /// <summary>
    /// Running frames alone would race through game time without giving the sockets any, so each
    /// pass runs one frame and then waits 5 ms. After 20 s the loop gives up, and the last check of
    /// the condition turns that into a failed test.
    /// </summary>
    private static async Task RunWithRealIoUntil(ShellLoop loop, Func<bool> done)
    {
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
