/*
 * Gives the game tests extension methods on ServerFixture for calling the server and for looking
 * behind it. PostGameAsync and GetGameAsync add a session's token and pass through SendAsync,
 * which reduces the response to a GameReplyText, while Document skips HTTP and reads the server's
 * store directly.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Qrn.Server.Documents;
using Qrn.Server.Tests.Support;

namespace Qrn.Server.Tests.Game.Common;

public sealed record GameReplyText(HttpStatusCode Status, string Text, string? ContentType);

/// <summary>Calls of the game paths as the client makes them: a raw path, a raw body, the bearer token.</summary>
public static class GameHttp
{
    /// <summary>
    /// Callers pass either idToken, for a well-formed bearer header, or authorization, for a header
    /// sent as written. With neither, the request is anonymous.
    /// </summary>
    public static async Task<GameReplyText> SendAsync(this ServerFixture server, HttpMethod method, string path,
        string? body = null, string? idToken = null, string? authorization = null)
    {
        using var request = new HttpRequestMessage(method, new Uri(path, UriKind.Relative));
        // A null body sends no content at all, while an empty string sends an empty body with the
        // JSON content type.
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (idToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        // Skips header validation so that malformed values can reach the server.
        if (authorization is not null) request.Headers.TryAddWithoutValidation("Authorization", authorization);
        using var response = await server.Http.SendAsync(request);
        return new GameReplyText(response.StatusCode, await response.Content.ReadAsStringAsync(),
            response.Content.Headers.ContentType?.MediaType);
    }

    public static Task<GameReplyText> PostGameAsync(this ServerFixture server, string path, Session who, string body = "") =>
        server.SendAsync(HttpMethod.Post, path, body, who.IdToken);

    public static Task<GameReplyText> GetGameAsync(this ServerFixture server, string path, Session who) =>
        server.SendAsync(HttpMethod.Get, path, null, who.IdToken);

    /// <summary>
    /// Gives null when no document is stored at the path, which tests use to prove that nothing was
    /// written.
    /// </summary>
    public static IReadOnlyDictionary<string, object?>? Document(this ServerFixture server, string path) =>
        server.Server.Documents.Get(DocumentPath.Document(path)).Data;

    /// <summary>A fresh account with an e-mail address.</summary>
    public static Task<Session> NewAccountAsync(this ServerFixture server) =>
        server.SignUpAsync($"p{Guid.NewGuid():N}@example.com");

    public static void AssertOk(GameReplyText reply)
    {
        // The message carries status and body, so a failing test shows the server's reason.
        Assert.True(reply.Status == HttpStatusCode.OK, $"{(int)reply.Status}: {reply.Text}");
        Assert.Equal("ok", reply.Text);
    }
}
