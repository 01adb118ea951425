/*
 * Checks how the authentication manager moves between an anonymous user and an e-mail account,
 * with an in-memory service in place of the real one. Start creates the manager on the game loop
 * and runs its initialization to the end; a test then signs up, signs in, logs out or asks for a
 * reset. Recording fakes and event counters show which records were bound and what was announced.
 * The event subscriptions are made in the constructor, before any manager exists, so the start-up
 * login is counted too.
 */
using Qrn.Backend.Auth;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Events;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Services.Auth;

public sealed class AuthManagerTests
{
    private const string Password = "correct-horse-battery";

    private readonly GameLoop _loop = new();
    private readonly InMemoryAuthClient _auth;
    private readonly RecordingUserBinding _users = new();
    private readonly CountingPush _push = new();
    private readonly RecordingToast _toast = new();
    private readonly RecordingEmailSentDialog _emailSent = new();
    private readonly List<PlayerLoginEvent> _logins = [];
    private int _logouts;
    /// <summary>
    /// Counts the manager's own OnLogInOut event, which is separate from the published login and
    /// logout events and does not follow them one to one.
    /// </summary>
    private int _logInOuts;

    public AuthManagerTests()
    {
        _auth = new InMemoryAuthClient(_loop.Engine.MainThread);
        _loop.Events.Subscribe<PlayerLoginEvent>(_logins.Add);
        _loop.Events.Subscribe<PlayerLogoutEvent>(_ => _logouts++);
    }

    /// <summary>
    /// The manager exists before the counter is attached, so OnLogInOut raised inside its
    /// constructor would not be counted. The two extra frames give work that continues after
    /// initialization time to finish before a test looks at the state.
    /// </summary>
    private AuthManager Start()
    {
        var manager = _loop.Start(() => new AuthManager(_auth, new TokenProvider(_auth), _users, _push, _loop.Events, _toast, _emailSent, _loop.Log));
        manager.OnLogInOut += () => _logInOuts++;
        _loop.RunToEnd(manager.Initialization);
        _loop.Frames(2);
        return manager;
    }

    /// <summary>
    /// Creates the account through a second installation. The address is then taken for the
    /// service, while the user of the client under test does not change.
    /// </summary>
    private void RegisterElsewhere(string email) =>
        _loop.RunToEnd(_auth.CreateInstallation(_loop.Engine.MainThread).CreateUserAsync(email, Password));

    [Fact]
    public void A_first_start_signs_in_anonymously_and_binds_the_records()
    {
        var manager = Start();

        Assert.NotNull(manager.UserId);
        Assert.False(manager.IsLoggedIn);
        // One bound id and one login event show that the start signs in once. An anonymous user
        // causes no push request.
        Assert.Equal([manager.UserId], _users.Bound);
        Assert.Equal(manager.UserId, Assert.Single(_logins).User?.Uid);
        Assert.NotNull(manager.Token);
        Assert.Equal(0, _push.Requests);
    }

    [Fact]
    public void A_remembered_email_account_is_kept_at_start()
    {
        // The account is created on the very client the manager will use, so that client already
        // has a current user when the manager starts.
        var remembered = _loop.RunToEnd(_auth.CreateUserAsync("ann@example.com", Password));
        var manager = Start();

        Assert.Equal(remembered.Uid, manager.UserId);
        Assert.True(manager.IsLoggedIn);
        Assert.True(_loop.Logged(Engine.Core.LogLevel.Info, "already signed in"));
    }

    [Fact]
    public void Signing_up_while_anonymous_keeps_the_user_id()
    {
        var manager = Start();
        string anonymous = manager.UserId!;

        // Sign-up returns a number: 0 for success, otherwise an error code.
        Assert.Equal(0, _loop.Run(() => manager.DoEmailSignup("ann@example.com", Password)));

        Assert.Equal(anonymous, manager.UserId);
        Assert.True(manager.IsLoggedIn);
        // The id is bound twice, at the start and again after the sign-up, although it did not
        // change. The login events follow the same pattern.
        Assert.Equal([anonymous, anonymous], _users.Bound);
        Assert.Equal(1, _logInOuts);
        Assert.Equal(1, _push.Requests);
        Assert.All(_logins, e => Assert.Equal(anonymous, e.User?.Uid));
        Assert.Equal(2, _logins.Count);
    }

