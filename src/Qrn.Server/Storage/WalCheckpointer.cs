using Microsoft.Data.Sqlite;

namespace Qrn.Server.Storage;

/// <summary>
/// Copies the write-ahead log back into the file on a thread and connection of its own. SQLite would otherwise do it
/// inside whichever COMMIT crosses its threshold, and that commit (with every write waiting on it) would take the
/// checkpoint's writes and fsyncs too. A passive checkpoint never blocks the writer or a reader; the writer starts
/// the log over once all of it has been copied.
/// </summary>
internal sealed class WalCheckpointer : IDisposable
{
    /// <summary>How often the log is copied back: short enough that it stays a few megabytes at full load.</summary>
    public static readonly TimeSpan DefaultInterval = TimeSpan.FromMilliseconds(100);

    private readonly Func<SqliteConnection> _open;
    private readonly TimeSpan _interval;
    private readonly Thread _thread;
    private readonly object _lock = new();
    private bool _stopping;

    public WalCheckpointer(Func<SqliteConnection> open, TimeSpan interval)
    {
        _open = open;
        _interval = interval;
        _thread = new Thread(Run) { IsBackground = true, Name = "qrn-checkpoint" };
        _thread.Start();
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        try
        {
            while (true)
            {
                lock (_lock)
                {
                    if (!_stopping) Monitor.Wait(_lock, _interval);
                    if (_stopping) return;
                }
                try
                {
                    connection ??= _open();
                    CheckpointPassive(connection);
                }
                catch (SqliteException)
                {
                    // A busy or failing checkpoint leaves the log as it is; the next one copies it.
                    connection?.Dispose();
                    connection = null;
                }
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    /// <summary>Copies what no reader still needs.</summary>
    private static void CheckpointPassive(SqliteConnection connection)
    {
        var rc = SQLitePCL.raw.sqlite3_wal_checkpoint_v2(connection.Handle, "main", SQLitePCL.raw.SQLITE_CHECKPOINT_PASSIVE,
            out _, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
        _thread.Join();
    }
}
