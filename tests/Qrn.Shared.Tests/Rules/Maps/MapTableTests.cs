/*
 * Pins the fixed tables of the three boards, map ids 0 to 2: tile lists, starting units and map
 * names, plus the fallback for unknown ids. The tests read a MapTileset from InitialStateProvider
 * and, where tile types, owners or neighbours matter, build a MapCore from it; StartingUnits
 * supplies the matching unit list. The expected numbers and texts sit in the InlineData rows, so a
 * deliberate change to a table has to be repeated there. The last test guards the rule the others
 * lean on: a caller that writes into a returned list must not alter what the next caller gets.
 */
using Qrn.Shared.Rules;

namespace Qrn.Shared.Tests.Rules.Maps;

public class MapTableTests
{
    public static TheoryData<int> MapIds => new() { 0, 1, 2 };

    /// <summary>
    /// The provider has one loader per map, so the id is turned into a call here. An id outside 0
    /// to 2 throws, which is why the unknown-id test stays away from this helper.
    /// </summary>
    private static List<Entity> StartingUnits(int mapId) => mapId switch
    {
        0 => InitialStateProvider.LoadMap0InitialEntities(),
        1 => InitialStateProvider.LoadMap1InitialEntities(),
        2 => InitialStateProvider.LoadMap2InitialEntities(),
        _ => throw new ArgumentOutOfRangeException(nameof(mapId)),
    };

