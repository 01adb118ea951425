using Qrn.Shared.Records;

namespace Qrn.Server.Documents;

public enum SortDirection
{
    Ascending,
    Descending,
}

public sealed record QueryOrder(string Field, SortDirection Direction);

/// <summary>
/// A query of one collection (<see cref="CollectionPath"/>) or of every collection with one id at any
/// depth (<see cref="CollectionGroup"/>), with an optional filter and order.
/// </summary>
public sealed record Query
{
    private Query(DocumentPath? collectionPath, string? collectionGroup, Filter? where, QueryOrder? orderBy)
    {
        CollectionPath = collectionPath;
        CollectionGroup = collectionGroup;
        Where = where;
        OrderBy = orderBy;
    }

    public DocumentPath? CollectionPath { get; }

    public string? CollectionGroup { get; }

    public Filter? Where { get; }

    public QueryOrder? OrderBy { get; }

    public static Query Collection(DocumentPath collection, Filter? where = null, QueryOrder? orderBy = null) =>
        collection.IsDocument
            ? throw new ArgumentException("A query names a collection, not a document.", nameof(collection))
            : new Query(collection, null, where, orderBy);

    public static Query Group(string collectionId, Filter? where = null, QueryOrder? orderBy = null) =>
        DocumentPath.IsValidSegment(collectionId)
            ? new Query(null, collectionId, where, orderBy)
            : throw new ArgumentException("Not a collection id.", nameof(collectionId));

    /// <summary>One text per distinct query: equal queries (lists compared by content) have equal keys.</summary>
    public string Key => string.Concat(
        CollectionPath is not null ? "c" + Quote(CollectionPath.Text) : "g" + Quote(CollectionGroup!),
        Where is null ? "" : " where " + Where.Key,
        OrderBy is null ? "" : " order " + Quote(OrderBy.Field) + (OrderBy.Direction == SortDirection.Descending ? " desc" : " asc"));

    internal static string Quote(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    /// <summary>Whether a document at this path belongs to the queried collection(s), whatever its content.</summary>
    public bool Covers(DocumentPath document) =>
        document.IsDocument && (CollectionPath is not null
            ? string.Equals(document.ParentText, CollectionPath.Text, StringComparison.Ordinal)
            : string.Equals(document.CollectionId, CollectionGroup, StringComparison.Ordinal));

    public bool Matches(DocumentSnapshot document) =>
        document.Exists && Covers(document.Path) && (Where?.Matches(document) ?? true) &&
        (OrderBy is null || document.HasField(OrderBy.Field));

    /// <summary>Filters and orders candidates; without an order, ascending ordinal path order.</summary>
    public List<DocumentSnapshot> Apply(IEnumerable<DocumentSnapshot> candidates)
    {
        var result = candidates.Where(Matches).ToList();
        result.Sort((a, b) =>
        {
            if (OrderBy is not null)
            {
                var byField = DocumentValues.Compare(a.Field(OrderBy.Field), b.Field(OrderBy.Field));
                if (byField != 0) return OrderBy.Direction == SortDirection.Descending ? -byField : byField;
            }
            return string.CompareOrdinal(a.Path.Text, b.Path.Text);
        });
        return result;
    }
}

/// <summary>Equality filters combined with and/or.</summary>
public abstract record Filter
{
    public const int MaxDepth = 8;
    public const int MaxLeaves = 30;

    public abstract bool Matches(DocumentSnapshot document);

    /// <summary>The filter as one text; equal filters have equal keys.</summary>
    public abstract string Key { get; }

    /// <summary>True when the document has the key and its value has the same kind and value.</summary>
    public sealed record FieldEquals(string Field, object? Value) : Filter
    {
        public override bool Matches(DocumentSnapshot document) =>
            document.Data is not null && document.Data.TryGetValue(Field, out var stored) &&
            DocumentValues.AreEqual(stored, Value);

        public override string Key =>
            "(" + Query.Quote(Field) + "=" + TaggedJson.SerializeMap(new Dictionary<string, object?> { ["v"] = Value }) + ")";
    }

    public sealed record DocumentIdIs(string Id) : Filter
    {
        public override bool Matches(DocumentSnapshot document) =>
            string.Equals(document.Id, Id, StringComparison.Ordinal);

        public override string Key => "(id=" + Query.Quote(Id) + ")";
    }

    public sealed record And(IReadOnlyList<Filter> Members) : Filter
    {
        public override bool Matches(DocumentSnapshot document) => Members.All(m => m.Matches(document));

        public override string Key => "and(" + string.Join(",", Members.Select(m => m.Key)) + ")";
    }

    public sealed record Or(IReadOnlyList<Filter> Members) : Filter
    {
        public override bool Matches(DocumentSnapshot document) => Members.Any(m => m.Matches(document));

        public override string Key => "or(" + string.Join(",", Members.Select(m => m.Key)) + ")";
    }
}
