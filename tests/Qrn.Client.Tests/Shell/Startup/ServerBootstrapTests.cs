/*
 * Tests how ServerBootstrap settles on a game server: it probes the address, uses a game server
 * that answers, starts its own when nothing answers at the default local address, and otherwise
 * returns a problem with a title and message. Null from EnsureAsync or TryRecoverAsync means
 * success. Each test scripts the probe and the starter before the call it checks, then compares
 * the result with their call counts. Once its queue is empty, the probe reports Nothing and the
 * starter succeeds.
 */
using System.Net.Sockets;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Shell.Startup;
using Qrn.Engine.Core;

namespace Qrn.Client.Tests.Shell.Startup;

/// <summary>Finding or starting the game server, with a probe and a starter the tests script.</summary>
public sealed class ServerBootstrapTests
{
    private static readonly Uri Default = new("http://127.0.0.1:5180");
    private readonly EngineLog _log = new();
    private readonly ScriptedProbe _probe = new();
    private readonly ScriptedStarter _starter = new();

    private ServerBootstrap Bootstrap(Uri? address = null, bool mayHost = true) =>
        new(address ?? Default, mayHost, _probe, _starter, _log);

    [Fact]
    public async Task A_game_server_that_answers_is_used_and_none_is_started()
    {
        _probe.Answers.Enqueue(ServerAnswer.GameServer);

        Assert.Null(await Bootstrap().EnsureAsync());
        Assert.Equal(0, _starter.Calls);
    }

    [Fact]
    public async Task Nothing_at_the_default_address_starts_the_clients_own_server()
    {
        // No answer is queued, so the probe falls back to Nothing and the bootstrap turns to the
        // starter.
        var bootstrap = Bootstrap();

        Assert.Null(await bootstrap.EnsureAsync());
        Assert.Equal(1, _starter.Calls);
        Assert.NotNull(bootstrap.HostedServer);
        // Disposing the bootstrap has to stop the server it hosts; the fake records that in
        // Stopped.
        await bootstrap.DisposeAsync();
        Assert.True(_starter.Started.Single().Stopped);
    }

