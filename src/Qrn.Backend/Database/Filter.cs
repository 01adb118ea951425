/*
 * Models query conditions as a tree whose leaves test one field or the document id and whose
 * Combination nodes join other filters. The factories on Filter build the nodes, and the
 * constructors refuse unusable input, so Matches needs no checks of its own. Matches passes the
 * same id and data down the tree.
 */
using Qrn.Shared.Records;

namespace Qrn.Backend.Database;

/// <summary>
/// A query condition: equality on one key, the document's own id, or and/or of other conditions.
/// A document without the key never matches an equality, not even one with null.
/// </summary>
public abstract class Filter
{
    /// <summary>
    /// Limits subclasses to this assembly, which the internal abstract Matches needs anyway.
    /// </summary>
    private protected Filter()
    {
    }

    public static Filter EqualTo(string field, object? value) => new FieldEquals(field, value);

    public static Filter DocumentIdIs(string documentId) => new DocumentIdEquals(documentId);

    public static Filter And(params Filter[] filters) => new Combination(CombinationKind.And, filters);

    public static Filter Or(params Filter[] filters) => new Combination(CombinationKind.Or, filters);

    internal abstract bool Matches(string documentId, IReadOnlyDictionary<string, object?> data);
}

public sealed class FieldEquals : Filter
{
    internal FieldEquals(string field, object? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        Field = field;
        // AreEqual is strict about kinds, so an int 3 must become long 3 to match a stored long 3.
        // The deep copy also keeps later changes to a caller's list out of the filter.
        Value = DocumentValues.Normalize(value);
    }

    public string Field { get; }

    public object? Value { get; }

    internal override bool Matches(string documentId, IReadOnlyDictionary<string, object?> data) =>
        data.TryGetValue(Field, out object? stored) && DocumentValues.AreEqual(stored, Value);
}

public sealed class DocumentIdEquals : Filter
{
    internal DocumentIdEquals(string documentId)
    {
        ArgumentException.ThrowIfNullOrEmpty(documentId);
        DocumentId = documentId;
    }

    public string DocumentId { get; }

    internal override bool Matches(string documentId, IReadOnlyDictionary<string, object?> data) =>
        string.Equals(documentId, DocumentId, StringComparison.Ordinal);
}

public enum CombinationKind
{
    And,
    Or,
}

public sealed class Combination : Filter
{
    internal Combination(CombinationKind kind, Filter[] filters)
    {
        ArgumentNullException.ThrowIfNull(filters);
        // With no members, And would match each document and Or none.
        if (filters.Length == 0 || filters.Any(f => f is null))
        {
            throw new ArgumentException("An and/or filter needs at least one member and no null members.", nameof(filters));
        }

        Kind = kind;
        // Cloned so that a later change to the caller's array cannot bring in a null.
        Filters = (Filter[])filters.Clone();
    }

    public CombinationKind Kind { get; }

    public IReadOnlyList<Filter> Filters { get; }

    internal override bool Matches(string documentId, IReadOnlyDictionary<string, object?> data) =>
        Kind == CombinationKind.And
            ? Filters.All(f => f.Matches(documentId, data))
            : Filters.Any(f => f.Matches(documentId, data));
}
