using Microsoft.Extensions.Logging;

namespace Qrn.Server.Hosting;

/// <summary>How to start a <see cref="LocalServer"/>. Mirrors the "Qrn:*" configuration keys.</summary>
public sealed record LocalServerOptions
{
    public const string DefaultAddress = "http://127.0.0.1:5180";

    /// <summary>Where to listen. Port 0 picks a free port; <see cref="LocalServer.Address"/> tells which.</summary>
    public string Address { get; init; } = DefaultAddress;

    /// <summary>Folder holding qrn.db and admin.key. Created when missing.</summary>
    public string DataFolder { get; init; } = DefaultDataFolder();

    /// <summary>The server's clock; tests pass a manual one.</summary>
    public TimeProvider? TimeProvider { get; init; }

    public TimeSpan IdTokenLifetime { get; init; } = TimeSpan.FromHours(1);

    public TimeSpan RefreshTokenIdleLifetime { get; init; } = TimeSpan.FromDays(60);

    /// <summary>Attempts with a credential (sign-in, sign-up, link, password reset) allowed per client address and minute.</summary>
    public int SignInAttemptsPerMinutePerAddress { get; init; } = 120;

    /// <summary>Anonymous accounts one client address may create per minute.</summary>
    public int AnonymousSignInsPerMinutePerAddress { get; init; } = 600;

    /// <summary>Listener sockets one user may hold open at once; one more is refused with 429.</summary>
    public int MaxSocketsPerUser { get; init; } = 8;

    /// <summary>Live listeners one user may hold on all sockets together (each socket holds at most 256).</summary>
    public int MaxListenersPerUser { get; init; } = 512;

    /// <summary>Bytes of snapshots a socket may have waiting to be sent before it is dropped as too slow.</summary>
    public long MaxPendingBytesPerSocket { get; init; } = 64L * 1024 * 1024;

    /// <summary>Extra log sink (tests scan what the server writes).</summary>
    public ILoggerProvider? LoggerProvider { get; init; }

    /// <summary>"Qrn:LogLevel"; Debug adds one line per request (route template, status, time).</summary>
    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Information;

    /// <summary>Also log to the console (the stand-alone server does, embedded ones need not).</summary>
    public bool ConsoleLogging { get; init; }

    /// <summary>Exposes a document write route for crash-recovery trials. Never on by default.</summary>
    public bool EnableTestWrites { get; init; }

    /// <summary>Number of avatars; must equal the length of the client's avatar list.</summary>
    public int AvatarCount { get; init; } = 12;

    /// <summary>A file of offensive words (one a line, "#" starts a comment) replacing the built-in list.</summary>
    public string? WordListFile { get; init; }

    /// <summary>
    /// Create the starting tournaments when the database is new. Off for embedded servers (tests start empty);
    /// the stand-alone server's "Qrn:Seed" setting is on unless set to false.
    /// </summary>
    public bool Seed { get; init; }

    /// <summary>How often running matches are checked for a turn that ran out.</summary>
    public TimeSpan TimeoutScanInterval { get; init; } = TimeSpan.FromSeconds(5);

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData,
            Environment.SpecialFolderOption.DoNotVerify), "qrn", "server");
}
