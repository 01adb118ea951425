/*
 * Turns each reported exception into a CrashReport, adds it to one locked list and reports success
 * at once.
 */
namespace Qrn.Backend.Crashes;

/// <summary>Crash reporting that keeps the reports in memory, for tests of the layers above.</summary>
public sealed class InMemoryCrashReporter : ICrashReporter
{
    private readonly List<CrashReport> _reports = [];

    public bool ReportUncaughtExceptionsAsFatal { get; set; }

    public IReadOnlyList<CrashReport> Reports
    {
        get
        {
            lock (_reports)
            {
                // Readers get a copy, so they can enumerate it while further reports are added.
                return [.. _reports];
            }
        }
    }

    public Task<bool> ReportAsync(Exception exception, bool fatal, CancellationToken cancellationToken = default)
    {
        lock (_reports)
        {
            // The time is constant, so OccurredAt is 0.
            _reports.Add(CrashReport.From(exception, fatal, "test", "test", DateTimeOffset.UnixEpoch));
        }

        return Task.FromResult(true);
    }
}
