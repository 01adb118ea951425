/*
 * Checks the hex board itself: neighbours, radius searches, tile lookup, cloning, spawn tiles and
 * straight lines. Columns are staggered, so the neighbour offsets depend on whether x is odd or
 * even, and the order of the neighbour table shows through in the order of results and in ties.
 * Steps measures distance by separate arithmetic, so that neighbours, radii and lines are not
 * judged by the code under test. The three real maps carry the general rules; drawn or hand-listed
 * boards carry the exact cases.
 */
using Qrn.Shared.Rules;
using static Qrn.Shared.Tests.Rules.Board.BoardFixture;

namespace Qrn.Shared.Tests.Rules.Board;

public class MapCoreTests
{
    public static TheoryData<int> MapIds => new() { 0, 1, 2 };

    private static MapCore Board(int mapId) => new(InitialStateProvider.GetMapTileset(mapId));

    // Independent oracle: step distance through axial coordinates (odd columns shifted towards +y).
    private static int Steps(Position a, Position b)
    {
        // Subtracting x & 1 makes the column even, also for negative x (-1 & 1 is 1), so the
        // division by two is exact.
        int q1 = a.x, r1 = a.y - (a.x - (a.x & 1)) / 2;
        int q2 = b.x, r2 = b.y - (b.x - (b.x & 1)) / 2;
        int dq = q1 - q2, dr = r1 - r2;
        // From (0, 0), the tile (1, 0) becomes q 1, r 0 and is one step away, while (1, 1) becomes
        // q 1, r 1 and is (1 + 1 + 2) / 2 = 2 steps away.
        return (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2;
    }

    /// <summary>
    /// The order is up, right pair, down, left pair, with the upper tile first on the right and
    /// last on the left. In even columns the side neighbours lie at y and y - 1, in odd columns at
    /// y + 1 and y; negative columns keep the same parity rule.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0,1 1,0 1,-1 0,-1 -1,-1 -1,0")]
    [InlineData(1, 0, "1,1 2,1 2,0 1,-1 0,0 0,1")]
    [InlineData(-1, 0, "-1,1 0,1 0,0 -1,-1 -2,0 -2,1")]
    [InlineData(-4, -3, "-4,-2 -3,-3 -3,-4 -4,-4 -5,-4 -5,-3")]
    [InlineData(-7, 5, "-7,6 -6,6 -6,5 -7,4 -8,5 -8,6")]
    public void Surrounding_tiles_follow_the_column_parity_table(int x, int y, string expected)
    {
        // An empty board suffices, because neighbours are worked out from the coordinates and are
        // not filtered by what the board contains.
        var board = new MapCore(new MapTileset());
        Assert.Equal(expected, string.Join(' ', board.GetSurroundingTiles(P(x, y)).Select(p => p.Serialize())));
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Neighbours_are_mutual_and_one_step_apart(int mapId)
    {
        MapCore board = Board(mapId);
        foreach (Position p in board.Tiles.Keys)
        {
            foreach (Position n in board.GetSurroundingTiles(p))
            {
                Assert.Equal(1, Steps(p, n));
                // Neighbouring columns use different offset rows, so a mistake in one of them
                // would break this way back.
                Assert.Contains(p, board.GetSurroundingTiles(n));
            }
        }
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Radius_gives_every_board_position_within_reach_start_first_and_nearest_first(int mapId)
    {
        MapCore board = Board(mapId);
        // Taking one tile in seven keeps the run short; two starts off the board are added because
        // a radius may be asked from there as well.
        Position[] starts = [.. board.Tiles.Keys.Where((_, i) => i % 7 == 0), P(-20, 0), P(0, 30)];
        foreach (Position start in starts)
        {
            for (int radius = 0; radius <= 4; radius++)
            {
                List<Position> found = board.GetTilesInRadius(start, radius);
                var expected = board.Tiles.Keys.Where(p => Steps(start, p) <= radius).ToHashSet();
                Assert.True(expected.SetEquals(found), $"radius {radius} from {start}");
                Assert.Equal(found.Count, found.Distinct().Count());
                // The distances in found order must equal the same distances sorted, which holds
                // only if nearer tiles come first. Order among tiles at equal distance is left
                // open here.
                Assert.Equal(found.Select(p => Steps(start, p)).Order(), found.Select(p => Steps(start, p)));
            }
        }
    }

    // Small radii take a shortcut through a precomputed order; it must match the ring walk exactly.
    [Theory]
    [MemberData(nameof(MapIds))]
    public void Radius_gives_the_ring_walk_order_filtered_to_the_board(int mapId)
    {
        MapCore board = Board(mapId);
        // The grid of starts mixes positions on and off the board, so order and filtering are
        // compared for both.
        for (int x = -12; x <= 12; x++)
        {
            for (int y = -8; y <= 8; y++)
            {
                foreach (int radius in new[] { 1, 2, 3, 5, 8, 9 })
                {
                    List<Position> walked = MapCore.WalkRings(P(x, y), radius).Where(board.CheckIfMapContainsTile).ToList();
                    Assert.Equal(walked, board.GetTilesInRadius(P(x, y), radius));
                }
            }
        }
    }

    /// <summary>
    /// Rings grow breadth first: the tiles of one ring are taken in order and their unseen
    /// neighbours appended. After (-1, 0) and its six neighbours, (-1, 1) contributes (-1, 2), (0,
    /// 2) and (-2, 2), then (0, 1) contributes (1, 1) and so on, making 1 + 6 + 12 = 19 positions.
    /// </summary>
    [Fact]
    public void The_ring_walk_lists_each_ring_in_neighbour_order()
    {
        Assert.Equal(Ps((0, 0), (0, 1), (1, 0), (1, -1), (0, -1), (-1, -1), (-1, 0)), MapCore.WalkRings(P(0, 0), 1));
        Assert.Equal(
            Ps((-1, 0), (-1, 1), (0, 1), (0, 0), (-1, -1), (-2, 0), (-2, 1), (-1, 2), (0, 2), (-2, 2), (1, 1), (1, 0),
               (1, -1), (0, -1), (-1, -2), (-2, -1), (-3, -1), (-3, 0), (-3, 1)),
            MapCore.WalkRings(P(-1, 0), 2));
    }

    [Fact]
    public void Radius_passes_through_positions_off_the_board()
    {
        // The gap at (0, 1) counts as a step but is not listed: (0, 0) is found from (0, 2) at
        // radius 2 and not at radius 1. A walk or a line of sight would stop at the same gap.
        MapCore board = Draw(0, 2, ".", " ", ".");
        Assert.Equal(Ps((0, 2), (0, 0)), board.GetTilesInRadius(P(0, 2), 2));
        Assert.Equal(Ps((0, 2)), board.GetTilesInRadius(P(0, 2), 1));
        Assert.Equal(Ps((0, 2), (0, 0)), board.GetTilesInRadius(P(0, 1), 1));
    }

    /// <summary>
    /// A negative radius acts as zero. A radius of a million from the board still gives just its
    /// two tiles, and a start at the corner of the integer range gives an empty result instead of
    /// an overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, "0,0")]
    [InlineData(0, 0, -3, "0,0")]
    [InlineData(0, 1, 0, "")]
    [InlineData(0, 1, -1, "")]
    [InlineData(0, 0, 1000000, "0,0 0,2")]
    [InlineData(int.MaxValue, int.MinValue, 3, "")]
    public void Radius_of_zero_or_less_is_the_start_alone_when_on_the_board(int x, int y, int radius, string expected)
    {
        MapCore board = Draw(0, 2, ".", " ", ".");
        Assert.Equal(expected, string.Join(' ', board.GetTilesInRadius(P(x, y), radius).Select(p => p.Serialize())));
    }

    [Fact]
    public void A_radius_walk_that_would_cover_thousands_of_steps_is_refused()
    {
        MapCore board = Board(0);
        // The refusal depends on start and radius together: a far start with a short radius is
        // merely empty, and an unlimited radius from within the board is answered with its 88
        // tiles.
        Assert.Empty(board.GetTilesInRadius(P(5000, 0), 100));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetTilesInRadius(P(5000, 0), int.MaxValue));
        Assert.Throws<ArgumentOutOfRangeException>(() => board.GetTilesInRadius(P(int.MinValue, int.MaxValue), int.MaxValue));
        Assert.Equal(88, board.GetTilesInRadius(P(0, 0), int.MaxValue).Count);
    }

    [Fact]
    public void Tiles_keep_insertion_order_by_kind_and_the_first_kind_listed_wins()
    {
        Position shared = P(0, 0);
        // Positions are listed twice on purpose: (0, 0) as walkable and bonus, (3, 3) as walkable
        // and obstacle. The list of all tiles is left empty, which shows that the board is built
        // from the separate lists.
        var tileset = new MapTileset(
            walkableTiles: [P(2, 2), shared, P(5, 5), P(3, 3)],
            obstacleTiles: [P(3, 3), P(4, 4)],
            holeTiles: [P(9, 9)],
            bonusTiles: [shared, P(1, 1)],
            player1SpawnTiles: [P(-1, -1)],
            player2SpawnTiles: [P(-2, -2)],
            allMapTiles: []);
        var board = new MapCore(tileset);

        // Kinds are read in the order bonus, player 1 spawn, player 2 spawn, obstacle, walkable,
        // hole, and a position already present keeps its first kind. So (3, 3) stays an obstacle,
        // and the walkable part adds only (2, 2) and (5, 5).
        Assert.Equal(
            Ps((0, 0), (1, 1), (-1, -1), (-2, -2), (3, 3), (4, 4), (2, 2), (5, 5), (9, 9)),
            board.Tiles.Keys);
        Assert.Equal(
            [TileType.Bonus, TileType.Bonus, TileType.Spawn, TileType.Spawn, TileType.Obstacle, TileType.Obstacle,
             TileType.Default, TileType.Default, TileType.Hole],
            board.Tiles.Values.Select(t => t.Type));
        Assert.Equal(
            [OwningForce.None, OwningForce.None, OwningForce.Player1, OwningForce.Player2, OwningForce.None,
             OwningForce.None, OwningForce.None, OwningForce.None, OwningForce.None],
            board.Tiles.Values.Select(t => t.PermanentOwner));
        // Enumerating the pairs must follow the same order as Keys, since results such as the
        // spawn lists come in tile order.
        Assert.Equal(board.Tiles.Keys, board.Tiles.Select(kv => kv.Key));
        Assert.All(board.Tiles, kv => Assert.Equal(kv.Key, kv.Value.Position));
    }

    [Fact]
    public void A_board_answers_by_position_and_refuses_positions_off_it()
    {
        MapCore board = Draw(-1, 0, "o#1");
        Assert.True(board.CheckIfMapContainsTile(P(-1, 0)));
        Assert.False(board.CheckIfMapContainsTile(P(2, 0)));
        Assert.Equal(TileType.Hole, board.Tiles[P(-1, 0)].Type);
        // Off the board, TryGetValue reports false while the indexer throws, as with an ordinary
        // dictionary.
        Assert.False(board.Tiles.TryGetValue(P(0, 1), out _));
        Assert.Throws<KeyNotFoundException>(() => board.Tiles[P(0, 1)]);
    }

    // Compact boards index by their bounding box, spread-out ones by hashing; both must answer alike, also
    // where coordinate differences wrap around the 32-bit range.
    [Theory]
    [InlineData(int.MaxValue - 1, int.MinValue, int.MaxValue, int.MinValue + 1)]
    [InlineData(int.MinValue, int.MaxValue - 1, int.MinValue + 1, int.MaxValue)]
    [InlineData(int.MinValue, 0, int.MaxValue, 0)]
    [InlineData(-3, -1000000, 4, 1000000)]
    public void Tile_lookups_hold_at_the_edges_of_the_coordinate_range(int x1, int y1, int x2, int y2)
    {
        var board = new MapCore(new MapTileset([P(x1, y1), P(x2, y2)], [], [], [], [], [], []));
        Assert.True(board.CheckIfMapContainsTile(P(x1, y1)));
        Assert.True(board.CheckIfMapContainsTile(P(x2, y2)));
        Assert.Equal(P(x2, y2), board.Tiles[P(x2, y2)].Position);
        // The probes are the other two corners of the bounding box, close neighbours, and
        // positions half the integer range away, where index arithmetic that wraps could land on a
        // real tile.
        Position[] probes =
        [
            P(x1, y2), P(x2, y1), P(x1 + 1, y1), P(x1, y1 - 1), P(x2 + 1, y2), P(x2, y2 + 1),
            P(unchecked(x1 + int.MinValue), y1), P(x1, unchecked(y1 + int.MinValue)), P(0, 0),
        ];
        // Some probes coincide with a tile and must be left out: in the row from int.MinValue to
        // int.MaxValue, x2 + 1 wraps round to x1.
        Assert.All(probes.Where(p => p != P(x1, y1) && p != P(x2, y2)), p => Assert.False(board.CheckIfMapContainsTile(p)));
    }

    [Fact]
    public void A_cloned_board_has_the_same_tiles_in_default_mode_and_its_own_lists()
    {
        MapCore board = Board(2);
        foreach (MapTile tile in board.Tiles.Values)
        {
            // The original gets a mode other than the default, so a clone that copied modes would
            // be noticed.
            tile.CurrentMode = TileMode.CanAttack;
        }

        MapCore clone = board.Clone();
        Assert.Equal(board.Tiles.Keys, clone.Tiles.Keys);
        Assert.Equal(board.Tiles.Values.Select(t => t.Type), clone.Tiles.Values.Select(t => t.Type));
        Assert.All(clone.Tiles.Values, t => Assert.Equal(TileMode.Default, t.CurrentMode));
        Assert.All(board.Tiles.Values, t => Assert.Equal(TileMode.CanAttack, t.CurrentMode));

        Assert.Equal(board.MapTileset.WalkableTiles, clone.MapTileset.WalkableTiles);
        Assert.NotSame(board.MapTileset.WalkableTiles, clone.MapTileset.WalkableTiles);
        // Writing into the clone's list must reach neither the original nor a clone taken from it
        // afterwards.
        clone.MapTileset.WalkableTiles[0] = P(99, 99);
        Assert.NotEqual(P(99, 99), board.MapTileset.WalkableTiles[0]);
        Assert.NotEqual(P(99, 99), board.Clone().MapTileset.WalkableTiles[0]);
    }

    [Fact]
    public void Changing_the_tileset_after_building_leaves_the_board_as_built()
    {
        MapTileset tileset = InitialStateProvider.GetMapTileset(0);
        var board = new MapCore(tileset);
        Position first = tileset.BonusTiles[0];
        // The board must already exist at this point: its tiles are fixed on construction, so the
        // moved bonus position affects the tileset only.
        tileset.BonusTiles[0] = P(50, 50);
        Assert.Equal(TileType.Bonus, board.Tiles[first].Type);
        Assert.False(board.CheckIfMapContainsTile(P(50, 50)));
    }

    /// <summary>
    /// The expected text follows the order of the board's tiles, not a sorted order. Tiles without
    /// an owner are not reported as spawn tiles of None.
    /// </summary>
    [Theory]
    [InlineData(0, OwningForce.Player1, "-4,-1")]
    [InlineData(0, OwningForce.Player2, "4,-1")]
    [InlineData(1, OwningForce.Player1, "-3,-2 -6,3")]
    [InlineData(1, OwningForce.Player2, "3,3 6,-1")]
    [InlineData(2, OwningForce.Player1, "-10,3 -5,-3")]
    [InlineData(2, OwningForce.Player2, "5,-3 10,3")]
    [InlineData(2, OwningForce.None, "")]
    public void Spawn_tiles_of_a_side_come_in_tile_order(int mapId, OwningForce owner, string expected)
    {
        Assert.Equal(expected, string.Join(' ', Board(mapId).GetSpawnTilesForOwner(owner).Select(p => p.Serialize())));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_spawn_tile_check_agrees_with_the_listed_spawn_tiles(int mapId)
    {
        MapCore board = Board(mapId);
        // Positions off the board are probed as well; the check must answer false there, as the
        // list does not hold them.
        Position[] probes = [.. board.Tiles.Keys, P(0, 0), P(-99, 4), P(int.MinValue, int.MaxValue)];
        foreach (OwningForce owner in Enum.GetValues<OwningForce>())
        {
            List<Position> listed = board.GetSpawnTilesForOwner(owner);
            Assert.All(probes, p => Assert.Equal(listed.Contains(p), board.IsSpawnTileOf(p, owner)));
        }
    }

    /// <summary>
    /// The result is an offset, not a position, and it depends on the column: towards (4, 3) from
    /// the odd column 1 it is (1, 1), which even columns do not offer. For (1, 1) seen from (0, 0),
    /// the neighbours (0, 1) and (1, 0) are equally near, and the earlier in the table wins.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, 0, 1)]
    [InlineData(0, 0, 5, 0, 1, 0)]
    [InlineData(0, 0, -5, 0, -1, 0)]
    [InlineData(0, 0, 0, -9, 0, -1)]
    [InlineData(1, 0, 4, 3, 1, 1)]
    [InlineData(-1, 0, -4, 0, -1, 0)]
    public void Direction_to_end_is_the_nearest_neighbour_offset_ties_to_the_earlier(
        int x, int y, int endX, int endY, int dx, int dy)
    {
        Assert.Equal(P(dx, dy), new MapCore(new MapTileset()).GetDirectionToEnd(P(x, y), P(endX, endY)));
    }

    [Fact]
    public void A_straight_line_runs_through_holes_and_stops_at_the_edge()
    {
        MapCore desert = Board(0);
        Assert.Equal(
            Ps((0, -3), (0, -2), (0, -1), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4)),
            desert.GetLineBetweenTiles(P(0, -3), P(0, 4)));
        // The end lies far off the board, so the line is cut after the last tile, (0, 4), and
        // equals the line to that tile. Holes on the way do not cut it.
        Assert.Equal(
            Ps((0, -3), (0, -2), (0, -1), (0, 0), (0, 1), (0, 2), (0, 3), (0, 4)),
            desert.GetLineBetweenTiles(P(0, -3), P(0, 40)));
        Assert.Equal(Ps((0, 0), (1, 0), (2, 0), (3, 0)), desert.GetLineBetweenTiles(P(0, 0), P(3, 0)));
        Assert.Equal(Ps((2, 2)), desert.GetLineBetweenTiles(P(2, 2), P(2, 2)));
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Every_line_steps_to_neighbours_and_ends_at_its_end_or_the_edge(int mapId)
    {
        MapCore board = Board(mapId);
        Position[] tiles = [.. board.Tiles.Keys];
        for (int i = 0; i < tiles.Length; i += 5)
        {
            // Besides two ends off the board, an end is picked by a multiplied index to vary
            // directions without random numbers. For i = 0 it is the start itself, so the line
            // holds one tile.
            foreach (Position end in new[] { tiles[(i * 31) % tiles.Length], P(30, -30), P(-30, 2) })
            {
                List<Position> line = board.GetLineBetweenTiles(tiles[i], end);
                Assert.Equal(tiles[i], line[0]);
                for (int s = 1; s < line.Count; s++)
                {
                    Assert.Equal(1, Steps(line[s - 1], line[s]));
                    // The distance to the end must shrink at each step, which rules out loops and
                    // guarantees that the line finishes.
                    Assert.True(Position.Distance(line[s], end) < Position.Distance(line[s - 1], end));
                }

                Position last = line[^1];
                if (last != end)
                {
                    // A line that stops short is allowed only at the edge: the next step towards
                    // the end must lead off the board.
                    Assert.False(board.CheckIfMapContainsTile(Position.Add(last, board.GetDirectionToEnd(last, end))));
                }
            }
        }
    }

    /// <summary>
    /// An unowned tile belongs to neither side, so None gives false for both values of iAmPlayer1.
    /// </summary>
    [Theory]
    [InlineData(OwningForce.Player1, true, true)]
    [InlineData(OwningForce.Player1, false, false)]
    [InlineData(OwningForce.Player2, true, false)]
    [InlineData(OwningForce.Player2, false, true)]
    [InlineData(OwningForce.None, true, false)]
    [InlineData(OwningForce.None, false, false)]
    public void A_tile_is_mine_only_when_it_is_my_spawn_tile(OwningForce owner, bool iAmPlayer1, bool mine)
    {
        var tile = new MapTile(P(1, -1), TileType.Spawn, owner);
        Assert.Equal(mine, tile.OwnedByMe(iAmPlayer1));
        Assert.Equal(999, tile.Id);
        Assert.Equal(TileMode.Default, tile.CurrentMode);
    }
}
