/*
 * Builds client options whose reconnect waits are cut down for tests, and starts a client from
 * them; StartAsync passes its arguments on unchanged, so the defaults are filled in by Options
 * alone.
 */
namespace Qrn.Backend.Tests.Support;

/// <summary>A library client as the game makes it: a profile folder, a main thread, short waits for tests.</summary>
public static class TestClient
{
    /// <summary>
    /// The log callback locks the caller's list while it adds a line, so a test that reads the list
    /// while the client runs must take the same lock.
    /// </summary>
    public static BackendOptions Options(Uri address, string profileFolder, MainThread mainThread, TimeProvider? clock = null, TimeSpan? callTimeout = null, List<string>? log = null) => new()
    {
        BaseAddress = address,
        ProfileFolder = profileFolder,
        CallbackContext = mainThread,
        Clock = clock ?? TimeProvider.System,
        CallTimeout = callTimeout ?? TimeSpan.FromSeconds(10),
        ReconnectDelayMin = TimeSpan.FromMilliseconds(50),
        ReconnectDelayMax = TimeSpan.FromMilliseconds(500),
        Log = log is null ? null : line => { lock (log) { log.Add(line); } },
    };

    public static Task<BackendClient> StartAsync(Uri address, string profileFolder, MainThread mainThread, TimeProvider? clock = null, TimeSpan? callTimeout = null, List<string>? log = null) =>
        BackendClient.StartAsync(Options(address, profileFolder, mainThread, clock, callTimeout, log));
}
