/*
 * Runs the account forms against a real local server, covering sign-up, logout, login on another
 * installation, password reset and the attempt limit. StartProfile wires up one client
 * installation with its own folder, and several can share a server. Backend callbacks are queued
 * for the loop's main thread, so nothing the server sends is seen until frames run: Until pumps
 * frames until a condition holds, and Run does so for a whole task. Tests therefore wait with
 * Until before reading user records. The server, folder, loop and list of profiles are shared by
 * the helpers and released in DisposeAsync.
 */
using System.Text.RegularExpressions;
using Qrn.Backend;
using Qrn.Client.Account;
using Qrn.Client.Account.Login;
using Qrn.Client.Account.SignUp;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Services.Support;
using Qrn.Server.Hosting;

namespace Qrn.Client.Tests.Account;

/// <summary>The account forms over the real sign-in, user records and game service of a local server on loopback.</summary>
public sealed class AccountOverLoopbackTests : IAsyncLifetime
{
    private const string Email = "ann@example.com";
    private const string Password = "Abcdefgh1!";
    private const string NewPassword = "Zyxwvuts9#";

    private readonly GameLoop _loop = new();
    private readonly TempFolder _folder = new();
    private readonly List<Profile> _profiles = [];
    private LocalServer _server = null!;

    /// <summary>
    /// The limit of 120 is far above what these tests use, so throttling shows up just in the test
    /// that starts a stricter server.
    /// </summary>
    public async Task InitializeAsync() => _server = await StartServer(120);

