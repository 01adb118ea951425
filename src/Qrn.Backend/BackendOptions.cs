using System.Runtime.InteropServices;

namespace Qrn.Backend;

/// <summary>Where the backend is, where this profile keeps its files, and how calls behave.</summary>
public sealed class BackendOptions
{
    /// <summary>The server's base address; only its scheme, host and port are used.</summary>
    public required Uri BaseAddress { get; init; }

    /// <summary>The profile's folder: holds the remembered sign-in, the push installation id and pending crash reports.</summary>
    public required string ProfileFolder { get; init; }

    /// <summary>The game's main-thread context: every callback and event of the library is posted to it.</summary>
    public required SynchronizationContext CallbackContext { get; init; }

    /// <summary>The longest any single call may take before it fails as unreachable.</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>First wait before reconnecting the live connection; doubled after each failed attempt.</summary>
    public TimeSpan ReconnectDelayMin { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan ReconnectDelayMax { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The clock that decides when a cached ID token is too old to hand out.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public string AppVersion { get; init; } = "1.0.0";

    public string Platform { get; init; } = RuntimeInformation.RuntimeIdentifier;

    /// <summary>Receives the library's warnings. Lines never hold a token, password or request body.</summary>
    public Action<string>? Log { get; init; }
}
