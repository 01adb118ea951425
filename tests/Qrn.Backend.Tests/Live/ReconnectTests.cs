/*
 * Follows the client's live connection through a server restart, a change of user, a refused read
 * and a sign-in revoked from outside. Every test gets its own harness, whose client is already
 * signed in anonymously. Callbacks arrive on the harness's main thread at moments the tests do not
 * control, so recorders collect them and the tests wait for a matching value. Where an old value
 * could match too, the test takes the recorder's count before the event and passes it as the index
 * from which to search.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Live;

/// <summary>The live connection against the real server: losses reported, listeners restored with fresh snapshots.</summary>
public sealed class ReconnectTests : IAsyncLifetime
{
    private ServerHarness _harness = null!;

    public async Task InitializeAsync() => _harness = await ServerHarness.StartAsync();

    /// <summary>
    /// The harness returns a ValueTask, while IAsyncLifetime asks for a Task.
    /// </summary>
    public Task DisposeAsync() => _harness.DisposeAsync().AsTask();

    [Fact]
    public async Task After_a_server_restart_every_listener_gets_a_fresh_snapshot_of_the_current_documents()
    {
        var database = _harness.Client.Database;
        var states = new Recorder<ConnectionState>(_harness.MainThread);
        // Subscribed before the first listener is added, so that the first Connected is recorded;
        // the check of the state order below depends on it.
        database.ConnectionStateChanged += states.Add;
        var path = DocumentPath.Of("userprivatedata", _harness.Me);
        var documents = new Recorder<DocumentSnapshot>(_harness.MainThread);
        var queries = new Recorder<QuerySnapshot>(_harness.MainThread);
        using var documentListener = database.ListenDocument(path, documents.Add);
        using var queryListener = database.ListenQuery(
            Query.InCollection(CollectionPath.Of("matches")).Filtered(Filter.EqualTo("Player1Id", _harness.Me)),
            queries.Add);
        await _harness.WriteAsync(path, Salt(1));
        await documents.WaitForAsync(s => s.Exists);
        await queries.WaitForAsync(_ => true);
        await states.WaitForAsync(s => s == ConnectionState.Connected);
        // The counts serve as start indexes: with 2 snapshots recorded, indexes 0 and 1 are passed
        // over and the search begins at index 2, so only deliveries after this point count.
        int documentsBefore = documents.Count;
        int queriesBefore = queries.Count;

        await _harness.Server.StopAsync();
        // The server stays down until the client has noticed. A restart right after the stop could
        // finish before Lost is recorded.
        await states.WaitForAsync(s => s == ConnectionState.Lost);
        await _harness.Server.StartAgainAsync();
        await _harness.Server.WriteAsync("matches/m1", new Dictionary<string, object?> { ["Player1Id"] = _harness.Me });
        await _harness.WriteAsync(path, Salt(2));

        // Indexes 0 and 1 hold the first Connected and the Lost, so this can only be met by a
        // Connected that follows them.
        await states.WaitForAsync(s => s == ConnectionState.Connected, after: 2);
        // After reconnecting, the listener may first deliver the document with Salt 1, written
        // before the stop. The match therefore asks for the value 2 and not just for any new
        // snapshot.
        var latest = await documents.WaitForAsync(s => s.Exists && (long)s.Data!["Salt"]! == 2, after: documentsBefore);
        await queries.WaitForAsync(q => q.Documents.Count == 1 && q.Documents[0].Id == "m1", after: queriesBefore);
        Assert.Equal(_harness.Me, latest.Id);
        // Only the first three states are compared, so a later change does not upset the check.
        Assert.Equal([ConnectionState.Connected, ConnectionState.Lost, ConnectionState.Connected], states.Values.Take(3));
        Assert.True(states.AllOnMainThread && documents.AllOnMainThread && queries.AllOnMainThread);
    }

    [Fact]
    public async Task A_new_user_gets_a_new_connection_and_the_listeners_follow_it()
    {
        var database = _harness.Client.Database;
        var publicPath = DocumentPath.Of("userpublicdata", _harness.Me);
        await _harness.WriteAsync(publicPath, new Dictionary<string, object?> { ["Username"] = "Ann" });
        var seen = new Recorder<DocumentSnapshot>(_harness.MainThread);
        var refusals = new Recorder<BackendException>(_harness.MainThread);
        using var listener = database.ListenDocument(publicPath, seen.Add, refusals.Add);
        await seen.WaitForAsync(s => s.Exists);
        int before = seen.Count;

        await _harness.Client.Auth.SignOutAsync();
        var next = await _harness.Client.Auth.SignInAnonymouslyAsync();
        // Me was read when the harness was built and still names the first user, so publicPath now
        // points at another user's record.
        Assert.NotEqual(_harness.Me, next.Uid);

        // Public records are readable by every signed-in user, so the listener lives on under the new user.
        await seen.WaitForAsync(s => s.Exists, after: before);
        await _harness.WriteAsync(publicPath, new Dictionary<string, object?> { ["Username"] = "Ann B" });
        // Needs no start index, since "Ann B" cannot occur in a snapshot taken before this write.
        await seen.WaitForAsync(s => s.Exists && (string?)s.Data!["Username"] == "Ann B");
        Assert.Equal(0, refusals.Count);
    }

    [Fact]
    public async Task A_listener_on_a_document_the_user_may_not_read_is_refused_once_and_ends()
    {
        var seen = new Recorder<DocumentSnapshot>(_harness.MainThread);
        var refusals = new Recorder<BackendException>(_harness.MainThread);

        using var listener = _harness.Client.Database.ListenDocument(DocumentPath.Of("userprivatedata", "someone-else"), seen.Add, refusals.Add);

        var refusal = await refusals.WaitForAsync(_ => true);
        Assert.Equal(BackendErrorKind.PermissionDenied, refusal.Kind);
        Assert.Equal(0, seen.Count);

        // A single read of the same document meets the same refusal, but as an exception from the
        // call instead of through the error callback.
        var read = await Assert.ThrowsAsync<BackendException>(() => _harness.Client.Database.GetAsync(DocumentPath.Of("userprivatedata", "someone-else")));
        Assert.Equal(BackendErrorKind.PermissionDenied, read.Kind);
    }

    [Fact]
    public async Task A_sign_in_revoked_elsewhere_closes_the_connection_and_signs_the_user_out()
    {
        var users = new Recorder<Qrn.Backend.Auth.AuthUser?>(_harness.MainThread);
        _harness.Client.Auth.CurrentUserChanged += users.Add;
        var seen = new Recorder<DocumentSnapshot>(_harness.MainThread);
        using var listener = _harness.Database.ListenDocument(DocumentPath.Of("userpublicdata", _harness.Me), seen.Add);
        // Makes sure the listener is being served before the sign-in is revoked; otherwise the
        // test might not revoke it under an open connection.
        await seen.WaitForAsync(_ => true);
        string signInFile = Path.Combine(_harness.ProfileFolder, "signin.json");
        // The refresh token comes from the file the library keeps, so a bare HttpClient can end
        // the same sign-in without the library taking part.
        using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllText(signInFile));
        string refreshToken = stored.RootElement.GetProperty("refreshToken").GetString()!;

        using (var http = new HttpClient { BaseAddress = _harness.Server.Address })
        {
            var reply = await http.PostAsync("/backend/v1/auth/signout", new StringContent(
                System.Text.Json.JsonSerializer.Serialize(new { refreshToken }), System.Text.Encoding.UTF8, "application/json"));
            reply.EnsureSuccessStatusCode();
        }

        // The wait is the real check: it fails at the recorder's deadline if no null user is
        // announced.
        Assert.Null(await users.WaitForAsync(u => u is null));
        Assert.Null(_harness.Client.Auth.CurrentUser);
        Assert.False(File.Exists(signInFile));

        // The next sign-in brings the listener back under the new user.
        int before = seen.Count;
        await _harness.Client.Auth.SignInAnonymouslyAsync();
        // The count was taken after the sign-out had been announced, so snapshots recorded for the
        // first user before that cannot satisfy this wait.
        await seen.WaitForAsync(_ => true, after: before);
    }

    private static Dictionary<string, object?> Salt(long salt) => new() { ["Salt"] = salt };
}