    /// <summary>
    /// The three kinds must add up to the tile count: 82 + 4 + 2 = 88, 110 + 21 + 6 = 137 and 149 +
    /// 10 + 22 = 181. The last two numbers are the lowest and highest column (x).
    /// </summary>
    [Theory]
    [InlineData(0, 88, 82, 4, 2, -6, 6)]
    [InlineData(1, 137, 110, 21, 6, -6, 6)]
    [InlineData(2, 181, 149, 10, 22, -10, 10)]
    public void Each_board_holds_exactly_its_walkable_obstacle_and_hole_tiles(
        int mapId, int tiles, int walkable, int obstacles, int holes, int minX, int maxX)
    {
        MapTileset set = InitialStateProvider.GetMapTileset(mapId);
        var board = new MapCore(set);

        Assert.Equal((walkable, obstacles, holes), (set.WalkableTiles.Length, set.ObstacleTiles.Length, set.HoleTiles.Length));
        Assert.Equal(tiles, board.Tiles.Count);
        // This compares element by element, so AllMapTiles must hold the walkable tiles first,
        // then the obstacles, then the holes.
        Assert.Equal([.. set.WalkableTiles, .. set.ObstacleTiles, .. set.HoleTiles], set.AllMapTiles);
        // The board's keys are compared as a set, because their enumeration order is not part of
        // the rule.
        Assert.True(board.Tiles.Keys.ToHashSet().SetEquals(set.AllMapTiles));
        // A tile listed under two kinds would shrink the distinct count below the total.
        Assert.Equal(tiles, set.AllMapTiles.Distinct().Count());
        Assert.Equal((minX, maxX), (board.Tiles.Keys.Min(p => p.x), board.Tiles.Keys.Max(p => p.x)));
        Assert.Equal(obstacles, board.Tiles.Values.Count(t => t.Type == TileType.Obstacle));
        Assert.Equal(holes, board.Tiles.Values.Count(t => t.Type == TileType.Hole));
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Walkable_tiles_are_sorted_and_include_bonus_and_spawn_tiles_but_no_obstacle_or_hole(int mapId)
    {
        MapTileset set = InitialStateProvider.GetMapTileset(mapId);
        // A sequence comparison against a sorted copy: ascending x, then ascending y within a
        // column.
        Assert.Equal(set.WalkableTiles.OrderBy(p => p.x).ThenBy(p => p.y), set.WalkableTiles);
        // Assert.Subset takes the superset first: bonus and spawn tiles must also appear among the
        // walkable ones.
        Assert.Subset(set.WalkableTiles.ToHashSet(), set.BonusTiles.Concat(set.Player1SpawnTiles).Concat(set.Player2SpawnTiles).ToHashSet());
        Assert.Empty(set.WalkableTiles.Intersect([.. set.ObstacleTiles, .. set.HoleTiles]));
        // No tile may have two special roles. Map 0 gives 2 bonus + 1 + 1 spawn + 4 obstacle + 2
        // hole tiles = 10, and 10 must remain after Distinct.
        Position[] special = [.. set.BonusTiles, .. set.Player1SpawnTiles, .. set.Player2SpawnTiles, .. set.ObstacleTiles, .. set.HoleTiles];
        Assert.Equal(special.Length, special.Distinct().Count());
    }

    [Theory]
    [InlineData(0, "-4,0 -3,-1 4,0 3,-1", "0,2 0,-1", "-3,1 3,1", "-4,-1", "4,-1")]
    [InlineData(1,
        "-6,4 -5,3 -4,-1 -4,4 -3,6 -2,-3 -2,4 -1,-5 -1,-3 -1,6 0,1 1,-5 1,4 1,6 2,-2 2,5 3,-5 4,-2 4,3 5,-2 6,-2",
        "-4,5 -3,-1 -2,5 2,-3 3,2 4,-3", "-5,4 0,-1 0,3 5,-3", "-3,-2 -6,3", "3,3 6,-1")]
    [InlineData(2, "-9,3 -6,6 -5,-2 -4,-2 -3,1 3,1 4,-2 5,-2 6,6 9,3",
        "-7,0 -6,1 -6,0 -5,0 -2,-1 -2,-2 -1,-1 -1,-2 -1,-3 0,0 0,-1 0,-2 0,-3 1,-1 1,-2 1,-3 2,-1 2,-2 5,0 6,0 6,1 7,0",
        "-6,3 0,-4 6,3", "-10,3 -5,-3", "5,-3 10,3")]
    public void Listed_tiles_keep_their_table_order(
        int mapId, string obstacles, string holes, string bonus, string player1Spawns, string player2Spawns)
    {
        // One joined "x,y" text checks both content and order, and a failure shows the whole list.
        static string Text(Position[] tiles) => string.Join(' ', tiles.Select(p => p.Serialize()));

        MapTileset set = InitialStateProvider.GetMapTileset(mapId);
        Assert.Equal(obstacles, Text(set.ObstacleTiles));
        Assert.Equal(holes, Text(set.HoleTiles));
        Assert.Equal(bonus, Text(set.BonusTiles));
        Assert.Equal(player1Spawns, Text(set.Player1SpawnTiles));
        Assert.Equal(player2Spawns, Text(set.Player2SpawnTiles));

        // The single-list getters must agree with the tileset in content and order, since callers
        // may use either route.
        Assert.Equal(set.ObstacleTiles, InitialStateProvider.GetObstacleTiles(mapId));
        Assert.Equal(set.HoleTiles, InitialStateProvider.GetHoleTiles(mapId));
        Assert.Equal(set.BonusTiles, InitialStateProvider.GetBonusTiles(mapId));
        Assert.Equal(set.Player1SpawnTiles, InitialStateProvider.GetPlayer1SpawnTiles(mapId));
        Assert.Equal(set.Player2SpawnTiles, InitialStateProvider.GetPlayer2SpawnTiles(mapId));
        Assert.Equal(set.WalkableTiles, InitialStateProvider.GetWalkableMapTiles(mapId));
        Assert.Equal(set.AllMapTiles, InitialStateProvider.GetAllMapTiles(mapId));
    }

    /// <summary>
    /// Units are written as "id type x,y side" in list order, which is not id order: map 0 runs 1,
    /// 2, 3, 7, 4, 5, 6, 8.
    /// </summary>
    [Theory]
    [InlineData(0, "1 Soldier -3,-2 P1|2 Healer -3,0 P1|3 Knight -5,2 P1|7 Base -4,4 P1|"
        + "4 Soldier 3,-2 P2|5 Healer 3,0 P2|6 Knight 5,2 P2|8 Base 4,4 P2")]
    [InlineData(1, "1 Soldier -5,5 P1|2 Scout -2,-4 P1|3 Healer -4,0 P1|4 Knight -2,-1 P1|5 Archer -6,2 P1|11 Base -4,-3 P1|"
        + "6 Soldier 5,-4 P2|7 Scout 2,6 P2|8 Healer 5,2 P2|9 Knight 2,3 P2|10 Archer 6,0 P2|12 Base 4,5 P2")]
    [InlineData(2, "1 Knight -5,5 P1|2 Scout -9,2 P1|3 Healer -5,1 P1|4 Archer -5,-4 P1|5 Base -9,5 P1|"
        + "6 Knight 5,5 P2|7 Scout 9,2 P2|8 Healer 5,1 P2|9 Archer 5,-4 P2|10 Base 9,5 P2")]
    public void Starting_units_come_in_list_order_fresh_from_the_constructor(int mapId, string expected)
    {
        List<Entity> units = StartingUnits(mapId);
        Assert.Equal(expected, string.Join('|', units.Select(
            u => $"{u.EntityId} {u.Type} {u.Position.Serialize()} {(u.IsPlayer1 ? "P1" : "P2")}")));
        // Before any setup step a unit has full health, faces 1 for player 1 or -1 for player 2,
        // and a base does not yet hold its ring tiles.
        Assert.All(units, u =>
        {
            Assert.Equal(u.GetMaxHp(), u.Hp);
            Assert.Equal(u.IsPlayer1 ? 1 : -1, u.CharacterDirection);
            Assert.Empty(u.OccupiedBaseTiles);
        });
        // Sorted ids must run from 1 to the unit count, without gaps or duplicates.
        Assert.Equal(Enumerable.Range(1, units.Count), units.Select(u => u.EntityId).Order());
        // Two loads must give separate objects, or moving a unit in one match would move it in the
        // next.
        Assert.NotSame(units[0], StartingUnits(mapId)[0]);
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Every_starting_unit_stands_on_a_plain_walkable_tile(int mapId)
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset(mapId));
        // A unit placed off the board already fails at the lookup; one on an obstacle or hole
        // fails the type check.
        Assert.All(StartingUnits(mapId), u => Assert.Equal(TileType.Default, board.Tiles[u.Position].Type));
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Bases_get_their_unfiltered_ring_and_other_units_none(int mapId)
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset(mapId));
        List<Entity> units = StartingUnits(mapId);
        // This fills OccupiedBaseTiles on the units passed in, so the assertions below read the
        // same list.
        InitialStateProvider.SetBaseOccupiedTiles(units, board);

