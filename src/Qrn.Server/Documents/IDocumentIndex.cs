namespace Qrn.Server.Documents;

/// <summary>
/// A table of its own that follows some documents, kept in the transaction that changes them, so what it holds is
/// exactly what is committed. It is told of every document a transaction writes or deletes.
/// </summary>
public interface IDocumentIndex
{
    /// <param name="before">The document as it was (missing when it is new).</param>
    /// <param name="after">The document as the transaction leaves it (missing when deleted).</param>
    void Changed(DocumentTransaction tx, DocumentSnapshot before, DocumentSnapshot after);
}
