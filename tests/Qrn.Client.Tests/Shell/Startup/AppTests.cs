/*
 * Covers application start-up: how App makes its managers, checks its dependencies and keeps one
 * environment, how escaped exceptions are reported, and how ClientOptions reads its settings.
 * AppTests gives App factory lambdas over an in-memory backend, and these write to _made and
 * _environmentsMade so that tests can check the order and number of calls. ClientOptionsTests
 * needs no engine and passes a lookup function in place of the real environment variables.
 */
using Qrn.Backend;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Users;
using Qrn.Client.Shell;
using Qrn.Client.Shell.Startup;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Client.UI.Popups;
using Qrn.Engine.Core;
using Qrn.Engine.Objects;

namespace Qrn.Client.Tests.Shell.Startup;

[Collection(ShellCollection.Name)]
public sealed class AppTests
{
    private readonly ShellLoop _loop = new(registerScenes: false);
    private readonly InMemoryBackend _backend;
    private int _environmentsMade;
    private readonly List<string> _made = [];

    public AppTests() => _backend = new InMemoryBackend(_loop.Engine.MainThread);

    private App CreateApp()
    {
        var popups = new ShellPopups(_loop.Engine);
        var app = new App(new AppDependencies(
            _backend,
            () =>
            {
                _environmentsMade++;
                return new EnvironmentProd();
            },
            () =>
            {
                _made.Add("users");
                return new UserManager(_backend.Database, new NoUserService(), _backend.Functions, _loop.Engine.Bus, _loop.Engine.Waits, _loop.Log);
            },
            users =>
            {
                // This factory receives the user manager as an argument, which is why "users" has
                // to be made before "auth".
                _made.Add("auth");
                return new AuthManager(_backend.Auth, new TokenProvider(_backend.Auth), users, new PushTokenRequester(),
                    _loop.Engine.Bus, popups, popups, _loop.Log);
            }));
        // The component is added on the main thread, and the managers are expected to exist when
        // this returns, without a frame.
        return _loop.Main(() => _loop.Engine.CreateObject("App").AddComponent(app));
    }

    [Fact]
    public void The_application_object_persists_makes_its_managers_in_order_and_keeps_one_environment()
    {
        var app = CreateApp();

        Assert.Same(app, App.Instance);
        Assert.True(app.GameObject.Scene.IsPersistent);
        Assert.Equal(["users", "auth"], _made);
        Assert.Same(_backend.Auth, app.BackendAuth);
        Assert.Same(_backend.Database, app.BackendDatabase);
        // Reads Env twice, so the count of one below shows that the factory's result is kept
        // rather than made anew.
        Assert.Same(app.Env, app.Env);
        Assert.Equal(1, _environmentsMade);
        Assert.Equal("", app.Env.Initial);

        // Switching the object off and on must not run the set-up again, which would add two more
        // entries to _made.
        app.GameObject.SetActive(false);
        app.GameObject.SetActive(true);
        Assert.Equal(["users", "auth"], _made);
        _loop.Frames(3);
        // The test never signs in itself, so a user id after three frames has to come from the
        // application's own start-up.
        Assert.NotNull(app.AuthManager!.UserId);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.Unavailable, false)]
    public async Task The_dependency_check_turns_on_fatal_crash_reports_or_logs_the_status(DependencyStatus status, bool fatal)
    {
        _backend.Status.Status = status;
        var app = CreateApp();
        // The time limit turns a check that never ends into a failure instead of a hanging test
        // run.
        await app.DependencyCheck.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(fatal, _backend.Crashes.ReportUncaughtExceptionsAsFatal);
        // The error is expected exactly when fatal reports stay off: Unavailable gives fatal false
        // and so a logged status.
        Assert.Equal(!fatal, _loop.Logged(LogLevel.Error, "Unavailable"));
    }

    [Fact]
    public async Task Exceptions_escaping_game_code_are_reported_as_fatal_and_logged()
    {
        // Has to exist before the faulty component's first frame, or the exception would not be
        // reported.
        using var crashes = new CrashReporting(_loop.Engine, _backend.Crashes);
        _loop.Engine.CreateObject("Faulty").AddComponent<Faulty>();
        // Update throws within this frame, yet the call itself must return normally for the test
        // to go on.
        _loop.Frame();
        // Reporting may still be going on when the frame ends, so the reports are read only after
        // the pending work is done.
        await crashes.Pending.WaitAsync(TimeSpan.FromSeconds(10));

        var report = Assert.Single(_backend.Crashes.Reports);
        Assert.True(report.Fatal);
        Assert.Contains("the board broke", report.Message);
        Assert.True(_loop.Logged(LogLevel.Error, "Reporting a fatal error: InvalidOperationException: the board broke"));
    }

    private sealed class Faulty : Component
    {
        protected override void Update() => throw new InvalidOperationException("the board broke");
    }

    private sealed class NoUserService : IUserService
    {
        /// <summary>
        /// Answers at once with null, so sign-in in these tests involves no game service.
        /// </summary>
        public Task<string?> EnsureUserData() => Task.FromResult<string?>(null);
    }
}