    /// <summary>
    /// The first row fails because the address was registered elsewhere beforehand; the other two
    /// fail on the address or the password itself.
    /// </summary>
    [Theory]
    [InlineData("taken@example.com", Password, AuthErrorCodes.EmailAlreadyInUse)]
    [InlineData("not-an-address", Password, AuthErrorCodes.InvalidEmail)]
    [InlineData("ann@example.com", "short", AuthErrorCodes.WeakPassword)]
    public void A_refused_sign_up_returns_the_services_code_and_changes_nothing(string email, string password, int code)
    {
        RegisterElsewhere("taken@example.com");
        var manager = Start();
        string anonymous = manager.UserId!;

        Assert.Equal(code, _loop.Run(() => manager.DoEmailSignup(email, password)));

        Assert.Equal(anonymous, manager.UserId);
        Assert.False(manager.IsLoggedIn);
        Assert.Equal(0, _logInOuts);
        // The single login event is the one from the start, so the refused sign-up published none.
        Assert.Single(_logins);
    }

    [Fact]
    public void A_sign_up_that_cannot_reach_the_service_returns_the_generic_code()
    {
        var manager = Start();
        // Set after the start, so the anonymous sign-in succeeds and only the sign-up meets the
        // lost service.
        _auth.Unreachable = true;
        Assert.Equal(AuthErrorCodes.Unknown, _loop.Run(() => manager.DoEmailSignup("ann@example.com", Password)));
    }

    [Fact]
    public void Signing_in_switches_to_the_account_and_drops_the_previous_token()
    {
        RegisterElsewhere("ann@example.com");
        var manager = Start();
        string anonymous = manager.UserId!;
        Assert.NotNull(manager.Token);

        // Sign-in reports differently from sign-up: null is success, and a failure comes back as
        // text.
        Assert.Null(_loop.Run(() => manager.DoEmailSignin("ann@example.com", Password)));

        Assert.NotEqual(anonymous, manager.UserId);
        Assert.True(manager.IsLoggedIn);
        // The token held before belonged to the anonymous user. It must be gone, or calls for the
        // new account would carry the old identity.
        Assert.Null(manager.Token);
        Assert.Equal(manager.UserId, _users.Bound[^1]);
        Assert.Equal(1, _logInOuts);
        Assert.Equal(manager.UserId, _logins[^1].User?.Uid);
    }

    /// <summary>
    /// A wrong password and an unknown address give the same text. The third row has valid
    /// credentials, so its failure comes from the lost connection alone.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", "wrong-password-here", false, "InvalidCredential")]
    [InlineData("nobody@example.com", Password, false, "InvalidCredential")]
    [InlineData("ann@example.com", Password, true, "The backend could not be reached.")]
    public void A_failed_sign_in_keeps_the_previous_user(string email, string password, bool unreachable, string result)
    {
        RegisterElsewhere("ann@example.com");
        var manager = Start();
        string anonymous = manager.UserId!;
        _auth.Unreachable = unreachable;

        Assert.Equal(result, _loop.Run(() => manager.DoEmailSignin(email, password)));

        Assert.Equal(anonymous, manager.UserId);
        Assert.Equal(0, _logInOuts);
        Assert.Single(_logins);
    }

    [Fact]
    public void Logout_signs_in_a_new_anonymous_user_without_login_events()
    {
        var manager = Start();
        _loop.Run(() => manager.DoEmailSignup("ann@example.com", Password));
        string account = manager.UserId!;
        // Taken after the sign-up, so the comparison below isolates what the logout adds.
        int loginsBefore = _logins.Count;

        _loop.RunToEnd(_loop.Start(manager.DoLogout));

        Assert.NotNull(manager.UserId);
        Assert.NotEqual(account, manager.UserId);
        Assert.False(manager.IsLoggedIn);
        Assert.Null(manager.Token);
        Assert.Equal(1, _logouts);
        // The one OnLogInOut comes from the sign-up; the logout raises only the published logout
        // event.
        Assert.Equal(1, _logInOuts);
        Assert.Equal(loginsBefore, _logins.Count);
        Assert.Equal(manager.UserId, _users.Bound[^1]);
        // One push request comes from the sign-up and one from the logout.
        Assert.Equal(2, _push.Requests);
    }

    [Fact]
    public void A_failed_start_up_sign_in_is_retried_when_the_connection_returns()
    {
        // Has to be set before Start, because the first sign-in is attempted there.
        _auth.Unreachable = true;
        var manager = Start();
        Assert.Null(manager.UserId);
        Assert.Empty(_logins);
        Assert.Equal("", _loop.Run(manager.RefreshTokenAsync));

        _auth.Unreachable = false;
        // The event alone triggers the retry; the frames let it finish. The single binding and
        // login below both come from this retry, as the failed start left neither.
        _loop.Start(() => _loop.Events.Publish(new ConnectionStatusChangedEvent { IsConnected = true }));
        _loop.Frames(3);

        Assert.NotNull(manager.UserId);
        Assert.Equal([manager.UserId], _users.Bound);
        Assert.Single(_logins);
    }

