namespace Qrn.Shared.Records;

/// <summary>
/// One document as any document source delivers it. Values in the content map are
/// null, bool, long, double, string, <see cref="DocumentTimestamp"/>,
/// IReadOnlyList&lt;object?&gt; or IReadOnlyDictionary&lt;string, object?&gt;.
/// Whole numbers are always long and reals always double, so the mapper can keep them apart.
/// </summary>
public interface IDocumentSnapshot
{
    /// <summary>The document's own id: the last segment of its path.</summary>
    string Id { get; }

    bool Exists { get; }

    /// <summary>The content map, with unresolved server timestamps as null; null for a missing document.</summary>
    IReadOnlyDictionary<string, object?>? Data { get; }
}

/// <summary>A timestamp value of the document database, as Unix milliseconds (UTC).</summary>
public readonly record struct DocumentTimestamp(long UnixMilliseconds);
