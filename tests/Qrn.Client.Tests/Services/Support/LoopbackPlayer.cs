/*
 * Builds the client side of a player against a real local server, so that tests can run two users
 * side by side. TwoPlayers starts the two backends and then calls the create function once for
 * each client, handing both players the same environment and HTTP handler. A LoopbackPlayer is
 * ready after construction except for its user: Uid stays empty until SignIn has run.
 */
using Qrn.Backend;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;

namespace Qrn.Client.Tests.Services.Support;

/// <summary>One client of a local server: its game service calls and its user records, signed in anonymously.</summary>
internal abstract class LoopbackPlayer : IDisposable
{
    protected LoopbackPlayer(GameLoop loop, BackendClient backend, IEnvironment environment, HttpMessageHandler http)
    {
        Loop = loop;
        Backend = backend;
        // The token provider reads this player's own backend client, which keeps the two players'
        // identities apart although they share one HTTP handler.
        Api = new ApiCommunicator(environment, http, new TokenProvider(backend.Auth), new CountingDisconnectReporter(), loop.Delays, loop.Log);
        Users = new UserManager(backend.Database, Api, backend.Functions, loop.Events, loop.Engine.Waits, loop.Log);
    }

    protected GameLoop Loop { get; }

    protected BackendClient Backend { get; }

    protected ApiCommunicator Api { get; }

    public UserManager Users { get; }

    public string Uid { get; private set; } = "";

    /// <summary>
    /// Blocks and runs frames until the sign-in ends. The reply comes over a real socket, so
    /// running frames alone could use them up before it arrives.
    /// </summary>
    public virtual void SignIn() => Uid = Loop.RunWithRealIo(() => Backend.Auth.SignInAnonymouslyAsync()).Uid;

    public virtual void Dispose()
    {
        // Users was built on Api, so it is disposed first.
        Users.Dispose();
        Api.Dispose();
    }
}

/// <summary>Two players, each with a backend client and a profile of their own, on one real local server.</summary>
internal sealed class TwoPlayers<TPlayer> : IAsyncDisposable where TPlayer : IDisposable
{
    private readonly SocketsHttpHandler _http = new();
    private readonly TwoBackends _backends;

    private TwoPlayers(TwoBackends backends, Func<BackendClient, IEnvironment, HttpMessageHandler, TPlayer> create)
    {
        _backends = backends;
        First = create(backends.First, backends.Environment, _http);
        Second = create(backends.Second, backends.Environment, _http);
    }

    public TPlayer First { get; }

    public TPlayer Second { get; }

    public Qrn.Server.Hosting.LocalServer Server => _backends.Loopback.Server;

    public static async Task<TwoPlayers<TPlayer>> StartAsync(GameLoop loop, Func<BackendClient, IEnvironment, HttpMessageHandler, TPlayer> create) =>
        new(await TwoBackends.StartAsync(loop), create);

    public async ValueTask DisposeAsync()
    {
        // The players hold objects of the backend clients and send through _http, so both go
        // before either of those.
        First.Dispose();
        Second.Dispose();
        await _backends.DisposeAsync();
        _http.Dispose();
    }
}
