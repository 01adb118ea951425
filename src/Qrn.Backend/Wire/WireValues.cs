/*
 * Converts between document values and their tagged JSON form, and also reads snapshots and writes
 * queries. Write and Read are counterparts that recurse through lists and maps, so a kind added to
 * one needs a matching case in the other. ReadSnapshot and ReadSnapshots build on ReadMap, and
 * WriteQuery builds on WriteFilter, which uses Write for the compared value. Replies in an
 * unexpected form end in the exception that Malformed builds.
 */
using System.Text.Json;
using Qrn.Backend.Database;
using Qrn.Shared.Records;

namespace Qrn.Backend.Wire;

/// <summary>
/// The tagged value form of the wire: every value is an object with one member naming its kind,
/// so whole numbers and reals never get confused in transit.
/// </summary>
internal static class WireValues
{
    /// <summary>
    /// The long 5 becomes {"int":5}, and a list of true and null becomes
    /// {"list":[{"bool":true},{"null":null}]}.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, object? value)
    {
        writer.WriteStartObject();
        // The cases match on the normalized value, so they need to cover only what Normalize
        // returns. A type without a case would leave an empty object, which Read rejects.
        switch (DocumentValues.Normalize(value))
        {
            case null:
                writer.WriteNull("null");
                break;
            case bool b:
                writer.WriteBoolean("bool", b);
                break;
            case long l:
                writer.WriteNumber("int", l);
                break;
            case double d:
                // The double 2.0 is written as the bare number 2; only the "real" tag makes it a
                // double again on reading. The writer throws for NaN and infinities, which JSON
                // numbers cannot express.
                writer.WriteNumber("real", d);
                break;
            case string s:
                writer.WriteString("text", s);
                break;
            case DocumentTimestamp t:
                writer.WriteNumber("time", t.UnixMilliseconds);
                break;
            case IReadOnlyDictionary<string, object?> map:
                writer.WriteStartObject("map");
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    Write(writer, item);
                }

                writer.WriteEndObject();
                break;
            case IReadOnlyList<object?> list:
                writer.WriteStartArray("list");
                foreach (object? item in list)
                {
                    Write(writer, item);
                }

                writer.WriteEndArray();
                break;
        }

        writer.WriteEndObject();
    }

    public static object? Read(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Malformed("a value is not an object");
        }

        using var members = element.EnumerateObject();
        if (!members.MoveNext())
        {
            throw Malformed("a value names no kind");
        }

        var member = members.Current;
        // Exactly one member is allowed: {"int":1,"real":1} is refused instead of one kind being
        // picked.
        if (members.MoveNext())
        {
            throw Malformed("a value names more than one kind");
        }

        var inner = member.Value;
        // Each guard checks the JSON kind before the getter runs, so a known tag with the wrong
        // content also ends in the last arm. {"int":1.5} fails TryGetInt64 and is refused, not
        // rounded.
        return member.Name switch
        {
            "null" when inner.ValueKind == JsonValueKind.Null => null,
            "bool" when inner.ValueKind is JsonValueKind.True or JsonValueKind.False => inner.GetBoolean(),
            "int" when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt64(out long l) => l,
            "real" when inner.ValueKind == JsonValueKind.Number => inner.GetDouble(),
            "text" when inner.ValueKind == JsonValueKind.String => inner.GetString(),
            "time" when inner.ValueKind == JsonValueKind.Number && inner.TryGetInt64(out long ms) => new DocumentTimestamp(ms),
            "list" when inner.ValueKind == JsonValueKind.Array => inner.EnumerateArray().Select(Read).ToList(),
            "map" when inner.ValueKind == JsonValueKind.Object => ReadMap(inner),
            _ => throw Malformed($"unknown value kind '{member.Name}'"),
        };
    }

    public static Dictionary<string, object?> ReadMap(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var member in element.EnumerateObject())
        {
            // Keys are compared by ordinal, and if a name is repeated the last value wins.
            map[member.Name] = Read(member.Value);
        }

        return map;
    }

    public static DocumentSnapshot ReadSnapshot(JsonElement element)
    {
        try
        {
            var path = DocumentPath.Parse(element.GetProperty("path").GetString() ?? "");
            bool exists = element.GetProperty("exists").GetBoolean();
            // A missing or non-numeric version counts as 0, while a number that is no whole long
            // makes GetInt64 throw and the snapshot malformed.
            long version = element.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt64() : 0;
            // Stays null for a document that does not exist, even if the reply carries data for
            // it.
            Dictionary<string, object?>? data = null;
            if (exists)
            {
                var content = element.GetProperty("data");
                if (content.ValueKind != JsonValueKind.Object)
                {
                    throw Malformed("an existing document has no content");
                }

                data = ReadMap(content);
            }

            return new DocumentSnapshot(path, data, version);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException or FormatException)
        {
            // Missing members, members of the wrong JSON kind and paths refused with an
            // ArgumentException all become one malformed-reply error, with the cause kept as the
            // inner exception.
            throw Malformed("a document snapshot is incomplete", e);
        }
    }

    public static List<DocumentSnapshot> ReadSnapshots(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Malformed("a query result is not a list");
        }

        // ToList reads every element at once, so one bad snapshot fails the whole result here and
        // not later during enumeration. The server's order is kept.
        return array.EnumerateArray().Select(ReadSnapshot).ToList();
    }

    public static void WriteQuery(Utf8JsonWriter writer, Query query)
    {
        writer.WriteStartObject();
        // Query's factory methods set either Collection or CollectionGroup, so one of the two
        // names is always written.
        if (query.Collection is not null)
        {
            writer.WriteString("collection", query.Collection.Text);
        }
        else
        {
            writer.WriteString("collectionGroup", query.CollectionGroup);
        }

        if (query.Where is not null)
        {
            writer.WritePropertyName("where");
            WriteFilter(writer, query.Where);
        }

        // The direction is sent only along with a field; without an order field it has no effect.
        if (query.OrderField is not null)
        {
            writer.WriteStartObject("orderBy");
            writer.WriteString("field", query.OrderField);
            writer.WriteString("direction", query.Direction == SortDirection.Descending ? "descending" : "ascending");
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Calls itself for nested combinations. An And of a field test and an id test gives
    /// {"and":[{"field":"a","equals":{"int":1}},{"documentId":"x"}]}.
    /// </summary>
    private static void WriteFilter(Utf8JsonWriter writer, Filter filter)
    {
        writer.WriteStartObject();
        switch (filter)
        {
            case FieldEquals equals:
                writer.WriteString("field", equals.Field);
                writer.WritePropertyName("equals");
                Write(writer, equals.Value);
                break;
            case DocumentIdEquals id:
                writer.WriteString("documentId", id.DocumentId);
                break;
            case Combination combination:
                writer.WriteStartArray(combination.Kind == CombinationKind.And ? "and" : "or");
                foreach (var member in combination.Filters)
                {
                    WriteFilter(writer, member);
                }

                writer.WriteEndArray();
                break;
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in throw expressions and
    /// the compiler sees that the path ends there.
    /// </summary>
    public static BackendException Malformed(string what, Exception? inner = null) =>
        new(BackendErrorKind.Internal, $"The backend sent a malformed reply: {what}.", inner);
}
