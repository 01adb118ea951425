using Qrn.Backend;
using Qrn.Client.Services.Environments;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Scenes;
using Qrn.Client.Shell.Startup;
using Qrn.Engine.Scenes;
using Qrn.Server.Hosting;

namespace Qrn.Client.Tests.Shell.Support;

/// <summary>
/// One run of the game on a profile against a local server, without a window: its engine on the manual clock, its
/// backend client and the shell's services, started through the real start screen up to the main menu.
/// </summary>
internal sealed class ShellRun : IAsyncDisposable
{
    private readonly Action _enter;

    private ShellRun(ShellLoop loop, BackendClient backend, ShellServices services, Action enter)
    {
        Loop = loop;
        Backend = backend;
        Services = services;
        _enter = enter;
    }

    public ShellLoop Loop { get; }

    public BackendClient Backend { get; }

    public ShellServices Services { get; }

    public App App => Services.App!;

    /// <param name="enter">Makes this run the one the process's shell statics belong to; called before the run's
    /// engine is made and before each of its frames, so two runs can share one process.</param>
    public static async Task<ShellRun> StartAsync(LocalServer server, string profile, HttpMessageHandler http, Action? enter = null)
    {
        enter ??= () => { };
        enter();
        var loop = new ShellLoop(registerScenes: false, settingsDirectory: profile);
        var backend = await BackendClient.StartAsync(new BackendOptions { BaseAddress = server.Address, ProfileFolder = profile, CallbackContext = loop.Engine.MainThread });
        var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = server.Address.AbsoluteUri.TrimEnd('/') });
        var services = new ShellServices(backend, environment, profile, http);
        ClientScenes.Register(loop.Engine, services.AddTo);
        _ = loop.Engine.Scenes.Load(SceneSwitcher.startScreen, LoadSceneMode.Single);
        var run = new ShellRun(loop, backend, services, enter);
        await run.Until(() => services.App?.UserManager?.UserPublicData?.Code is not null);
        run.Seconds(5.5);
        Assert.Equal(SceneSwitcher.mainMenu, run.ActiveScene);
        // The main menu's offerwall handler raises the attribution signal the first-time panel waits for.
        await run.Until(() => services.App?.AttributionReadiness?.IsRaised == true);
        return run;
    }

    public string? ActiveScene
    {
        get
        {
            _enter();
            return Loop.Engine.Scenes.ActiveScene?.Name;
        }
    }

    public void Frame()
    {
        _enter();
        Loop.Frame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Frame();
    }

    public void Seconds(double seconds)
    {
        var until = Loop.Time + seconds - 1e-6;
        while (Loop.Time < until)
            Frame();
    }

    /// <summary>Runs game code on the run's main thread, as a click does.</summary>
    public void Main(Action action)
    {
        _enter();
        Loop.Main(action);
    }

    public T Main<T>(Func<T> action)
    {
        _enter();
        return Loop.Main(action);
    }

    /// <summary>Frames, with short real pauses for the sockets, until <paramref name="done"/> or a bounded wait.</summary>
    public async Task Until(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Read(done) && DateTime.UtcNow < deadline)
        {
            Frame();
            await Task.Delay(2);
        }
        Assert.True(Read(done), "The run did not get there.");
    }

    /// <summary>Reads the run's state with its statics current.</summary>
    public T Read<T>(Func<T> read)
    {
        _enter();
        return read();
    }

    public async ValueTask DisposeAsync()
    {
        _enter();
        Services.Dispose();
        await Backend.DisposeAsync();
    }
}
