/*
 * Drives a BattleLobbyManager against an in-memory database and checks the row layouts it hands to
 * its view, for skirmishes and for tournament entries. Tests write to the inner database, before
 * or after Open starts the manager, and run game-loop frames so that the changes reach the view.
 * The manager itself reads through the counting wrapper, which can hold its reads back so that a
 * load is caught half way.
 */
using Qrn.Backend.Database;
using Qrn.Client.Lobby;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Tests.Services.Support;

namespace Qrn.Client.Tests.Lobby;

public sealed class BattleLobbyManagerTests
{
    private const string Me = "me";

    private readonly GameLoop _loop = new();
    private readonly CountingDatabase _database;
    private readonly RecordingView _view = new();
    private readonly BattleLobbyManager _manager;

    public BattleLobbyManagerTests()
    {
        _database = new CountingDatabase(new InMemoryDocumentDatabase(_loop.Engine.MainThread));
        _manager = new BattleLobbyManager(_database, Me, _view, _loop.Log);
    }

    private sealed class RecordingView : IBattleLobbyView
    {
        public List<(MatchRowType Type, MatchRowLayout Layout)> Shown { get; } = [];

        public MatchRowLayout Latest(MatchRowType type) => Shown.Last(s => s.Type == type).Layout;

        /// <summary>
        /// Gives one array of row keys for each time this type was shown, so comparing the whole
        /// result also catches an extra or a missing showing.
        /// </summary>
        public List<string[]> Lists(MatchRowType type) =>
            Shown.Where(s => s.Type == type).Select(s => s.Layout.All.Select(Key).ToArray()).ToList();

        public void ShowRows(MatchRowType type, MatchRowLayout layout) => Shown.Add((type, layout));
    }

    /// <summary>
    /// A tournament row carries a ticket and is known by the ticket's id; a row without one falls
    /// back to its match.
    /// </summary>
    private static string Key(MatchRow row) => row.Ticket?.GetId() ?? row.Match!.GetId()!;

    private void Write(string path, Dictionary<string, object?> data) => _database.Inner.SetDocument(DocumentPath.Parse(path), data);

    private static Dictionary<string, object?> MatchDoc(string player1, string player2, object? winner, bool viewed1 = false, bool viewed2 = false, long turn = 0) => new()
    {
        ["Player1Id"] = player1,
        ["Player2Id"] = player2,
        ["WinningPlayerId"] = winner,
        ["Player1ViewedOutcome"] = viewed1,
        ["Player2ViewedOutcome"] = viewed2,
        ["CurrentTurnNumber"] = turn,
    };

    private static Dictionary<string, object?> TicketDoc(string tournamentId, params string[] matchIds) => new()
    {
        ["TournamentId"] = tournamentId,
        ["UserId"] = Me,
        ["HasViewedOutcome"] = false,
        ["MatchIds"] = matchIds.Cast<object?>().ToList(),
        ["Status"] = 1L,
    };

    private static Dictionary<string, object?> OpenTournamentDoc() => new() { ["PoolSize"] = -1L, ["HostId"] = "host" };

    private void Open()
    {
        _loop.Start(_manager.Start);
        _loop.Frames(2);
    }

    public static TheoryData<string, Dictionary<string, object?>, bool> SkirmishCases => new()
    {
        { "running, winner blank", MatchDoc(Me, "x", ""), true },
        { "running, winner null", MatchDoc("x", Me, null), true },
        { "running, winner key missing", new() { ["Player1Id"] = Me, ["Player2Id"] = "x", ["Player1ViewedOutcome"] = true, ["Player2ViewedOutcome"] = true }, false },
        { "finished, not viewed by me", MatchDoc(Me, "x", "x", viewed1: false, viewed2: true), true },
        { "finished, viewed by me", MatchDoc(Me, "x", "x", viewed1: true, viewed2: false), false },
        { "finished, only the opponent has viewed", MatchDoc("x", Me, Me, viewed1: true, viewed2: false), true },
        { "someone else's match", MatchDoc("x", "y", ""), false },
        { "viewed flag stored as a number", new() { ["Player1Id"] = Me, ["Player2Id"] = "x", ["WinningPlayerId"] = "x", ["Player1ViewedOutcome"] = 0L }, false },
    };

    [Theory]
    [MemberData(nameof(SkirmishCases))]
    public void Skirmish_list_holds_my_running_matches_and_unseen_results(string because, Dictionary<string, object?> match, bool listed)
    {
        Write("matches/m1", match);
        // By its fields alone this match would be listed; its place under a tournament is what
        // keeps it out.
        Write("tournaments/T/matches/m2", MatchDoc(Me, "x", ""));
        Open();

        Assert.True(listed == _view.Latest(MatchRowType.Skirmish).All.Any(), because);
        Assert.DoesNotContain(_view.Latest(MatchRowType.Skirmish).All, r => r.Match!.GetId() == "m2");
    }

