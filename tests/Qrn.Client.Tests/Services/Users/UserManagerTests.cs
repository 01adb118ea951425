/*
 * Tests how a UserManager follows the bound player's private and public documents and looks up
 * other players. Bind sets the user and runs frames until the first snapshots are in; Write then
 * changes a document and lets the change arrive. The two event lists are subscribed in the
 * constructor, before any user is bound, so they hold the first announcements as well.
 * CountingDatabase tells one-shot reads from listening, which is how the tests see whether a
 * lookup was answered from memory.
 */
using Qrn.Backend.Database;
using Qrn.Backend.Functions;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Users;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Services.Users;

public sealed class UserManagerTests
{
    private readonly GameLoop _loop = new();
    private readonly CountingDatabase _database;
    private readonly CountingUserService _service = new();
    private readonly InMemoryFunctions _functions = new();
    private readonly List<UserPrivateDataChangedEvent> _privateEvents = [];
    private readonly List<UserPublicDataChangedEvent> _publicEvents = [];
    private readonly UserManager _users;

    public UserManagerTests()
    {
        _database = new CountingDatabase(new InMemoryDocumentDatabase(_loop.Engine.MainThread));
        _users = new UserManager(_database, _service, _functions, _loop.Events, _loop.Engine.Waits, _loop.Log);
        _loop.Events.Subscribe<UserPrivateDataChangedEvent>(_privateEvents.Add);
        _loop.Events.Subscribe<UserPublicDataChangedEvent>(_publicEvents.Add);
    }

    private static DocumentPath Private(string uid) => DocumentPath.Of("userprivatedata", uid);

    private static DocumentPath Public(string uid) => DocumentPath.Of("userpublicdata", uid);

    /// <summary>
    /// SetUser only starts the work; the two frames let both first snapshots be delivered.
    /// </summary>
    private void Bind(string uid)
    {
        _loop.Start(() => _users.SetUser(uid));
        _loop.Frames(2);
    }

    private void Write(DocumentPath path, Dictionary<string, object?> data)
    {
        _database.Inner.SetDocument(path, data);
        _loop.Frames(1);
    }

