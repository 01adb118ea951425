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
    private readonly SemaphoreSlim _writer = new(1, 1);

    public Database(string dataFolder)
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
        using var connection = Open();
        Execute(connection, null, "PRAGMA journal_mode=WAL;");
        Schema.Apply(connection);
    }

    public string FilePath { get; }

    /// <summary>Runs <paramref name="work"/> on a connection of its own outside any write transaction.</summary>
    public T Read<T>(Func<SqliteConnection, T> work)
    {
        using var connection = Open();
        return work(connection);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one write transaction and commits it. <paramref name="afterCommit"/>
    /// runs while writers are still held off, so whatever it announces comes out in commit order.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<SqliteConnection, SqliteTransaction, T> work,
        Action<T>? afterCommit = null, CancellationToken ct = default)
    {
        await _writer.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            using var connection = Open();
            T result;
            using (var transaction = connection.BeginTransaction(deferred: false))
            {
                result = work(connection, transaction);
                transaction.Commit();
            }
            afterCommit?.Invoke(result);
            return result;
        }
        finally
        {
            _writer.Release();
        }
    }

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
        Execute(connection, null, "PRAGMA synchronous=FULL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=5000;");
        return connection;
    }

    /// <summary>Closes this file's pooled connections, so the file can be moved or deleted.</summary>
    public void Dispose()
    {
        _writer.Dispose();
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
