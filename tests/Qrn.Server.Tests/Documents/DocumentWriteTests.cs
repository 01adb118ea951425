/*
 * Exercises the store's write path against a real SQLite file, with a recording observer
 * subscribed before each test runs. A test passes a callback to WriteAsync, then compares what the
 * store reads back with what the observer was told. Together they require that a callback's writes
 * land as one commit with one announcement, and that a callback that throws leaves neither data
 * nor announcement. The observer's list also holds commits made during a test's setup, so counts
 * and indexes have to allow for those.
 */
using Qrn.Server.Documents;
using Qrn.Server.Storage;

namespace Qrn.Server.Tests.Documents;

/// <summary>The internal write API: one transaction per write, announced after commit, nothing on failure.</summary>
public sealed class DocumentWriteTests : IDisposable
{
    private readonly StoreFixture _fixture = new();
    private readonly RecordingObserver _observer = new();

    public DocumentWriteTests() => _fixture.Store.Subscribe(_observer);

    private DocumentStore Store => _fixture.Store;

    private static DocumentPath P(string path) => DocumentPath.Document(path);

    [Fact]
    public async Task Writes_of_one_transaction_commit_together_and_are_announced_once_after_commit()
    {
        // Starts at -1 so that the later check for 0 also proves the callback ran.
        var seenInsideTransaction = -1;
        await Store.WriteAsync(tx =>
        {
            // Written as an int and expected back as 1L, since integers are read back as long.
            tx.Create(P("c/a"), new Dictionary<string, object?> { ["N"] = 1 });
            tx.Set(P("c/b"), new Dictionary<string, object?> { ["N"] = 2L });
            tx.Update(P("c/a"), new Dictionary<string, object?> { ["M"] = "x" });
            seenInsideTransaction = _observer.Commits.Count;
        });

        Assert.Equal(0, seenInsideTransaction);
        var commit = Assert.Single(_observer.Commits);
        // c/a is written twice in the transaction but announced once, with its final state.
        Assert.Equal(["c/a", "c/b"], commit.Select(d => d.Path.Text));
        var a = Store.Get(P("c/a"));
        // The version counts the writes to the document, not the commits: create gives 1 and the
        // update gives 2. The update also merges, so N survives next to M.
        Assert.Equal(2, a.Version);
        Assert.Equal(1L, a.Field("N"));
        Assert.Equal("x", a.Field("M"));
    }

    public static TheoryData<string> FailingWrites() => ["create existing", "update missing", "throw"];

    [Theory]
    [MemberData(nameof(FailingWrites))]
    public async Task A_failed_write_changes_nothing_and_announces_nothing(string failure)
    {
        await _fixture.SetAsync("c/existing", ("N", 1L));
        // Drops the announcement of the setup write, so that the later emptiness check sees the
        // failed write alone.
        _observer.Commits.Clear();

        Task write = Store.WriteAsync(tx =>
        {
            // These two writes succeed before the failure, so there is something to roll back: an
            // overwritten value and a new document.
            tx.Set(P("c/existing"), new Dictionary<string, object?> { ["N"] = 99L });
            tx.Create(P("c/new"), new Dictionary<string, object?> { ["N"] = 1L });
            switch (failure)
            {
                case "create existing": tx.Create(P("c/existing"), new Dictionary<string, object?>()); break;
                case "update missing": tx.Update(P("c/missing"), new Dictionary<string, object?> { ["N"] = 1L }); break;
                default: throw new InvalidOperationException("refused");
            }
        });
        // The Any form also accepts subclasses, so the store may throw a more specific exception
        // than InvalidOperationException.
        await Assert.ThrowsAnyAsync<InvalidOperationException>(() => write);

        Assert.Empty(_observer.Commits);
        Assert.Equal(1L, Store.Get(P("c/existing")).Field("N"));
        Assert.False(Store.Get(P("c/new")).Exists);
        // The writer is free again.
        await _fixture.SetAsync("c/after", ("N", 1L));
        Assert.True(Store.Get(P("c/after")).Exists);
    }

    [Fact]
    public async Task Setting_equal_content_is_no_change()
    {
        await _fixture.SetAsync("c/a", ("N", 1L), ("L", new List<object?> { "x" }));
        // Same content with the keys in another order. It must cause neither a version bump nor an
        // announcement, so one commit and version 1 remain from the first write.
        await _fixture.SetAsync("c/a", ("L", new List<object?> { "x" }), ("N", 1L));
        Assert.Single(_observer.Commits);
        Assert.Equal(1, Store.Get(P("c/a")).Version);

        // 1.0 is numerically equal to 1L but of another kind, so this counts as a change and
        // replaces the stored long with a double.
        await _fixture.SetAsync("c/a", ("N", 1.0), ("L", new List<object?> { "x" }));
        Assert.Equal(2, _observer.Commits.Count);
        Assert.IsType<double>(Store.Get(P("c/a")).Field("N"));
    }

