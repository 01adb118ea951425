using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Qrn.Server.Storage;

/// <summary>
/// The one writer of the file: a thread of its own with a connection of its own. Writes that queue up while a commit
/// is under way go into the next transaction together, each inside a savepoint of its own, so one fsync makes a whole
/// group durable. A write that throws is rolled back to its savepoint and leaves the others of its group alone.
/// Every write still runs alone against the state its predecessors left, in the order the writes arrived, and is
/// reported done only after the COMMIT that holds it.
/// </summary>
internal sealed class GroupCommit : IDisposable
{
    /// <summary>At most this many writes share a commit, so the first of a long queue does not wait for all of it.</summary>
    public const int MaxGroup = 128;

    private const string Savepoint = "w";
    private readonly Func<SqliteConnection> _open;
    private readonly Queue<IQueuedWrite> _queue = new();
    private readonly object _lock = new();
    private readonly Thread _thread;
    private bool _stopping;

    public GroupCommit(Func<SqliteConnection> open)
    {
        _open = open;
        _thread = new Thread(Run) { IsBackground = true, Name = "qrn-writer" };
        _thread.Start();
    }

    private long _commits;
    private long _sharedCommits;

    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>Commits that held more than one write.</summary>
    public long SharedCommits => Interlocked.Read(ref _sharedCommits);

    public Task<T> Enqueue<T>(Func<SqliteConnection, SqliteTransaction, T> work, Action<T>? afterCommit, CancellationToken ct)
    {
        var write = new QueuedWrite<T>(work, afterCommit, ct);
        lock (_lock)
        {
            if (_stopping) throw new ObjectDisposedException(nameof(Database));
            _queue.Enqueue(write);
            if (_queue.Count == 1) Monitor.Pulse(_lock);
        }
        return write.Task;
    }

    private void Run()
    {
        SqliteConnection? connection = null;
        var group = new List<IQueuedWrite>(MaxGroup);
        try
        {
            while (true)
            {
                lock (_lock)
                {
                    while (_queue.Count == 0 && !_stopping) Monitor.Wait(_lock);
                    if (_queue.Count == 0) return;
                    while (_queue.Count > 0 && group.Count < MaxGroup) group.Add(_queue.Dequeue());
                }
                connection ??= _open();
                if (!Commit(connection, group))
                {
                    // The transaction failed as a whole (the file, not one write), so nothing of the group is kept;
                    // each write of a group then gets a transaction of its own, so one cannot fail the others.
                    StatementCache.Close(connection);
                    connection = _open();
                    if (group.Count > 1)
                    {
                        foreach (var write in group)
                        {
                            if (Commit(connection, [write])) continue;
                            StatementCache.Close(connection);
                            connection = _open();
                        }
                    }
                }
                group.Clear();
            }
        }
        finally
        {
            if (connection is not null) StatementCache.Close(connection);
        }
    }

    /// <summary>
    /// One transaction for the group, then each write's announcement and answer in order. False when the transaction
    /// itself failed: a group's writes are then left unanswered to be run again, a lone write gets the error.
    /// </summary>
    private bool Commit(SqliteConnection connection, List<IQueuedWrite> group)
    {
        var alone = group.Count == 1;
        var started = Stopwatch.GetTimestamp();
        long committing;
        try
        {
            using var transaction = connection.BeginTransaction(deferred: false);
            if (alone)
            {
                var ran = group[0].Run(connection, transaction);
                committing = Stopwatch.GetTimestamp();
                if (ran) transaction.Commit();
                else transaction.Rollback();
            }
            else
            {
                // Prepared once with the connection (the writer's keeps its statements): a transaction's own
                // savepoint calls would parse theirs each time.
                var save = StatementCache.Raw(connection, "SAVEPOINT " + Savepoint);
                var undo = StatementCache.Raw(connection, "ROLLBACK TO SAVEPOINT " + Savepoint);
                var release = StatementCache.Raw(connection, "RELEASE SAVEPOINT " + Savepoint);
                foreach (var write in group)
                {
                    save.Execute();
                    if (!write.Run(connection, transaction)) undo.Execute();
                    release.Execute();
                }
                committing = Stopwatch.GetTimestamp();
                transaction.Commit();
                Interlocked.Increment(ref _sharedCommits);
            }
        }
        catch (Exception error)
        {
            if (alone) group[0].Fail(error);
            else foreach (var write in group) write.Reset();
            return false;
        }
        Interlocked.Increment(ref _commits);
        WriterMetrics.Committed(group.Count, Stopwatch.GetElapsedTime(started, committing), Stopwatch.GetElapsedTime(committing));
        foreach (var write in group) write.Complete();
        return true;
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

    private interface IQueuedWrite
    {
        /// <summary>Runs the work inside the open transaction; false when it threw (its error is kept for the answer).</summary>
        bool Run(SqliteConnection connection, SqliteTransaction transaction);

        void Reset();

        void Complete();

        void Fail(Exception error);
    }

    private sealed class QueuedWrite<T>(Func<SqliteConnection, SqliteTransaction, T> work, Action<T>? afterCommit, CancellationToken ct)
        : IQueuedWrite
    {
        private readonly TaskCompletionSource<T> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly long _queuedAt = WriterMetrics.TimingWrites ? Stopwatch.GetTimestamp() : 0;
        private T? _result;
        private Exception? _error;
        private bool _cancelled;

        public Task<T> Task => _answer.Task;

        public bool Run(SqliteConnection connection, SqliteTransaction transaction)
        {
            if (ct.IsCancellationRequested)
            {
                _cancelled = true;
                return false;
            }
            try
            {
                _result = work(connection, transaction);
                return true;
            }
            catch (Exception error)
            {
                _error = error;
                return false;
            }
        }

        public void Reset()
        {
            _result = default;
            _error = null;
            _cancelled = false;
        }

        public void Complete()
        {
            if (_cancelled)
            {
                _answer.TrySetCanceled(ct);
                return;
            }
            if (_error is not null)
            {
                _answer.TrySetException(_error);
                return;
            }
            try
            {
                afterCommit?.Invoke(_result!);
            }
            catch (Exception error)
            {
                _answer.TrySetException(error);
                return;
            }
            _answer.TrySetResult(_result!);
            if (_queuedAt != 0) WriterMetrics.Answered(_queuedAt);
        }

        public void Fail(Exception error) => _answer.TrySetException(error);
    }
}
