using Qrn.Shared.Records;

namespace Qrn.Shared.Tests.Records;

/// <summary>A document as the backend hands it over; no content means the document is missing.</summary>
internal sealed record Snapshot(string Id, IReadOnlyDictionary<string, object?>? Data) : IDocumentSnapshot
{
    public bool Exists => Data is not null;

    public static Func<Dictionary<string, object?>, DocumentData> Reader<T>()
        where T : DocumentData, new()
        => data => new Snapshot("doc", data).ToDocumentData<T>();
}
