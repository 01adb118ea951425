using Qrn.Backend;
using Qrn.Server.Hosting;

namespace Qrn.Client.Tests.Services.Support;

/// <summary>A real local server on a free loopback port and a real backend client of it that delivers its
/// callbacks on the game loop's main thread.</summary>
internal sealed class LoopbackBackend : IAsyncDisposable
{
    private readonly TempFolder _folder = new();

    private LoopbackBackend()
    {
    }

    public LocalServer Server { get; private set; } = null!;
    public BackendClient Backend { get; private set; } = null!;

    public static async Task<LoopbackBackend> StartAsync(GameLoop loop)
    {
        var loopback = new LoopbackBackend();
        loopback.Server = await LocalServer.StartAsync(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = Path.Combine(loopback._folder.Path, "server"),
        });
        loopback.Backend = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = loopback.Server.Address,
            ProfileFolder = Path.Combine(loopback._folder.Path, "profile"),
            CallbackContext = loop.Engine.MainThread,
        });
        return loopback;
    }

    public async ValueTask DisposeAsync()
    {
        await Backend.DisposeAsync();
        await Server.DisposeAsync();
        _folder.Dispose();
    }
}
