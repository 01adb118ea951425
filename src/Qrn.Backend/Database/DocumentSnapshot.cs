using Qrn.Shared.Records;

namespace Qrn.Backend.Database;

/// <summary>One document as it stood when it was read or announced.</summary>
public sealed class DocumentSnapshot : IDocumentSnapshot
{
    public DocumentSnapshot(DocumentPath path, IReadOnlyDictionary<string, object?>? data, long version = 0)
    {
        ArgumentNullException.ThrowIfNull(path);
        DocumentPath = path;
        Data = data;
        Version = version;
    }

    public DocumentPath DocumentPath { get; }

    public string Path => DocumentPath.Text;

    public string Id => DocumentPath.Id;

    public bool Exists => Data is not null;

    public IReadOnlyDictionary<string, object?>? Data { get; }

    /// <summary>How often the document has changed; bookkeeping only.</summary>
    public long Version { get; }

    public override string ToString() => $"{Path} (exists: {Exists})";
}

/// <summary>The whole ordered result of a query at one moment.</summary>
public sealed class QuerySnapshot
{
    public QuerySnapshot(IReadOnlyList<DocumentSnapshot> documents)
    {
        Documents = documents;
    }

    public IReadOnlyList<DocumentSnapshot> Documents { get; }
}
