using Qrn.Backend.Auth;
using Qrn.Backend.Connection;
using Qrn.Backend.Crashes;
using Qrn.Backend.Database;
using Qrn.Backend.Functions;
using Qrn.Backend.Push;
using Qrn.Backend.Wire;

namespace Qrn.Backend;

/// <summary>
/// The backend as the game uses it: sign-in, documents, push, crash reports, functions and the status check,
/// sharing one HTTP client and one live connection.
/// </summary>
public sealed class BackendClient : IBackend, IAsyncDisposable
{
    private readonly BackendHttp _http;
    private readonly ListenerConnection _connection;
    private readonly BackendAuthClient _auth;
    private readonly BackendCrashReporter _crashes;

    private BackendClient(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options.BaseAddress);
        ArgumentException.ThrowIfNullOrEmpty(options.ProfileFolder);
        ArgumentNullException.ThrowIfNull(options.CallbackContext);
        Directory.CreateDirectory(options.ProfileFolder);
        var dispatcher = new CallbackDispatcher(options.CallbackContext);
        _http = new BackendHttp(options.BaseAddress, options.CallTimeout);
        _auth = new BackendAuthClient(_http, options);
        _connection = new ListenerConnection(options.BaseAddress, (force, ct) => _auth.GetIdTokenAsync(force, ct), options);
        _auth.SessionChanged += _connection.Restart;
        Func<CancellationToken, Task<string?>> token = ct => _auth.GetIdTokenAsync(cancellationToken: ct);
        Database = new BackendDocumentDatabase(_http, _connection, token, dispatcher);
        Push = new BackendPushMessaging(_http, _connection, options);
        _crashes = new BackendCrashReporter(_http, options, _auth.CachedIdToken);
        Functions = new BackendFunctions(_http, token);
        Status = new BackendStatus(_http);
    }

    public IAuthClient Auth => _auth;

    public IDocumentDatabase Database { get; }

    public IPushMessaging Push { get; }

    public ICrashReporter Crashes => _crashes;

    public IFunctions Functions { get; }

    public IBackendStatus Status { get; }

    /// <summary>Reopens a lost live connection now instead of after its back-off, e.g. once a new server answers
    /// at the address; listeners are registered again as after any loss.</summary>
    public void ReconnectNow() => _connection.RetryNow();

    /// <summary>Completes when the crash reports kept by earlier runs have been sent, or kept again for later.</summary>
    public Task PendingCrashReportsSent { get; private set; } = Task.CompletedTask;

    /// <summary>
    /// Creates the backend and takes up the remembered sign-in (one refresh) before anyone asks for the
    /// current user. Crash reports kept by earlier runs go out in the background.
    /// </summary>
    public static async Task<BackendClient> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var client = new BackendClient(options);
        await client._auth.RestoreAsync(cancellationToken).ConfigureAwait(false);
        client.PendingCrashReportsSent = Task.Run(() => client._crashes.SendPendingAsync(), CancellationToken.None);
        return client;
    }

    public async ValueTask DisposeAsync()
    {
        _auth.SessionChanged -= _connection.Restart;
        _crashes.Dispose();
        await PendingCrashReportsSent.ConfigureAwait(false);
        await _connection.DisposeAsync().ConfigureAwait(false);
        _http.Dispose();
    }
}
