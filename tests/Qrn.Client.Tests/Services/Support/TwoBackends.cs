/*
 * Adds a second client to the server and client that LoopbackBackend starts, and points a game
 * service environment at the same server. Instances come from StartAsync, since the constructor
 * leaves Second and Environment unset.
 */
using Qrn.Backend;
using Qrn.Client.Services.Environments;

namespace Qrn.Client.Tests.Services.Support;

/// <summary>One real local server and two backend clients of it, each with a profile of its own, for two players.</summary>
internal sealed class TwoBackends : IAsyncDisposable
{
    private readonly TempFolder _secondProfile = new();

    private TwoBackends(LoopbackBackend loopback) => Loopback = loopback;

    public LoopbackBackend Loopback { get; }

    public BackendClient First => Loopback.Backend;

    public BackendClient Second { get; private set; } = null!;

    /// <summary>The game service on the same server.</summary>
    public IEnvironment Environment { get; private set; } = null!;

    public static async Task<TwoBackends> StartAsync(GameLoop loop)
    {
        var backends = new TwoBackends(await LoopbackBackend.StartAsync(loop));
        backends.Second = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = backends.Loopback.Server.Address,
            ProfileFolder = backends._secondProfile.Path,
            CallbackContext = loop.Engine.MainThread,
        });
        backends.Environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = backends.Loopback.Server.Address.AbsoluteUri.TrimEnd('/') });
        return backends;
    }

    public async ValueTask DisposeAsync()
    {
        if (Second is not null)
            await Second.DisposeAsync();
        // Loopback owns the server, so the second client is closed before it, and its profile
        // folder is released only after that.
        await Loopback.DisposeAsync();
        _secondProfile.Dispose();
    }
}
