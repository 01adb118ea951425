/*
 * Listens to two sources, the engine's unhandled exceptions and those of the whole process, and
 * passes both to Report, which starts a send and records it in a shared list. Pending exposes that
 * list as one task, so shutdown can wait for it. Dispose unhooks both events; the process-wide one
 * would otherwise keep this object and its engine alive.
 */
using Qrn.Backend.Crashes;
using Qrn.Engine.Core;

namespace Qrn.Client.Shell.Startup;

/// <summary>Reports every exception that game code let escape as fatal to the crash reports, and logs it.</summary>
public sealed class CrashReporting : IDisposable
{
    private readonly Engine.Engine _engine;
    private readonly ICrashReporter _reporter;
    private readonly EngineLog _log;
    private readonly List<Task> _pending = [];

    public CrashReporting(Engine.Engine engine, ICrashReporter reporter)
    {
        _engine = engine;
        _reporter = reporter;
        _log = engine.Log;
        engine.UnhandledException += OnGameException;
        AppDomain.CurrentDomain.UnhandledException += OnProcessException;
    }

    /// <summary>Reports still on their way (tests and shutdown wait for them).</summary>
    public Task Pending
    {
        get
        {
            // The lock is needed because process exceptions can arrive on any thread. The array is
            // a snapshot: reports added later are not part of the returned task.
            lock (_pending)
                return Task.WhenAll(_pending.ToArray());
        }
    }

    private void OnGameException(Exception error) => Report(error);

    private void OnProcessException(object? sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception error)
        {
            _log.Error($"Unhandled exception: {error}");
            // The process is going down: give the report a moment to leave.
            Report(error).Wait(TimeSpan.FromSeconds(2));
        }
    }

    private Task Report(Exception error)
    {
        _log.Error($"Reporting a fatal error: {error.GetType().Name}: {error.Message}");
        var report = ReportSafely(error);
        lock (_pending)
        {
            // Finished reports are dropped on each new one, so the list does not grow with the
            // number of errors.
            _pending.RemoveAll(t => t.IsCompleted);
            _pending.Add(report);
        }
        return report;
    }

    /// <summary>
    /// Failures are caught and logged here, so the tasks in the list do not fault and waiting on
    /// them does not throw a second error.
    /// </summary>
    private async Task ReportSafely(Exception error)
    {
        try
        {
            var sent = await _reporter.ReportAsync(error, fatal: true).ConfigureAwait(false);
            if (!sent)
                _log.Warning("The crash report is kept to be sent at the next start.");
        }
        catch (Exception e)
        {
            _log.Error($"The crash report could not be made: {e.Message}");
        }
    }

    public void Dispose()
    {
        _engine.UnhandledException -= OnGameException;
        AppDomain.CurrentDomain.UnhandledException -= OnProcessException;
    }
}
