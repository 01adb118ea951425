using System.Collections;

namespace Qrn.Shared.Records;

/// <summary>
/// Rules for document values, the same on the server, in its client library and in the in-memory store of
/// tests: null, bool, long, double (finite), string, <see cref="DocumentTimestamp"/>, lists and text-keyed maps
/// of those. Whole numbers and reals are different kinds and never equal each other.
/// </summary>
public static class DocumentValues
{
    private const int MaxDepth = 32;

    /// <summary>A deep copy in the stored kinds: smaller integers widen to long and float to double; anything
    /// else is refused, so a value that could not be stored never reaches a filter or a store.</summary>
    public static object? Normalize(object? value) => Normalize(value, 0);

    public static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map) => NormalizeMap(map, 0);

    private static object? Normalize(object? value, int depth)
    {
        if (depth > MaxDepth) throw new ArgumentException("A document value is nested too deeply.");
        return value switch
        {
            null => null,
            bool b => b,
            long l => l,
            int i => (long)i,
            short s => (long)s,
            byte b => (long)b,
            double d when double.IsFinite(d) => d,
            float f when float.IsFinite(f) => (double)f,
            double or float => throw new ArgumentException("A document value must be a finite number."),
            string s => s,
            DocumentTimestamp t => t,
            IEnumerable<KeyValuePair<string, object?>> map => NormalizeMap(map, depth),
            // Its values were normalised as it was made, and it never changes.
            DocumentList list => list,
            IEnumerable list => NormalizeList(list, depth),
            _ => throw new ArgumentException($"A document value of type {value.GetType().Name} cannot be stored."),
        };
    }

    private static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map, int depth)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, item) in map)
        {
            if (string.IsNullOrEmpty(key)) throw new ArgumentException("A document key is empty.");
            if (!copy.TryAdd(key, Normalize(item, depth + 1))) throw new ArgumentException($"The key \"{key}\" appears twice.");
        }
        return copy;
    }

    private static List<object?> NormalizeList(IEnumerable list, int depth)
    {
        var copy = new List<object?>();
        foreach (var item in list) copy.Add(Normalize(item, depth + 1));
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
    /// Sort order of query results: kinds in the order null, flag, number, text, timestamp, others; numbers by
    /// value (whole and real together), text ordinally, false before true, timestamps by time. Lists and maps tie.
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
            (DocumentTimestamp x, DocumentTimestamp y) => x.UnixMilliseconds.CompareTo(y.UnixMilliseconds),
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
        DocumentTimestamp => 4,
        _ => 5,
    };
}
