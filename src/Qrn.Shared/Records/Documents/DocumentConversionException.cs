namespace Qrn.Shared.Records;

/// <summary>A document's content does not fit the record it is read into; no record is returned.</summary>
public sealed class DocumentConversionException : Exception
{
    public DocumentConversionException(string message)
        : base(message)
    {
    }
}
