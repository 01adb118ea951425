using Microsoft.Data.Sqlite;
using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Tests.Documents;

/// <summary>
/// Writes that queue up while the writer is busy share one commit. Each still runs against what the writes
/// before it left, a refused one is undone alone, and the announcements come out in the order the writes ran.
/// </summary>
public sealed class GroupCommitTests : IDisposable
{
    private readonly StoreFixture _fixture = new();
    private readonly RecordingObserver _observer = new();

    public GroupCommitTests() => Store.Subscribe(_observer);

    private DocumentStore Store => _fixture.Store;

    private static DocumentPath P(string path) => DocumentPath.Document(path);

    /// <summary>Holds the writer in a first write until released, so everything queued meanwhile forms one group.</summary>
    private async Task<T> QueuedBehindABusyWriterAsync<T>(Func<Task<T>> queue)
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var first = Store.WriteAsync(tx =>
        {
            started.Set();
            release.Wait(TimeSpan.FromSeconds(10));
            tx.Set(P("c/first"), new Dictionary<string, object?> { ["N"] = 0L });
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        var queued = queue();
        release.Set();
        await first;
        return await queued;
    }

    /// <summary>Appends its number to the log document, or throws for the refused ones, after reading the log.</summary>
    private Task<bool> Append(int n, bool refuse) =>
        Store.WriteAsync(tx =>
        {
            var log = tx.Get(P("c/log")).Field("Items") as IReadOnlyList<object?> ?? [];
            tx.Set(P("c/log"), new Dictionary<string, object?> { ["Items"] = new List<object?>([.. log, (long)n]) });
            if (refuse) throw new InvalidOperationException("refused " + n);
            return true;
        });

    private static List<long> Items(DocumentSnapshot log) => ((IEnumerable<object?>)log.Field("Items")!).Cast<long>().ToList();

    [Fact]
    public async Task A_group_keeps_every_accepted_write_in_order_and_undoes_each_refused_one_alone()
    {
        // Committed before the group, so the group's writes start from a log the writer already holds.
        await Append(0, refuse: false);
        var before = _fixture.Database.CommitCounts;
        var writes = await QueuedBehindABusyWriterAsync(() => Task.FromResult(
            Enumerable.Range(1, 30).Select(n => (N: n, Task: Append(n, refuse: n % 3 == 0))).ToList()));
        foreach (var (n, task) in writes)
        {
            if (n % 3 == 0) await Assert.ThrowsAsync<InvalidOperationException>(() => task);
            else Assert.True(await task);
        }

        var accepted = Enumerable.Range(0, 31).Where(n => n % 3 != 0 || n == 0).Select(n => (long)n).ToList();
        Assert.Equal(accepted, Items(Store.Get(P("c/log"))));
        // Each accepted write was announced once, after the commit, with the log as it left it: the order of acceptance.
        var announcedLogs = _observer.Commits.Where(c => c[0].Path.Text == "c/log")
            .Select(c => Items(c[0])).ToList();
        Assert.Equal(accepted.Select((_, i) => accepted.Take(i + 1).ToList()), announcedLogs);
        var after = _fixture.Database.CommitCounts;
        Assert.True(after.Shared > before.Shared, "the queued writes did not share a commit");
        Assert.True(after.Commits - before.Commits < 1 + accepted.Count, "every write had a commit of its own");
    }

    [Fact]
    public async Task A_write_that_breaks_its_transaction_fails_alone_and_the_rest_of_its_group_commits()
    {
        var writes = await QueuedBehindABusyWriterAsync(() => Task.FromResult(new[]
        {
            Append(1, refuse: false),
            Store.WriteAsync(tx =>
            {
                tx.Set(P("c/broken"), new Dictionary<string, object?> { ["N"] = 1L });
                // Ends the transaction under everybody's feet: the group cannot commit as one.
                Database.Execute(tx.Connection, tx.Transaction, "ROLLBACK");
                return true;
            }),
            Append(3, refuse: false),
        }));
        Assert.True(await writes[0]);
        await Assert.ThrowsAnyAsync<Exception>(() => writes[1]);
        Assert.True(await writes[2]);
        Assert.Equal([1L, 3L], Items(Store.Get(P("c/log"))));
        Assert.False(Store.Get(P("c/broken")).Exists);
    }

    [Fact]
    public async Task A_document_another_connection_changed_is_read_again_not_taken_from_memory()
    {
        await Append(1, refuse: false);
        using (var other = new Database(Path.GetDirectoryName(_fixture.Database.FilePath)!))
        {
            await new DocumentStore(other, _fixture.Clock).WriteAsync(tx =>
                tx.Set(P("c/log"), new Dictionary<string, object?> { ["Items"] = new List<object?> { 1L, 2L } }));
        }
        await Append(3, refuse: false);
        Assert.Equal([1L, 2L, 3L], Items(Store.Get(P("c/log"))));
    }

    [Fact]
    public async Task The_writer_commits_with_full_sync()
    {
        // FULL (2): a commit is on disk before its writers are told it succeeded.
        Assert.Equal(2L, await _fixture.Database.WriteAsync((c, t) => Database.Scalar(c, t, "PRAGMA synchronous")));
    }

    public void Dispose() => _fixture.Dispose();
}
