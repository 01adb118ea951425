using System.Diagnostics.Metrics;

namespace Qrn.Server.Storage;

/// <summary>
/// The writer's own counters, meter "Qrn.Server" (watch with <c>dotnet-counters monitor -n Qrn.Server --counters Qrn.Server</c>):
/// how many writes each commit holds, the time the writes of a commit take, the time its COMMIT (the fsync) takes, and
/// each write's time from its queueing to its answer.
/// Nothing is recorded unless a listener is attached.
/// </summary>
internal static class WriterMetrics
{
    private static readonly Meter Meter = new("Qrn.Server");
    private static readonly Counter<long> Writes = Meter.CreateCounter<long>("qrn.writer.writes", "{write}", "Writes committed");
    private static readonly Counter<long> Commits = Meter.CreateCounter<long>("qrn.writer.commits", "{commit}", "Transactions committed");
    private static readonly Histogram<int> GroupSize = Meter.CreateHistogram<int>("qrn.writer.group_size", "{write}", "Writes a commit holds");
    private static readonly Histogram<double> WorkTime = Meter.CreateHistogram<double>("qrn.writer.work_time", "ms", "Time the writes of one commit take");
    private static readonly Histogram<double> CommitTime = Meter.CreateHistogram<double>("qrn.writer.commit_time", "ms", "Time a COMMIT takes");
    private static readonly Histogram<double> WriteTime = Meter.CreateHistogram<double>("qrn.writer.write_time", "ms", "Time from a write's queueing to its answer");

    /// <summary>Whether anyone watches the writes' own times (reading the clock per write costs only then).</summary>
    public static bool TimingWrites => WriteTime.Enabled;

    public static void Answered(long queuedAt) => WriteTime.Record(System.Diagnostics.Stopwatch.GetElapsedTime(queuedAt).TotalMilliseconds);

    public static void Committed(int writes, TimeSpan work, TimeSpan commit)
    {
        Writes.Add(writes);
        Commits.Add(1);
        if (GroupSize.Enabled) GroupSize.Record(writes);
        if (WorkTime.Enabled) WorkTime.Record(work.TotalMilliseconds);
        if (CommitTime.Enabled) CommitTime.Record(commit.TotalMilliseconds);
    }
}