    /// <summary>
    /// In the second row Salt is a double where a whole number is expected, and that empties the
    /// whole record, so even the valid 12.5 dollars become 0. A whole number is accepted for
    /// Dollars, as the third row shows. The last row has no document and gives zeros.
    /// </summary>
    public static TheoryData<Dictionary<string, object?>?, double, long, long> PrivateDocuments => new()
    {
        { new() { ["Dollars"] = 12.5, ["Salt"] = 300L, ["SaltCrystals"] = 20L }, 12.5, 300, 20 },
        { new() { ["Dollars"] = 12.5, ["Salt"] = 300.0, ["SaltCrystals"] = 20L }, 0, 0, 0 },
        { new() { ["Dollars"] = 3L, ["Salt"] = 1L, ["SaltCrystals"] = 2L }, 3, 1, 2 },
        { null, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PrivateDocuments))]
    public void The_first_private_snapshot_is_announced_with_no_old_record(Dictionary<string, object?>? document, double dollars, long salt, long crystals)
    {
        if (document is not null)
        {
            _database.Inner.SetDocument(Private("u1"), document);
        }

        Bind("u1");

        var change = Assert.Single(_privateEvents);
        Assert.Null(change.UserPrivateDataOld);
        Assert.Same(_users.UserPrivateData, change.UserPrivateData);
        Assert.Equal((dollars, salt, crystals), (change.UserPrivateData!.Dollars, change.UserPrivateData.Salt, change.UserPrivateData.SaltCrystals));
        // The token list must exist even when the document is missing or cannot be read, so users
        // of the record need no null check.
        Assert.NotNull(change.UserPrivateData.DeviceTokens);
    }

    [Fact]
    public void Every_private_snapshot_raises_one_event_even_when_the_balances_did_not_change()
    {
        _database.Inner.SetDocument(Private("u1"), new Dictionary<string, object?> { ["Salt"] = 5L });
        Bind("u1");
        var first = _users.UserPrivateData;

        // Salt stays at 5 and only XP is added, yet a second event with a new record object is
        // expected.
        Write(Private("u1"), new Dictionary<string, object?> { ["Salt"] = 5L, ["XP"] = 1L });

        Assert.Equal(2, _privateEvents.Count);
        Assert.Same(first, _privateEvents[1].UserPrivateDataOld);
        Assert.NotSame(first, _users.UserPrivateData);
    }

    /// <summary>
    /// A username that is not text and a missing document both lead to the loading name; the null
    /// row writes no document at all.
    /// </summary>
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData(5L, UserManager.LoadingUsername)]
    [InlineData(null, UserManager.LoadingUsername)]
    public void The_public_record_falls_back_to_loading(object? username, string shown)
    {
        if (username is not null)
        {
            _database.Inner.SetDocument(Public("u1"), new Dictionary<string, object?> { ["Username"] = username });
        }

        Bind("u1");

        var change = Assert.Single(_publicEvents);
        Assert.Null(change.UserPublicDataOld);
        Assert.Equal(shown, _users.UserPublicData?.Username);
    }

    [Fact]
    public void Binding_another_user_stops_following_the_previous_one()
    {
        Bind("u1");
        Bind("u2");
        // The count and the record are taken after both binds, so a difference below could come
        // only from the writes to the first user.
        int privateEvents = _privateEvents.Count;
        var record = _users.UserPrivateData;

        Write(Private("u1"), new Dictionary<string, object?> { ["Salt"] = 99L });
        Write(Public("u1"), new Dictionary<string, object?> { ["Username"] = "Old" });

        Assert.Equal(privateEvents, _privateEvents.Count);
        Assert.Same(record, _users.UserPrivateData);
        // The second user has no public document and keeps the loading name; "Old" here would mean
        // that the first listener was still active.
        Assert.Equal(UserManager.LoadingUsername, _users.UserPublicData?.Username);
        // The user data is ensured once for each bind.
        Assert.Equal(2, _service.Ensures);
    }

    [Fact]
    public void Disposing_stops_every_listener()
    {
        Bind("u1");
        _users.Dispose();
        int events = _privateEvents.Count;

        Write(Private("u1"), new Dictionary<string, object?> { ["Salt"] = 1L });

        Assert.Equal(events, _privateEvents.Count);
    }

    [Fact]
    public void The_players_own_public_record_needs_no_read()
    {
        _database.Inner.SetDocument(Public("u1"), new Dictionary<string, object?> { ["Username"] = "Ann" });
        Bind("u1");

        // The bound player's record is already kept up to date by the listener, so the same object
        // comes back without a one-shot read.
        Assert.Same(_users.UserPublicData, _loop.Run(() => _users.GetUserPublicData("u1")));
        Assert.Empty(_database.Reads);
    }

    [Fact]
    public void Two_lookups_of_one_player_read_once_and_share_the_record()
    {
        _database.Inner.SetDocument(Public("u9"), new Dictionary<string, object?> { ["Username"] = "Bea" });
        // Held reads keep the first lookup unfinished while the second begins, so the second has
        // to join it and not start its own read.
        _database.HoldReads = true;
        var first = _loop.Start(() => _users.GetUserPublicData("u9"));
        var second = _loop.Start(() => _users.GetUserPublicData("u9"));
        _loop.Frames(3);
        Assert.False(second.IsCompleted);

        _database.Release();
        var record = _loop.RunToEnd(first);

        Assert.Same(record, _loop.RunToEnd(second));
        Assert.Equal("Bea", record?.Username);
        Assert.Single(_database.Reads);
        // A third lookup, made after the read has finished, gets the same object and leaves the
        // count at one.
        Assert.Same(record, _loop.Run(() => _users.GetUserPublicData("u9")));
        Assert.Single(_database.Reads);
    }

    [Fact]
    public void A_failed_lookup_is_raised_and_read_again_next_time()
    {
        _database.Inner.RefuseReads(Public("u9"));

        var failed = _loop.Start(() => _users.GetUserPublicData("u9"));
        _loop.Frames(2);

        Assert.True(failed.IsFaulted);
        // An empty id gives null without a read, so the two reads counted below both belong to
        // "u9". The second one shows that the failure was not cached.
        Assert.Null(_loop.Run(() => _users.GetUserPublicData("")));
        _loop.Start(() => _users.GetUserPublicData("u9"));
        _loop.Frames(2);
        Assert.Equal(2, _database.Reads.Count);
    }

    [Fact]
    public void A_missing_player_is_null_in_the_cached_lookup()
    {
        // A missing document is no exception here: the lookup gives null and logs an error. The
        // uncached lookup gives a record with the unknown name instead.
        Assert.Null(_loop.Run(() => _users.GetUserPublicData("ghost")));
        Assert.True(_loop.Logged(LogLevel.Error, "No UserPublicData exists for ghost"));
    }

    /// <summary>
    /// The rows cover a good document, a missing one, a refused read and a username of the wrong
    /// type; the last three end in the same placeholder name.
    /// </summary>
    [Theory]
    [InlineData("present", "Cid")]
    [InlineData("ghost", UserManager.UnknownUsername)]
    [InlineData("refused", UserManager.UnknownUsername)]
    [InlineData("broken", UserManager.UnknownUsername)]
    public void The_uncached_lookup_never_raises(string uid, string username)
    {
        _database.Inner.SetDocument(Public("present"), new Dictionary<string, object?> { ["Username"] = "Cid" });
        _database.Inner.SetDocument(Public("broken"), new Dictionary<string, object?> { ["Username"] = 3.5 });
        _database.Inner.RefuseReads(Public("refused"));

        Assert.Equal(username, _loop.Run(() => _users.GetPublicDataForUser(uid))?.Username);
        // A null id gives null, not a placeholder record.
        Assert.Null(_loop.Run(() => _users.GetPublicDataForUser(null)));
    }

    [Fact]
    public void Finishing_the_first_run_calls_its_function_with_an_empty_map()
    {
        // The function is registered first so that the call has something to answer it; the fake
        // then lists the name and data it was called with.
        _functions.Register(UserManager.SetHasFinishedFtueFunction, _ => new Dictionary<string, object?>());
        _loop.RunToEnd(_loop.Start(_users.SetHasFinishedFTUE));

        var (name, data) = Assert.Single(_functions.Calls);
        // The name is spelled out here and not taken from the constant, so a changed constant
        // makes the test fail.
        Assert.Equal("SetHasFinishedFTUE", name);
        Assert.Empty(data);
    }

    private sealed class CountingUserService : IUserService
    {
        public int Ensures { get; private set; }

        public Task<string?> EnsureUserData()
        {
            // Counts the calls and answers at once, so binding does not wait on a server.
            Ensures++;
            return Task.FromResult<string?>("ok");
        }
    }
}
