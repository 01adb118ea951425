/*
 * Exercises the ping and the game service calls over real sockets, against a server started for
 * each test. The server listens on a port picked by the system and keeps its data in a temporary
 * folder; both are removed when the test ends. Tests build a pinger or a communicator on the
 * shared handler and run its asynchronous calls through the game loop. A fake disconnect reporter
 * counts lost connections, which separates a refusal by the server from a service that gave no
 * answer.
 */
using System.Net;
using System.Net.Sockets;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Environments;
using Qrn.Client.Tests.Services.Support;
using Qrn.Server.Hosting;
using Qrn.Shared.Rules;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Services.Api;

/// <summary>The real HTTP stack on loopback: the local server, and a port nobody listens on.</summary>
public sealed class LoopbackServiceTests : IAsyncLifetime
{
    private readonly GameLoop _loop = new();
    private readonly SocketsHttpHandler _handler = new();
    /// <summary>
    /// The random name gives each test instance its own folder, so no test reads data left by
    /// another.
    /// </summary>
    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "qrn-client-loopback-" + Guid.NewGuid().ToString("N"));
    private LocalServer? _server;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_dataFolder);
        // Port 0 lets the system choose a free port, so the address is known only after the start
        // and must be read from the server.
        _server = await LocalServer.StartAsync(new LocalServerOptions { Address = "http://127.0.0.1:0", DataFolder = _dataFolder });
    }

    public async Task DisposeAsync()
    {
        _handler.Dispose();
        // The field is still null if the start threw. The server goes before the folder, because a
        // file it held open could make the recursive delete fail.
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        if (Directory.Exists(_dataFolder))
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
    }

    /// <summary>
    /// Keeps only scheme, host and port, with no trailing slash, so a path such as
    /// "/backend/v1/auth/anonymous" can be appended directly. Needs a started server.
    /// </summary>
    private string ServerAddress => _server!.Address.GetLeftPart(UriPartial.Authority);

    /// <summary>
    /// Finds an unused port by binding port 0 and releasing it again. The port has to be read
    /// between Start and Stop, because an inactive listener reports the requested 0.
    /// </summary>
    private static string ClosedPortAddress()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port;
    }

    [Fact]
    public void The_running_server_answers_the_ping()
    {
        var pinger = new HttpPinger(ServerAddress, _handler, _loop.Delays);
        Assert.True(_loop.RunWithRealIo(() => pinger.PingAsync(TimeSpan.FromSeconds(5), CancellationToken.None)));
    }

    [Fact]
    public void A_port_nobody_listens_on_fails_the_ping()
    {
        var pinger = new HttpPinger(ClosedPortAddress(), _handler, _loop.Delays);
        Assert.False(_loop.RunWithRealIo(() => pinger.PingAsync(TimeSpan.FromSeconds(5), CancellationToken.None)));
    }

    [Fact]
    public void A_refused_request_is_a_failure_without_a_disconnect()
    {
        var disconnects = new CountingDisconnectReporter();
        var api = Api(ServerAddress, new FakeTokenSource { Token = "" }, disconnects);

        // The server did answer, so the null result must come without a report.
        Assert.Null(_loop.RunWithRealIo(api.EnsureUserData));
        Assert.Equal(0, disconnects.Reports);
    }

    [Fact]
    public void An_unreachable_service_is_reported_as_a_disconnect()
    {
        var disconnects = new CountingDisconnectReporter();
        var api = Api(ClosedPortAddress(), new FakeTokenSource(), disconnects);

        // The result is null as for a refusal; only the report count tells that no connection was
        // made.
        Assert.Null(_loop.RunWithRealIo(() => api.CheckUsernameNaughty("Ann")));
        Assert.Equal(1, disconnects.Reports);
    }

    /// <summary>An anonymous user of the running server, with a real ID token.</summary>
    private FakeTokenSource SignInAnonymously()
    {
        // This client owns and disposes of a separate handler, so the shared one stays usable for
        // the communicator.
        using var http = new HttpClient(new SocketsHttpHandler(), disposeHandler: true);
        var reply = http.PostAsync(ServerAddress + "/backend/v1/auth/anonymous", new StringContent("{}")).GetAwaiter().GetResult();
        reply.EnsureSuccessStatusCode();
        using var json = System.Text.Json.JsonDocument.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return new FakeTokenSource { Token = json.RootElement.GetProperty("idToken").GetString()! };
    }

    [Fact]
    public void Every_reply_form_of_the_real_game_service_reads_as_the_client_expects()
    {
        var disconnects = new CountingDisconnectReporter();
        var api = Api(ServerAddress, SignInAnonymously(), disconnects);

        Assert.Equal("ok", _loop.RunWithRealIo(api.EnsureUserData));
        // The result is nullable: true and false are answers, null is a failure. Comparing with
        // false therefore also proves that the call succeeded.
        Assert.Equal(true, _loop.RunWithRealIo(() => api.CheckUsernameNaughty("NaughtyKnight")));
        Assert.Equal(false, _loop.RunWithRealIo(() => api.CheckUsernameNaughty("Ann")));
        Assert.True(_loop.RunWithRealIo(() => api.UpdateUsername("Ann2")));
        Assert.NotNull(_loop.RunWithRealIo(() => api.SetSelectedAvatarId(3)));
        Assert.NotNull(_loop.RunWithRealIo(() => api.SetFTUESegment(FTUESegment.MainScreenImmediateJoin)));

        var matchId = _loop.RunWithRealIo(() => api.JoinSkirmish("Ann2", (int)MapType.Desert, FactionType.Versai, EntityType.Wizard));
        Assert.False(string.IsNullOrEmpty(matchId));
        // A quote here would mean the match id was still in its JSON form, and the move below
        // would carry a wrong id.
        Assert.DoesNotContain('"', matchId);
        var move = new MakeChoiceBody { ActionSerialized = "et:", MatchId = matchId, TournamentId = null };
        Assert.Equal("ok", _loop.RunWithRealIo(() => api.MakeChoice(move)));

        // Refusals are failures the client can tell apart from a lost connection.
        Assert.Null(_loop.RunWithRealIo(() => api.MakeChoice(move)));                // no longer this player's turn
        Assert.Null(_loop.RunWithRealIo(() => api.JoinTournamentUnlimited("open-01-desert-blitz"))); // needs an e-mail account
        Assert.Null(_loop.RunWithRealIo(() => api.JoinDynasty("NOSUCHCODE")));
        // One reporter serves the whole sequence, so zero covers the accepted calls as well as the
        // three refusals.
        Assert.Equal(0, disconnects.Reports);
    }

    private ApiCommunicator Api(string address, ITokenSource tokens, IDisconnectReporter disconnects) =>
        new(new EnvironmentProd(new EnvironmentSettings { ServiceUrl = address }), _handler, tokens, disconnects, _loop.Delays, _loop.Log);
}
