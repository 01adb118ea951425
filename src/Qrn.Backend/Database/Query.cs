using Qrn.Shared.Records;

namespace Qrn.Backend.Database;

public enum SortDirection
{
    Ascending,
    Descending,
}

/// <summary>
/// A query over one collection or over every collection with one name (a collection group),
/// with an optional filter and an optional order on one key. Immutable: each step returns a new query.
/// </summary>
public sealed class Query
{
    private Query(CollectionPath? collection, string? collectionGroup, Filter? where, string? orderField, SortDirection direction)
    {
        Collection = collection;
        CollectionGroup = collectionGroup;
        Where = where;
        OrderField = orderField;
        Direction = direction;
    }

    public CollectionPath? Collection { get; }

    public string? CollectionGroup { get; }

    public Filter? Where { get; }

    public string? OrderField { get; }

    public SortDirection Direction { get; }

    public static Query InCollection(CollectionPath collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        return new Query(collection, null, null, null, SortDirection.Ascending);
    }

    public static Query InCollectionGroup(string collectionId)
    {
        if (!SegmentPath.IsValidSegment(collectionId))
        {
            throw new ArgumentException("A collection group is named by one valid path segment.", nameof(collectionId));
        }

        return new Query(null, collectionId, null, null, SortDirection.Ascending);
    }

    public Query Filtered(Filter filter)
    {
        ArgumentNullException.ThrowIfNull(filter);
        return new Query(Collection, CollectionGroup, filter, OrderField, Direction);
    }

    /// <summary>Orders by one key; documents without the key are left out of the result.</summary>
    public Query OrderBy(string field, SortDirection direction = SortDirection.Ascending)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        return new Query(Collection, CollectionGroup, Where, field, direction);
    }

    /// <summary>Whether a document at this path belongs to the queried collection or group.</summary>
    public bool Covers(DocumentPath path) =>
        Collection is not null
            ? path.Parent.Equals(Collection)
            : string.Equals(path.Segments[^2], CollectionGroup, StringComparison.Ordinal);

    /// <summary>The result of this query over a set of documents, in the order the server gives it.</summary>
    public List<DocumentSnapshot> Evaluate(IEnumerable<DocumentSnapshot> documents)
    {
        var result = documents
            .Where(d => d.Exists && Covers(d.DocumentPath))
            .Where(d => Where is null || Where.Matches(d.Id, d.Data!))
            .Where(d => OrderField is null || d.Data!.ContainsKey(OrderField))
            .ToList();

        result.Sort((a, b) =>
        {
            if (OrderField is not null)
            {
                int byField = DocumentValues.Compare(a.Data![OrderField], b.Data![OrderField]);
                if (byField != 0)
                {
                    return Direction == SortDirection.Descending ? -byField : byField;
                }
            }

            return string.CompareOrdinal(a.Path, b.Path);
        });
        return result;
    }
}
