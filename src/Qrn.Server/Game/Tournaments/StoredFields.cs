using Qrn.Server.Documents;

namespace Qrn.Server.Game.Tournaments;

/// <summary>Typed reads of stored document values; a missing key or another kind reads as the empty value.</summary>
internal static class StoredFields
{
    public static long Whole(this DocumentSnapshot document, string key) => document.Field(key) is long value ? value : 0;

    public static string Text(this DocumentSnapshot document, string key) => document.Field(key) as string ?? "";

    public static bool Flag(this DocumentSnapshot document, string key) => document.Field(key) is true;

    public static List<string> Texts(this DocumentSnapshot document, string key) =>
        document.Field(key) is IEnumerable<object?> list ? [.. list.OfType<string>()] : [];

    public static List<long> Wholes(this DocumentSnapshot document, string key) =>
        document.Field(key) is IEnumerable<object?> list ? [.. list.OfType<long>()] : [];

    /// <summary>A list of maps, each copied so it can be written back.</summary>
    public static List<object?> Maps(this DocumentSnapshot document, string key) =>
        document.Field(key) is IEnumerable<object?> list
            ? [.. list.OfType<IReadOnlyDictionary<string, object?>>().Select(m => (object?)new Dictionary<string, object?>(m))]
            : [];

    public static List<object?> Stored<T>(this IEnumerable<T> values) => [.. values.Select(v => (object?)v)];
}
