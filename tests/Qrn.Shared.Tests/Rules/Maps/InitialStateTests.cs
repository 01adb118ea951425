/*
 * Checks the state a match begins with, as built by InitialStateProvider from the map id in its
 * MatchData. Unknown ids must throw, and known ones give a fresh board and fresh units on each
 * load. The walk and sight test then confirms that the map's searches take the units of the state
 * passed to them into account. The last test looks at a PushActionResult before any command has
 * been applied to it.
 */
using Qrn.Shared.Records;
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.Maps;

public class InitialStateTests
{
    private static MatchData Match(long mapId, params string[] commands) => new()
    {
        MapId = mapId,
        Player1Id = "p1",
        Player2Id = "p2",
        Commands = commands.Length == 0 ? null : [.. commands],
    };

    /// <summary>
    /// The large ids guard against cutting the id down to 32 bits: 1L &lt;&lt; 32 would turn into 0
    /// and (1L &lt;&lt; 32) + 2 into 2, both valid maps. The lower half of long.MinValue is 0 as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(3L)]
    [InlineData(-1L)]
    [InlineData(1L << 32)]
    [InlineData((1L << 32) + 2)]
    [InlineData(long.MinValue)]
    public void A_match_on_an_unknown_map_fails_without_a_state(long mapId)
    {
        var error = Assert.Throws<ArgumentException>(() => InitialStateProvider.GetInitialStateForMatch(Match(mapId)));
        Assert.Equal("GetInitialStateForMap: invalid map ID", error.Message);
    }

    [Theory]
    [InlineData(0L, 88, 8)]
    [InlineData(1L, 137, 12)]
    [InlineData(2L, 181, 10)]
    public void A_new_match_starts_on_its_map_with_its_units_and_ringed_bases(long mapId, int tiles, int units)
    {
        GameState root = InitialStateProvider.GetInitialStateForMatch(Match(mapId));

        Assert.Equal(tiles, root.Map.Tiles.Count);
        Assert.Equal(units, root.Entities.Count);
        // A base holds the tiles around it from the start, and other units hold no extra tiles.
        Assert.All(root.Entities, u => Assert.Equal(
            u.Type == EntityType.Base ? root.Map.GetSurroundingTiles(u.Position) : [],
            u.OccupiedBaseTiles));
        Assert.Equal(1000, root.GetNextEntityId());

        // No starting unit stands on a bonus tile, so every bonus tile starts neutral and unoccupied.
        Assert.Equal(root.Map.MapTileset.BonusTiles.Length, root.Map.GetBonusTileCountForPlayerType(root, OwningForce.None));
        Assert.Equal(0, root.Map.GetBonusTileCountForPlayerType(root, OwningForce.Player1));
        Assert.Empty(root.Map.GetNeutralBonusTilesWithOccupant(root, isPlayer1: true));
        Assert.Empty(root.Map.GetNeutralBonusTilesWithOccupant(root, isPlayer1: false));
    }

    [Fact]
    public void Two_loads_of_one_match_share_no_units_or_board()
    {
        MatchData match = Match(1L);
        GameState first = InitialStateProvider.GetInitialStateForMatch(match);
        GameState second = InitialStateProvider.GetInitialStateForMatch(match);

        Assert.NotSame(first.Map, second.Map);
        Assert.All(first.Entities.Zip(second.Entities), pair => Assert.NotSame(pair.First, pair.Second));
        // Moving a unit in the first state tests the separation in practice: its counterpart in
        // the second must stay at -5,5.
        first.Entities[0].Position = new Position(0, 0);
        Assert.Equal(new Position(-5, 5), second.Entities[0].Position);
    }

    [Fact]
    public void Walks_through_a_match_state_read_its_units()
    {
        // Forest: player 2's Knight stands at (2, 3); (2, 4) lies three steps from (2, 1) only through it.
        GameState root = InitialStateProvider.GetInitialStateForMatch(Match(1L));
        // An enemy's tile is left out of the walk, but a friend's tile is listed. Being in this
        // list therefore does not mean that a tile is free to stop on.
        List<Position> player1Walk = root.Map.GetTilesInMoveRange(new Position(2, 2), 1, iAmPlayer1: true, root);
        List<Position> player2Walk = root.Map.GetTilesInMoveRange(new Position(2, 2), 1, iAmPlayer1: false, root);
        Assert.DoesNotContain(new Position(2, 3), player1Walk);
        Assert.Contains(new Position(2, 3), player2Walk);

        // Sight differs from walking: player 1 does see the enemy's own tile at 2,3, two steps
        // away, but nothing that can be reached only through it. For player 2 the Knight is a
        // friend, so the third step to 2,4 counts.
        List<Position> player1Sight = root.Map.GetUnfoggedTiles(new Position(2, 1), 3, iAmPlayer1: true, root);
        List<Position> player2Sight = root.Map.GetUnfoggedTiles(new Position(2, 1), 3, iAmPlayer1: false, root);
        Assert.Contains(new Position(2, 3), player1Sight);
        Assert.DoesNotContain(new Position(2, 4), player1Sight);
        Assert.Contains(new Position(2, 4), player2Sight);
    }

    [Fact]
    public void A_result_starts_with_a_plain_root_and_is_legal_until_a_message_is_set()
    {
        GameState root = InitialStateProvider.GetInitialStateForMatch(Match(0L));
        // The command is only attached here, not played, so the root has no child changes yet.
        // Legal depends on the message alone and turns false as soon as one is set.
        var result = new PushActionResult(GameStateAction.Deserialize("et:"), root);

        Assert.Equal((VisualChangeActionType)0, result.RootVisualChangeAction.ActionType);
        Assert.IsNotType<AnimoChangeVisualChangeAction>(result.RootVisualChangeAction);
        Assert.Empty(result.RootVisualChangeAction.ChildChanges);
        Assert.True(result.Legal);
        result.ValidationError = "Unable to find moving unit";
        Assert.False(result.Legal);
    }
}