    [Fact]
    public async Task Delete_announces_a_missing_document_and_deleting_nothing_announces_nothing()
    {
        await _fixture.SetAsync("c/a", ("N", 1L));
        // The callback's result is passed through WriteAsync: true when a document was removed,
        // false when there was none.
        Assert.True(await Store.WriteAsync(tx => tx.Delete(P("c/a"))));
        Assert.False(await Store.WriteAsync(tx => tx.Delete(P("c/a"))));
        Assert.Equal(2, _observer.Commits.Count);
        // Index 0 is the setup write and index 1 the delete, which is announced as a snapshot that
        // no longer exists.
        Assert.False(Assert.Single(_observer.Commits[1]).Exists);
        Assert.False(Store.Get(P("c/a")).Exists);
    }

    [Fact]
    public async Task Server_only_tables_are_written_in_the_same_transaction()
    {
        var write = Store.WriteAsync(tx =>
        {
            tx.Set(P("c/a"), new Dictionary<string, object?> { ["N"] = 1L });
            // Runs raw SQL on the transaction's own connection, so the row in meta must vanish
            // together with the document when the callback throws.
            Database.Execute(tx.Connection, tx.Transaction, "INSERT INTO meta(key, value) VALUES('probe', 'x')");
            throw new InvalidOperationException("refused");
        });
        await Assert.ThrowsAsync<InvalidOperationException>(() => write);
        Assert.Null(_fixture.Database.Read(c => Database.Scalar(c, null, "SELECT value FROM meta WHERE key = 'probe'")));
        Assert.False(Store.Get(P("c/a")).Exists);
    }

    [Fact]
    public async Task Concurrent_writers_are_announced_in_commit_order()
    {
        // Each task reads the counter and writes it back plus one. If two callbacks overlapped,
        // both could read the same value and the total would end below 40.
        await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() =>
            Store.WriteAsync(tx =>
            {
                var counter = tx.Get(P("c/counter"));
                // The first writer finds no document, so the cast gives null and the counter
                // starts at 0 + 1 = 1.
                var next = (counter.Field("N") as long? ?? 0) + 1;
                tx.Set(P("c/counter"), new Dictionary<string, object?> { ["N"] = next });
            }))));
        Assert.Equal(40L, Store.Get(P("c/counter")).Field("N"));
        // The announced values must be exactly 1 to 40 in sequence, so an announcement overtaking
        // an earlier commit fails even when the final total is right.
        Assert.Equal(Enumerable.Range(1, 40).Select(i => (long)i), _observer.Commits.Select(c => (long)c[0].Field("N")!));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public async Task Values_without_a_stored_form_are_refused(double value)
    {
        await Assert.ThrowsAsync<ArgumentException>(() =>
            Store.WriteAsync(tx => { tx.Set(P("c/a"), new Dictionary<string, object?> { ["N"] = value }); }));
        // An object of an unsupported type is refused with the same exception type as the
        // non-finite doubles.
        await Assert.ThrowsAsync<ArgumentException>(() =>
            Store.WriteAsync(tx => { tx.Set(P("c/a"), new Dictionary<string, object?> { ["N"] = new object() }); }));
        Assert.False(Store.Get(P("c/a")).Exists);
    }

    [Fact]
    public async Task The_file_is_in_wal_mode_with_full_sync_and_survives_reopening()
    {
        await _fixture.SetAsync("c/a", ("Dollars", 25.0), ("Salt", 1000L));
        var mode = _fixture.Database.Read(c => Database.Scalar(c, null, "PRAGMA journal_mode"));
        Assert.Equal("wal", mode);
        // FULL (2): a commit is on disk before the writer is told it succeeded.
        Assert.Equal(2L, _fixture.Database.Read(c => Database.Scalar(c, null, "PRAGMA synchronous")));
        // Opens a second Database on the same folder while the fixture's is still open. The using
        // disposes it at the end of the method, before the fixture deletes the folder.
        using var reopened = new Database(Path.GetDirectoryName(_fixture.Database.FilePath)!);
        var again = new DocumentStore(reopened, _fixture.Clock).Get(P("c/a"));
        Assert.IsType<double>(again.Field("Dollars"));
        Assert.IsType<long>(again.Field("Salt"));
        Assert.Equal("ok", reopened.Read(c => Database.Scalar(c, null, "PRAGMA integrity_check")));
    }

    public void Dispose() => _fixture.Dispose();
}
