using Qrn.Shared.Records;
using Microsoft.Data.Sqlite;
using Qrn.Server.Storage;

namespace Qrn.Server.Documents;

/// <summary>Receives the documents a write changed, in commit order, after the commit.</summary>
public interface IDocumentChangeObserver
{
    /// <param name="writeNumber">The write's number (see <see cref="DocumentStore.LastWriteNumber"/>).</param>
    /// <param name="changed">Each changed document as the write left it.</param>
    void OnCommitted(long writeNumber, IReadOnlyList<DocumentSnapshot> changed);
}

/// <summary>
/// Documents in SQLite. Reads see committed data only. Every write runs in one transaction and its changes
/// are announced to observers after the commit, one commit after another.
/// </summary>
public sealed class DocumentStore(Database database, TimeProvider clock)
{
    private readonly List<IDocumentChangeObserver> _observers = [];
    private readonly Lock _observersLock = new();
    private long _lastWriteNumber;
    private readonly CommittedDocuments _committed = new();

    /// <summary>
    /// The highest number a write has taken. A write takes its number, one more than the last, inside its transaction
    /// before the commit, so a read that ends before this is sampled saw no write with a higher number.
    /// </summary>
    public long LastWriteNumber => Interlocked.Read(ref _lastWriteNumber);

    /// <summary>Now, in Unix milliseconds, from the clock the writes stamp their documents with.</summary>
    public long NowMilliseconds => clock.GetUtcNow().ToUnixTimeMilliseconds();

    private IDocumentIndex[] _indexes = [];

    /// <summary>Adds a table kept with the documents; before the first write that it must see.</summary>
    public void AddIndex(IDocumentIndex index)
    {
        lock (_observersLock) _indexes = [.. _indexes, index];
    }

    public void Subscribe(IDocumentChangeObserver observer)
    {
        lock (_observersLock) _observers.Add(observer);
    }

    public DocumentSnapshot Get(DocumentPath path) =>
        database.Read(connection => Load(connection, null, path));

    /// <summary>Whether every one of these documents exists, in one read.</summary>
    public bool AllExist(IReadOnlyList<DocumentPath> paths) =>
        database.Read(connection =>
        {
            var names = paths.Select((_, i) => "$p" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            using var statement = Database.Reused(connection, null, "SELECT count(*) FROM documents WHERE path IN (" + string.Join(",", names) + ")",
                [.. paths.Select((p, i) => (names[i], (object?)p.Text))]);
            return statement.Command.ExecuteScalar() is long n && n == paths.Distinct().Count();
        });

    /// <summary>
    /// The paths of a collection group's documents whose stored data passes <paramref name="condition"/> (fixed SQL of
    /// this server over the "data" column, never outside input; values go in as parameters), read without loading them.
    /// </summary>
    public List<DocumentPath> PathsWhere(string collectionId, string condition, params (string Name, object? Value)[] parameters) =>
        database.Read(connection =>
        {
            using var statement = Database.Reused(connection, null,
                "SELECT path FROM documents WHERE collection_id = $collection AND (" + condition + ") ORDER BY path",
                [("$collection", collectionId), .. parameters]);
            using var reader = statement.Command.ExecuteReader();
            var paths = new List<DocumentPath>();
            while (reader.Read()) paths.Add(DocumentPath.Document(reader.GetString(0)));
            return paths;
        });

    public IReadOnlyList<DocumentSnapshot> Run(Query query) =>
        database.Read(connection => query.Apply(Candidates(connection, null, query, ReadScope.Any)));

    /// <summary>
    /// The query's result as the caller may see it. The access rule narrows what is loaded before anything is
    /// read, then decides every loaded document.
    /// </summary>
    public IReadOnlyList<DocumentSnapshot> RunFor(string uid, Query query) =>
        AccessRules.ScopeOf(uid, query) is { } scope ? RunWithin(scope, query).Where(d => AccessRules.CanRead(uid, d)).ToList() : [];

    /// <summary>The query's result within a scope of <see cref="AccessRules.ScopeOf"/>, before each document's rule.</summary>
    public List<DocumentSnapshot> RunWithin(ReadScope scope, Query query) =>
        database.Read(connection => query.Apply(Candidates(connection, null, query, scope)));

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction. If it throws, nothing is written or announced.
    /// Server-only tables may be written through <see cref="DocumentTransaction.Connection"/> in the same transaction.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<DocumentTransaction, T> work, CancellationToken ct = default)
    {
        DocumentTransaction? current = null;
        long number = 0;
        return database.WriteAsync(
            (connection, transaction) =>
            {
                _committed.Revalidate(connection, transaction);
                current = new DocumentTransaction(connection, transaction, clock, _committed, _indexes);
                var result = work(current);
                _committed.Forget(current.Changed);
                number = Interlocked.Increment(ref _lastWriteNumber);
                return result;
            },
            _ =>
            {
                var changed = current!.Changed;
                _committed.Committed(changed);
                Announce(number, changed);
            },
            ct);
    }

    public Task WriteAsync(Action<DocumentTransaction> work, CancellationToken ct = default) =>
        WriteAsync(tx => { work(tx); return true; }, ct);

    private void Announce(long writeNumber, IReadOnlyList<DocumentSnapshot> changed)
    {
        if (changed.Count == 0) return;
        IDocumentChangeObserver[] observers;
        lock (_observersLock) observers = [.. _observers];
        foreach (var observer in observers) observer.OnCommitted(writeNumber, changed);
    }

    internal static DocumentSnapshot Load(SqliteConnection connection, SqliteTransaction? transaction, DocumentPath path)
    {
        using var statement = Database.Reused(connection, transaction,
            "SELECT data, version FROM documents WHERE path = $path", ("$path", path.Text));
        using var reader = statement.Command.ExecuteReader();
        return reader.Read() ? Stored(path, reader.GetInt64(1), reader.GetFieldValue<byte[]>(0)) : DocumentSnapshot.Missing(path);
    }

    /// <summary>A row as read: the data column's text comes as its UTF-8 bytes and is kept as the snapshot's encoding.</summary>
    private static DocumentSnapshot Stored(DocumentPath path, long version, byte[] data) =>
        new(path, version, TaggedJson.DeserializeMap(data)) { Encoded = data };

    /// <summary>The documents of the query's collection(s) within <paramref name="scope"/>, unfiltered and unordered.</summary>
    internal static List<DocumentSnapshot> Candidates(SqliteConnection connection, SqliteTransaction? transaction, Query query,
        ReadScope scope)
    {
        var sql = "SELECT path, data, version FROM documents WHERE " +
            (query.CollectionPath is not null ? "parent = $from" : "collection_id = $from") +
            (scope.Condition is null ? "" : " AND " + scope.Condition);
        using var statement = Database.Reused(connection, transaction, sql,
            ("$from", query.CollectionPath?.Text ?? query.CollectionGroup), ("$scope", scope.Value));
        using var reader = statement.Command.ExecuteReader();
        var result = new List<DocumentSnapshot>();
        while (reader.Read())
        {
            result.Add(Stored(DocumentPath.Document(reader.GetString(0)), reader.GetInt64(2), reader.GetFieldValue<byte[]>(1)));
        }
        return result;
    }
}
