/*
 * Keeps the current snapshot of each document in a dictionary sorted by path and answers reads,
 * queries and listeners from it under one lock. A write that changes content goes through Commit,
 * which updates the store and, while connected, delivers to matching document listeners and
 * refreshes the query listeners. While disconnected, writes still reach the store, and listeners
 * catch up when SetConnectionState returns to Connected.
 */
using Qrn.Shared.Records;

namespace Qrn.Backend.Database;

/// <summary>
/// A document database held in memory, for tests of the layers above the backend. Tests write documents
/// with <see cref="SetDocument"/> and <see cref="DeleteDocument"/>; listeners hear of each change through the
/// callback context exactly as they would from the server, with the same filter and order rules.
/// </summary>
public sealed class InMemoryDocumentDatabase : IDocumentDatabase
{
    /// <summary>
    /// Guards the documents, listeners, refusals and connection state. Commit, Read and Evaluate
    /// take no lock themselves, so their callers must hold it. The lock is reentrant, so a removal
    /// callback may run on a thread that already has it.
    /// </summary>
    private readonly object _gate = new();
    private readonly CallbackDispatcher _dispatcher;
    private readonly SortedDictionary<string, DocumentSnapshot> _documents = new(StringComparer.Ordinal);
    private readonly List<(DocumentPath Path, ListenerRegistration<DocumentSnapshot> Registration)> _documentListeners = [];
    private readonly List<QueryListener> _queryListeners = [];
    /// <summary>
    /// Keyed by path text. A refused document fails direct reads and new listeners, but is only
    /// left out of query results.
    /// </summary>
    private readonly Dictionary<string, BackendException> _refusedPaths = new(StringComparer.Ordinal);
    private ConnectionState _connectionState = ConnectionState.Connected;

    public InMemoryDocumentDatabase(SynchronizationContext callbackContext)
    {
        _dispatcher = new CallbackDispatcher(callbackContext);
    }

    public ConnectionState ConnectionState
    {
        get
        {
            lock (_gate)
            {
                return _connectionState;
            }
        }
    }

    public event Action<ConnectionState>? ConnectionStateChanged;

    /// <summary>Writes a whole document; the content is copied, integers become long and reals double.</summary>
    public void SetDocument(DocumentPath path, IReadOnlyDictionary<string, object?> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Copying before the lock means an unsupported value throws with the store untouched, and
        // the caller can change its dictionary afterwards without altering the stored document.
        var copy = DocumentValues.NormalizeMap(data);
        lock (_gate)
        {
            bool existed = _documents.TryGetValue(path.Text, out var old);
            // The comparison is strict about kinds, so replacing long 3 with double 3.0 counts as
            // a change.
            if (existed && DocumentValues.AreEqual(old!.Data, copy))
            {
                // Like the server: a write that leaves the content as it was announces nothing.
                return;
            }

            // A first write gives version 1 and the next differing write 2. A deleted document has
            // no entry, so writing it again starts at 1.
            Commit(new DocumentSnapshot(path, copy, existed ? old!.Version + 1 : 1));
        }
    }

    public void DeleteDocument(DocumentPath path)
    {
        lock (_gate)
        {
            // Deleting a document that is not there announces nothing.
            if (_documents.TryGetValue(path.Text, out var old))
            {
                // Null data makes Exists false, which Commit takes as removal. Deleting a document
                // at version 3 announces version 4.
                Commit(new DocumentSnapshot(path, null, old.Version + 1));
            }
        }
    }

    /// <summary>Makes reads and listeners of this document fail as the server's access rules would.</summary>
    public void RefuseReads(DocumentPath path)
    {
        lock (_gate)
        {
            _refusedPaths[path.Text] = new BackendException(BackendErrorKind.PermissionDenied, "Missing or insufficient permissions.");
        }
    }

    /// <summary>
    /// Simulates losing or regaining the live connection; on regaining it every listener gets a fresh snapshot.
    /// </summary>
    public void SetConnectionState(ConnectionState state)
    {
        lock (_gate)
        {
            // Setting the present state again raises no event and sends no second round of
            // snapshots.
            if (_connectionState == state)
            {
                return;
            }

            _connectionState = state;
            _dispatcher.Raise(ConnectionStateChanged, state);
            if (state == ConnectionState.Connected)
            {
                foreach (var (path, registration) in _documentListeners)
                {
                    registration.Deliver(Read(path));
                }

                foreach (var listener in _queryListeners)
                {
                    // Forced because a listener is owed a snapshot after reconnecting even if its
                    // result is the same as before.
                    listener.Refresh(this, force: true);
                }
            }
        }
    }

    /// <summary>When set, one-shot reads and queries fail as though the server could not be reached.</summary>
    public bool Unreachable { get; set; }

