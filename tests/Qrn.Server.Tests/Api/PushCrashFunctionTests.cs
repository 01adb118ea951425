/*
 * Checks device tokens and push delivery, crash report intake, one callable function and the
 * status endpoint over HTTP and listener sockets. Requests go through the shared fixture, and
 * results are read back either from the replies or directly from the server object. The tests
 * share one server, its stored data and its clock, so they use fresh users, installation ids and
 * message texts, and the rate limit test first moves the clock away from earlier traffic.
 */
using System.Net;
using System.Text.Json.Nodes;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

public sealed class PushCrashFunctionTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Gives 37 characters without spaces, which the endpoint accepts, and a new value per call so
    /// that tests do not share a device.
    /// </summary>
    private static string NewInstallation() => "inst_" + Guid.NewGuid().ToString("N");

    private async Task<string> DeviceTokenAsync(string installation)
    {
        var (status, body) = await server.PostAsync("/backend/v1/push/token", new { installationId = installation });
        Assert.Equal(HttpStatusCode.OK, status);
        return body!["deviceToken"]!.GetValue<string>();
    }

    [Fact]
    public async Task An_installation_always_gets_the_same_device_token_and_others_get_their_own()
    {
        var installation = NewInstallation();
        var token = await DeviceTokenAsync(installation);
        Assert.Matches("^qrnpush\\.[A-Za-z0-9_-]{43}$", token);
        // Asking again with the same installation id must return the stored identity, not a new
        // one; otherwise a token already saved under a user would stop matching the device.
        Assert.Equal(token, await DeviceTokenAsync(installation));
        Assert.NotEqual(token, await DeviceTokenAsync(NewInstallation()));
    }

    /// <summary>
    /// Each body breaks a different rule: too few characters, characters that are not allowed in an
    /// id that is long enough (26), a number of 17 digits where a string is needed, and a missing
    /// field.
    /// </summary>
    [Theory]
    [InlineData("""{"installationId":"short"}""")]
    [InlineData("""{"installationId":"has spaces in it, sixteen+"}""")]
    [InlineData("""{"installationId":12345678901234567}""")]
    [InlineData("""{}""")]
    public async Task Malformed_installation_ids_are_400(string body) =>
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PostAsync("/backend/v1/push/token", body)).Status);

    [Fact]
    public async Task Push_messages_reach_the_latest_socket_that_registered_the_device()
    {
        var me = await server.SignInAnonymouslyAsync();
        var token = await DeviceTokenAsync(NewInstallation());
        // The token is written to the user's own document before the sockets register it, so that
        // both the user's device list and a live registration exist when the push is sent.
        await server.WriteAsync("userprivatedata/" + me.Uid, new Dictionary<string, object?>
        {
            ["DeviceTokens"] = new Dictionary<string, object?> { [token] = server.Clock.NowMilliseconds },
        });
        await using var older = await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken);
        await using var newer = await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken);
        await older.SendAsync($$"""{"op":"registerDevice","deviceToken":"{{token}}"}""");
        // The barrier confirms that the older registration is complete before the newer one
        // starts. Without it the two could be handled in either order and "latest" would have no
        // fixed meaning. The empty result also shows that a successful registration sends no
        // reply.
        Assert.Empty(await older.DrainUntilBarrierAsync(900));
        await newer.SendAsync($$"""{"op":"registerDevice","deviceToken":"{{token}}"}""");
        Assert.Empty(await newer.DrainUntilBarrierAsync(900));

        // The result is 1 although two open sockets have registered the token, since the second
        // registration took the device over from the first.
        Assert.Equal(1, server.Server.SendPushToUser(me.Uid, "Your turn", "It is your turn to play.",
            new Dictionary<string, string> { ["kind"] = "turn", ["matchId"] = "M" }));
        var message = (await newer.ReceiveAsync())!;
        Assert.Equal("push", message["op"]!.GetValue<string>());
        var push = message["message"]!;
        Assert.Equal("qrn-local-server", push["from"]!.GetValue<string>());
        Assert.Equal("Your turn", push["notification"]!["title"]!.GetValue<string>());
        Assert.Equal("M", push["data"]!["matchId"]!.GetValue<string>());
        // Whatever had been sent to the older socket would come out ahead of the barrier, so an
        // empty list proves that the push did not go there as well.
        Assert.Empty(await older.DrainUntilBarrierAsync(901));
    }

    [Fact]
    public async Task An_unknown_device_token_is_refused_on_the_socket()
    {
        var me = await server.SignInAnonymouslyAsync();
        await using var socket = await ListenerSocket.ConnectAsync(server.Server.Address, me.IdToken);
        await socket.SendAsync("""{"op":"registerDevice","deviceToken":"qrnpush.made-up"}""");
        var refused = (await socket.ReceiveAsync())!;
        // The registration carried no id, and the error answers with id 0.
        Assert.Equal(("error", 0L, "InvalidArgument"),
            (refused["op"]!.GetValue<string>(), refused["id"]!.GetValue<long>(), refused["status"]!.GetValue<string>()));
    }

    /// <summary>
    /// The property names become the JSON field names, and "message" takes its name from the
    /// parameter, so renaming the parameter would change the request. Tests use the message text to
    /// find their report again.
    /// </summary>
    private static object Crash(string message) => new
    {
        fatal = true, exceptionType = "System.NullReferenceException", message, stackTrace = "at X.Y()",
        appVersion = "1.0.0", platform = "linux-x64", occurredAt = 1767225600000L,
    };

    [Fact]
    public async Task Crash_reports_are_stored_with_the_uid_when_a_valid_token_comes_along()
    {
        var me = await server.SignInAnonymouslyAsync();
        var signedIn = "signed-in " + Guid.NewGuid();
        var anonymous = "before sign-in " + Guid.NewGuid();
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/crash", Crash(signedIn), me.IdToken)).Status);
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/crash", Crash(anonymous))).Status);
        // A token that is not valid does not get the report refused: it is answered with 200, just
        // like the report sent without one.
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/crash", Crash(anonymous + "!"), "expired-or-garbage")).Status);

        var stored = server.Server.ReadCrashReports();
        // Other tests leave reports on the same server. The Guid in the message makes Single find
        // exactly the one sent here.
        Assert.Equal(me.Uid, stored.Single(r => r.Report.Message == signedIn).Uid);
        Assert.Null(stored.Single(r => r.Report.Message == anonymous).Uid);
        var report = stored.Single(r => r.Report.Message == signedIn).Report;
        Assert.Equal(("System.NullReferenceException", 1767225600000L, true), (report.ExceptionType, report.OccurredAt, report.Fatal));
    }

    /// <summary>
    /// The cases are a string for a boolean, a fraction for a whole number, a missing occurredAt, a
    /// missing message, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("""{"fatal":"yes","exceptionType":"E","message":"m","stackTrace":"s","appVersion":"1","platform":"p","occurredAt":1}""")]
    [InlineData("""{"fatal":true,"exceptionType":"E","message":"m","stackTrace":"s","appVersion":"1","platform":"p","occurredAt":1.5}""")]
    [InlineData("""{"fatal":true,"exceptionType":"E","message":"m","stackTrace":"s","appVersion":"1","platform":"p"}""")]
    [InlineData("""{"fatal":true,"exceptionType":"E","stackTrace":"s","appVersion":"1","platform":"p","occurredAt":1}""")]
    [InlineData("""[]""")]
    public async Task Crash_reports_of_another_shape_are_400_and_not_stored(string body)
    {
        // The store may already hold reports from other tests, so the count is compared with its
        // earlier value instead of zero. This works because xUnit runs the tests of one class one
        // after another.
        var before = server.Server.ReadCrashReports(1000).Count;
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PostAsync("/backend/v1/crash", body)).Status);
        Assert.Equal(before, server.Server.ReadCrashReports(1000).Count);
    }

    [Fact]
    public async Task At_most_sixty_crash_reports_are_stored_per_minute()
    {
        // Reports sent by other tests count towards the same limit. Moving the clock on five
        // minutes puts them outside the minute, so all 60 posts below fit.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        for (var i = 0; i < 60; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/crash", Crash("burst " + i))).Status);
        }
        var refused = await server.PostAsync("/backend/v1/crash", Crash("one too many"));
        Assert.Equal((HttpStatusCode)429, refused.Status);
        Assert.DoesNotContain(server.Server.ReadCrashReports(1000), r => r.Report.Message == "one too many");
        // 61 seconds carries the clock just past the minute that the burst filled, and reports are
        // taken again.
        server.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal(HttpStatusCode.OK, (await server.PostAsync("/backend/v1/crash", Crash("next minute"))).Status);
    }

    [Fact]
    public async Task The_function_sets_both_first_time_steps_and_keeps_the_other_bits()
    {
        var me = await server.SignInAnonymouslyAsync();
        var path = "userprivatedata/" + me.Uid;
        // The starting value 4 is binary 100. Setting the two lowest bits gives 111, which is the
        // 7 expected below; a function that overwrote the field would leave 3. Salt is there to
        // show that the other fields of the document survive the write.
        await server.WriteAsync(path, new Dictionary<string, object?> { ["CompletedFTUESegments"] = 4L, ["Salt"] = 1000L });
        var (status, body) = await server.PostAsync("/backend/v1/functions/SetHasFinishedFTUE", new { data = new { } }, me.IdToken);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotNull(body!["result"]);
        var data = server.Server.Documents.Get(Qrn.Server.Documents.DocumentPath.Document(path)).Data!;
        Assert.Equal(7L, data["CompletedFTUESegments"]);
        Assert.Equal(1000L, data["Salt"]);
    }

    [Fact]
    public async Task Unknown_functions_are_404_and_calls_without_a_token_401()
    {
        // The call needs a valid token, so that the 404 comes from the unknown name and not from
        // the sign-in check.
        var me = await server.SignInAnonymouslyAsync();
        var unknown = await server.PostAsync("/backend/v1/functions/GrantEverything", new { data = new { } }, me.IdToken);
        Assert.Equal(HttpStatusCode.NotFound, unknown.Status);
        Assert.Equal("NotFound", unknown.Body!["error"]!["status"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.PostAsync("/backend/v1/functions/SetHasFinishedFTUE", new { data = new { } })).Status);
    }

    [Fact]
    public async Task Status_answers_available()
    {
        var body = JsonNode.Parse(await server.Http.GetStringAsync("/backend/v1/status"));
        Assert.Equal("available", body!["status"]!.GetValue<string>());
    }
}
