/*
 * Runs one real server for a test class and gives its tests helpers to sign in, read and query
 * over HTTP, all of which go through PostAsync. xUnit calls InitializeAsync before the first test
 * and DisposeAsync after the last, and Server and Http are null until the former has run.
 * Accounts, documents and the clock carry over from test to test, so tests should not rely on an
 * empty server. Derived fixtures change the setup by overriding the virtual members.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Qrn.Server.Hosting;

namespace Qrn.Server.Tests.Support;

/// <summary>The real server on a free loopback port with a fresh SQLite file, shared by one test class.</summary>
public class ServerFixture : IAsyncLifetime
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// The server takes its time from this clock, so moving it moves time for the tests that follow
    /// in the class as well.
    /// </summary>
    public ManualTimeProvider Clock { get; } = new();

    public LocalServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public string DataFolder => _folder.Path;

    protected virtual ILoggerProvider? LoggerProvider => null;

    protected virtual LogLevel MinimumLogLevel => LogLevel.Warning;

    /// <summary>Settings a fixture changes from the defaults.</summary>
    protected virtual LocalServerOptions Configure(LocalServerOptions options) => options;

    public virtual async Task InitializeAsync()
    {
        // Configure gets the options already filled in and has the last word, so an override
        // should copy them using with, or it loses the folder and the clock.
        Server = await LocalServer.StartAsync(Configure(new LocalServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = _folder.Path,
            TimeProvider = Clock,
            LoggerProvider = LoggerProvider,
            MinimumLogLevel = MinimumLogLevel,
        }));
        Http = new HttpClient { BaseAddress = Server.Address };
    }

    public async Task DisposeAsync()
    {
        // The order matters: the server keeps its database open inside the folder, so it has to
        // stop before the folder is removed.
        Http.Dispose();
        await Server.StopAsync();
        _folder.Dispose();
    }

    public async Task<(HttpStatusCode Status, JsonNode? Body)> PostAsync(string path, object? body, string? idToken = null)
    {
        // A string body is sent exactly as given, which lets a test post malformed JSON; anything
        // else is serialized first.
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body is string text ? text : JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
        };
        if (idToken is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", idToken);
        using var response = await Http.SendAsync(request);
        var content = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, content.Length == 0 ? null : ParseOrNull(content));
    }

    private static JsonNode? ParseOrNull(string content)
    {
        try
        {
            return JsonNode.Parse(content);
        }
        catch (JsonException)
        {
            // A reply that is not JSON comes back as a JSON string, so the caller still gets the
            // status and the text instead of an exception.
            return JsonValue.Create(content);
        }
    }

    public async Task<Session> SignInAnonymouslyAsync()
    {
        var (status, body) = await PostAsync("/backend/v1/auth/anonymous", new { });
        Assert.Equal(HttpStatusCode.OK, status);
        return Session.From(body!);
    }

    public async Task<Session> SignUpAsync(string email, string password = "correct-horse-battery")
    {
        var (status, body) = await PostAsync("/backend/v1/auth/signup", new { email, password });
        // The reply body is the failure message, so a refused sign-up shows the server's reason.
        Assert.True(status == HttpStatusCode.OK, body?.ToJsonString());
        return Session.From(body!);
    }

    /// <summary>A one-shot read: the status and, on success, the snapshot.</summary>
    public Task<(HttpStatusCode Status, JsonNode? Body)> GetDocumentAsync(string path, string? idToken) =>
        PostAsync("/backend/v1/db/get", new { path }, idToken);

    /// <summary>
    /// The query is spliced in as raw JSON, not as a quoted string: {"a":1} is sent as
    /// {"query":{"a":1}}.
    /// </summary>
    public Task<(HttpStatusCode Status, JsonNode? Body)> QueryAsync(string queryJson, string? idToken) =>
        PostAsync("/backend/v1/db/query", "{\"query\":" + queryJson + "}", idToken);

    /// <summary>
    /// Goes straight to the server object, with no HTTP request or token.
    /// </summary>
    public Task WriteAsync(string path, IReadOnlyDictionary<string, object?> data) => Server.WriteDocumentAsync(path, data);
}

public sealed record Session(string Uid, bool IsAnonymous, string IdToken, string RefreshToken, long IdTokenExpiresAt)
{
    /// <summary>
    /// The fields are all required: a missing one or one of another type throws here, not later in
    /// the test.
    /// </summary>
    public static Session From(JsonNode body) => new(
        body["uid"]!.GetValue<string>(), body["isAnonymous"]!.GetValue<bool>(), body["idToken"]!.GetValue<string>(),
        body["refreshToken"]!.GetValue<string>(), body["idTokenExpiresAt"]!.GetValue<long>());
}
