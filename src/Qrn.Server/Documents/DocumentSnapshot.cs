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
    /// The stored encoding of <see cref="Data"/> (its tagged JSON as UTF-8) when the snapshot was read or written with it,
    /// so a listener frame copies it instead of encoding the document again.
    /// </summary>
    public byte[]? Encoded { get; init; }

    /// <summary>The same snapshot without its encoding, for keeping: the encoding is as large as the document.</summary>
    public DocumentSnapshot WithoutEncoding() => Encoded is null ? this : this with { Encoded = null };

    public static DocumentSnapshot Missing(DocumentPath path) => new(path, 0, null);

    public object? Field(string key) => Data is not null && Data.TryGetValue(key, out var value) ? value : null;

    public bool HasField(string key) => Data?.ContainsKey(key) == true;

    /// <summary>Same existence and content (the version is bookkeeping and does not count).</summary>
    public bool SameContent(DocumentSnapshot? other) =>
        other is not null && Path.Equals(other.Path) && DocumentValues.MapsEqual(Data, other.Data);

    public void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        WriteHeadTo(writer);
        if (Data is null)
        {
            writer.WriteNull("data");
        }
        else
        {
            writer.WritePropertyName("data");
            if (Encoded is not null) writer.WriteRawValue(Encoded, skipInputValidation: true);
            else TaggedJson.WriteMap(writer, Data);
        }
        writer.WriteEndObject();
    }

    /// <summary>The members before "data": the path, the id, whether it exists and the version.</summary>
    public void WriteHeadTo(Utf8JsonWriter writer)
    {
        writer.WriteString("path", Path.Text);
        writer.WriteString("id", Id);
        writer.WriteBoolean("exists", Exists);
        writer.WriteNumber("version", Version);
    }
}
