using Qrn.Backend;
using Qrn.Backend.Auth;
using Qrn.Backend.Database;
using Qrn.Client.Services.Auth;
using Qrn.Client.Services.Environments;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Users;
using Qrn.Engine.Objects;

namespace Qrn.Client.Shell;

/// <summary>How the application object makes what it owns; the start-up wiring fills it.</summary>
public sealed record AppDependencies(
    IBackend Backend,
    Func<IEnvironment> CreateEnvironment,
    Func<UserManager> CreateUserManager,
    Func<UserManager, AuthManager> CreateAuthManager);

/// <summary>
/// The application object: lives for the whole run and owns its state (the match and tournament in play, the
/// backend clients, sign-in and the user records, the environment).
/// </summary>
public sealed class App(AppDependencies dependencies) : Component
{
    private static App? _instance;
    private IEnvironment? _env;
    private bool _enabledOnce;

    public static App? Instance => _instance.IsAlive() ? _instance : null;

    public string? CurrentMatchId { get; set; }
    public string? CurrentTournamentId { get; set; }
    public string? CurrentTournamentTicketId { get; set; }
    public IAuthClient BackendAuth { get; set; } = null!;
    public IDocumentDatabase BackendDatabase { get; set; } = null!;
    public AuthManager? AuthManager { get; set; }
    public UserManager? UserManager { get; set; }

    /// <summary>The run's once-only attribution signal: the offerwall handler raises it, the first-time flow waits on it.</summary>
    public AttributionReadiness? AttributionReadiness { get; set; }

    /// <summary>The dependency check begun at creation; it only logs or sets the crash-report flag.</summary>
    public Task DependencyCheck { get; private set; } = Task.CompletedTask;

    /// <summary>The environment in use, made on first read and kept.</summary>
    public IEnvironment Env => _env ??= dependencies.CreateEnvironment();

    protected override void Awake()
    {
        _instance = this;
        Engine.Scenes.MarkPersistent(GameObject);
        BackendAuth = dependencies.Backend.Auth;
        BackendDatabase = dependencies.Backend.Database;
        UserManager = dependencies.CreateUserManager();
        var log = Engine.Log;
        var backend = dependencies.Backend;
        DependencyCheck = Task.Run(async () =>
        {
            var status = await backend.Status.CheckDependenciesAsync().ConfigureAwait(false);
            if (status != DependencyStatus.Available)
                log.Error($"Could not resolve all backend dependencies: {status}");
            else
                backend.Crashes.ReportUncaughtExceptionsAsFatal = true;
        });
    }

    protected override void OnEnable()
    {
        if (_enabledOnce)
            return;
        _enabledOnce = true;
        AuthManager = dependencies.CreateAuthManager(UserManager!);
    }

    protected override void OnDestroy()
    {
        UserManager?.Dispose();
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }
}
