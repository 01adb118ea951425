using Microsoft.Extensions.Hosting;

namespace Qrn.Server.Hosting;

/// <summary>
/// Leaves Ctrl+C and SIGTERM to the process that embeds the server (the game client, or Program):
/// the framework's console lifetime would otherwise stop the server behind its host's back.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
