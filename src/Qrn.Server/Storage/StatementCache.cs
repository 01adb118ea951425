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

    public void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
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
