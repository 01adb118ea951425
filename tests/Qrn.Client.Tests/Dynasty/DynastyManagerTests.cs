/*
 * Runs DynastyManager against an in-memory database, a recording view and a simulated loop. Tests
 * seed dynasty and member documents, call Open with a public record, and then advance frames so
 * that snapshots and continuations reach the main thread. Name lookups are held back by task
 * sources that a test completes through Named, which lets it choose the order in which reads
 * finish. Changes of dynasty arrive as published events after the stored public record has been
 * replaced.
 */
using Qrn.Backend.Database;
using Qrn.Client.Dynasty;
using Qrn.Client.Services.Events;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Dynasty;

public sealed class DynastyManagerTests : IDisposable
{
    private const string Me = "me";

    private readonly GameLoop _loop = new();
    private readonly InMemoryDocumentDatabase _database;
    private readonly RecordingDynastyView _view = new();
    /// <summary>
    /// Pending name lookups by user id, each finished only when a test says so.
    /// </summary>
    private readonly Dictionary<string, TaskCompletionSource<UserPublicData?>> _reads = [];
    /// <summary>
    /// The manager's player reads this field through a lambda, so a new value is seen without
    /// building the manager again.
    /// </summary>
    private UserPublicData? _publicData;
    private DynastyManager? _manager;

    public DynastyManagerTests() => _database = new InMemoryDocumentDatabase(_loop.Engine.MainThread);

    public void Dispose() => _manager?.Dispose();

    private static UserPublicData Record(string? dynastyId, long tier = 0)
    {
        var record = new UserPublicData { Username = "Ann", Code = "AB12CD34", DynastyId = dynastyId, DynastyTier = tier };
        record.SetId(Me);
        return record;
    }

    private void Dynasty(string id, string name, params long[] tierCounts) =>
        _database.SetDocument(DocumentPath.Of("dynasties", id), new Dictionary<string, object?>
        {
            ["DisplayName"] = name,
            ["TierCounts"] = tierCounts.Cast<object?>().ToList(),
        });

    /// <summary>
    /// The tier is part of the collection name: tier 3 in "lead" is stored at
    /// dynasties/lead/tier3/me. It must equal the tier in the public record for the member document
    /// to be found.
    /// </summary>
    private void Member(string dynastyId, long tier, params string[] lineage) =>
        _database.SetDocument(DocumentPath.Of("dynasties", dynastyId, "tier" + tier, Me), new Dictionary<string, object?>
        {
            ["Lineage"] = lineage.Cast<object?>().ToList(),
        });

    /// <summary>
    /// Creates the source on first use by either side, so a name may be given before or after the
    /// manager asks for it.
    /// </summary>
    private TaskCompletionSource<UserPublicData?> ReadOf(string? id)
    {
        if (!_reads.TryGetValue(id!, out var read))
            _reads[id!] = read = new TaskCompletionSource<UserPublicData?>();
        return read;
    }

    private void Open(UserPublicData? publicData)
    {
        _publicData = publicData;
        var player = new DynastyPlayer(() => Me, () => _publicData, id => ReadOf(id).Task);
        _manager = new DynastyManager(_database, player, _loop.Events, _view, _loop.Log);
        _loop.Start(_manager.Start);
        // Gives the listener's first snapshot and the reads that follow it frames to be delivered
        // in before a test looks at the view.
        _loop.Frames(3);
    }

    private void Named(string id, string name) => ReadOf(id).TrySetResult(new UserPublicData { Username = name });

    [Fact]
    public void The_own_dynasty_shows_its_name_and_generations_and_offers_the_join()
    {
        Dynasty(Me, "", 1, 4, 9);
        Member(Me, 0);

        Open(Record(Me));

        Assert.Equal("My Dynasty", _view.Name);
        Assert.Equal(["Leader=1", "1 Generation=4", "2 Generation=9"], _view.Generations);
        Assert.Empty(_view.Lineage);
        // The dynasty id equals the user's own id, which counts as not having joined another one.
        Assert.False(_view.IsInDynasty);
        Assert.True(_loop.Logged(LogLevel.Info, "Subscribing to dynasty " + Me));
    }

