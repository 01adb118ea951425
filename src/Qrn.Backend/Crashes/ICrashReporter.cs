namespace Qrn.Backend.Crashes;

/// <summary>Crash reporting. Reporting never throws: a report that cannot be sent now is kept and sent later.</summary>
public interface ICrashReporter
{
    /// <summary>When set, exceptions nobody caught are reported as fatal before the process ends.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    /// <summary>Reports an exception; true when the backend has it, false when it was kept to send at the next start.</summary>
    Task<bool> ReportAsync(Exception exception, bool fatal, CancellationToken cancellationToken = default);
}
