using System.Collections;
using Qrn.Shared.Records;

namespace Qrn.Backend.Database;

/// <summary>
/// The value kinds of a document: null, bool, long, double, string, <see cref="DocumentTimestamp"/>,
/// lists and text-keyed maps. Equality and order are strict about kinds, so 3 and 3.0 never match.
/// </summary>
public static class DocumentValues
{
    /// <summary>
    /// A deep copy of a value in the document kinds. Smaller integers become long and float becomes double;
    /// anything else is refused, so a value that could not be stored never gets into a filter or a fake store.
    /// </summary>
    public static object? Normalize(object? value) => value switch
    {
        null => null,
        bool b => b,
        long l => l,
        int i => (long)i,
        short s => (long)s,
        byte b => (long)b,
        double d when double.IsFinite(d) => d,
        float f when float.IsFinite(f) => (double)f,
        string s => s,
        DocumentTimestamp t => t,
        IReadOnlyDictionary<string, object?> map => NormalizeMap(map),
        IDictionary<string, object?> map => NormalizeMap(map),
        IEnumerable list => NormalizeList(list),
        double or float => throw new ArgumentException("A document value must be a finite number."),
        _ => throw new ArgumentException($"A document value cannot be of type {value.GetType().Name}."),
    };

    public static Dictionary<string, object?> NormalizeMap(IEnumerable<KeyValuePair<string, object?>> map)
    {
        var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (key, item) in map)
        {
            copy.Add(key, Normalize(item));
        }

        return copy;
    }

    private static List<object?> NormalizeList(IEnumerable list)
    {
        var copy = new List<object?>();
        foreach (object? item in list)
        {
            copy.Add(Normalize(item));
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
        (IReadOnlyList<object?> x, IReadOnlyList<object?> y) =>
            x.Count == y.Count && x.Zip(y).All(p => AreEqual(p.First, p.Second)),
        (IReadOnlyDictionary<string, object?> x, IReadOnlyDictionary<string, object?> y) =>
            x.Count == y.Count && x.All(p => y.TryGetValue(p.Key, out object? other) && AreEqual(p.Value, other)),
        _ => false,
    };

    /// <summary>
    /// Order of values for sorting: kinds in the order null, flag, number, text, the rest;
    /// numbers by value, text ordinally, false before true.
    /// </summary>
    public static int Compare(object? a, object? b)
    {
        int rankA = Rank(a);
        int rankB = Rank(b);
        if (rankA != rankB)
        {
            return rankA.CompareTo(rankB);
        }

        return (a, b) switch
        {
            (bool x, bool y) => x.CompareTo(y),
            (long x, long y) => x.CompareTo(y),
            (long x, double y) => ((double)x).CompareTo(y),
            (double x, long y) => x.CompareTo(y),
            (double x, double y) => x.CompareTo(y),
            (string x, string y) => string.CompareOrdinal(x, y),
            (DocumentTimestamp x, DocumentTimestamp y) => x.UnixMilliseconds.CompareTo(y.UnixMilliseconds),
            _ => 0,
        };
    }

    private static int Rank(object? value) => value switch
    {
        null => 0,
        bool => 1,
        long or double => 2,
        string => 3,
        DocumentTimestamp => 4,
        _ => 5,
    };
}
