namespace Qrn.Shared.Records;

/// <summary>Base of every stored record: carries the id of the document it was read from.</summary>
public abstract class DocumentData
{
    // A field, not a property, so the mapper never fills it from a document key.
    private string? _id;

    public string? GetId() => _id;

    public void SetId(string? id) => _id = id;

    public Dictionary<string, object?> ToDictionary() => DocumentConverter.ToDictionaryHelper(this);
}
