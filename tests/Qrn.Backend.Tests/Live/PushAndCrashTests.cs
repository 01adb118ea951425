/*
 * Exercises push messaging and crash reporting of the client library against a server started for
 * each test. xUnit builds a new instance per test case, awaits InitializeAsync before the body and
 * DisposeAsync after it. The clients of one test share one profile folder, so starting another
 * client there plays a restart of the same installation: push identity and unsent crash reports
 * live in files in that folder. Results are checked from both ends, through the client's callbacks
 * and files and through services resolved from the server.
 */
using Microsoft.Extensions.DependencyInjection;
using Qrn.Backend.Database;
using Qrn.Backend.Push;
using Qrn.Backend.Tests.Support;
using Qrn.Server.Crashes;
using Qrn.Server.Push;

namespace Qrn.Backend.Tests.Live;

public sealed class PushAndCrashTests : IAsyncLifetime
{
    private readonly MainThread _mainThread = new();
    private readonly TempFolder _profile = new();
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        // The tests hold their clients in await using, so those are gone by now, and the thread
        // and folder they worked with can be released.
        await _server.DisposeAsync();
        _mainThread.Dispose();
        _profile.Dispose();
    }

    [Fact]
    public async Task One_installation_keeps_one_token_and_its_messages_arrive_on_the_main_thread()
    {
        string token;
        // Shared by both clients below, so the single value expected at the end shows that the
        // second start raised no event for a token already issued.
        var issued = new Recorder<string>(_mainThread);
        await using (var first = await TestClient.StartAsync(_server.Address, _profile.Path, _mainThread))
        {
            first.Push.TokenReceived += issued.Add;
            await first.Auth.SignInAnonymouslyAsync();
            token = await first.Push.GetTokenAsync();
            // The event travels through the main thread's queue and may come after GetTokenAsync
            // returns. The wait covers both orders, because it looks through recorded values
            // before it waits for new ones.
            Assert.Equal(token, await issued.WaitForAsync(_ => true));
        }

        await using var client = await TestClient.StartAsync(_server.Address, _profile.Path, _mainThread);
        client.Push.TokenReceived += issued.Add;
        var messages = new Recorder<PushMessage>(_mainThread);
        client.Push.MessageReceived += messages.Add;
        Assert.Equal(token, await client.Push.GetTokenAsync());
        // The second client got the same token although the file does not hold its text, so the
        // token cannot be read straight out of the profile.
        Assert.DoesNotContain(token, File.ReadAllText(Path.Combine(_profile.Path, "push-installation.json")), StringComparison.Ordinal);

        // Frames are handled in order, so a listener's first snapshot means the device registration came first.
        var ready = new Recorder<DocumentSnapshot>(_mainThread);
        using var listener = client.Database.ListenDocument(DocumentPath.Of("userpublicdata", client.Auth.CurrentUser!.Uid), ready.Add);
        await ready.WaitForAsync(_ => true);
        var sender = _server.Services.GetRequiredService<PushSender>();
        Assert.True(sender.SendToDevice(token, "Your turn", "It is your turn to play.", new Dictionary<string, string> { ["kind"] = "turn", ["matchId"] = "m1" }));

        var message = await messages.WaitForAsync(_ => true);
        Assert.Equal("Your turn", message.Notification?.Title);
        Assert.Equal("It is your turn to play.", message.Notification?.Body);
        Assert.Equal([new("kind", "turn"), new("matchId", "m1")], message.Data);
        Assert.False(string.IsNullOrEmpty(message.From));
        Assert.True(messages.AllOnMainThread);
        Assert.Single(issued.Values);
    }

    /// <summary>
    /// Four kinds of damage: an id of 5 characters, one of 32 characters that contains spaces, a
    /// number where a string belongs, and text that is not JSON. Each must end in a new token and a
    /// rewritten file, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"installationId":"short"}""")]
    [InlineData("""{"installationId":"has spaces and more than sixteen"}""")]
    [InlineData("""{"installationId":42}""")]
    [InlineData("not json")]
    public async Task A_damaged_installation_file_starts_a_new_installation(string content)
    {
        Directory.CreateDirectory(_profile.Path);
        string file = Path.Combine(_profile.Path, "push-installation.json");
        // Has to be in place before the client starts, so that the client meets it as the remains
        // of an earlier run.
        File.WriteAllText(file, content);
        await using var client = await TestClient.StartAsync(_server.Address, _profile.Path, _mainThread);
        var issued = new Recorder<string>(_mainThread);
        client.Push.TokenReceived += issued.Add;

        string token = await client.Push.GetTokenAsync();

        Assert.Equal(token, await issued.WaitForAsync(_ => true));
        Assert.NotEqual(content, File.ReadAllText(file));
    }

    [Fact]
    public async Task A_crash_report_is_stored_and_one_kept_while_offline_is_sent_at_the_next_start()
    {
        await using (var client = await TestClient.StartAsync(_server.Address, _profile.Path, _mainThread))
        {
            var user = await client.Auth.SignInAnonymouslyAsync();
            Assert.True(await client.Crashes.ReportAsync(Thrown(new InvalidOperationException("first")), fatal: true));
            var stored = Assert.Single(CrashReports());
            Assert.Equal(user.Uid, stored.Uid);
            Assert.True(stored.Report.Fatal);
            Assert.Equal("System.InvalidOperationException", stored.Report.ExceptionType);
            Assert.Equal("first", stored.Report.Message);
            Assert.Contains(nameof(Thrown), stored.Report.StackTrace, StringComparison.Ordinal);
        }

        // The first report was delivered, so nothing is kept. This is also the zero from which the
        // count of one further down is measured.
        Assert.Empty(PendingFiles());
        // Declared before the client and so disposed after it: the client keeps a silent peer to
        // the end and cannot see a closed port instead. The 300 ms limit keeps the failing send
        // short.
        using (var silent = new SilentServer())
        await using (var offline = await TestClient.StartAsync(silent.Address, _profile.Path, _mainThread, callTimeout: TimeSpan.FromMilliseconds(300)))
        {
            Assert.False(await offline.Crashes.ReportAsync(new ArgumentException("second"), fatal: false));
        }

        Assert.Single(PendingFiles());
        await using var restarted = await TestClient.StartAsync(_server.Address, _profile.Path, _mainThread);
        // Without this wait the checks below would race with the sending of the kept report.
        await restarted.PendingCrashReportsSent;

        Assert.Empty(PendingFiles());
        // The server now holds "first" and "second". Sorting by Id picks the later one without
        // relying on the order in which Latest returns them.
        var latest = CrashReports().OrderBy(r => r.Id).Last();
        Assert.Equal("second", latest.Report.Message);
        Assert.False(latest.Report.Fatal);
    }

    [Fact]
    public async Task An_uncaught_exception_is_reported_as_fatal_before_the_thread_goes_down()
    {
        await using var client = await TestClient.StartAsync(_server.Address, _profile.Path, _mainThread);
        var reporter = Assert.IsType<Qrn.Backend.Crashes.BackendCrashReporter>(client.Crashes);
        reporter.ReportUncaughtExceptionsAsFatal = true;

        // A plain blocking call, because a thread that is going down cannot await. When it returns
        // true, the report must already be on the server, which the next check reads at once.
        Assert.True(reporter.ReportUncaught(Thrown(new NullReferenceException("uncaught"))));

        var stored = Assert.Single(CrashReports());
        Assert.True(stored.Report.Fatal);
        Assert.Equal("System.NullReferenceException", stored.Report.ExceptionType);
        // Nobody signed in during this test, so the report carries no uid.
        Assert.Null(stored.Uid);
        Assert.Empty(PendingFiles());
    }

    [Fact]
    public async Task A_report_of_this_run_is_stored_once_while_pending_reports_are_being_sent()
    {
        await using var client = await TestClient.StartAsync(_server.Address, _profile.Path, _mainThread);
        var reporter = Assert.IsType<Qrn.Backend.Crashes.BackendCrashReporter>(client.Crashes);
        // Each round gives the sweep another chance to pick up a report whose own send is still
        // running. A report sent twice would push the stored count above 12.
        const int reports = 12;
        for (var i = 0; i < reports; i++)
        {
            // The pending sweep runs while the report's own send is under way, as at start-up.
            await Task.WhenAll(
                reporter.ReportAsync(new InvalidOperationException("report " + i), fatal: false),
                reporter.SendPendingAsync());
        }

        // The CrashReports helper stops at 10, which would hide some of the 12 expected reports
        // and any duplicates.
        var stored = _server.Services.GetRequiredService<CrashReports>().Latest(100);
        Assert.Equal(reports, stored.Count);
        // Catches a duplicate that makes up for a loss: with "report 3" stored twice and "report
        // 7" missing, the count is still 12 but only 11 messages differ.
        Assert.Equal(reports, stored.Select(r => r.Report.Message).Distinct().Count());
        Assert.Empty(PendingFiles());
    }

    private IReadOnlyList<StoredCrashReport> CrashReports() => _server.Services.GetRequiredService<CrashReports>().Latest(10);

    private string[] PendingFiles()
    {
        // A missing folder counts as no pending reports, so this can be called before any report
        // has been kept.
        string folder = Path.Combine(_profile.Path, "crash-reports");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [];
    }

    /// <summary>
    /// An exception that was only constructed has a null StackTrace. Throwing and catching it here
    /// fills the trace with this method's name, which the first crash test looks for.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            throw e;
        }
        catch (Exception caught)
        {
            return caught;
        }
    }
}
