/*
 * Tests how a MatchDataHandler follows one match document, forwards the commands added to it and
 * tracks the player's own pending choice. Initialize takes two callbacks, one for each new command
 * and one for each snapshot's record, and the tests collect both in lists. Following writes a
 * document and initializes a handler on it; after that WriteMatch plays the part of a server
 * update and Submit that of a player's move. The fake service and connection decide how a
 * submitted choice ends. Handler work and snapshots go through the game loop's main thread, so a
 * test must run frames before it asserts.
 */
using Qrn.Backend.Database;
using Qrn.Client.Services.Api;
using Qrn.Client.Services.Connectivity;
using Qrn.Client.Services.Events;
using Qrn.Client.Services.Match;
using Qrn.Client.Tests.Services.Support;
using Qrn.Engine.Core;
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Services.Match;

public sealed class MatchDataHandlerTests
{
    /// <summary>
    /// Commands are kept in serialized form so that logs can be compared as plain strings; Submit
    /// turns them back into actions.
    /// </summary>
    private const string Move1 = "mc:1001:-3,2";
    private const string Move2 = "mc:1002:0,1";
    private static readonly string EndTurn = new EndTurnAction().Serialize();

    /// <summary>
    /// A match without a tournament lies directly under "matches"; a tournament's match lies under
    /// its tournament document instead.
    /// </summary>
    private static readonly DocumentPath SkirmishPath = DocumentPath.Of("matches", "m1");

    private readonly GameLoop _loop = new();
    private readonly CountingDatabase _database;
    private readonly FakeMatchService _service = new();
    private readonly FakeConnection _connection = new();
    private readonly List<string> _forwarded = [];
    private readonly List<MatchData> _snapshots = [];
    private readonly List<MakeChoiceFailureEvent> _failures = [];

    public MatchDataHandlerTests()
    {
        // The database gets the engine's main thread for its callbacks, which is why WriteMatch
        // runs a frame after each write.
        _database = new CountingDatabase(new InMemoryDocumentDatabase(_loop.Engine.MainThread));
        _loop.Events.Subscribe<MakeChoiceFailureEvent>(_failures.Add);
    }

    private MatchDataHandler Handler(string? tournamentId = null, string? ticketId = null) =>
        new("m1", tournamentId, ticketId, _database, _service, _connection, _loop.Events, _loop.Delays, _loop.Log);

    /// <summary>
    /// Returns the task unfinished; the caller decides how many frames to run, which lets tests act
    /// in the middle of the initialization.
    /// </summary>
    private Task Initialize(MatchDataHandler handler) =>
        _loop.Start(() => handler.Initialize(a => _forwarded.Add(a.Serialize()), _snapshots.Add));

    /// <summary>
    /// The document is written before the handler starts, so these commands belong to the first
    /// snapshot and count as already seen.
    /// </summary>
    private MatchDataHandler Following(params string[] commands)
    {
        WriteMatch(commands);
        var handler = Handler();
        _loop.RunToEnd(Initialize(handler));
        return handler;
    }

    /// <summary>
    /// Null commands store a null field, not an empty list. The turn number lets a test change the
    /// record while the log keeps its length.
    /// </summary>
    private void WriteMatch(IEnumerable<string>? commands, DocumentPath? path = null, long turn = 0)
    {
        var document = new Dictionary<string, object?>
        {
            ["Commands"] = commands?.Cast<object?>().ToList(),
            ["CurrentTurnNumber"] = turn,
            ["Player1Id"] = "p1",
        };
        _database.Inner.SetDocument(path ?? SkirmishPath, document);
        _loop.Frames(1);
    }

    private void Submit(MatchDataHandler handler, string command)
    {
        _loop.Start(() => handler.MakeChoice(GameStateAction.Deserialize(command)));
        _loop.Frames(2);
    }

    [Fact]
    public void The_first_snapshot_reaches_the_record_receiver_but_forwards_nothing()
    {
        var handler = Following(EndTurn, Move1);

        Assert.Empty(_forwarded);
        Assert.Equal([EndTurn, Move1], Assert.Single(_snapshots).Commands);
        Assert.Same(_snapshots[0], handler.Data);
    }

