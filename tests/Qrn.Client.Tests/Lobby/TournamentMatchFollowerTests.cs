/*
 * Checks that a tournament row keeps up with its match document in the database. The follower gets
 * a row and reports a new one through a callback whenever the document changes, and the tests
 * collect these in _updates. The in-memory database and the follower share one game loop, so
 * frames have to run before a change can be checked.
 */
using Qrn.Backend.Database;
using Qrn.Client.Lobby;
using Qrn.Client.Lobby.Rows;
using Qrn.Client.Tests.Services.Support;
using Qrn.Shared.Records;
using static Qrn.Client.Tests.Lobby.MatchRowRulesTests;

namespace Qrn.Client.Tests.Lobby;

public sealed class TournamentMatchFollowerTests
{
    /// <summary>
    /// Must agree with the ids in Row: tournament "o" and match "m".
    /// </summary>
    private static readonly DocumentPath MatchPath = DocumentPath.Parse("tournaments/o/matches/m");

    private readonly GameLoop _loop = new();
    private readonly InMemoryDocumentDatabase _database;
    private readonly List<MatchRow> _updates = [];

    public TournamentMatchFollowerTests() => _database = new InMemoryDocumentDatabase(_loop.Engine.MainThread);

    /// <summary>
    /// Its match starts at turn 0, so the turn 1 seen in the first update can only have come from
    /// the database.
    /// </summary>
    private static MatchRow Row()
    {
        var row = Entry(OpenPool("o"), MatchRecord("m", "me", "x", 0));
        row.Ticket!.Status = TournamentEntryStatus.HaveActiveMatch;
        return row;
    }

    private static Dictionary<string, object?> MatchDoc(long turn) => new()
    {
        ["Player1Id"] = "me", ["Player2Id"] = "x", ["WinningPlayerId"] = "", ["CurrentTurnNumber"] = turn,
    };

    [Fact]
    public void Follows_the_match_and_keeps_the_row_when_its_document_is_deleted()
    {
        _database.SetDocument(MatchPath, MatchDoc(1));
        using var follower = _loop.Start(() => new TournamentMatchFollower(_database, Row(), "me", _updates.Add, _loop.Log));
        _loop.Frames(2);
        Assert.Equal(1, _updates[^1].Match!.CurrentTurnNumber);

        // A document that cannot be read as a match gives a row without one, and must not stop the
        // follower: the next valid write has to arrive.
        _database.SetDocument(MatchPath, new Dictionary<string, object?> { ["CurrentTurnNumber"] = "not a number" });
        _loop.Frames(2);
        Assert.Null(_updates[^1].Match);

        _database.SetDocument(MatchPath, MatchDoc(2));
        _loop.Frames(2);
        _database.DeleteDocument(MatchPath);
        _loop.Frames(2);

        // Deletion also reports a row with no match, but the tournament stays on it.
        Assert.Equal([1L, null, 2L, null], _updates.Select(u => u.Match?.CurrentTurnNumber));
        Assert.All(_updates, u => Assert.Equal("o", u.Tournament!.GetId()));
    }

    [Fact]
    public void A_row_showing_the_coming_round_follows_nothing()
    {
        var row = Row();
        row.Ticket!.Status = TournamentEntryStatus.WaitingForNextRound;
        // "me" is player one in this row, so this flag marks the result as seen. Together with the
        // waiting status it leaves no match to follow.
        row.Match!.Player1ViewedOutcome = true;

        using var follower = new TournamentMatchFollower(_database, row, "me", _updates.Add, _loop.Log);

        Assert.False(follower.IsFollowing);
    }

}
