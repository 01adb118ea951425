using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Qrn.Server.Storage;

/// <summary>
/// The one SQLite file. Readers run side by side (WAL); writers run one at a time, each in a
/// BEGIN IMMEDIATE transaction that is durable (synchronous=FULL) before the caller sees success.
/// </summary>
public sealed class Database : IDisposable
{
    public const string FileName = "qrn.db";

    private readonly string _connectionString;
    private readonly GroupCommit _writer;
    private readonly WalCheckpointer _checkpointer;

    static Database()
    {
        // SQLite counts every allocation under one process-wide mutex unless told not to before it starts, and readers
        // on many threads then queue on that mutex. Once SQLite has started (another file opened first), this is refused
        // and changes nothing.
        SQLitePCL.Batteries_V2.Init();
        MemoryStatisticsOff = SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0) == SQLitePCL.raw.SQLITE_OK;
    }

    /// <summary>Whether SQLite's allocation counting is off in this process.</summary>
    public static bool MemoryStatisticsOff { get; }

    /// <param name="checkpointInterval">How often the log is copied back into the file (see <see cref="WalCheckpointer"/>).</param>
    public Database(string dataFolder, TimeSpan? checkpointInterval = null)
    {
        PrivateFiles.PrepareFolder(dataFolder);
        FilePath = Path.Combine(dataFolder, FileName);
        PrivateFiles.PrepareFile(FilePath);
        PrivateFiles.RestrictIfPresent(FilePath + "-wal");
        PrivateFiles.RestrictIfPresent(FilePath + "-shm");
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
        using (var connection = Open())
        {
            Execute(connection, null, "PRAGMA journal_mode=WAL;");
            Schema.Apply(connection);
        }
        _writer = new GroupCommit(OpenWriter);
        _checkpointer = new WalCheckpointer(Open, checkpointInterval ?? WalCheckpointer.DefaultInterval);
    }

    /// <summary>The writer's connection: its commits leave checkpoints to the checkpointer.</summary>
    private SqliteConnection OpenWriter()
    {
        var connection = OpenWithStatements();
        Execute(connection, null, "PRAGMA wal_autocheckpoint=0;");
        return connection;
    }

    public string FilePath { get; }

    /// <summary>
    /// Runs <paramref name="work"/> on a connection of its own outside any write transaction. Readers keep their
    /// connections, and with them the statements they prepared (<see cref="Reused"/>), for the next read.
    /// </summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        if (!_idleReaders.TryTake(out var connection)) connection = OpenWithStatements();
        try
        {
            return work(connection);
        }
        finally
        {
            if (_disposed || _idleReaders.Count >= MaxIdleReaders) StatementCache.Close(connection);
            else _idleReaders.Add(connection);
        }
    }

    private const int MaxIdleReaders = 64;
    private readonly System.Collections.Concurrent.ConcurrentBag<SqliteConnection> _idleReaders = [];
    private volatile bool _disposed;

    /// <summary>A long-lived connection: the writer's or a reader's, keeping its prepared statements.</summary>
    private SqliteConnection OpenWithStatements()
    {
        var connection = Open();
        StatementCache.Attach(connection);
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in a write transaction, after every write queued before it, and completes once that
    /// transaction is committed and durable. Writes that queue up together may share one commit (see
    /// <see cref="GroupCommit"/>); a write that throws is undone alone and its caller gets the error.
    /// <paramref name="afterCommit"/> runs on the writer, after the commit and before any later write, so whatever
    /// it announces comes out in commit order.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work,
        Action<T>? afterCommit = null, CancellationToken ct = default) =>
        _writer.Enqueue(work, afterCommit, ct);

    /// <summary>Transactions committed so far, and how many of them held more than one write.</summary>
    public (long Commits, long Shared) CommitCounts => (_writer.Commits, _writer.SharedCommits);

    public static int Execute(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, transaction, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    /// <summary>
    /// A command for a statement that runs often with the same text: prepared once on the writer's and the readers'
    /// connections, new elsewhere. Values go in as parameters, as everywhere.
    /// </summary>
    public static Statement Reused(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters) =>
        StatementCache.Of(connection) is { } cache
            ? new Statement(cache.Get(transaction, sql, parameters), owned: false)
            : new Statement(Command(connection, transaction, sql, parameters), owned: true);

    public static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql,
        params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        }
        return command;
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // A pooled connection keeps its settings, so only a new one runs them (every read opens one).
        if (!Configured.TryGetValue(connection.Handle!, out _))
        {
            Execute(connection, null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;");
            Configured.AddOrUpdate(connection.Handle!, ConfiguredMark);
        }
        return connection;
    }

    private static readonly ConditionalWeakTable<object, object> Configured = new();
    private static readonly object ConfiguredMark = new();

    /// <summary>Closes this file's pooled connections, so the file can be moved or deleted.</summary>
    public void Dispose()
    {
        _disposed = true;
        _writer.Dispose();
        _checkpointer.Dispose();
        while (_idleReaders.TryTake(out var reader)) StatementCache.Close(reader);
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