    [Fact]
    public void Appended_commands_are_forwarded_oldest_first_and_clear_the_matching_choice()
    {
        var handler = Following(EndTurn);
        Submit(handler, Move2);
        Assert.True(handler.HasPendingChoice);

        // The log grows from one entry to four, so the last three are forwarded. Move1 differs
        // from the pending Move2 and is logged as a mismatch, Move2 clears the choice, and the
        // closing EndTurn finds nothing pending and logs nothing.
        WriteMatch([EndTurn, Move1, Move2, EndTurn]);

        Assert.Equal([Move1, Move2, EndTurn], _forwarded);
        Assert.False(handler.HasPendingChoice);
        Assert.Single(_loop.Log.Entries, e => e.Message.Contains("did not match the pending choice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_snapshot_of_the_same_length_forwards_nothing_but_replaces_the_record()
    {
        var handler = Following(EndTurn);
        MatchData? seenDuringCallback = null;
        // Listeners run before the record is replaced, so handler.Data still gives the old one
        // inside the callback.
        handler.RegisterOnGameConfigDataChangedListener(_ => seenDuringCallback = handler.Data);
        var first = handler.Data;

        WriteMatch([EndTurn], turn: 1);

        Assert.Empty(_forwarded);
        Assert.Same(first, seenDuringCallback);
        Assert.Equal(1, handler.Data?.CurrentTurnNumber);
        Assert.Equal(2, _snapshots.Count);
    }

    [Fact]
    public void A_null_log_counts_as_empty()
    {
        // The null is taken as the whole params array, so the stored Commands field is null. The
        // seen length is then 0, and the first real command counts as new.
        Following(null!);
        WriteMatch(null, turn: 1);
        WriteMatch([EndTurn]);

        Assert.Equal([EndTurn], _forwarded);
    }

    [Fact]
    public void A_log_that_shrinks_and_grows_again_never_forwards_a_command_twice()
    {
        // The log lengths are 1, 2, 1 and 3. Move1 goes out at length 2; the drop to 1 must not
        // lower the count of forwarded commands, so length 3 adds only Move2.
        Following(EndTurn);
        WriteMatch([EndTurn, Move1]);
        WriteMatch([EndTurn]);
        WriteMatch([EndTurn, Move1, Move2]);

        Assert.Equal([Move1, Move2], _forwarded);
    }

    /// <summary>
    /// The first two rows fail while the command is read; the third is a valid command on which the
    /// receiver itself throws.
    /// </summary>
    public static TheoryData<string, bool> BrokenForwards => new()
    {
        { "zz:1", false },
        { "mc:notanumber:1,1", false },
        { Move2, true },
    };

    [Theory]
    [MemberData(nameof(BrokenForwards))]
    public void A_failure_part_way_through_a_snapshot_stops_following_without_forwarding_again(string second, bool receiverFails)
    {
        WriteMatch([EndTurn]);
        var handler = Handler();
        string? stopped = null;
        handler.FollowingStopped += reason => stopped = reason;
        _loop.RunToEnd(_loop.Start(() => handler.Initialize(
            a =>
            {
                // Recorded before the throw, so in the failing receiver's case Move2 still appears
                // in the expected list.
                _forwarded.Add(a.Serialize());
                if (receiverFails && a.Serialize() == Move2)
                {
                    throw new InvalidOperationException("state broke");
                }
            },
            _snapshots.Add)));

        WriteMatch([EndTurn, Move1, second, EndTurn]);
        // This longer log would bring Move1 again, or the last EndTurn, if the handler were still
        // following.
        WriteMatch([EndTurn, Move1, second, EndTurn, EndTurn]);

        Assert.Equal(receiverFails ? [Move1, Move2] : [Move1], _forwarded);
        Assert.NotNull(stopped);
        // Four commands show that the snapshot that failed was kept as the record, while the
        // five-command one after it was not taken.
        Assert.Equal(4, handler.Data?.Commands?.Count);
    }

    [Fact]
    public void A_missing_match_document_is_waited_for_and_then_given_up()
    {
        var handler = Handler();
        var initializing = Initialize(handler);
        _loop.Frames(2);
        Assert.Null(handler.Data);

        // With the two frames above, about 4.83 seconds have passed and the wait must still be on.
        // The 60 frames allowed next are one more second, so the handler has to give up before
        // about 5.83 seconds.
        _loop.Seconds(4.8);
        Assert.False(initializing.IsCompleted);
        _loop.RunToEnd(initializing, maxFrames: 60);

        // Giving up is logged as an error but does not fault the task.
        Assert.True(initializing.IsCompletedSuccessfully);
        Assert.True(_loop.Logged(LogLevel.Error, "MatchDataHandler failed to initialize. No match with id m1"));
        Assert.Empty(_snapshots);

        // The listener outlives the failed wait: the late document becomes the first snapshot,
        // which forwards nothing, and only the command added after it is passed on.
        WriteMatch([EndTurn]);
        WriteMatch([EndTurn, Move1]);
        Assert.Equal([Move1], _forwarded);
    }

    [Fact]
    public void A_skirmish_reads_no_tournament()
    {
        var handler = Following();

        // Reads holds one-shot reads only; the match itself comes through a listener and does not
        // show up here.
        Assert.Empty(_database.Reads);
        Assert.Null(handler.Tournament);
        Assert.Null(handler.TournamentTicket);
    }

    [Fact]
    public void A_tournament_match_reads_the_tournament_and_ticket_and_follows_its_own_match()
    {
        _database.Inner.SetDocument(DocumentPath.Of("tournaments", "t1"), new Dictionary<string, object?> { ["PoolSize"] = 8L });
        _database.Inner.SetDocument(DocumentPath.Of("tournaments", "t1", "tournamententrytickets", "e1"), new Dictionary<string, object?> { ["UserId"] = "p1" });
        WriteMatch([EndTurn], DocumentPath.Of("tournaments", "t1", "matches", "m1"));
        var handler = Handler("t1", "e1");

        _loop.RunToEnd(Initialize(handler));

        // The order matters too: the tournament is read first, then the ticket.
        Assert.Equal(["tournaments/t1", "tournaments/t1/tournamententrytickets/e1"], _database.Reads);
        Assert.Equal("t1", handler.Tournament?.GetId());
        Assert.Equal("e1", handler.TournamentTicket?.GetId());
        Assert.Equal([EndTurn], handler.Data?.Commands);
    }

    [Fact]
    public void A_failed_tournament_read_fails_the_initialization_without_a_listener()
    {
        _database.Inner.RefuseReads(DocumentPath.Of("tournaments", "t1"));
        var initializing = Initialize(Handler("t1", "e1"));
        _loop.Frames(3);

        Assert.True(initializing.IsFaulted);
        // The tournament reads come before the listener, so a refused read ends the initialization
        // with nothing being followed.
        Assert.Equal(0, _database.Listens);
    }

    [Fact]
    public void Disposing_during_the_tournament_reads_starts_no_listener()
    {
        // Holding the read keeps the initialization in flight while the handler is disposed. After
        // the release it has to notice the disposal and finish without an error and without
        // listening.
        _database.HoldReads = true;
        var handler = Handler("t1", "e1");
        var initializing = Initialize(handler);
        _loop.Frames(2);

        handler.Dispose();
        _database.Release();
        _loop.RunToEnd(initializing);

        Assert.True(initializing.IsCompletedSuccessfully);
        Assert.Equal(0, _database.Listens);
    }

    [Fact]
    public void Disposing_stops_the_listener_and_the_wait()
    {
        var handler = Handler();
        var initializing = Initialize(handler);
        _loop.Frames(2);

        handler.Dispose();
        // Five frames are far shorter than the wait for a missing document, so this passes only if
        // disposing ends the wait.
        _loop.RunToEnd(initializing, maxFrames: 5);
        WriteMatch([EndTurn]);

        Assert.Empty(_snapshots);
    }

    [Fact]
    public void A_second_choice_while_one_is_pending_is_refused()
    {
        var handler = Following();
        Submit(handler, Move1);
        Submit(handler, Move2);

        // Only the first choice reaches the service. Its "ok" reply does not end the pending
        // state; that takes the command's arrival in the log, written below.
        Assert.Equal([Move1], _service.Bodies.Select(b => b.ActionSerialized));
        Assert.Equal("m1", _service.Bodies[0].MatchId);
        Assert.True(handler.HasPendingChoice);
        WriteMatch([Move1]);
        Assert.False(handler.HasPendingChoice);
    }

    /// <summary>
    /// An empty and a null reply are treated alike. While disconnected the choice is still cleared,
    /// but no failure event is raised.
    /// </summary>
    [Theory]
    [InlineData("", true, 1)]
    [InlineData(null, true, 1)]
    [InlineData("", false, 0)]
    public void An_empty_reply_clears_the_choice_and_reports_it_only_while_connected(string? reply, bool connected, int failures)
    {
        var handler = Following();
        _service.Reply = reply;
        _connection.IsConnected = connected;

        Submit(handler, Move1);

        Assert.False(handler.HasPendingChoice);
        Assert.Equal(failures, _failures.Count);
        Assert.All(_failures, f => Assert.Equal(Move1, f.FailedChoice?.Serialize()));
    }

    [Fact]
    public void A_call_that_throws_clears_the_choice_without_an_event()
    {
        var handler = Following();
        // Unlike an empty reply while connected, an exception from the call clears the choice with
        // no failure event.
        _service.Throws = true;

        Submit(handler, Move1);

        Assert.False(handler.HasPendingChoice);
        Assert.Empty(_failures);
    }

    [Fact]
    public void A_taken_choice_that_never_arrives_stops_blocking_after_the_time_out()
    {
        var handler = Following();
        Submit(handler, Move1);

        // Stops one second short of the time-out, then runs two seconds more to pass it. The
        // command was accepted but never shows up in the log, so the expiry counts as one failure.
        _loop.Seconds(MatchDataHandler.PendingChoiceTimeout.TotalSeconds - 1);
        Assert.True(handler.HasPendingChoice);
        _loop.Seconds(2);

        Assert.False(handler.HasPendingChoice);
        Assert.Single(_failures);
    }

    private sealed class FakeMatchService : IMatchService
    {
        public List<MakeChoiceBody> Bodies { get; } = [];

        public string? Reply { get; set; } = "ok";

        public bool Throws { get; set; }

        public Task<string?> MakeChoice(MakeChoiceBody body)
        {
            // Recorded before the outcome is chosen, so refused and failing calls are counted as
            // well. Throws takes precedence over Reply.
            Bodies.Add(body);
            return Throws ? Task.FromException<string?>(new InvalidOperationException("broken")) : Task.FromResult(Reply);
        }
    }

    private sealed class FakeConnection : IConnectionStatus
    {
        public bool IsConnected { get; set; } = true;
    }
}
