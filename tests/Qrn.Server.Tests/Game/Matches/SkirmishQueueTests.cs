/*
 * Checks that the skirmish_queue table lists exactly the matches waiting for an opponent, using a
 * store of its own for each test. One test writes matches first and then calls
 * SkirmishQueue.Prepare, which must fill the table; the other prepares first and lets later writes
 * update it. Both read the result through FindAsync and by counting rows.
 */
using Qrn.Server.Documents;
using Qrn.Server.Game.Matches;
using Qrn.Server.Storage;
using Qrn.Server.Tests.Documents;

namespace Qrn.Server.Tests.Game.Matches;

/// <summary>The waiting skirmishes' table follows every committed write of a match, and is filled once from older files.</summary>
public sealed class SkirmishQueueTests : IDisposable
{
    private readonly StoreFixture _fixture = new();

    /// <summary>
    /// With the defaults the match is waiting, since both the second player and the winner are
    /// empty. Setting either one takes it out of the queue.
    /// </summary>
    private static Dictionary<string, object?> Match(string player1, long createdAt, string player2 = "", string winner = "") => new()
    {
        ["Player1Id"] = player1,
        ["Player2Id"] = player2,
        ["WinningPlayerId"] = winner,
        ["CreatedAt"] = createdAt,
    };

    private Task SetAsync(string path, Dictionary<string, object?> data) =>
        _fixture.Store.WriteAsync(tx => { tx.Set(DocumentPath.Document(path), data); });

    /// <summary>
    /// Gives the path of the oldest waiting skirmish and of the one opened by uid, each null if
    /// there is none. The lookups take a transaction, so they run inside a write that changes
    /// nothing.
    /// </summary>
    private Task<(string? Oldest, string? OfPlayer)> FindAsync(string uid) =>
        _fixture.Store.WriteAsync(tx => (SkirmishQueue.Oldest(tx)?.Path.Text, SkirmishQueue.OfPlayer(tx, uid)?.Path.Text));

    private long Count(string sql) => (long)_fixture.Database.Read(c => Database.Scalar(c, null, sql)!);

    [Fact]
    public async Task A_file_that_kept_the_queue_in_partial_indexes_gets_its_table_filled_once_and_the_indexes_dropped()
    {
        // The file as the server left it before the table: the two partial indexes and matches in every state.
        await _fixture.Database.WriteAsync((c, t) =>
        {
            const string waiting = "parent = 'matches' AND json_extract(data, '$.Player2Id.text') = '' AND json_extract(data, '$.WinningPlayerId.text') = ''";
            Database.Execute(c, t, "CREATE INDEX documents_waiting_skirmishes ON documents(json_extract(data, '$.CreatedAt.int'), document_id) WHERE " + waiting);
            Database.Execute(c, t, "CREATE INDEX documents_waiting_skirmish_players ON documents(json_extract(data, '$.Player1Id.text')) WHERE " + waiting);
            return true;
        });
        // The later match is written first, so insertion order cannot pass for age. The paired and
        // the tournament match have the lowest times, 5 and 1, and would come out as oldest if
        // they were let in.
        await SetAsync("matches/late", Match("a", 20));
        await SetAsync("matches/early", Match("b", 10));
        await SetAsync("matches/paired", Match("c", 5, player2: "d"));
        await SetAsync("tournaments/t/matches/m", Match("e", 1));

        SkirmishQueue.Prepare(_fixture.Database, _fixture.Store);
        // The second call must neither fail nor add the rows again; the count below stays at two.
        SkirmishQueue.Prepare(_fixture.Database, _fixture.Store);

        Assert.Equal(("matches/early", "matches/late"), await FindAsync("a"));
        Assert.Equal(2, Count("SELECT count(*) FROM skirmish_queue"));
        Assert.Equal(0, Count("SELECT count(*) FROM sqlite_master WHERE name LIKE 'documents_waiting%'"));
    }

    [Fact]
    public async Task The_queue_follows_joins_wins_deletions_and_undone_writes()
    {
        SkirmishQueue.Prepare(_fixture.Database, _fixture.Store);
        await SetAsync("matches/one", Match("a", 10));
        await SetAsync("matches/two", Match("b", 20));
        await SetAsync("tournaments/t/matches/m", Match("c", 1));
        Assert.Equal(("matches/one", "matches/one"), await FindAsync("a"));

        // A join fills Player2Id, so the skirmish leaves the queue: the next oldest moves up and
        // player a has none.
        await _fixture.Store.WriteAsync(tx => { tx.Update(DocumentPath.Document("matches/one"), new Dictionary<string, object?> { ["Player2Id"] = "x" }); });
        Assert.Equal(("matches/two", null), await FindAsync("a"));

        // A write that fails leaves the queue as committed.
        await Assert.ThrowsAsync<InvalidOperationException>(() => _fixture.Store.WriteAsync(tx =>
        {
            tx.Delete(DocumentPath.Document("matches/two"));
            throw new InvalidOperationException("refused");
        }));
        Assert.Equal(("matches/two", "matches/two"), await FindAsync("b"));

        // A stored winner removes a match even with no second player, and a deletion removes the
        // other, so the table ends empty.
        await SetAsync("matches/two", Match("b", 20, winner: "b"));
        await SetAsync("matches/three", Match("a", 30));
        await _fixture.Store.WriteAsync(tx => { tx.Delete(DocumentPath.Document("matches/three")); });
        Assert.Equal(((string?)null, (string?)null), await FindAsync("a"));
        Assert.Equal(0, Count("SELECT count(*) FROM skirmish_queue"));
    }

    public void Dispose() => _fixture.Dispose();
}
