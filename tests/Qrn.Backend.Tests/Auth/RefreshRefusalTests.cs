/*
 * Starts the real client with a remembered session on disk while a fake server gives a scripted
 * answer to the refresh request. The outcome is read in two places, the current user and the
 * sign-in file, which must agree. A refused token or a disabled user ends the session; throttling,
 * server errors and unreadable answers leave it alone.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Auth;

/// <summary>
/// Only an answer that ends the sign-in drops the remembered session at start; passing trouble keeps it.
/// </summary>
public sealed class RefreshRefusalTests
{
    /// <summary>
    /// Status alone does not decide: 400 drops the session with code 7 but keeps it with code 10.
    /// An empty body falls back on the status, so 401 drops and 429 keeps.
    /// </summary>
    [Theory]
    [InlineData(401, """{"error":{"code":9,"name":"InvalidToken","message":"The refresh token is not valid."}}""", false)]
    [InlineData(400, """{"error":{"code":7,"name":"UserDisabled","message":"The user is disabled."}}""", false)]
    [InlineData(401, "", false)]
    [InlineData(429, """{"error":{"code":6,"name":"TooManyAttempts","message":"Try again later."}}""", true)]
    [InlineData(429, "", true)]
    [InlineData(400, """{"error":{"code":10,"name":"InvalidArgument","message":"Bad request."}}""", true)]
    [InlineData(500, "oops", true)]
    [InlineData(200, "not json", true)]
    public async Task The_remembered_session_is_kept_unless_the_refresh_answer_ends_it(int status, string body, bool kept)
    {
        await using var peer = await FakePeer.StartAsync(app => app.MapPost("/backend/v1/auth/refresh", (HttpContext context) =>
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            return context.Response.WriteAsync(body);
        }));
        using var mainThread = new MainThread();
        using var profile = new TempFolder();
        string file = Path.Combine(profile.Path, "signin.json");
        // Written before the client starts, because the session is read at start.
        File.WriteAllText(file, """{"uid":"u1","isAnonymous":false,"email":"ann@example.com","refreshToken":"r1"}""");

        await using var client = await TestClient.StartAsync(peer.Address, profile.Path, mainThread);

        // Checked straight after start, with no further call that could change the session.
        Assert.Equal(kept, client.Auth.CurrentUser is not null);
        Assert.Equal(kept, File.Exists(file));
        if (kept)
        {
            Assert.Equal("u1", client.Auth.CurrentUser!.Uid);
            Assert.Equal("ann@example.com", client.Auth.CurrentUser.Email);
        }
    }
}