    public async Task DisposeAsync()
    {
        // Whatever happened, no password reached the client's log.
        foreach (var level in Enum.GetValues<Qrn.Engine.Core.LogLevel>())
        {
            // "Wrong-pass" is the common beginning of the wrong passwords tried in the attempt
            // limit test.
            foreach (var secret in new[] { Password, NewPassword, "Wrong-pass" })
                Assert.False(_loop.Logged(level, secret), $"A password was logged at {level}.");
        }

        // Clients go before the server they talk to, and the folder goes last because both keep
        // their data in it.
        foreach (var profile in _profiles)
            await profile.DisposeAsync();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so the real address must be read from the started
    /// server. The limit is part of the folder name, as in "server-120" and "server-3", which keeps
    /// two servers of one test apart as long as their limits differ.
    /// </summary>
    private Task<LocalServer> StartServer(int attemptsPerMinute) => LocalServer.StartAsync(new LocalServerOptions
    {
        Address = "http://127.0.0.1:0",
        DataFolder = Path.Combine(_folder.Path, "server-" + attemptsPerMinute),
        SignInAttemptsPerMinutePerAddress = attemptsPerMinute,
    });

    /// <summary>One installation of the game: its own stored sign-in, records and service client.</summary>
    private sealed class Profile : IAsyncDisposable
    {
        public required BackendClient Backend { get; init; }
        public required ApiCommunicator Api { get; init; }
        public required UserManager Users { get; init; }
        public required AuthManager Auth { get; init; }
        public required AccountServices Services { get; init; }
        public required RecordingEmailSentDialog EmailSent { get; init; }
        public required RecordingToast Toast { get; init; }
        /// <summary>
        /// Raised by the handler StartProfile attaches, so it also counts the change caused by the
        /// first sign-in.
        /// </summary>
        public int UserChanges { get; set; }

        public async ValueTask DisposeAsync()
        {
            // The user manager is built on the other two, so it is disposed first and the backend
            // last.
            Users.Dispose();
            Api.Dispose();
            await Backend.DisposeAsync();
        }
    }

    /// <summary>
    /// Starts an installation and returns when its user is signed in and both records have arrived.
    /// The name selects the profile folder, so a new name means a new guest. Without a server
    /// argument it joins the shared one.
    /// </summary>
    private async Task<Profile> StartProfile(string name, LocalServer? server = null)
    {
        server ??= _server;
        var backend = await BackendClient.StartAsync(new BackendOptions
        {
            BaseAddress = server.Address,
            ProfileFolder = Path.Combine(_folder.Path, name),
            CallbackContext = _loop.Engine.MainThread,
        });
        var tokens = new TokenProvider(backend.Auth);
        var environment = new EnvironmentProd(new EnvironmentSettings { ServiceUrl = server.Address.AbsoluteUri });
        var api = new ApiCommunicator(environment, new SocketsHttpHandler(), tokens, new CountingDisconnectReporter(), _loop.Delays, _loop.Log);
        var users = new UserManager(backend.Database, api, backend.Functions, _loop.Events, _loop.Engine.Waits, _loop.Log);
        // The services and the managers need one another, so the user manager is passed as a
        // function and the auth manager is attached once it exists.
        var services = new AccountServices(api, () => users);
        var toast = new RecordingToast();
        var emailSent = new RecordingEmailSentDialog();
        // The manager is created through the loop, and its start-up work goes on after the
        // constructor; the Until below waits for it.
        var auth = _loop.Start(() => new AuthManager(backend.Auth, tokens, users, new CountingPush(), _loop.Events, toast, emailSent, _loop.Log));
        services.Attach(auth);
        var profile = new Profile { Backend = backend, Api = api, Users = users, Auth = auth, Services = services, EmailSent = emailSent, Toast = toast };
        // Attached before any frames are pumped for the sign-in, or the start-up change would be
        // missed.
        services.UserChanged += () => profile.UserChanges++;
        _profiles.Add(profile);
        // A finished sign-in is not enough, because the two records arrive separately. Comparing
        // their ids with the current user makes sure that neither is missing or belongs to someone
        // else.
        Until(() => auth.Initialization.IsCompleted && users.UserPrivateData?.GetId() == auth.UserId && users.UserPublicData?.GetId() == auth.UserId);
        return profile;
    }

    /// <summary>Frames of game time while real sockets answer: short real pauses, so a wait of a second takes a second.</summary>
    private void Until(Func<bool> done, double maxSeconds = 30)
    {
        // The deadline is in real time, since game time alone would say nothing about a server
        // that does not answer. The condition is evaluated several times per round, so it must
        // have no side effects.
        var started = DateTime.UtcNow;
        while (!done())
        {
            Assert.True((DateTime.UtcNow - started).TotalSeconds < maxSeconds, "The work did not finish.");
            // Ends early when the condition holds or a callback is queued, and after 5 ms
            // otherwise. The frame then runs in any case, so waits in game time go on while the
            // network is quiet.
            SpinWait.SpinUntil(() => done() || _loop.Engine.MainThread.PendingCount > 0, TimeSpan.FromMilliseconds(5));
            _loop.Frame();
        }
    }

    private void Run(Func<Task> start)
    {
        var task = _loop.Start(start);
        Until(() => task.IsCompleted);
        // The task is already complete, so this does not block; it rethrows a failure as the
        // original exception instead of an AggregateException.
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Opens a login form with the test address filled in. The profile must be a guest, because
    /// Open returns false for a signed-in user.
    /// </summary>
    private (AccountLoginForm Form, RecordingLoginView View) LoginForm(Profile profile, List<bool> results)
    {
        var view = new RecordingLoginView();
        var form = new AccountLoginForm(profile.Services, view, new RecordingAccountPopups(() => _loop.Time), _loop.Engine.Waits, _loop.Log);
        Assert.True(form.Open());
        form.Initialize(Email, results.Add);
        return (form, view);
    }

    /// <summary>
    /// Tries one login and checks both the text and the result. An empty expectedError means
    /// success, so closing must report true; with any other text it must report false.
    /// </summary>
    private void LogIn(Profile profile, string password, string expectedError)
    {
        var results = new List<bool>();
        var (form, view) = LoginForm(profile, results);
        form.OnFieldsChanged(Email, password);
        Run(form.OnClick_Login);
        Assert.Equal(expectedError, view.Error);
        form.Closed();
        Assert.Equal([expectedError.Length == 0], results);
    }

    [Fact]
    public async Task A_guest_signs_up_keeping_their_progress_logs_out_and_finds_it_again_on_a_second_profile()
    {
        var first = await StartProfile("first");
        var uid = first.Auth.UserId!;
        // Gives the guest recognisable progress directly on the server. The 777 differs from the
        // 1000 a fresh guest has, so the checks below can tell a kept record from a new one.
        await _server.WriteDocumentAsync("userprivatedata/" + uid, new Dictionary<string, object?>
        {
            ["AccountType"] = 0L, ["Dollars"] = 12.5, ["Salt"] = 777L, ["SaltCrystals"] = 33L, ["XP"] = 5L,
            ["DeviceTokens"] = new Dictionary<string, object?>(), ["CompletedFTUESegments"] = 0L,
        });
        // The write reaches the client through its record updates, so wait for it before signing
        // up.
        Until(() => first.Users.UserPrivateData?.Salt == 777);

        var view = new RecordingCreationView();
        var results = new List<bool>();
        var signUp = new AccountCreationForm(first.Services, view, new RecordingAccountPopups(() => _loop.Time), _loop.Engine.Waits, _loop.Log);
        Assert.True(signUp.Open());
        Assert.StartsWith("Player", view.Username);
        signUp.Initialize(Email, results.Add);
        signUp.ValidateUsername("AnnLee");
        signUp.ValidatePassword(Password, Password);
        Run(signUp.OnClick_CreateAccount);
        signUp.Closed();

        Assert.Equal([true], results);
        Assert.Equal(1, view.Closes);
        // The same uid after sign-up shows that the address was linked to the guest and no second
        // user was made, which is why the progress survives.
        Assert.Equal(uid, first.Auth.UserId);
        Assert.True(first.Services.IsLoggedIn);
        Assert.Equal(Email, first.Services.Email);
        Until(() => first.Users.UserPublicData?.Username == "AnnLee");
        Assert.Equal(777, first.Users.UserPrivateData!.Salt);

        Run(first.Services.DoLogout);
        Assert.False(first.Services.IsLoggedIn);
        Assert.NotEqual(uid, first.Auth.UserId);
        // Logging out signs in a new guest, whose id is known before the record arrives. Reading
        // Salt without this wait could still find the old 777.
        Until(() => first.Users.UserPrivateData?.GetId() == first.Auth.UserId);
        Assert.Equal(1000, first.Users.UserPrivateData!.Salt);
        // Start-up, sign-up, logout.
        Assert.Equal(3, first.UserChanges);

        // The same address again from the fresh guest: the Taken row, nothing changes.
        var again = new RecordingCreationView();
        var retry = new AccountCreationForm(first.Services, again, new RecordingAccountPopups(() => _loop.Time), _loop.Engine.Waits, _loop.Log);
        Assert.True(retry.Open());
        retry.Initialize(Email, null);
        // No name is typed here: the guest's own name, filled in by Open, already counts as valid.
        retry.ValidatePassword(Password, Password);
        Run(retry.OnClick_CreateAccount);
        Assert.Equal([Qrn.Client.Account.Validation.AccountCreationValidationUtils.EmailValidationError.Taken], again.EmailErrors);
        Assert.False(first.Services.IsLoggedIn);

        var second = await StartProfile("second");
        Assert.NotEqual(uid, second.Auth.UserId);
        LogIn(second, Password, "");
        Assert.Equal(uid, second.Auth.UserId);
        // The uid changes with the login, but the records follow later, so both must carry it
        // before the saved values are compared.
        Until(() => second.Users.UserPrivateData?.GetId() == uid && second.Users.UserPublicData?.GetId() == uid);
        Assert.Equal(777, second.Users.UserPrivateData!.Salt);
        Assert.Equal(33, second.Users.UserPrivateData.SaltCrystals);
        Assert.Equal(12.5, second.Users.UserPrivateData.Dollars);
        Assert.Equal("AnnLee", second.Users.UserPublicData!.Username);
    }

    [Fact]
    public async Task A_reset_mail_from_the_outbox_sets_a_new_password_that_signs_in_while_the_old_one_fails()
    {
        var owner = await StartProfile("owner");
        // Starts at -1 because 0 means success, so the assertion cannot pass unless the sign-up
        // has really returned a code.
        var signedUp = -1;
        Run(async () => signedUp = await owner.Services.DoEmailSignup(Email, Password));
        Assert.Equal(0, signedUp);
        var uid = owner.Auth.UserId;
        // The reset is asked for from a second installation, since the owner is signed in and
        // could not open the login form.
        var guest = await StartProfile("guest");

        var results = new List<bool>();
        var (form, view) = LoginForm(guest, results);
        Run(form.OnClick_ForgotPassword);
        Assert.Equal("", view.Error);
        Assert.Equal(Email, Assert.Single(guest.EmailSent.Opened).Email);
        // An address without an account gets the same answer and no mail, so the form tells nobody who has one.
        form.OnFieldsChanged("nobody@example.com", "");
        Run(form.OnClick_ForgotPassword);
        Assert.Equal(["ann@example.com", "nobody@example.com"], guest.EmailSent.Opened.Select(o => o.Email));
        Assert.Empty(_server.ReadOutbox("nobody@example.com"));

        var mail = Assert.Single(_server.ReadOutbox(Email));
        // Takes the link up to the next white space, which leaves the code as the last part of the
        // address.
        var link = Regex.Match(mail.Body, @"http://\S+/backend/v1/auth/reset\?oob=\S+").Value;
        using var http = new HttpClient();
        // Loading the page must not use up the code, as the same code is posted afterwards.
        using (var page = await http.GetAsync(link))
            Assert.Contains("<form method=\"post\" action=\"/backend/v1/auth/reset\">", await page.Content.ReadAsStringAsync());
        // The 4 skips the length of "oob=". The code is unescaped because the form content escapes
        // it again: a "%2B" left as it is would be sent as "%252B" and no longer match.
        var code = Uri.UnescapeDataString(link[(link.IndexOf("oob=", StringComparison.Ordinal) + 4)..]);
        using var fields = new FormUrlEncodedContent(new Dictionary<string, string> { ["oob"] = code, ["password"] = NewPassword });
        using (var done = await http.PostAsync(new Uri(_server.Address, "/backend/v1/auth/reset"), fields))
        {
            Assert.Equal(System.Net.HttpStatusCode.OK, done.StatusCode);
            Assert.Contains("Password changed", await done.Content.ReadAsStringAsync());
        }

        // The old password is tried first, while the guest is still signed out; after a successful
        // login the form would not open again.
        LogIn(guest, Password, AccountMessages.LoginFailed);
        Assert.False(guest.Services.IsLoggedIn);
        LogIn(guest, NewPassword, "");
        Assert.Equal(uid, guest.Auth.UserId);
    }

    [Fact]
    public async Task The_servers_attempt_limit_reads_try_again_later_for_login_and_reset()
    {
        // A limit of 3 on a server of its own lets three tries fail normally and the fourth meet
        // the limit.
        await using var strict = await StartServer(3);
        var player = await StartProfile("strict", strict);

        LogIn(player, "Wrong-pass-1!", AccountMessages.LoginFailed);
        LogIn(player, "Wrong-pass-2!", AccountMessages.LoginFailed);
        LogIn(player, "Wrong-pass-3!", AccountMessages.LoginFailed);
        // No account was created on this server, so the changed message comes from the limit and
        // not from the password.
        LogIn(player, Password, AccountMessages.TryAgainLater);
        Assert.False(player.Services.IsLoggedIn);

        // The reset is refused although it is the first one, so it counts against the same limit
        // as the logins. The refusal appears as a toast, and the dialog that confirms a sent mail
        // stays closed.
        Run(() => player.Services.SendResetPasswordEmail(Email));
        Assert.Equal([AuthManager.ResetTooManyAttemptsMessage], player.Toast.Messages);
        Assert.Empty(player.EmailSent.Opened);
    }
}
