using Qrn.Shared.Records;

namespace Qrn.Server.Documents;

/// <summary>
/// Rules for document values: null, bool, long, double (finite), string, <see cref="DocumentTimestamp"/>,
/// lists and maps of those. Whole numbers and reals are different kinds and never equal each other.
/// </summary>
public static class DocumentValues
{
    private const int MaxDepth = 32;

    /// <summary>Copies a value into the stored form, widening int to long and float to double; throws on anything else.</summary>
    public static object? Normalize(object? value, int depth = 0)
    {
        if (depth > MaxDepth) throw new ArgumentException("A document value is nested too deeply.");
        return value switch
        {
            null => null,
            bool b => b,
            long l => l,
            int i => (long)i,
            double d when double.IsFinite(d) => d,
            float f when float.IsFinite(f) => (double)f,
            string s => s,
            DocumentTimestamp t => t,
            IReadOnlyDictionary<string, object?> map => NormalizeMap(map, depth),
            IDictionary<string, object?> map => NormalizeMap(map.ToDictionary(), depth),
            IEnumerable<object?> list => list.Select(item => Normalize(item, depth + 1)).ToList(),
            _ => throw new ArgumentException($"A document value of type {value.GetType().Name} cannot be stored."),
        };
    }

    public static Dictionary<string, object?> NormalizeMap(IReadOnlyDictionary<string, object?> map, int depth = 0)
    {
        var copy = new Dictionary<string, object?>(map.Count, StringComparer.Ordinal);
        foreach (var (key, item) in map)
        {
            if (string.IsNullOrEmpty(key)) throw new ArgumentException("A document key is empty.");
            copy[key] = Normalize(item, depth + 1);
        }
        return copy;
    }

    /// <summary>Same kind and same value; lists element by element, maps key by key.</summary>
    public static bool AreEqual(object? a, object? b) => (a, b) switch
    {
        (null, null) => true,
        (bool x, bool y) => x == y,
        (long x, long y) => x == y,
        (double x, double y) => x.Equals(y),
        (string x, string y) => string.Equals(x, y, StringComparison.Ordinal),
        (DocumentTimestamp x, DocumentTimestamp y) => x == y,
        (IReadOnlyDictionary<string, object?> x, IReadOnlyDictionary<string, object?> y) => MapsEqual(x, y),
        (IReadOnlyList<object?> x, IReadOnlyList<object?> y) =>
            x.Count == y.Count && x.Zip(y).All(pair => AreEqual(pair.First, pair.Second)),
        _ => false,
    };

    public static bool MapsEqual(IReadOnlyDictionary<string, object?>? x, IReadOnlyDictionary<string, object?>? y)
    {
        if (x is null || y is null) return x is null && y is null;
        return x.Count == y.Count && x.All(pair => y.TryGetValue(pair.Key, out var other) && AreEqual(pair.Value, other));
    }

    /// <summary>
    /// Sort order of query results: kinds in the order null, flag, number, text, others; numbers by
    /// value (whole and real together), text ordinally, false before true. Values of the "others" kinds tie.
    /// </summary>
    public static int Compare(object? a, object? b)
    {
        var byKind = KindRank(a).CompareTo(KindRank(b));
        if (byKind != 0) return byKind;
        return (a, b) switch
        {
            (bool x, bool y) => x.CompareTo(y),
            (long x, long y) => x.CompareTo(y),
            (double x, double y) => x.CompareTo(y),
            (long x, double y) => CompareMixed(x, y),
            (double x, long y) => -CompareMixed(y, x),
            (string x, string y) => string.CompareOrdinal(x, y),
            _ => 0,
        };
    }

    private static int CompareMixed(long whole, double real)
    {
        // Compare exactly: a long beyond 2^53 does not fit a double without rounding.
        if (real >= 9.2233720368547758E18) return -1;
        if (real < -9.2233720368547758E18) return 1;
        var floor = Math.Floor(real);
        var byWhole = whole.CompareTo((long)floor);
        return byWhole != 0 ? byWhole : (real > floor ? -1 : 0);
    }

    private static int KindRank(object? value) => value switch
    {
        null => 0,
        bool => 1,
        long or double => 2,
        string => 3,
        _ => 4,
    };
}
