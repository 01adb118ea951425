/*
 * Carries a document's state between the store, the access rules, queries and the wire. Null Data
 * is the sole mark of a missing document, while an empty map is an existing one. Compare content
 * with SameContent, since the record's own equality compares dictionaries by reference.
 */
using System.Text.Json;
using Qrn.Shared.Records;

namespace Qrn.Server.Documents;

/// <summary>A document as committed: its content, or the fact that it does not exist.</summary>
public sealed record DocumentSnapshot(DocumentPath Path, long Version, IReadOnlyDictionary<string, object?>? Data)
    : IDocumentSnapshot
{
    public string Id => Path.Id;

    public bool Exists => Data is not null;

    /// <summary>
    /// Version 0 makes the first stored version 1, also when a deleted document is created again.
    /// </summary>
    public static DocumentSnapshot Missing(DocumentPath path) => new(path, 0, null);

    /// <summary>
    /// Null means either an absent key or a stored null; HasField tells them apart.
    /// </summary>
    public object? Field(string key) => Data is not null && Data.TryGetValue(key, out var value) ? value : null;

    public bool HasField(string key) => Data?.ContainsKey(key) == true;

    /// <summary>Same existence and content (the version is bookkeeping and does not count).</summary>
    public bool SameContent(DocumentSnapshot? other) =>
        other is not null && Path.Equals(other.Path) && DocumentValues.MapsEqual(Data, other.Data);

    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("path", Path.Text);
        writer.WriteString("id", Id);
        writer.WriteBoolean("exists", Exists);
        writer.WriteNumber("version", Version);
        if (Data is null)
        {
            writer.WriteNull("data");
        }
        else
        {
            writer.WritePropertyName("data");
            TaggedJson.WriteMap(writer, Data);
        }
        writer.WriteEndObject();
    }
}