public sealed class ClientOptionsTests
{
    [Theory]
    [InlineData(new string[0], "default", null)]
    [InlineData(new[] { "--profile", "p2" }, "p2", null)]
    [InlineData(new[] { "--profile=Player_2", "--server", "http://127.0.0.1:6000/x" }, "Player_2", "http://127.0.0.1:6000")]
    public void The_profile_and_server_come_from_the_command_line(string[] args, string profile, string? server)
    {
        var options = ClientOptions.Read(args, _ => null);

        Assert.Equal(profile, options.Profile);
        Assert.Equal(server, options.Environment.ServiceUrl);
    }

    [Theory]
    [InlineData("--profile")]
    [InlineData("--profile", "../other")]
    [InlineData("--profile", "a b")]
    [InlineData("--profile", "")]
    [InlineData("--server", "ftp://host")]
    public void A_bad_profile_or_address_is_refused(params string[] args)
    {
        // The refused profiles are a missing value, a path leading out of the folder, a name with
        // a space and an empty name. For the server it is the ftp scheme, while http and https
        // addresses are accepted in the other tests.
        Assert.Throws<ArgumentException>(() => ClientOptions.Read(args, _ => null));
    }

    [Theory]
    [InlineData(new string[0], null, true)]
    [InlineData(new[] { "--server", "http://127.0.0.1:5180/" }, null, true)]
    [InlineData(new[] { "--server", "http://127.0.0.1:5199" }, null, false)]
    [InlineData(new string[0], "http://127.0.0.1:5199", false)]
    [InlineData(new string[0], "https://qrn.example", false)]
    public void Only_the_default_address_gets_a_server_of_the_clients_own(string[] args, string? variable, bool hosts)
    {
        var options = ClientOptions.Read(args, name => name == "QRN_SERVER_URL" ? variable : null);

        // Naming the default address, port 5180, counts the same as giving none, even with a
        // trailing slash. Another port or host turns hosting off, whether it comes from an
        // argument or the variable.
        Assert.Equal(hosts, options.HostsEmbeddedServer);
    }

    [Fact]
    public void The_environment_variable_sets_the_server_unless_the_command_line_does()
    {
        Func<string, string?> variables = name => name == "QRN_SERVER_URL" ? "http://127.0.0.1:7000" : null;

        Assert.Equal("http://127.0.0.1:7000", ClientOptions.Read([], variables).Environment.ServiceUrl);
        // Both sources are set here, and port 7001 from the command line wins over 7000 from the
        // variable.
        Assert.Equal("http://127.0.0.1:7001", ClientOptions.Read(["--server", "http://127.0.0.1:7001"], variables).Environment.ServiceUrl);
    }
}
