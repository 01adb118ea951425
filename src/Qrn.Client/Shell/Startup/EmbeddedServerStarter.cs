using Qrn.Server.Hosting;

namespace Qrn.Client.Shell.Startup;

/// <summary>Starts the game server inside this process.</summary>
public interface IEmbeddedServerStarter
{
    /// <summary>Names the data folder the started server serves, as the game server's status reply does.</summary>
    string DataFolderId { get; }

    /// <summary>The running server, stopped by disposing it.</summary>
    /// <exception cref="Exception">Any failure to start it, binding the address included.</exception>
    Task<IAsyncDisposable> StartAsync(Uri address, CancellationToken cancellationToken = default);
}

/// <summary>The local server on the player's own data folder, the same for every window of this user.</summary>
public sealed class LocalServerStarter(string dataFolder) : IEmbeddedServerStarter
{
    public string DataFolder { get; } = dataFolder;

    public string DataFolderId { get; } = Qrn.Server.Hosting.DataFolderId.Of(dataFolder);

    public async Task<IAsyncDisposable> StartAsync(Uri address, CancellationToken cancellationToken = default)
    {
        // Building the server opens its database: off the window's thread, so frames go on meanwhile.
        return await Task.Run(() => LocalServer.StartAsync(new LocalServerOptions
        {
            Address = address.GetLeftPart(UriPartial.Authority),
            DataFolder = DataFolder,
            // A player's own server starts with the open tournaments a new player expects to find.
            Seed = true,
        }, cancellationToken), cancellationToken).ConfigureAwait(false);
    }
}
