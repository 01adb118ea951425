namespace Qrn.Backend.Database;

/// <summary>
/// Reads and live listeners of the hosted document database. The client never writes documents.
/// Listener callbacks run on the callback context the backend was created with, never on a pool thread.
/// </summary>
public interface IDocumentDatabase
{
    /// <summary>The state of the live connection that carries listeners.</summary>
    ConnectionState ConnectionState { get; }

    /// <summary>Raised on the callback context when <see cref="ConnectionState"/> changes.</summary>
    event Action<ConnectionState>? ConnectionStateChanged;

    /// <summary>Reads a document once; a missing document gives a snapshot whose Exists is false.</summary>
    Task<DocumentSnapshot> GetAsync(DocumentPath path, CancellationToken cancellationToken = default);

    Task<QuerySnapshot> QueryAsync(Query query, CancellationToken cancellationToken = default);

    /// <summary>
    /// Follows a document: a first snapshot (also for a missing document), then one per change.
    /// After a reconnection the listener gets a fresh snapshot. <paramref name="onError"/> is called once
    /// when the listener is refused; nothing follows it.
    /// </summary>
    IListenerRegistration ListenDocument(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<BackendException>? onError = null);

    /// <summary>Follows a query: the whole ordered result first and after every change of it.</summary>
    IListenerRegistration ListenQuery(Query query, Action<QuerySnapshot> onSnapshot, Action<BackendException>? onError = null);
}

/// <summary>A live listener; disposing it stops it, and no callback runs after that on the callback context.</summary>
public interface IListenerRegistration : IDisposable
{
}
