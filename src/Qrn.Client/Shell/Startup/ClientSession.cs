using Qrn.Backend;
using Qrn.Client.Services.Environments;

namespace Qrn.Client.Shell.Startup;

/// <summary>
/// The run's connection to the game server once it answers: the backend (with the remembered sign-in), crash
/// reporting and the shell's services. A server this client takes over is reported to the backend, so its live
/// listeners come back without waiting out their back-off.
/// </summary>
public sealed class ClientSession(Engine.Engine engine, IEnvironment environment, string profileFolder, HttpMessageHandler http, ServerBootstrap server)
    : IAsyncDisposable
{
    private BackendClient? _backend;
    private CrashReporting? _crashes;

    public ShellServices? Services { get; private set; }

    public async Task OpenAsync()
    {
        _backend ??= await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = server.Address,
            ProfileFolder = profileFolder,
            CallbackContext = engine.MainThread,
        });
        _crashes ??= new CrashReporting(engine, _backend.Crashes);
        if (Services is null)
        {
            Services = new ShellServices(_backend, environment, profileFolder, http, server);
            server.ServerTakenOver += _backend.ReconnectNow;
        }
    }

    public async ValueTask DisposeAsync()
    {
        _crashes?.Pending.Wait(TimeSpan.FromSeconds(3));
        Services?.Dispose();
        _crashes?.Dispose();
        if (_backend is not null)
        {
            server.ServerTakenOver -= _backend.ReconnectNow;
            await _backend.DisposeAsync();
        }
    }
}
