/*
 * Checks how TournamentMapManager assigns the four territories of a map and when it offers the
 * button to join a battle. A recording view keeps the latest owner of each territory, while
 * tournament, ticket and match records are put into the rig's store. One test hands the seat data
 * over directly; the others start the map inside the rig's loop and advance frames so that stored
 * records can reach it.
 */
using Qrn.Client.Tournaments.Map;
using Qrn.Shared.Records;

namespace Qrn.Client.Tests.Tournaments;

public sealed class TerritoryMapTests
{
    private sealed class RecordingView : ITerritoryMapView
    {
        /// <summary>
        /// The territory id is the index, so an id outside 0 to 3 throws and fails the test.
        /// </summary>
        public (string Owner, string Name, bool Revealed)[] Territories { get; } = new (string, string, bool)[4];
        public bool JoinShown { get; private set; }
        public void ShowTerritory(int territoryId, string ownerId, string ownerName, bool revealed) => Territories[territoryId] = (ownerId, ownerName, revealed);
        public void ShowJoinBattleButton() => JoinShown = true;
    }

    private readonly TournamentRig _rig = new();
    private readonly RecordingView _view = new();
    private readonly TournamentMapManager _map;

    /// <summary>
    /// This runs for each test case, so no map sees the view or the records of another.
    /// </summary>
    public TerritoryMapTests() => _map = new TournamentMapManager(_rig.Services, _view, _rig.Screens);

    // Seats, their names, the first-round winners; each territory as owner:name, a star for a revealed one.
    [Theory]
    [InlineData("me,b", "Me,Bee", "", "me:Me*|b:Bee|waiting:Waiting...|waiting:Waiting...")]
    [InlineData("a,b,me,d", "A,B,Me,D", "me", "a:A|b:B|me:Me*|me:Me*")]
    [InlineData("me,b,c,d", "Me,B,C,D", "b,d", "b:B|b:B|d:D|d:D")]
    [InlineData("me,b,c", "Me", "", "me:Me*|b:?|c:?|waiting:Waiting...")]
    [InlineData("a,b,c,d,e", "A,B,C,D,E", "", "a:A|b:B|c:C|d:D")]
    public void Seats_own_their_territories_and_first_round_winners_take_their_pairs(string players, string names, string winners, string expected)
    {
        _map.Start("cup", "ticket");
        // Seats 0 and 1 form the first pair, seats 2 and 3 the second. With winners "b,d", b takes
        // territories 0 and 1 and d takes 2 and 3. A seat without a name shows "?", an empty seat
        // shows "Waiting...", and a fifth player is ignored.
        _map.UpdateTerritoryOwners(new TournamentData
        {
            players = players.Split(','),
            playerNames = names.Split(','),
            matchWinnersRound1 = winners.Split(',', StringSplitOptions.RemoveEmptyEntries),
        });
        Assert.Equal(expected, string.Join("|", _view.Territories.Select(t => $"{t.Owner}:{t.Name}{(t.Revealed ? "*" : "")}")));
    }

    [Fact]
    public void The_join_button_appears_with_an_unfinished_match_of_mine_and_enters_that_match()
    {
        _rig.Put(TournamentRig.TournamentPath("cup"), new Tournament { Rounds = 2, PoolSize = -1, Active = true });
        // Neither stored match may bring up the button: the first is mine but has a winner, the
        // second has no winner but is not mine.
        _rig.Put(TournamentRig.MatchPath("cup", "done"), new MatchData { Player1Id = "me", Player2Id = "b", WinningPlayerId = "me", TournamentRound = 1, Commands = [] });
        _rig.Put(TournamentRig.MatchPath("cup", "theirs"), new MatchData { Player1Id = "c", Player2Id = "d", WinningPlayerId = "", TournamentRound = 1, Commands = [] });
        _rig.Loop.Start(() => _map.Start("cup", "ticket"));
        _rig.Loop.Frames(3);
        Assert.False(_view.JoinShown);
        // Joining while no match is open must do nothing, instead of entering the finished one.
        _map.JoinNextMatch();
        Assert.Empty(_rig.Screens.Shown);

        // This match arrives after the map has started, so the button appears only if the map
        // keeps following the stored matches. The empty winner id marks it as unfinished.
        _rig.Put(TournamentRig.MatchPath("cup", "final"), new MatchData { Player1Id = "me", Player2Id = "c", WinningPlayerId = "", TournamentRound = 2, Commands = [] });
        _rig.Loop.Frames(3);
        Assert.True(_view.JoinShown);
        _map.JoinNextMatch();
        Assert.Equal(["enter final"], _rig.Screens.Shown);
    }

    [Fact]
    public void Without_a_seat_list_the_map_seats_the_players_of_the_brackets_first_duels()
    {
        _rig.Put(TournamentRig.TournamentPath("cup"), new Tournament { Rounds = 2, PoolSize = -1, Active = true });
        // The first two items are the semi finals and give the seats me, b, c, d. The third is the
        // final between me and d, which shows that they won their pairs, so each of them holds two
        // territories.
        _rig.Put(TournamentRig.TicketPath("cup", "ticket"), new TournamentEntryTicket
        {
            UserId = "me",
            History =
            [
                new TournamentHistoryItem { Player1Id = "me", Player2Id = "b", MatchId = "s1" },
                new TournamentHistoryItem { Player1Id = "c", Player2Id = "d", MatchId = "s2" },
                new TournamentHistoryItem { Player1Id = "me", Player2Id = "d", MatchId = "f" },
            ],
        });
        _rig.Loop.Start(() => _map.Start("cup", "ticket"));
        _rig.Loop.Frames(5);
        Assert.Equal(["me", "me", "d", "d"], _view.Territories.Select(t => t.Owner));
        // The history holds ids only, so the names have to be looked up by player id.
        Assert.Equal(["name-me", "name-me", "name-d", "name-d"], _view.Territories.Select(t => t.Name));
    }
}
