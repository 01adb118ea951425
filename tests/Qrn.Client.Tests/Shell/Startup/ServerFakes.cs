using Qrn.Client.Shell.Startup;

namespace Qrn.Client.Tests.Shell.Startup;

/// <summary>Answers in the order queued, then <see cref="Otherwise"/>.</summary>
internal sealed class ScriptedProbe : IGameServerProbe
{
    public Queue<ServerProbeResult> Answers { get; } = new();

    public ServerProbeResult Otherwise { get; set; } = ServerAnswer.Nothing;

    public int Calls { get; private set; }

    public Task<ServerProbeResult> ProbeAsync(Uri address, CancellationToken cancellationToken = default)
    {
        Calls++;
        return Task.FromResult(Answers.TryDequeue(out var answer) ? answer : Otherwise);
    }
}

/// <summary>The starter of a client that must never start a server (a chosen address).</summary>
internal sealed class RefusingStarter : IEmbeddedServerStarter
{
    public string DataFolderId => "chosen";

    public Task<IAsyncDisposable> StartAsync(Uri address, CancellationToken cancellationToken = default) =>
        throw new InvalidOperationException("A chosen server is never started here.");
}
