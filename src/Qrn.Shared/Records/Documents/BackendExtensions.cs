namespace Qrn.Shared.Records;

public static class BackendExtensions
{
    /// <summary>
    /// Reads a snapshot into its record and stamps the document id. A missing document has no
    /// content and fails like any other mismatch; nothing of a partly filled record escapes.
    /// </summary>
    public static T ToDocumentData<T>(this IDocumentSnapshot snapshot)
        where T : DocumentData, new()
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (snapshot.Data is null)
        {
            throw new DocumentConversionException($"The document '{snapshot.Id}' has no content.");
        }

        var record = DocumentConverter.ConvertToObject<T>(snapshot.Data);
        record.SetId(snapshot.Id);
        return record;
    }
}
