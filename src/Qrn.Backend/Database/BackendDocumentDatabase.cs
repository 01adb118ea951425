/*
 * Serves one-shot reads as HTTP posts and live listeners as registrations on a shared
 * ListenerConnection. A read fetches a token, posts a JSON body and decodes the reply through
 * WireValues. A listener pairs a ListenerRegistration, built from the caller's callbacks, with a
 * WireListener, which writes the registration message and decodes what comes back. The two public
 * listen methods differ in the message they write and the kind of message they accept, and leave
 * the rest to the private Listen.
 */
using System.Text.Json;
using Qrn.Backend.Connection;
using Qrn.Backend.Wire;

namespace Qrn.Backend.Database;

/// <summary>The document database of the backend server: reads over HTTP, live listeners over the shared WebSocket.</summary>
public sealed class BackendDocumentDatabase : IDocumentDatabase
{
    private readonly BackendHttp _http;
    private readonly ListenerConnection _connection;
    private readonly Func<CancellationToken, Task<string?>> _getToken;
    private readonly CallbackDispatcher _dispatcher;

    internal BackendDocumentDatabase(BackendHttp http, ListenerConnection connection, Func<CancellationToken, Task<string?>> getToken, CallbackDispatcher dispatcher)
    {
        _http = http;
        _connection = connection;
        _getToken = getToken;
        _dispatcher = dispatcher;
    }

    public ConnectionState ConnectionState => _connection.State;

    public event Action<ConnectionState>? ConnectionStateChanged
    {
        // Handlers attach straight to the connection's event, so this class keeps no subscriber
        // list and no copy of the state.
        add => _connection.StateChanged += value;
        remove => _connection.StateChanged -= value;
    }

    public async Task<DocumentSnapshot> GetAsync(DocumentPath path, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(path);
        // The token is asked for on each call and not kept here; a null one is passed on as it is.
        string? token = await _getToken(cancellationToken).ConfigureAwait(false);
        var reply = await _http.PostAsync("db/get", w =>
        {
            w.WriteStartObject();
            w.WriteString("path", path.Text);
            w.WriteEndObject();
        }, token, cancellationToken).ConfigureAwait(false);
        return WireValues.ReadSnapshot(reply);
    }

    public async Task<QuerySnapshot> QueryAsync(Query query, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(query);
        string? token = await _getToken(cancellationToken).ConfigureAwait(false);
        var reply = await _http.PostAsync("db/query", w =>
        {
            w.WriteStartObject();
            w.WritePropertyName("query");
            WireValues.WriteQuery(w, query);
            w.WriteEndObject();
        }, token, cancellationToken).ConfigureAwait(false);
        // Even an empty result must carry the property; taking its absence for no matches would
        // hide a broken reply.
        if (!reply.TryGetProperty("documents", out var documents))
        {
            throw WireValues.Malformed("a query reply has no documents");
        }

        return new QuerySnapshot(WireValues.ReadSnapshots(documents));
    }

    public IListenerRegistration ListenDocument(DocumentPath path, Action<DocumentSnapshot> onSnapshot, Action<BackendException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Listen<DocumentSnapshot>(
            (w, id) =>
            {
                w.WriteStartObject();
                w.WriteString("op", "listenDocument");
                w.WriteNumber("id", id);
                w.WriteString("path", path.Text);
                w.WriteEndObject();
            },
            message => message.GetProperty("op").GetString() == "document"
                ? WireValues.ReadSnapshot(message.GetProperty("snapshot"))
                : throw WireValues.Malformed("a document listener received another kind of message"),
            onSnapshot,
            onError);
    }

    public IListenerRegistration ListenQuery(Query query, Action<QuerySnapshot> onSnapshot, Action<BackendException>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(query);
        return Listen<QuerySnapshot>(
            (w, id) =>
            {
                w.WriteStartObject();
                w.WriteString("op", "listenQuery");
                w.WriteNumber("id", id);
                w.WritePropertyName("query");
                WireValues.WriteQuery(w, query);
                w.WriteEndObject();
            },
            message => message.GetProperty("op").GetString() == "query"
                ? new QuerySnapshot(WireValues.ReadSnapshots(message.GetProperty("documents")))
                : throw WireValues.Malformed("a query listener received another kind of message"),
            onSnapshot,
            onError);
    }

    private ListenerRegistration<T> Listen<T>(Action<Utf8JsonWriter, long> writeRegistration, Func<JsonElement, T> read, Action<T> onSnapshot, Action<BackendException>? onError)
    {
        long id = 0;
        // The removal callback captures the variable id, not its present value, so it removes by
        // the number that Add returns on the next line. The registration has to come first because
        // the wire listener given to Add needs it.
        var registration = new ListenerRegistration<T>(_dispatcher, onSnapshot, onError, _ => _connection.Remove(id));
        id = _connection.Add(new WireListener<T>(registration, writeRegistration, read));
        return registration;
    }

    private sealed class WireListener<T>(ListenerRegistration<T> registration, Action<Utf8JsonWriter, long> writeRegistration, Func<JsonElement, T> read) : IWireListener
    {
        public void WriteRegistration(Utf8JsonWriter writer, long id) => writeRegistration(writer, id);

        public void OnMessage(JsonElement message)
        {
            T snapshot;
            try
            {
                snapshot = read(message);
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException)
            {
                // GetProperty throws KeyNotFoundException for a missing property, and reading a
                // JSON value as the wrong kind throws InvalidOperationException. So a message with
                // op "query" but no "documents" ends here instead of reaching the callback half
                // read.
                throw WireValues.Malformed("a live message is incomplete", e);
            }

            // Kept outside the try, so an InvalidOperationException raised by delivery is not
            // mistaken for a malformed message.
            registration.Deliver(snapshot);
        }

        public void OnRefused(BackendException error) => registration.Fail(error);
    }
}
