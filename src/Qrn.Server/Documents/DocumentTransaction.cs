using Qrn.Shared.Records;
using Microsoft.Data.Sqlite;
using Qrn.Server.Storage;

namespace Qrn.Server.Documents;

/// <summary>Thrown when a write names a document in a state it cannot apply to; the transaction rolls back.</summary>
public sealed class DocumentConflictException(string message) : InvalidOperationException(message);

/// <summary>
/// The writes of one transaction. Reads through it see its own writes. Values are checked and normalised
/// (int to long, float to double) before they are stored.
/// </summary>
public sealed class DocumentTransaction
{
    private readonly TimeProvider _clock;
    private readonly Dictionary<DocumentPath, DocumentSnapshot> _changed = [];
    private readonly List<DocumentPath> _order = [];

    private readonly CommittedDocuments? _committed;
    private readonly IReadOnlyList<IDocumentIndex> _indexes;

    internal DocumentTransaction(SqliteConnection connection, SqliteTransaction transaction, TimeProvider clock,
        CommittedDocuments? committed = null, IReadOnlyList<IDocumentIndex>? indexes = null)
    {
        _committed = committed;
        _indexes = indexes ?? [];
        Connection = connection;
        Transaction = transaction;
        _clock = clock;
    }

    /// <summary>For server-only tables written in the same transaction.</summary>
    public SqliteConnection Connection { get; }

    public SqliteTransaction Transaction { get; }

    /// <summary>Now, in Unix milliseconds, from the server's clock.</summary>
    public long NowMilliseconds => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    internal IReadOnlyList<DocumentSnapshot> Changed => _order.Select(p => _changed[p]).ToList();

    /// <summary>The document as this transaction sees it: its own change, the last commit's snapshot, or the file's.</summary>
    public DocumentSnapshot Get(DocumentPath path)
    {
        RequireDocument(path);
        if (_changed.TryGetValue(path, out var mine)) return mine;
        if (_committed is not null && _committed.TryGet(path, out var committed)) return committed;
        return DocumentStore.Load(Connection, Transaction, path);
    }

    /// <summary>Creates a document that must not exist yet.</summary>
    public DocumentSnapshot Create(DocumentPath path, IReadOnlyDictionary<string, object?> data)
    {
        var before = Get(path);
        if (before.Exists) throw new DocumentConflictException($"The document {path} already exists.");
        return Store(before, DocumentValues.NormalizeMap(data));
    }

    /// <summary>Creates or replaces a document's whole content.</summary>
    public DocumentSnapshot Set(DocumentPath path, IReadOnlyDictionary<string, object?> data) =>
        Store(Get(path), DocumentValues.NormalizeMap(data));

    /// <summary>Replaces the given top-level keys of an existing document and keeps the others.</summary>
    public DocumentSnapshot Update(DocumentPath path, IReadOnlyDictionary<string, object?> changes)
    {
        var before = Get(path);
        if (before.Data is null) throw new DocumentConflictException($"The document {path} does not exist.");
        var merged = new Dictionary<string, object?>(before.Data, StringComparer.Ordinal);
        foreach (var (key, value) in DocumentValues.NormalizeMap(changes)) merged[key] = value;
        return Store(before, merged);
    }

    /// <summary>Deletes a document; true when it existed.</summary>
    public bool Delete(DocumentPath path)
    {
        var before = Get(path);
        if (!before.Exists) return false;
        Database.Execute(Connection, Transaction, "DELETE FROM documents WHERE path = $path", ("$path", path.Text));
        var after = DocumentSnapshot.Missing(path);
        foreach (var index in _indexes) index.Changed(this, before, after);
        Record(after);
        return true;
    }

    private DocumentSnapshot Store(DocumentSnapshot before, Dictionary<string, object?> data)
    {
        if (before.Exists && DocumentValues.MapsEqual(before.Data, data)) return before;
        var path = before.Path;
        var now = NowMilliseconds;
        var encoded = DocumentEncoding.Encode(data);
        var after = new DocumentSnapshot(path, before.Version + 1, data) { Encoded = encoded };
        // Every write runs on the writer's connection, which keeps its statements.
        StatementCache.Raw(Connection, UpsertSql).Bind(1, path.Text).Bind(2, path.ParentText).Bind(3, path.CollectionId).Bind(4, path.Id)
            .Bind(5, encoded).Bind(6, after.Version).Bind(7, now)
            .Execute();
        foreach (var index in _indexes) index.Changed(this, before, after);
        Record(after);
        return after;
    }

    private const string UpsertSql =
        """
        INSERT INTO documents(path, parent, collection_id, document_id, data, version, created_at, updated_at)
        VALUES(?1, ?2, ?3, ?4, ?5, ?6, ?7, ?7)
        ON CONFLICT(path) DO UPDATE SET data = excluded.data, version = excluded.version, updated_at = excluded.updated_at
        """;

    private void Record(DocumentSnapshot after)
    {
        if (!_changed.ContainsKey(after.Path)) _order.Add(after.Path);
        _changed[after.Path] = after;
    }

    private static DocumentPath RequireDocument(DocumentPath path) =>
        path.IsDocument ? path : throw new ArgumentException($"{path} is a collection, not a document.", nameof(path));
}
