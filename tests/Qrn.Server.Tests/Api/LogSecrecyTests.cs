/*
 * Drives one server through sign-up, linking, refresh, push, crash, password reset, admin and
 * sign-out calls with logging at Trace, then searches the captured log text for the secrets met on
 * the way. The fixture turns on the verbose level and the capturing provider through overrides,
 * and the test adds values to one list as the flow produces them. The search comes last, so a
 * value learned late, such as a password hash, is also checked against entries written before it
 * was collected.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Qrn.Server.Storage;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Api;

public sealed class TraceLoggingFixture : ServerFixture
{
    public CapturingLoggerProvider Log { get; } = new();

    protected override ILoggerProvider? LoggerProvider => Log;

    protected override LogLevel MinimumLogLevel => LogLevel.Trace;
}

/// <summary>Runs the sign-in, listener, push and reset flows with the most verbose logging and looks for every secret.</summary>
public sealed class LogSecrecyTests(TraceLoggingFixture server) : IClassFixture<TraceLoggingFixture>
{
    [Fact]
    public async Task No_token_password_code_key_or_device_token_reaches_the_log()
    {
        var secrets = new List<string>();
        const string signUpPassword = "first-Password-1", linkPassword = "linked-Password-2", wrongPassword = "wrong-Password-3", resetPassword = "reset-Password-4";
        secrets.AddRange([signUpPassword, linkPassword, wrongPassword, resetPassword]);
        // Only the two tokens count as secret here; the uid and the email address are not put on
        // the list and may appear in the log.
        void Keep(Session s) => secrets.AddRange([s.IdToken, s.RefreshToken]);

        var email = $"secret.{Guid.NewGuid():N}@example.com";
        var account = await server.SignUpAsync(email, signUpPassword);
        Keep(account);
        var anonymous = await server.SignInAnonymouslyAsync();
        Keep(anonymous);
        var linked = Session.From((await server.PostAsync("/backend/v1/auth/link",
            new { email = "linked." + email, password = linkPassword }, anonymous.IdToken)).Body!);
        Keep(linked);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PostAsync("/backend/v1/auth/signin", new { email, password = wrongPassword })).Status);
        var signedIn = Session.From((await server.PostAsync("/backend/v1/auth/signin", new { email, password = signUpPassword })).Body!);
        Keep(signedIn);
        var refreshed = Session.From((await server.PostAsync("/backend/v1/auth/refresh", new { refreshToken = signedIn.RefreshToken })).Body!);
        Keep(refreshed);

        var installation = "installation-" + Guid.NewGuid().ToString("N");
        var device = (await server.PostAsync("/backend/v1/push/token", new { installationId = installation })).Body!["deviceToken"]!.GetValue<string>();
        secrets.AddRange([device, installation]);
        await server.WriteAsync("userprivatedata/" + account.Uid, new Dictionary<string, object?>
        {
            ["DeviceTokens"] = new Dictionary<string, object?> { [device] = 1L },
        });
        await using (var socket = await ListenerSocket.ConnectAsync(server.Server.Address, refreshed.IdToken))
        {
            await socket.ListenDocumentAsync(1, "userprivatedata/" + account.Uid);
            // Takes the answer to the listen off the socket, so that the receive after the push
            // does not get it instead.
            await socket.ReceiveAsync();
            await socket.SendAsync($$"""{"op":"registerDevice","deviceToken":"{{device}}"}""");
            // Waiting for the barrier lets the server finish the registration before the push is
            // sent.
            await socket.DrainUntilBarrierAsync(900);
            server.Server.SendPushToUser(account.Uid, "Your turn", "It is your turn to play.");
            Assert.Equal("push", (await socket.ReceiveAsync())!["op"]!.GetValue<string>());
            // Text that is not JSON but holds a live token exercises the error path, where input
            // is easily echoed into a log. The null that follows means the server closed the
            // socket.
            await socket.SendAsync("malformed " + refreshed.IdToken);
            Assert.Null(await socket.ReceiveAsync());
        }

        await server.PostAsync("/backend/v1/crash", new
        {
            fatal = true, exceptionType = "E", message = "m", stackTrace = "s", appVersion = "1", platform = "p", occurredAt = 1L,
        }, signedIn.IdToken);

        await server.PostAsync("/backend/v1/auth/password-reset", new { email });
        // Both the whole link and the unescaped code go on the list, because a log entry could
        // hold either the requested address or the code alone.
        var link = Regex.Match(Assert.Single(server.Server.ReadOutbox(email)).Body, @"http://\S+oob=(\S+)");
        var code = Uri.UnescapeDataString(link.Groups[1].Value);
        secrets.AddRange([link.Value, code]);
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(link.Value)).StatusCode);
        using (var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["oob"] = code, ["password"] = resetPassword }))
        {
            Assert.Equal(HttpStatusCode.OK, (await server.Http.PostAsync("/backend/v1/auth/reset", form)).StatusCode);
        }

        // A line end left on the key would make the later search miss it, hence the trim.
        var adminKey = (await File.ReadAllTextAsync(server.Server.AdminKeyPath)).Trim();
        secrets.Add(adminKey);
        using (var request = new HttpRequestMessage(HttpMethod.Post, "/admin/v1/outbox"))
        {
            request.Headers.Add("X-Qrn-Admin-Key", adminKey);
            Assert.Equal(HttpStatusCode.OK, (await server.Http.SendAsync(request)).StatusCode);
        }
        await server.PostAsync("/backend/v1/auth/signout", new { refreshToken = linked.RefreshToken });

        var database = (Database)server.Server.Services.GetService(typeof(Database))!;
        secrets.AddRange(database.Read(c =>
        {
            // Users without a password have no hash, and GetString cannot read a null, so the
            // query leaves them out.
            using var command = Database.Command(c, null, "SELECT password_hash FROM auth_users WHERE password_hash IS NOT NULL");
            using var reader = command.ExecuteReader();
            var hashes = new List<string>();
            while (reader.Read()) hashes.Add(reader.GetString(0));
            return hashes;
        }));

        var log = server.Log.AllText;
        // An empty log would pass the search below without proving anything. These two checks show
        // that requests were captured and that Trace entries were among them.
        Assert.Contains("/backend/v1/auth/signin", log);
        Assert.Contains("Trace", log);
        foreach (var secret in secrets)
        {
            // The message gives only the length, so a failing run does not print the secret in the
            // test output; a leaked signUpPassword would read as 16 characters.
            Assert.True(!log.Contains(secret, StringComparison.Ordinal), $"A secret of {secret.Length} characters is in the log.");
        }
    }
}
