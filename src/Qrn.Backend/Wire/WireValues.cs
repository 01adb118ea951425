using System.Text.Json;
using Qrn.Backend.Database;
using Qrn.Shared.Records;

namespace Qrn.Backend.Wire;

/// <summary>
/// Snapshots, queries and values of the wire, in the tagged value form the server speaks; failures become
/// the library's own malformed-reply error.
/// </summary>
internal static class WireValues
{
    public static void Write(Utf8JsonWriter writer, object? value) =>
        TaggedJson.Write(writer, DocumentValues.Normalize(value));

    public static object? Read(JsonElement element)
    {
        try
        {
            return TaggedJson.Read(element);
        }
        catch (FormatException e)
        {
            throw Malformed(e.Message, e);
        }
    }

    public static Dictionary<string, object?> ReadMap(JsonElement element)
    {
        try
        {
            return TaggedJson.ReadMap(element);
        }
        catch (FormatException e)
        {
            throw Malformed(e.Message, e);
        }
    }

    public static DocumentSnapshot ReadSnapshot(JsonElement element)
    {
        try
        {
            var path = DocumentPath.Parse(element.GetProperty("path").GetString() ?? "");
            bool exists = element.GetProperty("exists").GetBoolean();
            long version = element.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt64() : 0;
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
            throw Malformed("a document snapshot is incomplete", e);
        }
    }

    public static List<DocumentSnapshot> ReadSnapshots(JsonElement array)
    {
        if (array.ValueKind != JsonValueKind.Array)
        {
            throw Malformed("a query result is not a list");
        }

        return array.EnumerateArray().Select(ReadSnapshot).ToList();
    }

    public static void WriteQuery(Utf8JsonWriter writer, Query query)
    {
        writer.WriteStartObject();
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

        if (query.OrderField is not null)
        {
            writer.WriteStartObject("orderBy");
            writer.WriteString("field", query.OrderField);
            writer.WriteString("direction", query.Direction == SortDirection.Descending ? "descending" : "ascending");
            writer.WriteEndObject();
        }

        writer.WriteEndObject();
    }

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

    public static BackendException Malformed(string what, Exception? inner = null) =>
        new(BackendErrorKind.Internal, $"The backend sent a malformed reply: {what}.", inner);
}