    [Fact]
    public void Skirmish_list_follows_changes_and_groups_by_turn()
    {
        Open();
        Assert.Equal([[]], _view.Lists(MatchRowType.Skirmish));

        Write("matches/a", MatchDoc(Me, "x", "", turn: 1));
        Write("matches/b", MatchDoc(Me, "x", "", turn: 2));
        _loop.Frames(2);

        var layout = _view.Latest(MatchRowType.Skirmish);
        Assert.Equal(["b"], layout.WithAction.Select(Key));
        Assert.Equal(["a"], layout.WithoutAction.Select(Key));
        Assert.True(layout.HasDivider);
    }

    [Fact]
    public void A_bad_ticket_drops_only_its_own_row()
    {
        // T1 has both a readable tournament and a well-formed ticket. The other tickets fall short
        // in their own ways: T2 has no tournament document, T3's ticket has a blank tournament id,
        // T4's has text for MatchIds and no TournamentId, and reading T5 is refused.
        Write("tournaments/T1", OpenTournamentDoc());
        Write("tournaments/T1/tournamententrytickets/good", TicketDoc("T1"));
        Write("tournaments/T2/tournamententrytickets/orphan", TicketDoc("T2"));
        Write("tournaments/T3/tournamententrytickets/blank", TicketDoc(""));
        Write("tournaments/T4/tournamententrytickets/bad", new() { ["UserId"] = Me, ["HasViewedOutcome"] = false, ["MatchIds"] = "not a list" });
        Write("tournaments/T5", OpenTournamentDoc());
        _database.Inner.RefuseReads(DocumentPath.Parse("tournaments/T5"));
        Write("tournaments/T5/tournamententrytickets/refused", TicketDoc("T5"));

        Open();

        Assert.Equal([["good"]], _view.Lists(MatchRowType.Tournament));
    }

    [Fact]
    public void Entry_shows_its_latest_match_and_none_once_that_document_is_gone()
    {
        Write("tournaments/T1", OpenTournamentDoc());
        Write("tournaments/T1/matches/old", MatchDoc(Me, "x", "x"));
        Write("tournaments/T1/matches/new", MatchDoc(Me, "x", "", turn: 2));
        Write("tournaments/T1/tournamententrytickets/ticket", TicketDoc("T1", "old", "new"));
        Open();
        Assert.Equal("new", _view.Latest(MatchRowType.Tournament).WithAction.Single().Match!.GetId());

        _database.Inner.DeleteDocument(DocumentPath.Parse("tournaments/T1/matches/new"));
        // The ticket is written again with one more field so that a new snapshot comes; its match
        // ids still name the deleted match.
        var ticket = TicketDoc("T1", "old", "new");
        ticket["CurrentRound"] = 1L;
        Write("tournaments/T1/tournamententrytickets/ticket", ticket);
        _loop.Frames(2);

        // The row does not fall back to the older match: it keeps its tournament and its place
        // among the rows with an action.
        var row = _view.Latest(MatchRowType.Tournament).WithAction.Single();
        Assert.Null(row.Match);
        Assert.Equal("T1", row.Tournament!.GetId());
    }

    [Fact]
    public void A_newer_ticket_snapshot_replaces_the_load_still_reading()
    {
        Write("tournaments/T1", OpenTournamentDoc());
        Write("tournaments/T2", OpenTournamentDoc());
        Write("tournaments/T1/tournamententrytickets/a", TicketDoc("T1"));
        _database.HoldReads = true;
        Open();
        Assert.Empty(_view.Lists(MatchRowType.Tournament));

        // New reads now pass while those of the first load wait for Release. The second ticket
        // starts a newer load, and a late result from the first would appear in Lists as an extra
        // list without b.
        _database.HoldReads = false;
        Write("tournaments/T2/tournamententrytickets/b", TicketDoc("T2"));
        _loop.Frames(2);
        _database.Release();
        _loop.Frames(2);

        Assert.Equal([["a", "b"]], _view.Lists(MatchRowType.Tournament));
    }

    [Fact]
    public void Stopping_ends_both_lists_and_the_load_in_flight()
    {
        Write("tournaments/T1", OpenTournamentDoc());
        Write("tournaments/T1/tournamententrytickets/a", TicketDoc("T1"));
        _database.HoldReads = true;
        Open();

        // Reads are let go only after Stop, and a skirmish that would be listed is written too.
        // Neither may reach the view, so the skirmish type keeps just its first, empty list.
        _loop.Start(_manager.Stop);
        _loop.Frames(1);
        _database.Release();
        Write("matches/m", MatchDoc(Me, "x", ""));
        _loop.Frames(2);

        Assert.Empty(_view.Lists(MatchRowType.Tournament));
        Assert.Equal([[]], _view.Lists(MatchRowType.Skirmish));
    }
}
