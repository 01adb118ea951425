/*
 * Runs one sign-in story against two kinds of client and expects the same results from both.
 * AuthPair hides the difference: it gives two clients on one account store, either in memory or
 * through a real test server. The steps run first and the assertions follow, so a step's outcome
 * is kept in a local until the end. The order of the steps matters, since later refusals depend on
 * the account linked earlier.
 */
using Qrn.Backend.Auth;
using Qrn.Backend.Tests.Support;

namespace Qrn.Backend.Tests.Auth;

/// <summary>The in-memory sign-in that higher layers test with behaves like the real one where they branch.</summary>
public sealed class AuthBehaviourTests
{
    private const string Password = "long enough secret";

    /// <summary>
    /// These names select the branch in AuthPair.StartAsync, where anything but "in-memory" starts
    /// a server.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "in-memory", "server" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Anonymous_then_linked_then_signed_out(string kind)
    {
        await using var pair = await AuthPair.StartAsync(kind);
        // Subscribed before the first sign-in, so the whole run of changes can be recorded.
        var changes = new Recorder<AuthUser?>(pair.MainThread);
        pair.First.CurrentUserChanged += changes.Add;

        var anonymous = await pair.First.SignInAnonymouslyAsync();
        var linked = await pair.First.LinkEmailAsync("fay@example.com", Password);
        // The address is free, so the refusal can only come from the user already having one.
        var secondLink = await Assert.ThrowsAsync<AuthException>(() => pair.First.LinkEmailAsync("gus@example.com", Password));
        // Linking needs a signed-in user, so the second client gets its own anonymous one first.
        await pair.Second.SignInAnonymouslyAsync();
        var taken = await Assert.ThrowsAsync<AuthException>(() => pair.Second.LinkEmailAsync("fay@example.com", Password));
        var weak = await Assert.ThrowsAsync<AuthException>(() => pair.Second.LinkEmailAsync("hal@example.com", "short"));
        var wrong = await Assert.ThrowsAsync<AuthException>(() => pair.Second.SignInWithEmailAsync("fay@example.com", "wrong " + Password));
        var signedIn = await pair.Second.SignInWithEmailAsync("fay@example.com", Password);
        await pair.First.SignOutAsync();

        Assert.True(anonymous.IsAnonymous);
        Assert.Equal(anonymous.Uid, linked.Uid);
        Assert.False(linked.IsAnonymous);
        Assert.Equal(AuthErrorCodes.CredentialAlreadyLinked, secondLink.Code);
        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, taken.Code);
        Assert.Equal(AuthErrorCodes.WeakPassword, weak.Code);
        Assert.Equal(AuthErrorCodes.InvalidCredential, wrong.Code);
        // E-mail sign-in moves the second client from its own anonymous user to the first client's
        // account.
        Assert.Equal(anonymous.Uid, signedIn.Uid);
        Assert.Null(pair.First.CurrentUser);
        Assert.Null(await pair.First.GetIdTokenAsync());
        // Signing out on one installation leaves the other signed in.
        Assert.NotNull(await pair.Second.GetIdTokenAsync());
        // The predicate passes over the earlier sign-in changes and waits for the one that reports
        // nobody.
        Assert.Null(await changes.WaitForAsync(u => u is null));
        Assert.True(changes.AllOnMainThread);
    }

    /// <summary>Two sign-in clients on one authentication service: two installations of the game.</summary>
    private sealed class AuthPair : IAsyncDisposable
    {
        /// <summary>
        /// Kept in disposal order: the server is added first and clients go in at the front, giving
        /// second client, first client, server.
        /// </summary>
        private readonly List<IAsyncDisposable> _owned = [];
        private readonly List<IDisposable> _folders = [];

        public MainThread MainThread { get; } = new();

        public IAuthClient First { get; private set; } = null!;

        public IAuthClient Second { get; private set; } = null!;

        public static async Task<AuthPair> StartAsync(string kind)
        {
            var pair = new AuthPair();
            if (kind == "in-memory")
            {
                // The second client is made from the first so that both see the same accounts; two
                // separate instances would not test a taken address.
                var shared = new InMemoryAuthClient(pair.MainThread);
                pair.First = shared;
                pair.Second = shared.CreateInstallation(pair.MainThread);
                return pair;
            }

            var server = await TestServer.StartAsync();
            pair._owned.Add(server);
            pair.First = await pair.StartClientAsync(server);
            pair.Second = await pair.StartClientAsync(server);
            return pair;
        }

        private async Task<IAuthClient> StartClientAsync(TestServer server)
        {
            // A profile of its own keeps this client from picking up the other's remembered
            // session.
            var profile = new TempFolder();
            _folders.Add(profile);
            var client = await TestClient.StartAsync(server.Address, profile.Path, MainThread);
            _owned.Insert(0, client);
            return client.Auth;
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var owned in _owned)
            {
                await owned.DisposeAsync();
            }

            // Folders go only after the clients that use them, and the main thread goes last.
            _folders.ForEach(f => f.Dispose());
            MainThread.Dispose();
        }
    }
}
