/*
 * Runs the transaction list manager against an in-memory database, with the test class itself as
 * the view. The manager's calls change a plain list of rows and are logged as strings, so tests
 * can check both what is shown and how it got there. A test writes ledger entries, binds the
 * manager to a user on the game loop, and steps frames so that database snapshots reach the view.
 * Later writes need further frames before they are checked.
 */
using Qrn.Backend.Database;
using Qrn.Client.Tests.Services.Support;
using Qrn.Client.Wallet;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Wallet;

public sealed class TransactionListTests : ITransactionListView
{
    private readonly GameLoop _loop = new();
    private readonly InMemoryDocumentDatabase _database;
    private readonly List<UserTransaction> _rows = [];
    /// <summary>
    /// Order matters here: tests compare the sequence of binds, adds and clears, and empty it first
    /// to leave out the initial fill.
    /// </summary>
    private readonly List<string> _calls = [];
    private bool _empty;

    public TransactionListTests() => _database = new InMemoryDocumentDatabase(_loop.Engine.MainThread);

    int ITransactionListView.RowCount => _rows.Count;

    /// <summary>
    /// Replaces a row that already exists; an index at or past RowCount throws, which fails a
    /// manager that binds before it adds.
    /// </summary>
    void ITransactionListView.BindRow(int index, UserTransaction transaction)
    {
        _rows[index] = transaction;
        _calls.Add("bind " + index);
    }

    void ITransactionListView.AddRow(UserTransaction transaction)
    {
        _rows.Add(transaction);
        _calls.Add("add");
    }

    void ITransactionListView.RemoveAllRows()
    {
        _rows.Clear();
        _calls.Add("clear");
    }

    void ITransactionListView.ShowEmpty(bool empty) => _empty = empty;

    /// <summary>
    /// Writing the same id again replaces the document. The delta is an object so that a test can
    /// store a value of the wrong type; left null, it becomes 25.0.
    /// </summary>
    private void Entry(string user, string id, long createdAt, EvidenceType type = EvidenceType.WorldPay, object? delta = null) =>
        _database.SetDocument(DocumentPath.Of("userprivatedata", user, "usertransactions", id), new Dictionary<string, object?>
        {
            ["UserId"] = user, ["CreatedAt"] = createdAt, ["EvidenceType"] = (long)type, ["EvidenceId"] = "WP-" + id,
            ["DollarDelta"] = delta ?? 25.0, ["Dollars"] = 25.0,
        });

    /// <summary>
    /// Binds on the loop and then steps two frames, so entries written before this call are already
    /// in the rows when it returns. The caller disposes the manager.
    /// </summary>
    private TransactionListManager Listing(string? user)
    {
        var manager = new TransactionListManager(_database, this, _loop.Log);
        _loop.Start(() => manager.Bind(user));
        _loop.Frames(2);
        return manager;
    }

    /// <summary>
    /// Evidence ids are "WP-" plus the document id, so the entry "old" shows as "WP-old".
    /// </summary>
    private string[] Shown => _rows.Select(r => r.EvidenceId!).ToArray();

    [Fact]
    public void Only_card_entries_of_the_user_are_listed_newest_first()
    {
        // Written out of time order, so the expected order can come only from CreatedAt. The match
        // entry and bob's entry are the newest of all and would lead the list if they were let in.
        Entry("ann", "old", 1_000);
        Entry("ann", "new", 3_000);
        Entry("ann", "mid", 2_000);
        Entry("ann", "match", 4_000, EvidenceType.Match);
        Entry("bob", "bobs", 5_000);
        using var manager = Listing("ann");
        Assert.Equal(["WP-new", "WP-mid", "WP-old"], Shown);
        Assert.False(_empty);
    }

    [Fact]
    public void No_card_entries_show_the_empty_group()
    {
        Entry("ann", "match", 4_000, EvidenceType.Match);
        using var manager = Listing("ann");
        Assert.Empty(_rows);
        Assert.True(_empty);
    }