    [Fact]
    public void The_lineage_shows_in_order_even_when_a_middle_read_is_the_slowest()
    {
        Dynasty("lead", "House of Ash", 1, 1, 1, 1);
        Member("lead", 3, "lead", "mid", "near");

        Open(Record("lead", 3));
        Assert.True(_view.IsInDynasty);
        // The first plate appears at once with an empty name, while its lookup is still pending.
        Assert.Equal(["Lineage 1="], _view.Lineage);

        // "near" is finished ahead of its turn, yet it must not appear before "mid".
        Named("near", "Cyd");
        Named("lead", "Bea");
        _loop.Frames(2);
        // The reads run one after another: the third waits on the second.
        Assert.Equal(["Lineage 1=Bea", "Lineage 2="], _view.Lineage);

        // The markup in the name reaches the view unchanged.
        Named("mid", "<b>Mo</b>");
        _loop.Frames(2);
        Assert.Equal(["Lineage 1=Bea", "Lineage 2=<b>Mo</b>", "Lineage 3=Cyd"], _view.Lineage);
        // Refresh covers the whole lineage, so it completes only after the last name is in.
        Assert.True(_manager!.Refresh.IsCompleted);
    }

    [Fact]
    public void A_missing_member_document_still_shows_the_name_and_the_generations()
    {
        // No member document is seeded for tier 1, so the lineage has no source, but the dynasty
        // document alone suffices for the rest.
        Dynasty("lead", "House of Ash", 1, 2);

        Open(Record("lead", 1));

        Assert.Equal("House of Ash", _view.Name);
        Assert.Equal(["Leader=1", "1 Generation=2"], _view.Generations);
        Assert.Empty(_view.Lineage);
        Assert.True(_loop.Logged(LogLevel.Warning, "No member document"));
    }

    [Fact]
    public void A_dynasty_that_does_not_exist_shows_nothing_and_an_unusable_id_is_not_followed()
    {
        Open(Record("nowhere"));
        Assert.Null(_view.Name);

        // Open replaces the field, and the class's Dispose reaches only the latest manager, so the
        // first one is disposed here.
        _manager!.Dispose();
        // An id with a slash is not usable as a single path segment, so no listener may be started
        // for it.
        Open(Record("a/b"));
        Assert.False(_manager!.IsListening);
        Assert.Null(_view.Name);
    }

    [Fact]
    public void A_new_snapshot_rebuilds_the_plates_and_stops_the_older_lineage()
    {
        Dynasty("lead", "House of Ash", 1, 1);
        Member("lead", 1, "lead");
        Open(Record("lead", 1));
        Assert.Equal(["Lineage 1="], _view.Lineage);

        // Rewriting the document raises a second snapshot while the first lineage still waits for
        // "lead". Both passes wait on the same lookup, so one completion would add the plate twice
        // if the older pass went on.
        Dynasty("lead", "House of Ash", 1, 2);
        _loop.Frames(3);
        Named("lead", "Bea");
        _loop.Frames(3);

        Assert.Equal(["Leader=1", "1 Generation=2"], _view.Generations);
        Assert.Equal(["Lineage 1=Bea"], _view.Lineage);
    }

    [Fact]
    public void Joining_moves_the_screen_to_the_new_dynasty_and_hides_the_join_button()
    {
        Dynasty(Me, "", 1);
        Member(Me, 0);
        Dynasty("lead", "House of Ash", 1, 1);
        Member("lead", 1, "lead");
        Named("lead", "Bea");
        Open(Record(Me));
        Assert.False(_view.IsInDynasty);

        var old = _publicData;
        // The field must change before the event is published, since the player reads it when the
        // manager reacts.
        _publicData = Record("lead", 1);
        _loop.Start(() => _loop.Events.Publish(new UserPublicDataChangedEvent { UserPublicDataOld = old, UserPublicData = _publicData }));
        _loop.Frames(3);

        Assert.True(_view.IsInDynasty);
        Assert.Equal("House of Ash", _view.Name);
        Assert.Equal(["Leader=1", "1 Generation=1"], _view.Generations);
        Assert.Equal(["Lineage 1=Bea"], _view.Lineage);
    }

    [Fact]
    public void No_public_record_yet_follows_nothing_until_it_comes()
    {
        Dynasty(Me, "", 1);
        Member(Me, 0);
        Open(null);
        // Without a record there is no dynasty id to follow; the later event alone has to start
        // the listener.
        Assert.False(_manager!.IsListening);

        _publicData = Record(Me);
        _loop.Start(() => _loop.Events.Publish(new UserPublicDataChangedEvent { UserPublicData = _publicData }));
        _loop.Frames(3);

        Assert.Equal("My Dynasty", _view.Name);
    }
}