    [Fact]
    public void A_failed_start_up_sign_in_is_retried_before_a_call_needs_a_token()
    {
        _auth.Unreachable = true;
        var manager = Start();
        _auth.Unreachable = false;

        // No connection event is published here: asking for a token is enough to make up for the
        // missing sign-in first. The new token is both returned and kept in the manager.
        string token = _loop.Run(manager.RefreshTokenAsync);

        Assert.NotEmpty(token);
        Assert.NotNull(manager.UserId);
        Assert.Equal(token, manager.Token);
    }

    [Fact]
    public void A_sent_reset_email_opens_the_dialog_whose_resend_asks_again()
    {
        var manager = Start();
        _loop.RunToEnd(_loop.Start(() => manager.SendResetPasswordEmail("ann@example.com")));

        // The dialog receives the address and a resend action. Running that action sends a second
        // request, which opens the dialog again.
        var (email, resend) = Assert.Single(_emailSent.Opened);
        Assert.Equal("ann@example.com", email);
        _loop.Start(resend);
        _loop.Frames(2);
        Assert.Equal(2, _emailSent.Opened.Count);
        Assert.Empty(_toast.Messages);
    }

    /// <summary>
    /// In the first row the service itself refuses "no address". In the second the wrapper cancels
    /// the request whatever the address is, so the two rows reach different toasts.
    /// </summary>
    [Theory]
    [InlineData(false, AuthManager.ResetFailedMessage)]
    [InlineData(true, AuthManager.ResetCancelledMessage)]
    public void A_reset_that_does_not_go_out_shows_its_toast(bool cancelled, string toast)
    {
        IAuthClient auth = cancelled ? new CancellingReset(_auth) : _auth;
        // Built by hand because Start is tied to the in-memory client. The manager and its token
        // provider must share the same service, here possibly the wrapper.
        var manager = _loop.Start(() => new AuthManager(auth, new TokenProvider(auth), _users, _push, _loop.Events, _toast, _emailSent, _loop.Log));
        _loop.RunToEnd(manager.Initialization);

        _loop.RunToEnd(_loop.Start(() => manager.SendResetPasswordEmail("no address")));

        Assert.Equal([toast], _toast.Messages);
        Assert.Empty(_emailSent.Opened);
    }

    /// <summary>An authentication service whose reset requests are cancelled.</summary>
    private sealed class CancellingReset(IAuthClient inner) : IAuthClient
    {
        public AuthUser? CurrentUser => inner.CurrentUser;

        /// <summary>
        /// Subscriptions go straight to the wrapped service, so its user changes reach the manager
        /// without being raised again here.
        /// </summary>
        public event Action<AuthUser?>? CurrentUserChanged
        {
            add => inner.CurrentUserChanged += value;
            remove => inner.CurrentUserChanged -= value;
        }

        public Task<AuthUser> SignInAnonymouslyAsync(CancellationToken cancellationToken = default) => inner.SignInAnonymouslyAsync(cancellationToken);

        public Task<AuthUser> CreateUserAsync(string email, string password, CancellationToken cancellationToken = default) => inner.CreateUserAsync(email, password, cancellationToken);

        public Task<AuthUser> LinkEmailAsync(string email, string password, CancellationToken cancellationToken = default) => inner.LinkEmailAsync(email, password, cancellationToken);

        public Task<AuthUser> SignInWithEmailAsync(string email, string password, CancellationToken cancellationToken = default) =>
            inner.SignInWithEmailAsync(email, password, cancellationToken);

        public Task SignOutAsync(CancellationToken cancellationToken = default) => inner.SignOutAsync(cancellationToken);

        /// <summary>
        /// The token is created already cancelled, because Task.FromCanceled throws for one that is
        /// not.
        /// </summary>
        public Task SendPasswordResetEmailAsync(string email, CancellationToken cancellationToken = default) => Task.FromCanceled(new CancellationToken(true));

        public Task<string?> GetIdTokenAsync(bool forceRefresh = false, CancellationToken cancellationToken = default) => inner.GetIdTokenAsync(forceRefresh, cancellationToken);
    }
}
