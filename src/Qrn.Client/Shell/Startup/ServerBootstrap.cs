using System.Net.Sockets;
using Qrn.Client.Services.Connectivity;
using Qrn.Engine.Core;

namespace Qrn.Client.Shell.Startup;

/// <summary>
/// Makes sure the game server answers at the client's address. Only the default address gets a server of the
/// client's own: when nothing answers there it starts one in this process, at start-up and again whenever the
/// window that ran it has gone, on the same data folder, so every match goes on (a server that kept its data
/// elsewhere is not replaced: its matches would seem lost). Any other address is the
/// player's choice of server: the client waits for it and never serves it itself. A failure is never thrown; it
/// comes back as a <see cref="ConnectionProblem"/> that names the address and the reason.
/// </summary>
public sealed class ServerBootstrap : IServiceRecovery, IAsyncDisposable
{
    public const string NotFoundTitle = "Game Server Not Found";
    public const string NotStartedTitle = "Game Server Not Started";
    public const string StoppedTitle = "Game Server Stopped";

    /// <summary>After a lost race for the port, how often to look for the winner's server before giving up.</summary>
    public const int WinnerProbes = 3;

    private readonly IGameServerProbe _probe;
    private readonly IEmbeddedServerStarter _starter;
    private readonly EngineLog _log;
    private Task<ConnectionProblem?>? _running;
    private string? _lastLogged;
    private bool _disposed;
    private bool _answered;
    private string? _answeredDataFolderId;

    public ServerBootstrap(Uri address, bool mayHost, IGameServerProbe probe, IEmbeddedServerStarter starter, EngineLog log)
    {
        Address = new Uri((address ?? throw new ArgumentNullException(nameof(address))).GetLeftPart(UriPartial.Authority));
        MayHost = mayHost && SystemReachability.IsLoopback(Address.AbsoluteUri);
        _probe = probe ?? throw new ArgumentNullException(nameof(probe));
        _starter = starter ?? throw new ArgumentNullException(nameof(starter));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public Uri Address { get; }

    /// <summary>This client starts the server when nothing answers.</summary>
    public bool MayHost { get; }

    /// <summary>The server this client runs, if any.</summary>
    public IAsyncDisposable? HostedServer { get; private set; }

    /// <summary>Raised after this client has started a server in place of one that was gone.</summary>
    public event Action? ServerTakenOver;

    private string Shown => Address.GetLeftPart(UriPartial.Authority);

    /// <summary>Null once the game server answers (this client's or another's); otherwise what is wrong. A call
    /// while one runs shares its outcome, so two detectors of one loss start one server.</summary>
    public Task<ConnectionProblem?> EnsureAsync()
    {
        if (_running is { IsCompleted: false } running)
            return running;
        return _running = EnsureOnceAsync();
    }

    public Task<ConnectionProblem?> TryRecoverAsync() => EnsureAsync();

    private async Task<ConnectionProblem?> EnsureOnceAsync()
    {
        var probe = await _probe.ProbeAsync(Address).ConfigureAwait(true);
        if (probe.Answer == ServerAnswer.GameServer)
            return Found($"Using the game server at {Shown}.", probe);
        if (probe.Answer == ServerAnswer.OtherProgram)
            return Problem(OtherProgram());
        if (!MayHost)
            return Problem(NothingAnswers());
        if (_answeredDataFolderId is { } gone && gone != _starter.DataFolderId)
        {
            // A server of ours here would serve other data: the matches and the sign-in would seem lost.
            return Problem(new ConnectionProblem(StoppedTitle,
                $"The game server at {Shown} has stopped. Its data is in another folder, so this window cannot take its place; start the game again where it ran."));
        }
        return await StartOwnServerAsync().ConfigureAwait(true);
    }

    private async Task<ConnectionProblem?> StartOwnServerAsync()
    {
        // Once a server has answered, starting one is taking over from a window that has gone.
        var taking = _answered;
        if (HostedServer is { } stale)
        {
            HostedServer = null;
            await StopQuietly(stale).ConfigureAwait(true);
        }
        try
        {
            var server = await _starter.StartAsync(Address).ConfigureAwait(true);
            if (_disposed)
            {
                await StopQuietly(server).ConfigureAwait(true);
                return null;
            }
            HostedServer = server;
            Found(taking ? $"Nothing answered at {Shown} any more: started the game server here." : $"Started the game server at {Shown}.",
                new ServerProbeResult(ServerAnswer.GameServer, _starter.DataFolderId));
            if (taking)
                ServerTakenOver?.Invoke();
            return null;
        }
        catch (Exception e)
        {
            // Another window may have bound the port a moment earlier: its server is as good as ours.
            for (var i = 0; i < WinnerProbes; i++)
            {
                var probe = await _probe.ProbeAsync(Address).ConfigureAwait(true);
                if (probe.Answer == ServerAnswer.GameServer)
                    return Found($"Using the game server another window started at {Shown}.", probe);
                if (probe.Answer == ServerAnswer.OtherProgram)
                    return Problem(OtherProgram());
            }
            return Problem(new ConnectionProblem(NotStartedTitle, $"The game server could not be started at {Shown}:\n{Reason(e)}"));
        }
    }

    private ConnectionProblem OtherProgram() => new(NotFoundTitle, MayHost
        ? $"Another program answers at {Shown}; it is not the game server. Close that program, or start the game with --server and another address."
        : $"Another program answers at {Shown}; it is not the game server. Check the server address.");

    private ConnectionProblem NothingAnswers() => SystemReachability.IsLoopback(Address.AbsoluteUri)
        ? new(NotFoundTitle, $"Nothing answers at {Shown}.\nStart the game server there, or check the server address.")
        : new(NetworkDisconnectManager.DisconnectTitle, $"The game server at {Shown} does not answer.\nPlease check your connection and try again.");

    /// <summary>What the system refused when a bind failed (the start wraps it), else the failure's own message.</summary>
    private static string Reason(Exception e)
    {
        for (var inner = e; inner is not null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
                return socket.Message + ".";
        }
        return e.Message;
    }

    private ConnectionProblem? Found(string line, ServerProbeResult probe)
    {
        _answered = true;
        _answeredDataFolderId = probe.DataFolderId;
        if (line != _lastLogged)
            _log.Info(line);
        _lastLogged = line;
        return null;
    }

    private ConnectionProblem Problem(ConnectionProblem problem)
    {
        var line = problem.Title + ": " + problem.Message.Replace('\n', ' ');
        if (line != _lastLogged)
            _log.Warning(line);
        _lastLogged = line;
        return problem;
    }

    private async Task StopQuietly(IAsyncDisposable server)
    {
        try
        {
            await server.DisposeAsync().ConfigureAwait(true);
        }
        catch (Exception e)
        {
            _log.Warning("The game server did not stop cleanly: " + e.Message);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _disposed = true;
        if (_running is { } running)
        {
            try
            {
                await running.ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException)
            {
                // Nothing to wait for.
            }
        }
        if (HostedServer is { } server)
        {
            HostedServer = null;
            await StopQuietly(server).ConfigureAwait(false);
        }
    }
}
