using Qrn.Server.Documents;
using Qrn.Server.Storage;
using Qrn.TestSupport;

namespace Qrn.Server.Tests.Documents;

/// <summary>
/// The writer's commits never copy the log back themselves (that would hold every write queued behind them); the
/// checkpointer does, so the log stays small under a stream of writes.
/// </summary>
public sealed class WalCheckpointTests
{
    // 3,000 documents of 4 KB: three times SQLite's own checkpoint threshold of 1,000 pages.
    private static async Task<long> WalBytesAfterManyWritesAsync(TimeSpan checkpointInterval)
    {
        using var folder = new TempFolder();
        using var database = new Database(folder.Path, checkpointInterval);
        var store = new DocumentStore(database, new ManualTimeProvider());
        var text = new string('x', 4000);
        for (var batch = 0; batch < 30; batch++)
        {
            await Task.WhenAll(Enumerable.Range(0, 100).Select(i => store.WriteAsync(tx =>
                tx.Set(DocumentPath.Document($"c/d{batch}-{i}"), new Dictionary<string, object?> { ["Text"] = text }))));
            await Task.Delay(checkpointInterval == Timeout.InfiniteTimeSpan ? TimeSpan.Zero : checkpointInterval * 3);
        }
        Assert.Equal(3000, store.Run(Query.Collection(DocumentPath.Collection("c"))).Count);
        return new FileInfo(database.FilePath + "-wal").Length;
    }

    [Fact]
    public async Task The_log_is_copied_back_by_the_checkpointer_and_never_by_a_commit()
    {
        var withoutCheckpointer = await WalBytesAfterManyWritesAsync(Timeout.InfiniteTimeSpan);
        var withCheckpointer = await WalBytesAfterManyWritesAsync(TimeSpan.FromMilliseconds(20));
        Assert.True(withoutCheckpointer > 12_000_000, $"the writer checkpointed itself: the log is {withoutCheckpointer} bytes");
        Assert.True(withCheckpointer < 4_000_000, $"the log grew to {withCheckpointer} bytes");
    }
}
