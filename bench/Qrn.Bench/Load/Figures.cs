/*
 * Collects latencies that concurrent callers add under a lock, and reduces them to percentiles for
 * the load reports. Summary works on a sorted copy and returns a dictionary keyed by percentile
 * name, which Line looks up by the same keys to format one console row. MachineLoad supplies the
 * text that tells how busy the machine was around a run.
 */
using System.Globalization;

namespace Qrn.Bench.Load;

/// <summary>Latencies in milliseconds and the percentiles of them the report names.</summary>
public sealed class Figures
{
    private readonly List<double> _values = [];
    private readonly Lock _lock = new();

    public void Add(double milliseconds)
    {
        lock (_lock) _values.Add(milliseconds);
    }

    public int Count
    {
        get
        {
            lock (_lock) return _values.Count;
        }
    }

    public Dictionary<string, double> Summary()
    {
        double[] sorted;
        // Ordering copies the values while the lock is held, so the percentiles below describe one
        // moment even if Add goes on.
        lock (_lock) sorted = [.. _values.Order()];
        return new Dictionary<string, double>
        {
            ["p50"] = At(sorted, 0.50),
            ["p99"] = At(sorted, 0.99),
            ["p99.9"] = At(sorted, 0.999),
            ["max"] = sorted.Length == 0 ? double.NaN : sorted[^1],
        };
    }

    public static string Line(string name, Dictionary<string, double> summary) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} p50 {summary["p50"],8:0.000} ms   p99 {summary["p99"],8:0.000} ms   p99.9 {summary["p99.9"],8:0.000} ms   max {summary["max"],8:0.000} ms");

    /// <summary>
    /// Nearest rank without interpolation: 200 values give p99 at index ceil(198) - 1 = 197, and
    /// p99.9 at ceil(199.8) - 1 = 199, the maximum.
    /// </summary>
    private static double At(double[] sorted, double quantile) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(quantile * sorted.Length) - 1)];
}

/// <summary>What the machine was doing besides: its load average and core count at a moment.</summary>
public static class MachineLoad
{
    public static string Now() =>
        File.Exists("/proc/loadavg")
            ? File.ReadAllText("/proc/loadavg").Trim() + " on " + Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture) + " cores"
            : "unknown";
}