    public Task<DocumentSnapshot> GetAsync(DocumentPath path, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            // Checked before refusals, since a server that cannot be reached cannot refuse. Both
            // failures come back as faulted tasks, not as exceptions thrown by the call.
            if (Unreachable)
            {
                return Task.FromException<DocumentSnapshot>(UnreachableError());
            }

            return _refusedPaths.TryGetValue(path.Text, out var refusal)
                ? Task.FromException<DocumentSnapshot>(refusal)
                : Task.FromResult(Read(path));
        }
    }

    public Task<QuerySnapshot> QueryAsync(Query query, CancellationToken cancellationToken = default)
    {
        lock (_gate)
        {
            return Unreachable
                ? Task.FromException<QuerySnapshot>(UnreachableError())
                : Task.FromResult(new QuerySnapshot(Evaluate(query)));
        }
    }

    public IListenerRegistration ListenDocument(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<BackendException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        lock (_gate)
        {
            ListenerRegistration<DocumentSnapshot>? registration = null;
            registration = new ListenerRegistration<DocumentSnapshot>(_dispatcher, onSnapshot, onError, r =>
            {
                lock (_gate)
                {
                    // Matched by reference because several listeners may follow the same path.
                    _documentListeners.RemoveAll(l => ReferenceEquals(l.Registration, r));
                }
            });
            if (_refusedPaths.TryGetValue(path.Text, out var refusal))
            {
                // A refused listener is never added to the list, so Commit and reconnection pass
                // it by.
                registration.Fail(refusal);
                return registration;
            }

            _documentListeners.Add((path, registration));
            // When disconnected, the first snapshot waits for SetConnectionState to regain the
            // connection.
            if (_connectionState == ConnectionState.Connected)
            {
                registration.Deliver(Read(path));
            }

            return registration;
        }
    }

    public IListenerRegistration ListenQuery(Query query, Action<QuerySnapshot> onSnapshot, Action<BackendException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(query);
        lock (_gate)
        {
            // Created before its registration because the removal callback has to capture it;
            // Registration must be set before the first Refresh.
            var listener = new QueryListener(query);
            listener.Registration = new ListenerRegistration<QuerySnapshot>(_dispatcher, onSnapshot, onError, _ =>
            {
                lock (_gate)
                {
                    _queryListeners.Remove(listener);
                }
            });
            _queryListeners.Add(listener);
            if (_connectionState == ConnectionState.Connected)
            {
                listener.Refresh(this, force: true);
            }

            return listener.Registration;
        }
    }

    private void Commit(DocumentSnapshot snapshot)
    {
        // The store changes before anyone is told, because Refresh evaluates queries against it.
        if (snapshot.Exists)
        {
            _documents[snapshot.Path] = snapshot;
        }
        else
        {
            _documents.Remove(snapshot.Path);
        }

        // Changes made offline are not queued: after two writes to one document, reconnecting
        // delivers only the latest content.
        if (_connectionState != ConnectionState.Connected)
        {
            return;
        }

        foreach (var (path, registration) in _documentListeners)
        {
            if (path.Equals(snapshot.DocumentPath))
            {
                registration.Deliver(snapshot);
            }
        }

        foreach (var listener in _queryListeners)
        {
            listener.Refresh(this, force: false);
        }
    }

    private static BackendException UnreachableError() => new(BackendErrorKind.Unavailable, "The backend could not be reached.");

    /// <summary>
    /// A missing document gives a snapshot with null data and version 0, not an error.
    /// </summary>
    private DocumentSnapshot Read(DocumentPath path) =>
        _documents.TryGetValue(path.Text, out var snapshot) ? snapshot : new DocumentSnapshot(path, null);

    private List<DocumentSnapshot> Evaluate(Query query) =>
        query.Evaluate(_documents.Values.Where(d => !_refusedPaths.ContainsKey(d.Path)));

    /// <summary>A query listener remembers the result it last sent, so it only speaks when the result changes.</summary>
    private sealed class QueryListener(Query query)
    {
        /// <summary>
        /// Null until the first refresh, which tells "nothing sent yet" from an empty result.
        /// </summary>
        private List<DocumentSnapshot>? _lastResult;

        public ListenerRegistration<QuerySnapshot> Registration { get; set; } = null!;

        public void Refresh(InMemoryDocumentDatabase database, bool force)
        {
            var result = database.Evaluate(query);
            // Comparing references is enough because Commit stores a new snapshot object for each
            // change. If A in [A, B] is rewritten, the first pair differs; a new order shows up
            // the same way. The count is compared first because Zip stops at the shorter list, so
            // [A] and [A, B] would otherwise look equal.
            bool unchanged = _lastResult is not null
                && _lastResult.Count == result.Count
                && _lastResult.Zip(result).All(p => ReferenceEquals(p.First, p.Second));
            if (unchanged && !force)
            {
                return;
            }

            _lastResult = result;
            Registration.Deliver(new QuerySnapshot(result));
        }
    }
}
