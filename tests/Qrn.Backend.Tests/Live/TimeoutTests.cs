/*
 * Checks that the client gives up in time when its peer accepts the connection and sends nothing
 * back. One theory runs the calls that fail with an exception, and a second test takes those that
 * report failure through their result. The last two look at the live connection, once through a
 * client with a remembered sign-in and once through a ListenerConnection built directly. Each test
 * case has its own silent server, main thread and profile folder, which Dispose releases after the
 * test's clients are gone.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Live;

/// <summary>Against a server that accepts and stays silent, every call ends as unreachable instead of hanging.</summary>
public sealed class TimeoutTests : IDisposable
{
    /// <summary>
    /// Short enough for quick tests and far below the 15 seconds that the waits allow, so there is
    /// room for a failed attempt and a retry.
    /// </summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromMilliseconds(300);
    private readonly SilentServer _silent = new();
    private readonly MainThread _mainThread = new();
    private readonly TempFolder _profile = new();

    /// <summary>
    /// Plain names keep the cases readable in the test results. Each one needs an arm in the switch
    /// below; a name without one fails with ArgumentOutOfRangeException before anything is checked.
    /// </summary>
    public static TheoryData<string> Calls => new() { "anonymous sign-in", "e-mail sign-in", "password reset", "document read", "query", "function", "push token" };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task A_call_to_a_silent_server_fails_as_unavailable(string call)
    {
        await using var client = await TestClient.StartAsync(_silent.Address, _profile.Path, _mainThread, callTimeout: CallTimeout);

        // Starts the chosen call without awaiting it. Its failure surfaces when the assertion
        // below awaits the task.
        Task work = call switch
        {
            "anonymous sign-in" => client.Auth.SignInAnonymouslyAsync(),
            "e-mail sign-in" => client.Auth.SignInWithEmailAsync("ann@example.com", "long enough password"),
            "password reset" => client.Auth.SendPasswordResetEmailAsync("ann@example.com"),
            "document read" => client.Database.GetAsync(DocumentPath.Of("tournaments", "t1")),
            "query" => client.Database.QueryAsync(Query.InCollection(CollectionPath.Of("tournaments"))),
            "function" => client.Functions.CallAsync("SetHasFinishedFTUE", new Dictionary<string, object?>()),
            "push token" => client.Push.GetTokenAsync(),
            _ => throw new ArgumentOutOfRangeException(nameof(call)),
        };

        // Accepts types derived from BackendException as well, so the check of Kind is what pins
        // the outcome down.
        var e = await Assert.ThrowsAnyAsync<BackendException>(() => work);
        Assert.Equal(BackendErrorKind.Unavailable, e.Kind);
    }

    [Fact]
    public async Task The_dependency_check_and_a_crash_report_give_up_without_throwing()
    {
        await using var client = await TestClient.StartAsync(_silent.Address, _profile.Path, _mainThread, callTimeout: CallTimeout);

        Assert.Equal(DependencyStatus.Unavailable, await client.Status.CheckDependenciesAsync());
        Assert.False(await client.Crashes.ReportAsync(new InvalidOperationException("boom"), fatal: true));
        // The report that could not be delivered is kept as one file in the profile.
        Assert.Single(Directory.GetFiles(Path.Combine(_profile.Path, "crash-reports"), "*.json"));
    }

    [Fact]
    public async Task A_live_listener_reports_the_connection_lost_when_no_token_can_be_fetched()
    {
        // The remembered session cannot be refreshed against the silent server.
        await using var client = await RememberedClientAsync();
        var states = new Recorder<ConnectionState>(_mainThread);
        client.Database.ConnectionStateChanged += states.Add;
        var snapshots = new Recorder<DocumentSnapshot>(_mainThread);

        using var registration = client.Database.ListenDocument(DocumentPath.Of("matches", "m1"), snapshots.Add);

        await states.WaitForAsync(s => s == ConnectionState.Lost);
        Assert.Equal(ConnectionState.Lost, client.Database.ConnectionState);
        Assert.True(states.AllOnMainThread);
        // The lost connection shows only in the state; the listener is not handed an empty
        // snapshot in its place.
        Assert.Equal(0, snapshots.Count);
    }

    [Fact]
    public async Task A_websocket_that_never_opens_is_reported_lost_and_retried()
    {
        var options = TestClient.Options(_silent.Address, _profile.Path, _mainThread, callTimeout: CallTimeout);
        int tokenRequests = 0;
        // Continuations run asynchronously so that the test does not resume inside the
        // connection's own token callback.
        var retried = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var connection = new Qrn.Backend.Connection.ListenerConnection(
            _silent.Address,
            (_, _) =>
            {
                // The first request belongs to the first attempt, so the second proves a retry.
                // Testing for exactly 2 matters, because a third attempt would otherwise call
                // SetResult again and throw.
                if (Interlocked.Increment(ref tokenRequests) == 2)
                {
                    retried.SetResult();
                }

                // A token is handed out at once, so the attempt gets past this step and fails at
                // opening the websocket.
                return Task.FromResult<string?>("token");
            },
            options);
        var states = new Recorder<ConnectionState>(_mainThread);
        connection.StateChanged += states.Add;

        // No listener is added here; registering a device is what gives the connection a reason to
        // open. The state handler is attached first so that Lost is not missed.
        connection.RegisterDevice("device");

        await states.WaitForAsync(s => s == ConnectionState.Lost);
        await retried.Task.WaitAsync(TimeSpan.FromSeconds(15));
    }

    private async Task<BackendClient> RememberedClientAsync()
    {
        var folder = Path.Combine(_profile.Path, "remembered");
        Directory.CreateDirectory(folder);
        // Written before the client starts, so that it finds a remembered user and tries to use
        // the refresh token, which the silent server never answers.
        File.WriteAllText(Path.Combine(folder, "signin.json"), """{"uid":"u1","isAnonymous":true,"email":null,"refreshToken":"r"}""");
        return await TestClient.StartAsync(_silent.Address, folder, _mainThread, callTimeout: CallTimeout);
    }

    public void Dispose()
    {
        _silent.Dispose();
        _mainThread.Dispose();
        _profile.Dispose();
    }
}
