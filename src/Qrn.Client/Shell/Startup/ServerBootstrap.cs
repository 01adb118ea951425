using System.Net;
using Qrn.Engine.Core;
using Qrn.Server.Hosting;

namespace Qrn.Client.Shell.Startup;

/// <summary>
/// Finds the game server at the configured address, or starts one inside this process when nothing answers
/// there and the address is on this machine.
/// </summary>
public static class ServerBootstrap
{
    public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(1.5);

    /// <summary>True when anything answers HTTP at the address (any status counts).</summary>
    public static async Task<bool> AnswersAsync(Uri address, HttpMessageHandler handler, CancellationToken ct = default)
    {
        using var http = new HttpClient(handler, disposeHandler: false) { Timeout = ProbeTimeout };
        try
        {
            using var response = await http.GetAsync(new Uri(address, "/"), HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public static bool IsOnThisMachine(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.Host, out var ip) && IPAddress.IsLoopback(ip));

    /// <summary>The embedded server when this call started one; null when one already answers (or the address
    /// is elsewhere and cannot be served from here).</summary>
    public static async Task<LocalServer?> EnsureServerAsync(Uri address, string dataFolder, HttpMessageHandler handler, EngineLog log,
        CancellationToken ct = default)
    {
        if (await AnswersAsync(address, handler, ct).ConfigureAwait(false))
        {
            log.Info($"Using the game server at {address}.");
            return null;
        }
        if (!IsOnThisMachine(address))
        {
            log.Warning($"Nothing answers at {address}; a server elsewhere cannot be started from here.");
            return null;
        }
        Directory.CreateDirectory(dataFolder);
        try
        {
            var server = await LocalServer.StartAsync(new LocalServerOptions
            {
                Address = address.GetLeftPart(UriPartial.Authority),
                DataFolder = dataFolder,
                // A player's own server starts with the open tournaments a new player expects to find.
                Seed = true,
            }, ct).ConfigureAwait(false);
            log.Info($"Started the game server at {server.Address} with its data in {dataFolder}.");
            return server;
        }
        catch (IOException e)
        {
            // Another window may have bound the port a moment earlier; use its server if it answers now.
            if (await AnswersAsync(address, handler, ct).ConfigureAwait(false))
            {
                log.Info($"Using the game server another window started at {address}.");
                return null;
            }
            log.Error($"The game server could not be started at {address}: {e.Message}");
            return null;
        }
    }
}