    [Fact]
    public void Rows_are_reused_while_the_list_grows_and_rebuilt_when_it_shrinks()
    {
        for (var i = 0; i < 5; i++)
            Entry("ann", "e" + i, 1_000 + i);
        using var manager = Listing("ann");
        Assert.Equal(5, _calls.Count(c => c == "add"));

        _calls.Clear();
        // Each write brings its own snapshot: the first binds five rows and adds one, the second
        // binds six and adds one.
        Entry("ann", "e5", 1_005);
        Entry("ann", "e6", 1_006);
        _loop.Frames(2);
        // 6 after 5, then 7 after 6: the rows there take the newest records in place, one row is appended each time.
        Assert.Equal(["bind 0", "bind 1", "bind 2", "bind 3", "bind 4", "add", "bind 0", "bind 1", "bind 2", "bind 3", "bind 4", "bind 5", "add"], _calls);
        Assert.DoesNotContain("clear", _calls);
        Assert.Equal(["WP-e6", "WP-e5", "WP-e4", "WP-e3", "WP-e2", "WP-e1", "WP-e0"], Shown);

        _calls.Clear();
        _database.DeleteDocument(DocumentPath.Of("userprivatedata", "ann", "usertransactions", "e6"));
        _database.DeleteDocument(DocumentPath.Of("userprivatedata", "ann", "usertransactions", "e5"));
        // Only the last six calls are compared, which is the final snapshot with its one clear and
        // five adds; what the first delete caused comes before them.
        _loop.Frames(2);
        // 5 after 7: every row goes and five are made, newest first.
        Assert.Equal(["clear", "add", "add", "add", "add", "add"], _calls.TakeLast(6));
        Assert.Equal(["WP-e4", "WP-e3", "WP-e2", "WP-e1", "WP-e0"], Shown);
    }

    [Fact]
    public void A_change_of_user_moves_the_list_to_the_new_users_ledger()
    {
        Entry("anon", "a1", 1_000);
        Entry("ann", "b1", 2_000);
        using var manager = Listing("anon");
        Assert.Equal(["WP-a1"], Shown);

        _loop.Start(() => manager.Bind("ann"));
        _loop.Frames(2);
        Assert.Equal(["WP-b1"], Shown);
        // The old listener is gone: a new entry of the old user shows nowhere.
        Entry("anon", "a2", 3_000);
        _loop.Frames(2);
        Assert.Equal(["WP-b1"], Shown);

        // Binding to no user empties the rows and shows the empty group, just as a ledger without
        // card entries does.
        _loop.Start(() => manager.Bind(null));
        _loop.Frames(1);
        Assert.Empty(_rows);
        Assert.True(_empty);
    }

    [Fact]
    public void A_snapshot_that_does_not_read_keeps_the_rows_until_one_that_does()
    {
        Entry("ann", "good", 1_000);
        using var manager = Listing("ann");
        Entry("ann", "bad", 2_000, delta: "not a number");
        _loop.Frames(2);
        Assert.Equal(["WP-good"], Shown);
        Assert.True(_loop.Logged(Qrn.Engine.Core.LogLevel.Error, "could not read"));
        // Overwrites the same document with a number, which makes the whole snapshot readable
        // again and brings both entries in.
        Entry("ann", "bad", 2_000, delta: -12.5);
        _loop.Frames(2);
        Assert.Equal(["WP-bad", "WP-good"], Shown);
    }

    [Fact]
    public void The_query_is_the_card_entries_of_one_ledger_newest_first()
    {
        var query = TransactionListManager.Ledger("ann");
        // The same path that Entry writes to, so the other tests exercise this query's collection.
        Assert.Equal("userprivatedata/ann/usertransactions", query.Collection!.Text);
        Assert.Equal("CreatedAt", query.OrderField);
        Assert.Equal(SortDirection.Descending, query.Direction);
    }
}
