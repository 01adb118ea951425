/*
 * Exercises sign-in, linking, token refresh and sign-out through the client library, and checks
 * the effect on the server and on the sign-in file. xUnit builds a new instance for each test
 * case, so the server, profile folder and log are not shared between cases. Starting a second
 * client on the same profile stands for a restart of the game, while another TempFolder stands for
 * another installation. Most tests dispose the first client before they start the next on that
 * profile.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Qrn.Backend.Auth;
using Qrn.Backend.Database;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Auth;

/// <summary>Sign-in through the real library against the real server, with the remembered session on disk.</summary>
public sealed class SignInTests : IAsyncLifetime
{
    private const string Password = "correct horse battery";
    private readonly MainThread _mainThread = new();
    private readonly TempFolder _profile = new();
    /// <summary>
    /// Receives the library's log lines; tests that read it take a lock on the list itself.
    /// </summary>
    private readonly List<string> _log = [];
    private TestServer _server = null!;

    /// <summary>
    /// Must match the name the library uses, since tests both read this file and plant content in
    /// it.
    /// </summary>
    private string SignInFile => Path.Combine(_profile.Path, "signin.json");

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    /// <summary>
    /// Runs after the test body has disposed its clients, so the server and the profile folder are
    /// no longer in use by them.
    /// </summary>
    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _mainThread.Dispose();
        _profile.Dispose();
    }

    /// <summary>
    /// Without an argument the client shares the test's own profile and so finds whatever an
    /// earlier client left there.
    /// </summary>
    private Task<BackendClient> StartClientAsync(TempFolder? profile = null) =>
        TestClient.StartAsync(_server.Address, (profile ?? _profile).Path, _mainThread, log: _log);

    [Fact]
    public async Task Anonymous_sign_in_is_remembered_in_a_private_file_without_the_id_token()
    {
        await using var client = await StartClientAsync();
        var changes = new Recorder<AuthUser?>(_mainThread);
        client.Auth.CurrentUserChanged += changes.Add;

        var user = await client.Auth.SignInAnonymouslyAsync();
        string? idToken = await client.Auth.GetIdTokenAsync();

        Assert.True(user.IsAnonymous);
        Assert.Same(user, client.Auth.CurrentUser);
        // The change arrives through the main thread, so it is awaited rather than read at once.
        Assert.Equal(user.Uid, (await changes.WaitForAsync(u => u is not null))!.Uid);
        Assert.True(changes.AllOnMainThread);

        var stored = ReadSignInFile();
        // The exact key list makes any extra stored field fail the test, which guards against
        // secrets slipping into the file.
        Assert.Equal(["email", "isAnonymous", "refreshToken", "uid"], stored.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(user.Uid, stored["uid"].GetString());
        // Searches the raw text, so the token would be found under any key.
        Assert.DoesNotContain(idToken!, File.ReadAllText(SignInFile), StringComparison.Ordinal);
        if (!OperatingSystem.IsWindows())
        {
            // Equality, not a flag check: one extra permission for group or others fails. Unix
            // file modes are not available on Windows.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SignInFile));
        }

        // A leftover temporary or backup copy with a similar name would hold the refresh token
        // too.
        Assert.Single(Directory.GetFiles(_profile.Path, "*signin*"));
    }

    /// <summary>
    /// The rows are damaged in different ways: no JSON at all, a missing refresh token, an empty
    /// user id, a string where a boolean belongs, and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"uid":"u1","isAnonymous":true,"email":null}""")]
    [InlineData("""{"uid":"","isAnonymous":true,"email":null,"refreshToken":"r"}""")]
    [InlineData("""{"uid":"u1","isAnonymous":"yes","email":null,"refreshToken":"r"}""")]
    [InlineData("[]")]
    public async Task A_damaged_sign_in_file_means_nobody_is_signed_in_and_is_removed(string content)
    {
        File.WriteAllText(SignInFile, content);

        await using var client = await StartClientAsync();

        Assert.Null(client.Auth.CurrentUser);
        Assert.False(File.Exists(SignInFile));
        // The damage must not block the client: a new sign-in works after the file is dropped.
        Assert.True((await client.Auth.SignInAnonymouslyAsync()).IsAnonymous);
    }

    [Fact]
    public async Task A_profile_folder_that_does_not_exist_yet_is_created()
    {
        // Two missing levels, so creating only the last folder would not be enough.
        string folder = Path.Combine(_profile.Path, "new", "profile");
        await using var client = await TestClient.StartAsync(_server.Address, folder, _mainThread);

        await client.Auth.SignInAnonymouslyAsync();

        Assert.True(File.Exists(Path.Combine(folder, "signin.json")));
    }

    [Fact]
    public async Task A_session_that_cannot_be_written_to_the_profile_still_signs_in_for_this_run()
    {
        // A directory where the file belongs makes every write fail, whoever runs the test.
        Directory.CreateDirectory(SignInFile);
        await using var client = await StartClientAsync();

        var user = await client.Auth.SignInAnonymouslyAsync();

        // Failing to remember the session costs only the next start; the user and the token work
        // in this run.
        Assert.Same(user, client.Auth.CurrentUser);
        Assert.NotNull(await client.Auth.GetIdTokenAsync());
        // The failure is not thrown to the caller, so the log line is the only sign of it.
        lock (_log)
        {
            Assert.Contains(_log, line => line.Contains("could not be remembered", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Linking upgrades the anonymous user in place, so data stored under the user id still belongs
    /// to the same player.
    /// </summary>
    [Fact]
    public async Task Sign_up_by_linking_keeps_the_user_id_and_a_taken_address_gives_code_8()
    {
        await using var client = await StartClientAsync();
        var anonymous = await client.Auth.SignInAnonymouslyAsync();

        var linked = await client.Auth.LinkEmailAsync("ann@example.com", Password);

        Assert.Equal(anonymous.Uid, linked.Uid);
        Assert.False(linked.IsAnonymous);
        Assert.Equal("ann@example.com", linked.Email);
        // The file must follow the upgrade, or a restart would bring the user back as anonymous.
        Assert.False(ReadSignInFile()["isAnonymous"].GetBoolean());
        Assert.DoesNotContain(Password, File.ReadAllText(SignInFile), StringComparison.Ordinal);

        // A separate profile makes this a second installation with a user of its own.
        using var otherProfile = new TempFolder();
        await using var other = await StartClientAsync(otherProfile);
        var otherUser = await other.Auth.SignInAnonymouslyAsync();
        // Upper case on purpose: addresses that differ only in case count as the same account.
        var refusal = await Assert.ThrowsAsync<AuthException>(() => other.Auth.LinkEmailAsync("ANN@example.com", Password));

        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, refusal.Code);
        // The same object, not merely an equal one: a refused link leaves the current user
        // untouched.
        Assert.Same(otherUser, other.Auth.CurrentUser);
        Assert.True(other.Auth.CurrentUser!.IsAnonymous);
    }

    /// <summary>
    /// A null code marks the row where sign-in succeeds; the other row carries the code expected
    /// with the refusal.
    /// </summary>
    [Theory]
    [InlineData(Password, null)]
    [InlineData("wrong password!!", AuthErrorCodes.InvalidCredential)]
    public async Task E_mail_sign_in_switches_to_the_account_or_keeps_the_previous_user(string password, int? expectedCode)
    {
        // The account is created from another profile and that client is closed, so the client
        // under test knows nothing of it beforehand.
        await using (var owner = await StartClientAsync(new TempFolder()))
        {
            await owner.Auth.CreateUserAsync("bob@example.com", Password);
        }

        await using var client = await StartClientAsync();
        var anonymous = await client.Auth.SignInAnonymouslyAsync();

        if (expectedCode is null)
        {
            var user = await client.Auth.SignInWithEmailAsync("bob@example.com", password);
            // Unlike linking, signing in to an existing account replaces the anonymous user and
            // its id, in memory and in the file.
            Assert.NotEqual(anonymous.Uid, user.Uid);
            Assert.Equal(user.Uid, ReadSignInFile()["uid"].GetString());
        }
        else
        {
            var refusal = await Assert.ThrowsAsync<AuthException>(() => client.Auth.SignInWithEmailAsync("bob@example.com", password));
            Assert.Equal(expectedCode, refusal.Code);
            Assert.Equal("InvalidCredential", refusal.CodeName);
            // A failed attempt must not sign the previous user out.
            Assert.Same(anonymous, client.Auth.CurrentUser);
            Assert.DoesNotContain(password, refusal.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Advances a manual clock past the refresh point instead of waiting. The server needs the same
    /// clock, since it judges expiry as well; the steps at 54 and 56 minutes lie on either side of
    /// the point five minutes before a one-hour expiry.
    /// </summary>
    [Fact]
    public async Task The_cached_id_token_is_handed_out_until_five_minutes_before_expiry_then_refreshed()
    {
        // Server and library share one clock, as they share the machine's clock in play.
        var clock = new ManualTimeProvider(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(clock);
        await using var client = await TestClient.StartAsync(server.Address, _profile.Path, _mainThread, clock);
        await client.Auth.SignInAnonymouslyAsync();
        string first = (await client.Auth.GetIdTokenAsync())!;

        clock.Advance(TimeSpan.FromMinutes(54));
        // Still the cached token at 54 minutes.
        Assert.Equal(first, await client.Auth.GetIdTokenAsync());

        // Now 56 minutes after sign-in, inside the last five minutes, so the next request must
        // fetch a new token.
        clock.Advance(TimeSpan.FromMinutes(2));
        string second = (await client.Auth.GetIdTokenAsync())!;
        Assert.NotEqual(first, second);
        // The refreshed token is cached in turn and not fetched again on each call.
        Assert.Equal(second, await client.Auth.GetIdTokenAsync());

        // Forcing skips the cache although the second token is still fresh.
        string forced = (await client.Auth.GetIdTokenAsync(forceRefresh: true))!;
        Assert.NotEqual(second, forced);

        // The refreshed token is one the server accepts.
        var own = await client.Database.GetAsync(DocumentPath.Of("userprivatedata", client.Auth.CurrentUser!.Uid));
        // The document was never written; that the read returns at all, and does not throw, shows
        // that the token was accepted.
        Assert.False(own.Exists);
    }

    [Fact]
    public async Task Sign_out_forgets_the_user_deletes_the_file_and_revokes_the_refresh_token()
    {
        await using var client = await StartClientAsync();
        await client.Auth.SignInAnonymouslyAsync();
        // Taken before sign-out, which deletes the file it is read from.
        string refreshToken = ReadSignInFile()["refreshToken"].GetString()!;
        var changes = new Recorder<AuthUser?>(_mainThread);
        client.Auth.CurrentUserChanged += changes.Add;

        await client.Auth.SignOutAsync();

        Assert.Null(client.Auth.CurrentUser);
        Assert.Null(await client.Auth.GetIdTokenAsync());
        Assert.False(File.Exists(SignInFile));
        // Accepts the first change recorded, which must be the one that reports nobody.
        Assert.Null(await changes.WaitForAsync(_ => true));
        // Deleting the file is not enough: a copy of the token must also stop working at the
        // server.
        Assert.Equal(401, await RefreshStatusAsync(refreshToken));
    }

    [Fact]
    public async Task The_remembered_session_survives_a_restart_of_the_library()
    {
        string uid;
        // The block disposes the first client before the second starts, so only the file carries
        // the session over.
        await using (var first = await StartClientAsync())
        {
            await first.Auth.SignInAnonymouslyAsync();
            uid = (await first.Auth.LinkEmailAsync("cat@example.com", Password)).Uid;
        }

        await using var second = await StartClientAsync();

        // Read without any sign-in call, so the user can only come from the remembered session.
        var user = second.Auth.CurrentUser;
        Assert.NotNull(user);
        Assert.Equal(uid, user.Uid);
        Assert.False(user.IsAnonymous);
        Assert.Equal("cat@example.com", user.Email);
        // Reading the user's own document shows that the restored session also yields a token the
        // server accepts.
        var own = await second.Database.GetAsync(DocumentPath.Of("userprivatedata", uid));
        Assert.Equal(uid, own.Id);
    }

    /// <summary>
    /// Puts back a session file whose token has since been revoked, which is how a client meets a
    /// refusal at start.
    /// </summary>
    [Fact]
    public async Task A_refused_refresh_at_start_drops_the_remembered_session()
    {
        await using (var first = await StartClientAsync())
        {
            await first.Auth.SignInAnonymouslyAsync();
        }

        // Copied before the revoking client signs out, because that deletes the file.
        string remembered = File.ReadAllText(SignInFile);
        await using (var revoker = await StartClientAsync())
        {
            await revoker.Auth.SignOutAsync();
        }

        // The file looks intact again, but the server no longer honours its token.
        File.WriteAllText(SignInFile, remembered);
        await using var client = await StartClientAsync();

        Assert.Null(client.Auth.CurrentUser);
        Assert.False(File.Exists(SignInFile));
        Assert.Null(await client.Auth.GetIdTokenAsync());
    }

    /// <summary>
    /// Being offline is not a refusal: the session has to outlast a start without a server and work
    /// again once the server is back.
    /// </summary>
    [Fact]
    public async Task An_unreachable_server_at_start_keeps_the_remembered_session()
    {
        string uid;
        await using (var first = await StartClientAsync())
        {
            uid = (await first.Auth.SignInAnonymouslyAsync()).Uid;
        }

        await _server.StopAsync();
        await using (var offline = await StartClientAsync())
        {
            // Known from the file alone, as the server is stopped.
            Assert.Equal(uid, offline.Auth.CurrentUser?.Uid);
            // No token can be fetched, so the caller gets an error of kind Unavailable and not
            // null, which would mean signed out.
            var e = await Assert.ThrowsAsync<BackendException>(() => offline.Auth.GetIdTokenAsync());
            Assert.Equal(BackendErrorKind.Unavailable, e.Kind);
            // Checked again because the failed token request must not drop the user either.
            Assert.Equal(uid, offline.Auth.CurrentUser?.Uid);
        }

        Assert.True(File.Exists(SignInFile));
        await _server.StartAgainAsync();
        await using var online = await StartClientAsync();
        Assert.Equal(uid, online.Auth.CurrentUser?.Uid);
        // The remembered refresh token still works after the server's return, so the player need
        // not sign in again.
        Assert.NotNull(await online.Auth.GetIdTokenAsync());
    }

    /// <summary>
    /// Gathers the secrets a session handles and the error messages and log lines it produces, then
    /// checks that no secret occurs in any message.
    /// </summary>
    [Fact]
    public async Task No_token_or_password_reaches_the_log_or_an_error_message()
    {
        var messages = new List<string>();
        var secrets = new List<string> { Password };
        await using (var client = await StartClientAsync())
        {
            await client.Auth.SignInAnonymouslyAsync();
            secrets.Add((await client.Auth.GetIdTokenAsync())!);
            secrets.Add(ReadSignInFile()["refreshToken"].GetString()!);
            await client.Auth.LinkEmailAsync("dan@example.com", Password);
            // Linking may change both tokens, so they are collected again beside the earlier pair.
            secrets.Add((await client.Auth.GetIdTokenAsync())!);
            secrets.Add(ReadSignInFile()["refreshToken"].GetString()!);
            // Added last, which is why the current refresh token is the second entry from the end
            // below.
            secrets.Add(await client.Push.GetTokenAsync());
            // Three refusals of different kinds: a second link, a wrong password and a read of
            // another user's document.
            messages.Add((await Assert.ThrowsAsync<AuthException>(() => client.Auth.LinkEmailAsync("eve@example.com", Password))).Message);
            messages.Add((await Assert.ThrowsAsync<AuthException>(() => client.Auth.SignInWithEmailAsync("dan@example.com", Password + "x"))).Message);
            messages.Add((await Assert.ThrowsAsync<BackendException>(() => client.Database.GetAsync(DocumentPath.Of("userprivatedata", "someone-else")))).Message);
        }

        // A refused remembered session is logged when it is dropped.
        string current = secrets[^2];
        // An extra character in front makes the token invalid, while the whole true token is still
        // inside it and would be found if the bad one were logged.
        File.WriteAllText(SignInFile, File.ReadAllText(SignInFile).Replace(current, "x" + current, StringComparison.Ordinal));
        await using (var restarted = await StartClientAsync())
        {
            Assert.Null(restarted.Auth.CurrentUser);
        }

        lock (_log)
        {
            messages.AddRange(_log);
        }

        // An empty log would let the check below pass for the log without proving anything.
        Assert.NotEmpty(_log);
        Assert.All(messages, m => Assert.All(secrets, secret => Assert.DoesNotContain(secret, m, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Reads from disk on each call, so it shows the file as it is now and throws if the file is
    /// missing.
    /// </summary>
    private Dictionary<string, JsonElement> ReadSignInFile() =>
        JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(SignInFile))!;

    /// <summary>
    /// Calls the refresh endpoint directly, past the library, because the library's own state says
    /// nothing about whether the server has revoked a token.
    /// </summary>
    private async Task<int> RefreshStatusAsync(string refreshToken)
    {
        using var http = new HttpClient { BaseAddress = _server.Address };
        using var reply = await http.PostAsJsonAsync("/backend/v1/auth/refresh", new { refreshToken });
        return (int)reply.StatusCode;
    }
}