        Assert.All(units, u => Assert.Equal(
            u.Type == EntityType.Base ? board.GetSurroundingTiles(u.Position) : [],
            u.OccupiedBaseTiles));
        // Counts ring tiles missing from the board, summed over both bases. The 6 on maps 0 and 2
        // prove the ring is kept unfiltered; on map 1 both rings lie fully on the board.
        int offBoardRingTiles = units.Where(u => u.Type == EntityType.Base)
            .Sum(u => u.OccupiedBaseTiles.Count(p => !board.CheckIfMapContainsTile(p)));
        Assert.Equal(mapId == 1 ? 0 : 6, offBoardRingTiles);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Desert_and_lava_mirror_across_column_zero(int mapId, bool mirrored)
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset(mapId));
        // Tile (x, y) needs a partner at (-x, y) of the same type with the owner swapped. The
        // switch binds tighter than ==, so the partner's owner is compared with the swapped one. A
        // tile in column 0 is its own partner and can only pass without an owner. Map 1 fails, for
        // example, because -6,4 is an obstacle and 6,4 is not.
        bool boardMirrors = board.Tiles.Values.All(t =>
            board.Tiles.TryGetValue(new Position(-t.Position.x, t.Position.y), out MapTile? m)
            && m.Type == t.Type
            && m.PermanentOwner == t.PermanentOwner switch
            {
                OwningForce.Player1 => OwningForce.Player2,
                OwningForce.Player2 => OwningForce.Player1,
                _ => OwningForce.None,
            });
        var units = StartingUnits(mapId).Select(u => (u.Type, u.Position, u.IsPlayer1)).ToHashSet();
        // Ids are left out, since mirrored units have different ones. Checking one direction is
        // enough because mirroring twice returns the same unit.
        bool unitsMirror = units.All(u => units.Contains((u.Type, new Position(-u.Position.x, u.Position.y), !u.IsPlayer1)));

        Assert.Equal(mirrored, boardMirrors && unitsMirror);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void An_unknown_map_id_gives_empty_lists_and_an_unknown_name(int mapId)
    {
        // An unknown id must not throw: it yields an empty tileset, from which a board without
        // tiles can still be built.
        MapTileset set = InitialStateProvider.GetMapTileset(mapId);
        Assert.Empty(new MapCore(set).Tiles);
        Assert.Empty(set.AllMapTiles);
        Assert.Empty(InitialStateProvider.GetWalkableMapTiles(mapId));
        Assert.Empty(InitialStateProvider.GetBonusTiles(mapId));
        Assert.Equal("Unknown", InitialStateProvider.GetMapNameFromId(mapId));
    }

    [Theory]
    [InlineData(0, "Desert")]
    [InlineData(1, "Forest")]
    [InlineData(2, "Lava")]
    public void Map_names_are_the_map_type_names(int mapId, string name)
    {
        Assert.Equal(name, InitialStateProvider.GetMapNameFromId(mapId));
    }

    [Fact]
    public void Every_call_hands_out_fresh_lists_and_clones_copy_them()
    {
        MapTileset first = InitialStateProvider.GetMapTileset(1);
        // Position 40,40 lies far outside the boards, whose columns reach 10 at most, so a write
        // that leaked into the tables would show up below.
        first.BonusTiles[0] = new Position(40, 40);
        first.WalkableTiles[0] = new Position(40, 40);
        InitialStateProvider.GetObstacleTiles(1)[0] = new Position(40, 40);

        MapTileset second = InitialStateProvider.GetMapTileset(1);
        Assert.Equal(new Position(-5, 4), second.BonusTiles[0]);
        Assert.Equal(new Position(-6, -3), second.WalkableTiles[0]);
        Assert.Equal(new Position(-6, 4), InitialStateProvider.GetObstacleTiles(1)[0]);

        // The clone must equal its source in content yet own its arrays, so the write to its first
        // hole leaves the source at -4,5.
        MapTileset clone = second.Clone();
        Assert.Equivalent(second, clone, strict: true);
        clone.HoleTiles[0] = new Position(40, 40);
        Assert.Equal(new Position(-4, 5), second.HoleTiles[0]);
    }
}
