using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Qrn.Server.Storage;

/// <summary>
/// Prepared statements of a long-lived connection (the writer's, a reader's), kept by their text. Preparing a write to the documents
/// table compiles the upkeep of every index on it, which costs more than running it, and every write prepares the
/// same few statements.
/// </summary>
internal sealed class StatementCache : IDisposable
{
    private static readonly ConditionalWeakTable<SqliteConnection, StatementCache> ByConnection = new();
    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RawStatement> _raw = new(StringComparer.Ordinal);

    private StatementCache(SqliteConnection connection) => _connection = connection;

    /// <summary>Gives this connection a cache; it lasts until disposed, with the connection.</summary>
    public static StatementCache Attach(SqliteConnection connection)
    {
        var cache = new StatementCache(connection);
        ByConnection.AddOrUpdate(connection, cache);
        return cache;
    }

    /// <summary>Disposes the connection and the statements it kept.</summary>
    public static void Close(SqliteConnection connection)
    {
        Of(connection)?.Dispose();
        connection.Dispose();
    }

    public static StatementCache? Of(SqliteConnection connection) => ByConnection.TryGetValue(connection, out var cache) ? cache : null;

    /// <summary>The prepared command for this text, bound to the transaction and the values; not to be disposed.</summary>
    public SqliteCommand Get(SqliteTransaction? transaction, string sql, (string Name, object? Value)[] parameters)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = _connection.CreateCommand();
            command.CommandText = sql;
            foreach (var (name, _) in parameters) command.Parameters.Add(new SqliteParameter { ParameterName = name });
            _commands[sql] = command;
        }
        command.Transaction = transaction;
        if (command.Parameters.Count != parameters.Length) throw new ArgumentException("A statement is run with another set of parameters.", nameof(parameters));
        for (var i = 0; i < parameters.Length; i++)
        {
            var parameter = command.Parameters[i];
            if (parameter.ParameterName != parameters[i].Name) throw new ArgumentException("A statement is run with another set of parameters.", nameof(parameters));
            parameter.Value = parameters[i].Value ?? DBNull.Value;
        }
        return command;
    }

    /// <summary>The prepared raw statement for this text on a connection that keeps its statements (the writer's).</summary>
    public static RawStatement Raw(SqliteConnection connection, string sql) =>
        (Of(connection) ?? throw new InvalidOperationException("The connection keeps no statements.")).Raw(sql);

    /// <summary>The prepared raw statement for this text, kept with the connection; not to be disposed.</summary>
    public RawStatement Raw(string sql)
    {
        if (!_raw.TryGetValue(sql, out var statement)) _raw[sql] = statement = new RawStatement(_connection, sql);
        return statement;
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
        foreach (var statement in _raw.Values) statement.Dispose();
        _raw.Clear();
        ByConnection.Remove(_connection);
    }
}

/// <summary>A command to run once: the cached one of the writer's connection, or a new one disposed after use.</summary>
public readonly struct Statement(SqliteCommand command, bool owned) : IDisposable
{
    public SqliteCommand Command { get; } = command;

    public void Dispose()
    {
        if (owned) Command.Dispose();
    }
}

/// <summary>
/// A statement prepared straight on SQLite, for a hot write whose text value is already UTF-8: binding it costs one
/// native copy, where a command's parameter would take a string and convert it. Always reset after it runs, so a
/// COMMIT never finds it in progress.
/// </summary>
internal sealed class RawStatement : IDisposable
{
    private readonly SQLitePCL.sqlite3 _db;
    private readonly SQLitePCL.sqlite3_stmt _statement;

    public RawStatement(SqliteConnection connection, string sql)
    {
        _db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        var rc = SQLitePCL.raw.sqlite3_prepare_v3(_db, sql, SQLitePCL.raw.SQLITE_PREPARE_PERSISTENT, out _statement);
        SqliteException.ThrowExceptionForRC(rc, _db);
    }

    public RawStatement Bind(int index, string value) => Check(SQLitePCL.raw.sqlite3_bind_text(_statement, index, value));

    public RawStatement Bind(int index, ReadOnlySpan<byte> utf8Text) => Check(SQLitePCL.raw.sqlite3_bind_text(_statement, index, utf8Text));

    public RawStatement Bind(int index, long value) => Check(SQLitePCL.raw.sqlite3_bind_int64(_statement, index, value));

    /// <summary>Runs a statement that returns no rows.</summary>
    public void Execute()
    {
        var rc = SQLitePCL.raw.sqlite3_step(_statement);
        try
        {
            if (rc != SQLitePCL.raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, _db);
        }
        finally
        {
            SQLitePCL.raw.sqlite3_reset(_statement);
        }
    }

    private RawStatement Check(int rc)
    {
        SqliteException.ThrowExceptionForRC(rc, _db);
        return this;
    }

    public void Dispose() => _statement.Dispose();
}
