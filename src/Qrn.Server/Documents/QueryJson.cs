/*
 * Turns the JSON of a query into a Query, checking its shape on the way so that bad input ends in
 * a FormatException. Read takes the source, the filter and the order in turn, and ReadFilter and
 * ReadMembers call each other to walk the filter tree. Comparison values are handed to TaggedJson,
 * so they carry a kind just as stored values do.
 */
using System.Text.Json;

namespace Qrn.Server.Documents;

/// <summary>Reads a query of the wire form; throws <see cref="FormatException"/> with a reason when malformed.</summary>
public static class QueryJson
{
    public static Query Read(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("the query is not an object");
        var collection = OptionalString(element, "collection");
        var group = OptionalString(element, "collectionGroup");
        // True when both are absent or both are given. A JSON null counts as absent, because
        // OptionalString returns null for it.
        if ((collection is null) == (group is null))
        {
            throw new FormatException("a query names exactly one of collection and collectionGroup");
        }

        Filter? where = null;
        if (element.TryGetProperty("where", out var whereElement) && whereElement.ValueKind != JsonValueKind.Null)
        {
            // One counter is passed by reference through the whole tree, so the limit covers all
            // branches together, whereas depth is counted per branch.
            var leaves = 0;
            where = ReadFilter(whereElement, 1, ref leaves);
        }

        QueryOrder? order = null;
        if (element.TryGetProperty("orderBy", out var orderElement) && orderElement.ValueKind != JsonValueKind.Null)
        {
            order = ReadOrder(orderElement);
        }

        if (collection is not null)
        {
            // A collection path has an odd number of segments: "matches" passes, "matches/m1" is
            // refused.
            return DocumentPath.TryParseCollection(collection, out var path)
                ? Query.Collection(path, where, order)
                : throw new FormatException("the collection path is malformed");
        }
        return DocumentPath.IsValidSegment(group)
            ? Query.Group(group!, where, order)
            : throw new FormatException("the collection group is malformed");
    }

    private static QueryOrder ReadOrder(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("orderBy is not an object");
        var field = OptionalString(element, "field");
        if (string.IsNullOrEmpty(field)) throw new FormatException("orderBy names no field");
        // A missing direction means ascending. The names are case-sensitive, so "Descending"
        // throws.
        var direction = OptionalString(element, "direction") switch
        {
            null or "ascending" => SortDirection.Ascending,
            "descending" => SortDirection.Descending,
            _ => throw new FormatException("orderBy direction is neither ascending nor descending"),
        };
        return new QueryOrder(field, direction);
    }

    private static Filter ReadFilter(JsonElement element, int depth, ref int leaves)
    {
        // The root is depth 1, so with a limit of 8 a condition can sit beneath at most seven
        // nested and/or filters.
        if (depth > Filter.MaxDepth) throw new FormatException($"filters nest deeper than {Filter.MaxDepth} levels");
        if (element.ValueKind != JsonValueKind.Object) throw new FormatException("a filter is not an object");

        if (element.TryGetProperty("and", out var and)) return new Filter.And(ReadMembers(and, depth, ref leaves));
        if (element.TryGetProperty("or", out var or)) return new Filter.Or(ReadMembers(or, depth, ref leaves));

        // Only conditions are counted, not the and/or filters around them: the 30th is accepted
        // and the 31st throws.
        if (++leaves > Filter.MaxLeaves) throw new FormatException($"a filter has more than {Filter.MaxLeaves} conditions");
        if (element.TryGetProperty("documentId", out var id))
        {
            return id.ValueKind == JsonValueKind.String && DocumentPath.IsValidSegment(id.GetString())
                ? new Filter.DocumentIdIs(id.GetString()!)
                : throw new FormatException("documentId is not a document id");
        }
        var field = OptionalString(element, "field");
        if (string.IsNullOrEmpty(field) || !element.TryGetProperty("equals", out var value))
        {
            throw new FormatException("a filter is neither and, or, documentId nor field/equals");
        }
        // The value must be tagged: {"int":3} matches a stored whole 3 but not a real 3.0, and a
        // null is asked for as {"null":null}, not as a bare null.
        return new Filter.FieldEquals(field, TaggedJson.Read(value));
    }

    private static List<Filter> ReadMembers(JsonElement array, int depth, ref int leaves)
    {
        // An empty list is refused because it would still have a meaning: And over no members
        // matches everything, Or matches nothing.
        if (array.ValueKind != JsonValueKind.Array || array.GetArrayLength() == 0)
        {
            throw new FormatException("and/or takes a non-empty list of filters");
        }
        var members = new List<Filter>();
        foreach (var item in array.EnumerateArray()) members.Add(ReadFilter(item, depth + 1, ref leaves));
        return members;
    }

    private static string? OptionalString(JsonElement element, string name)
    {
        if (!element.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null) return null;
        return value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : throw new FormatException($"{name} is not a string");
    }
}
