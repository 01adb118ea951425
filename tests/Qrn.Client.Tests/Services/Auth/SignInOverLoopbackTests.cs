/*
 * Follows one player through start-up, sign-up, logout and a new sign-in, with the real managers
 * talking to a local server. The token provider is shared by the authentication manager and the
 * game service calls, and the user manager is the binding that receives each new user. Only push,
 * toasts, the e-mail dialog and the disconnect reporter are fakes. Replies arrive over real
 * sockets, so the test waits for conditions instead of counting frames.
 */
using Qrn.Backend;
using Qrn.Backend.Auth;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Services.Support;
using Qrn.Server.Hosting;

namespace Qrn.Client.Tests.Services.Auth;

/// <summary>Sign-in and the user records over the real backend client and the local server on loopback.</summary>
public sealed class SignInOverLoopbackTests : IAsyncLifetime
{
    private const string Password = "correct-horse-battery";

    private readonly GameLoop _loop = new();
    private readonly SocketsHttpHandler _handler = new();
    private readonly List<PlayerLoginEvent> _logins = [];
    private LoopbackBackend? _loopback;
    private LocalServer? _server;
    private BackendClient? _backend;

    public async Task InitializeAsync()
    {
        // The server and the backend client belong to this object, so disposing of it is enough.
        _loopback = await LoopbackBackend.StartAsync(_loop);
        _server = _loopback.Server;
        _backend = _loopback.Backend;
    }

    public async Task DisposeAsync()
    {
        _handler.Dispose();
        if (_loopback is not null)
        {
            await _loopback.DisposeAsync();
        }
    }

    [Fact]
    public void Start_up_sign_up_and_logout_keep_the_records_on_the_current_user()
    {
        // Subscribed before the authentication manager is created, so the start-up login is in the
        // list.
        _loop.Events.Subscribe<PlayerLoginEvent>(_logins.Add);
        var tokens = new TokenProvider(_backend!.Auth);
        var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = _server!.Address.AbsoluteUri });
        using var api = new ApiCommunicator(environment, _handler, tokens, new CountingDisconnectReporter(), _loop.Delays, _loop.Log);
        using var users = new UserManager(_backend.Database, api, _backend.Functions, _loop.Events, _loop.Engine.Waits, _loop.Log);
        var auth = _loop.Start(() => new AuthManager(
            _backend.Auth, tokens, users, new CountingPush(), _loop.Events, new RecordingToast(), new RecordingEmailSentDialog(), _loop.Log));

        // The records are awaited as well as the initialization, since they are loaded by the user
        // manager and may arrive later.
        _loop.RunWithRealIoUntil(() => auth.Initialization.IsCompleted && users.UserPrivateData is not null && users.UserPublicData is not null);
        string anonymous = Assert.IsType<string>(auth.UserId);
        Assert.False(auth.IsLoggedIn);
        Assert.Equal(anonymous, Assert.Single(_logins).User?.Uid);
        _loop.RunWithRealIoUntil(() => auth.Token is not null);

        Assert.Equal(AuthErrorCodes.Success, _loop.RunWithRealIo(() => auth.DoEmailSignup("ann@example.com", Password)));
        Assert.Equal(anonymous, auth.UserId);
        Assert.True(auth.IsLoggedIn);
        // The token is awaited separately after the sign-up; without this the value kept for the
        // later comparison could be null.
        _loop.RunWithRealIoUntil(() => auth.Token is not null);
        string? accountToken = auth.Token;

        // Logout yields no value, so the lambda returns true to give the helper a result.
        _loop.RunWithRealIo(async () =>
        {
            await auth.DoLogout();
            return true;
        });
        Assert.NotEqual(anonymous, auth.UserId);
        Assert.False(auth.IsLoggedIn);
        Assert.NotEqual(accountToken, auth.Token);

        // The account outlives the logout, so its address is still taken. The sign-in then leads
        // back to the first anonymous id, because the sign-up had attached the address to that
        // user.
        Assert.Equal(AuthErrorCodes.EmailAlreadyInUse, _loop.RunWithRealIo(() => auth.DoEmailSignup("ann@example.com", Password)));
        Assert.Null(_loop.RunWithRealIo(() => auth.DoEmailSignin("ann@example.com", Password)));
        Assert.Equal(anonymous, auth.UserId);
        // The three logins are the start, the sign-up and the last sign-in. The anonymous user
        // created by the logout adds none, which the total confirms.
        Assert.Equal(3, _logins.Count(e => e.User?.Uid == anonymous));
        Assert.Equal(3, _logins.Count);
    }
}
