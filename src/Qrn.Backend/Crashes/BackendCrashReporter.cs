using System.Text.Json;
using Qrn.Backend.Wire;

namespace Qrn.Backend.Crashes;

/// <summary>
/// Crash reports to the backend server. Each report is first written to the profile's "crash-reports" folder,
/// because a fatal crash can end the process before the request completes; pending files are sent at the next start.
/// </summary>
public sealed class BackendCrashReporter : ICrashReporter, IDisposable
{
    internal const string FolderName = "crash-reports";
    private readonly BackendHttp _http;
    private readonly BackendOptions _options;
    private readonly Func<string?> _cachedToken;
    private readonly string _folder;
    private readonly object _gate = new();
    // Reports this run keeps are sent by their own call; sending them again from the pending folder would
    // store them twice. Whatever this run could not send goes out at the next start.
    private readonly HashSet<string> _keptByThisRun = new(StringComparer.Ordinal);
    private bool _reportUncaught;

    internal BackendCrashReporter(BackendHttp http, BackendOptions options, Func<string?> cachedToken)
    {
        _http = http;
        _options = options;
        _cachedToken = cachedToken;
        _folder = Path.Combine(options.ProfileFolder, FolderName);
    }

    public bool ReportUncaughtExceptionsAsFatal
    {
        get
        {
            lock (_gate)
            {
                return _reportUncaught;
            }
        }

        set
        {
            lock (_gate)
            {
                if (value == _reportUncaught)
                {
                    return;
                }

                _reportUncaught = value;
                if (value)
                {
                    AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
                }
                else
                {
                    AppDomain.CurrentDomain.UnhandledException -= OnUnhandledException;
                }
            }
        }
    }

    public async Task<bool> ReportAsync(Exception exception, bool fatal, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var report = CrashReport.From(exception, fatal, _options.AppVersion, _options.Platform, _options.Clock.GetUtcNow());
        string? file = KeepPending(report);
        bool sent = await SendAsync(report, cancellationToken).ConfigureAwait(false);
        if (sent && file is not null)
        {
            File.Delete(file);
        }

        return sent;
    }

    /// <summary>Sends the reports kept by earlier runs; stops at the first one the backend cannot take now.</summary>
    public async Task SendPendingAsync(CancellationToken cancellationToken = default)
    {
        if (!Directory.Exists(_folder))
        {
            return;
        }

        foreach (string file in Directory.GetFiles(_folder, "*.json").Order(StringComparer.Ordinal))
        {
            if (IsKeptByThisRun(file))
            {
                continue;
            }

            CrashReport? report = Load(file);
            if (report is null)
            {
                _options.Log?.Invoke("Dropping a pending crash report that cannot be read.");
                File.Delete(file);
                continue;
            }

            if (!await SendAsync(report, cancellationToken).ConfigureAwait(false))
            {
                return;
            }

            File.Delete(file);
        }
    }

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            ReportUncaught(exception);
        }
    }

    /// <summary>
    /// Reports an exception nobody caught, on the thread that is going down: the file is the report's safe copy,
    /// the send a best effort within the call time-out. True when the backend has it.
    /// </summary>
    internal bool ReportUncaught(Exception exception)
    {
        var report = CrashReport.From(exception, fatal: true, _options.AppVersion, _options.Platform, _options.Clock.GetUtcNow());
        string? file = KeepPending(report);
        bool sent = SendAsync(report, CancellationToken.None).GetAwaiter().GetResult();
        if (sent && file is not null)
        {
            File.Delete(file);
        }

        return sent;
    }

    private async Task<bool> SendAsync(CrashReport report, CancellationToken cancellationToken)
    {
        try
        {
            await _http.PostAsync("crash", w => Write(w, report), _cachedToken(), cancellationToken).ConfigureAwait(false);
            return true;
        }
        catch (BackendException e) when (e.Kind == BackendErrorKind.InvalidArgument)
        {
            // The backend will never take this report; keeping it would only block the ones behind it.
            _options.Log?.Invoke($"The backend refused a crash report: {e.Message}");
            return true;
        }
        catch (BackendException e)
        {
            _options.Log?.Invoke($"A crash report is kept to be sent later: {e.Message}");
            return false;
        }
    }

    private string? KeepPending(CrashReport report)
    {
        string file = Path.Combine(_folder, $"{report.OccurredAt:D15}-{Guid.NewGuid():N}.json");
        try
        {
            lock (_gate)
            {
                _keptByThisRun.Add(file);
            }

            PrivateFile.WriteJson(file, w => Write(w, report));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _options.Log?.Invoke($"A crash report could not be kept on disk: {e.Message}");
            return null;
        }
    }

    private bool IsKeptByThisRun(string file)
    {
        lock (_gate)
        {
            return _keptByThisRun.Contains(file);
        }
    }

    private static void Write(Utf8JsonWriter w, CrashReport report)
    {
        w.WriteStartObject();
        w.WriteBoolean("fatal", report.Fatal);
        w.WriteString("exceptionType", report.ExceptionType);
        w.WriteString("message", report.Message);
        w.WriteString("stackTrace", report.StackTrace);
        w.WriteString("appVersion", report.AppVersion);
        w.WriteString("platform", report.Platform);
        w.WriteNumber("occurredAt", report.OccurredAt);
        w.WriteEndObject();
    }

    private static CrashReport? Load(string file)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            var r = document.RootElement;
            return new CrashReport
            {
                Fatal = r.GetProperty("fatal").GetBoolean(),
                ExceptionType = r.GetProperty("exceptionType").GetString()!,
                Message = r.GetProperty("message").GetString()!,
                StackTrace = r.GetProperty("stackTrace").GetString()!,
                AppVersion = r.GetProperty("appVersion").GetString()!,
                Platform = r.GetProperty("platform").GetString()!,
                OccurredAt = r.GetProperty("occurredAt").GetInt64(),
            };
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or FormatException)
        {
            return null;
        }
    }

    public void Dispose() => ReportUncaughtExceptionsAsFatal = false;
}
