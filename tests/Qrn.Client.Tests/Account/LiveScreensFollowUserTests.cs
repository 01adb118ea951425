/*
 * Runs the App with its AuthManager and UserManager on an in-memory backend and checks that open
 * screens follow the current user. The constructor builds the services, hands App factories for
 * its managers, and adds it to the engine once the shell managers have started. A test loads a
 * scene, takes hold of a screen object once, changes the user through Auth inside Run, and reads
 * that same object again. No scene is reloaded in between, so the new values must come from the
 * screen following the user.
 */
using Qrn.Backend;
using Qrn.Client.Account;
using Qrn.Client.Account.View;
using Qrn.Client.Lobby.View;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;
using Qrn.Client.Shell;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Popups;

namespace Qrn.Client.Tests.Account;

/// <summary>The main menu's account corner and the lobby follow a login and a logout at once.</summary>
[Collection(ShellCollection.Name)]
public sealed class LiveScreensFollowUserTests : IDisposable
{
    private const string Password = "Abcdefgh1!";

    private readonly ShellLoop _loop = new();
    private readonly InMemoryBackend _backend;
    private readonly ApiCommunicator _api;
    private readonly App _app;

    public LiveScreensFollowUserTests()
    {
        _backend = new InMemoryBackend(_loop.Engine.MainThread);
        var tokens = new TokenProvider(_backend.Auth);
        _api = new ApiCommunicator(new EnvironmentProd(), new SocketsHttpHandler(), tokens, new CountingDisconnectReporter(),
            new Qrn.Client.Services.Utilities.FrameDelays(_loop.Engine.Waits), _loop.Log);
        var popups = new ShellPopups(_loop.Engine);
        // The lambda reads _app when it is called, not here. App is created further down and its
        // factories need account first, so until then the ?. yields null.
        var account = new AccountServices(_api, () => _app?.UserManager);
        var dialogs = new AccountDialogs(account, popups);
        AccountScreens.Dialogs = dialogs;
        _app = new App(new AppDependencies(
            _backend,
            () => new EnvironmentProd(),
            () => new UserManager(_backend.Database, new NoUserService(), _backend.Functions, _loop.Engine.Bus, _loop.Engine.Waits, _loop.Log),
            users =>
            {
                var auth = new AuthManager(_backend.Auth, tokens, users, new CountingPush(), _loop.Engine.Bus, popups, dialogs, _loop.Log);
                // The account services exist before any AuthManager does, so they are attached
                // when App asks its factory for one.
                account.Attach(auth);
                return auth;
            }));
        _loop.StartManagers();
        _loop.Main(() => _loop.Engine.CreateObject("App").AddComponent(_app));
        // These frames let the added App start up. The Auth property relies on AuthManager being
        // set by then.
        _loop.Frames(3);
    }

    /// <summary>
    /// Clears the static so that no later test reaches these dialogs, and releases the communicator
    /// the constructor created.
    /// </summary>
    public void Dispose()
    {
        AccountScreens.Dialogs = null;
        _api.Dispose();
    }

    private AuthManager Auth => _app.AuthManager!;

    /// <summary>
    /// Starts the work on the loop and steps frames until it completes, which is expected within
    /// 120. GetResult then rethrows a failure as the original exception, not wrapped in an
    /// AggregateException.
    /// </summary>
    private void Run(Func<Task> work)
    {
        var task = _loop.Main(work);
        for (var i = 0; i < 120 && !task.IsCompleted; i++)
            _loop.Frame();
        task.GetAwaiter().GetResult();
    }

    [Fact]
    public void The_account_corner_shows_the_new_account_and_the_guest_after_logout_without_reloading()
    {
        _loop.Load(SceneSwitcher.userProfile);
        var panel = _loop.Engine.World.FindFirst<AccountMenuPanel>()!;
        Assert.True(panel.ShowsGuestButtons);

        Run(() => Auth.DoEmailSignup("ann@example.com", Password));
        Assert.Equal(AccountMenuPanel.SignedInPrefix + "ann@example.com", panel.StatusText);
        Assert.True(panel.ShowsLogout);

        Run(Auth.DoLogout);
        Assert.Equal(AccountMenuPanel.GuestText, panel.StatusText);
        Assert.True(panel.ShowsGuestButtons);
    }

    [Fact]
    public void The_lobby_lists_the_new_players_matches_once_another_user_is_current()
    {
        Run(() => Auth.DoEmailSignup("ann@example.com", Password));
        // Ann's id is kept so that the lobby can be compared with it before the logout, while
        // another user is current, and after she signs in again.
        var ann = Auth.UserId;
        _loop.Load(SceneSwitcher.battleLobby);
        var lobby = _loop.Engine.World.FindFirst<BattleLobbyManagerUI>()!;
        Assert.Equal(ann, lobby.PlayerId);

        Run(Auth.DoLogout);
        Assert.NotEqual(ann, Auth.UserId);
        Assert.Equal(Auth.UserId, lobby.PlayerId);

        // Null means the sign-in succeeded. An assertion that fails inside this lambda faults the
        // task and reaches the test through Run.
        Run(async () => Assert.Null(await Auth.DoEmailSignin("ann@example.com", Password)));
        Assert.Equal(ann, lobby.PlayerId);
    }

    /// <summary>
    /// Completes at once with null, so preparing a user does not wait for a service.
    /// </summary>
    private sealed class NoUserService : IUserService
    {
        public Task<string?> EnsureUserData() => Task.FromResult<string?>(null);
    }
}