    /// <summary>
    /// Each row gives the address, whether hosting is allowed, the probe's answer, the expected
    /// title and the fragments the message must hold. The last row allows hosting and still expects
    /// no start: its address is not a loopback one, so silence there is told as a lost connection.
    /// </summary>
    public static TheoryData<string, bool, ServerAnswer, string, string[]> Problems => new()
    {
        // A chosen server that does not answer is waited for, never started here.
        { "http://127.0.0.1:5199", false, ServerAnswer.Nothing, ServerBootstrap.NotFoundTitle, ["Nothing answers at http://127.0.0.1:5199."] },
        { "http://127.0.0.1:5180", true, ServerAnswer.OtherProgram, ServerBootstrap.NotFoundTitle,
            ["Another program answers at http://127.0.0.1:5180", "not the game server"] },
        { "http://127.0.0.1:5199", false, ServerAnswer.OtherProgram, ServerBootstrap.NotFoundTitle, ["http://127.0.0.1:5199", "not the game server"] },
        { "https://qrn.example", true, ServerAnswer.Nothing, NetworkDisconnectManager.DisconnectTitle, ["https://qrn.example", "connection"] },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public async Task What_cannot_be_used_is_told_with_its_address_and_nothing_is_started(
        string address, bool mayHost, ServerAnswer answer, string title, string[] fragments)
    {
        _probe.Answers.Enqueue(answer);

        var problem = await Bootstrap(new Uri(address), mayHost).EnsureAsync();

        Assert.NotNull(problem);
        Assert.Equal(title, problem.Title);
        foreach (var fragment in fragments)
            Assert.Contains(fragment, problem.Message);
        Assert.Equal(0, _starter.Calls);
    }

    /// <summary>
    /// Pairs a start failure with the reason the message must give. For the wrapped bind error that
    /// is the inner socket error's message, so the bootstrap has to look inside the IOException.
    /// </summary>
    public static TheoryData<Exception, string> StartFailures => new()
    {
        { new SocketException((int)SocketError.AccessDenied), new SocketException((int)SocketError.AccessDenied).Message },
        { new IOException("Failed to bind to address http://127.0.0.1:5180: address already in use.", new SocketException((int)SocketError.AddressAlreadyInUse)),
            new SocketException((int)SocketError.AddressAlreadyInUse).Message },
        { new InvalidOperationException("The database file is not a database."), "not a database" },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public async Task A_server_that_cannot_start_is_a_problem_with_the_address_and_the_reason(Exception failure, string reason)
    {
        _starter.Failures.Enqueue(failure);

        var problem = await Bootstrap().EnsureAsync();

        Assert.NotNull(problem);
        Assert.Equal(ServerBootstrap.NotStartedTitle, problem.Title);
        Assert.Contains("http://127.0.0.1:5180", problem.Message);
        Assert.Contains(reason, problem.Message);
        // One probe comes before the start. After the failure the bootstrap probes WinnerProbes
        // more times for a server another window may have started, and here each of them reports
        // Nothing.
        Assert.Equal(1 + ServerBootstrap.WinnerProbes, _probe.Calls);
    }

    [Fact]
    public async Task A_lost_race_for_the_port_uses_the_winners_server()
    {
        _probe.Answers.Enqueue(ServerAnswer.Nothing);
        _probe.Answers.Enqueue(ServerAnswer.GameServer);
        // The first probe reports Nothing, so a start is tried. It fails, and the next probe finds
        // the game server that took the port, which makes the result a success with no hosted
        // server.
        _starter.Failures.Enqueue(new IOException("address already in use"));
        var bootstrap = Bootstrap();

        Assert.Null(await bootstrap.EnsureAsync());
        Assert.Null(bootstrap.HostedServer);
        Assert.True(_log.Contains(LogLevel.Info, "another window started"));
    }

    [Fact]
    public async Task A_server_gone_after_it_answered_is_taken_over_once_by_callers_at_the_same_time()
    {
        _probe.Answers.Enqueue(ServerAnswer.GameServer);
        var bootstrap = Bootstrap();
        var takeovers = 0;
        bootstrap.ServerTakenOver += () => takeovers++;
        Assert.Null(await bootstrap.EnsureAsync());

        // The gate keeps the first start unfinished while the second recovery call arrives, so the
        // two overlap. They must share one start; otherwise Calls or takeovers would reach 2.
        _starter.Gate = new TaskCompletionSource();
        var monitor = bootstrap.TryRecoverAsync();
        var request = bootstrap.TryRecoverAsync();
        _starter.Gate.SetResult();

        Assert.Null(await monitor);
        Assert.Null(await request);
        Assert.Equal(1, _starter.Calls);
        Assert.Equal(1, takeovers);
        Assert.True(_log.Contains(LogLevel.Info, "started the game server here"));
    }

    [Fact]
    public async Task A_gone_server_that_kept_its_data_elsewhere_is_not_replaced_with_one_on_other_data()
    {
        // This data folder id differs from the starter's "this user's data". A server started here
        // would serve other data, so recovery has to return a problem without calling the starter.
        _probe.Answers.Enqueue(new ServerProbeResult(ServerAnswer.GameServer, "another user's data"));
        var bootstrap = Bootstrap();
        Assert.Null(await bootstrap.EnsureAsync());

        var problem = await bootstrap.TryRecoverAsync();

        Assert.Equal(ServerBootstrap.StoppedTitle, problem?.Title);
        Assert.Contains("http://127.0.0.1:5180", problem!.Message);
        Assert.Equal(0, _starter.Calls);
    }

    private sealed class ScriptedStarter : IEmbeddedServerStarter
    {
        public string DataFolderId => "this user's data";

        public Queue<Exception> Failures { get; } = new();

        public List<FakeServer> Started { get; } = [];

        public TaskCompletionSource? Gate { get; set; }

        public int Calls { get; private set; }

        public async Task<IAsyncDisposable> StartAsync(Uri address, CancellationToken cancellationToken = default)
        {
            // Counted before the wait and the failure, so held and failed attempts count too.
            Calls++;
            if (Gate is not null)
                await Gate.Task;
            if (Failures.TryDequeue(out var failure))
                throw failure;
            var server = new FakeServer();
            Started.Add(server);
            return server;
        }
    }

    private sealed class FakeServer : IAsyncDisposable
    {
        public bool Stopped { get; private set; }

        public ValueTask DisposeAsync()
        {
            Stopped = true;
            return ValueTask.CompletedTask;
        }
    }
}
