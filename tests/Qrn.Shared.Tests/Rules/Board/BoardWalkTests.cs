/*
 * Checks how far a unit can walk and see on a MapCore, and how bonus tiles are counted and
 * claimed. Small drawn boards pin exact results and their order, mostly through WalkColumn, which
 * reduces a walk to a string of offsets. The three real maps then serve for general rules, such as
 * walks staying inside sight and the yes-or-no checks matching the listed tiles. Bases must get
 * their occupied tiles before a walk is asked for, because the ring around a base affects both
 * movement and sight.
 */
using Qrn.Shared.Rules;
using static Qrn.Shared.Tests.Rules.Board.BoardFixture;

namespace Qrn.Shared.Tests.Rules.Board;

public class BoardWalkTests
{
    public static TheoryData<int> MapIds => new() { 0, 1, 2 };

    /// <summary>
    /// One column of tiles at x from y0 upwards. Terrain per tile: '.' plain, '#' obstacle, 'o' hole, ' ' none.
    /// Units per tile: 'A' ally, 'E' enemy, 'a' ally base, 'e' enemy base (ring = its six neighbours), ' ' none.
    /// The walker is player 1; positions are given as y offsets from y0.
    /// </summary>
    private static string WalkColumn(int x, int y0, string terrain, string units, int start, int range, bool sight)
    {
        // The terrain string runs from the lowest tile up, whereas Draw expects the highest row
        // first, hence the reversal. With y0 = -5 and six tiles the top row is y = 0.
        var rows = terrain.Reverse().Select(c => c.ToString()).ToArray();
        MapCore board = Draw(x, y0 + terrain.Length - 1, rows);
        var entities = new List<Entity>();
        for (int i = 0; i < units.Length; i++)
        {
            if (units[i] == ' ')
            {
                continue;
            }

            // Lower case makes a base and upper case a soldier, while the letter itself gives the
            // side. Ids start at 1 from the bottom tile.
            EntityType type = char.IsLower(units[i]) ? EntityType.Base : EntityType.Soldier;
            var unit = new Entity(type, i + 1, P(x, y0 + i), isPlayer1: char.ToUpperInvariant(units[i]) == 'A');
            if (type == EntityType.Base)
            {
                // The ring includes neighbours in the columns beside x, which do not exist on this
                // board; within the column it covers the tiles just above and below the base.
                unit.SetOccupiedTiles(board.GetSurroundingTiles(unit.Position));
            }

            entities.Add(unit);
        }

        List<Position> found = sight
            ? board.GetUnfoggedTiles(P(x, y0 + start), range, iAmPlayer1: true, entities)
            : board.GetTilesInMoveRange(P(x, y0 + start), range, iAmPlayer1: true, entities);
        // Only one column exists, so x is the same throughout and the y offsets alone describe the
        // result. They keep the order in which the tiles were found, so the expected strings fix
        // that order as well.
        Assert.All(found, p => Assert.Equal(x, p.x));
        return string.Join(' ', found.Select(p => p.y - y0));
    }

    /// <summary>
    /// The start is not listed at first but is found again from a neighbour: range 1 gives "1",
    /// range 2 gives "1 2 0". An enemy standing on the start tile prevents that, giving "1 2". With
    /// an enemy base at 3, its ring tile 2 can be entered but the base tile stops the walk; an own
    /// base is walked through.
    /// </summary>
    [Theory]
    [InlineData("......", "      ", 0, 0, "")]
    [InlineData("......", "      ", 0, -2, "")]
    [InlineData("......", "      ", 0, 1, "1")]
    [InlineData("......", "      ", 0, 2, "1 2 0")]
    [InlineData("......", "      ", 2, 1, "3 1")]
    [InlineData("......", "      ", 2, 2, "3 1 4 2 0")]
    [InlineData("......", " A A  ", 0, 4, "1 2 0 3 4")]
    [InlineData("......", "  E   ", 0, 5, "1 0")]
    [InlineData("..#...", "      ", 0, 5, "1 0")]
    [InlineData("..o...", "      ", 0, 5, "1 0")]
    [InlineData(".. ...", "      ", 0, 5, "1 0")]
    [InlineData("......", "   e  ", 0, 5, "1 2 0")]
    [InlineData("......", "   a  ", 0, 5, "1 2 0 3 4 5")]
    [InlineData("......", "E     ", 0, 2, "1 2")]
    public void Move_walk_passes_own_units_and_base_rings_but_not_enemies_or_blocked_terrain(
        string terrain, string units, int start, int range, string expected)
    {
        Assert.Equal(expected, WalkColumn(0, 0, terrain, units, start, range, sight: false));
        // The same column is repeated at an odd, negative x with negative y, where another row of
        // the neighbour table applies; the offsets must not change.
        Assert.Equal(expected, WalkColumn(-3, -5, terrain, units, start, range, sight: false));
    }

    /// <summary>
    /// An obstacle or enemy at 2 is itself seen but hides what lies beyond, giving "1 2 0", while a
    /// missing tile is not even listed. Base rings block sight for either side: with a base at 4,
    /// sight ends on ring tile 3. This differs from walking, where rings can be crossed.
    /// </summary>
    [Theory]
    [InlineData("......", "      ", 0, 0, "")]
    [InlineData("......", "      ", 0, 1, "1")]
    [InlineData("......", "      ", 0, 2, "1 2 0")]
    [InlineData("..o...", "      ", 0, 4, "1 2 0 3 4")]
    [InlineData("..#...", "      ", 0, 5, "1 2 0")]
    [InlineData("......", "  E   ", 0, 5, "1 2 0")]
    [InlineData("......", "  A   ", 0, 4, "1 2 0 3 4")]
    [InlineData("......", "    e ", 0, 5, "1 2 0 3")]
    [InlineData("......", "    a ", 0, 5, "1 2 0 3")]
    [InlineData(".. ...", "      ", 0, 5, "1 0")]
    public void Vision_sees_blocking_tiles_but_not_past_them_and_holes_do_not_block(
        string terrain, string units, int start, int range, string expected)
    {
        Assert.Equal(expected, WalkColumn(0, 0, terrain, units, start, range, sight: true));
        Assert.Equal(expected, WalkColumn(-3, -5, terrain, units, start, range, sight: true));
    }

    [Fact]
    public void A_walker_crosses_the_enemy_base_ring_but_never_enters_the_base_tile()
    {
        // Three columns and seven rows leave no way past the base except through ring tiles such
        // as (1, 3). The detour from (0, 0) to (0, 5) takes six steps instead of the straight
        // five, so range 6 just reaches it.
        MapCore board = Draw(-1, 6, "...", "...", "...", "...", "...", "...", "...");
        var enemyBase = new Entity(EntityType.Base, 8, P(0, 3), isPlayer1: false);
        enemyBase.SetOccupiedTiles(board.GetSurroundingTiles(enemyBase.Position));
        var ally = new Entity(EntityType.Soldier, 1, P(0, 1), isPlayer1: true);
        List<Entity> entities = [enemyBase, ally];

        List<Position> walk = board.GetTilesInMoveRange(P(0, 0), 6, iAmPlayer1: true, entities);
        Assert.Contains(P(0, 5), walk);
        Assert.Contains(P(0, 1), walk);
        Assert.DoesNotContain(P(0, 3), walk);

        // Every tile next to the base is covered by it, so sight stops at the ring and never reaches the base.
        List<Position> sight = board.GetUnfoggedTiles(P(0, 0), 6, iAmPlayer1: true, entities);
        Assert.Contains(P(0, 2), sight);
        Assert.Contains(P(1, 2), sight);
        Assert.DoesNotContain(P(0, 3), sight);
        Assert.DoesNotContain(P(0, 4), sight);
        Assert.DoesNotContain(P(0, 5), sight);
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void On_every_map_walks_stay_within_their_radius_and_walking_never_outreaches_sight(int mapId)
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset(mapId));
        foreach (MapTile tile in board.Tiles.Values)
        {
            // A range of 1 covers direct neighbours, and 3 is enough for obstacles and holes to
            // start cutting off tiles behind them.
            foreach (int range in new[] { 1, 3 })
            {
                List<Position> walk = board.GetTilesInMoveRange(tile.Position, range, iAmPlayer1: false, []);
                List<Position> sight = board.GetUnfoggedTiles(tile.Position, range, iAmPlayer1: false, []);
                var radius = board.GetTilesInRadius(tile.Position, range).ToHashSet();

                // A list as long as its distinct version holds no tile twice, which matters
                // because the set comparisons below would hide duplicates.
                Assert.Equal(walk.Count, walk.Distinct().Count());
                Assert.Equal(sight.Count, sight.Distinct().Count());
                // Assert.Subset takes the larger set first: walk lies within sight, and both lie
                // within the radius. The unit list is empty, so only terrain can make them differ.
                Assert.Subset(radius, walk.ToHashSet());
                Assert.Subset(sight.ToHashSet(), walk.ToHashSet());
                Assert.Subset(radius, sight.ToHashSet());
                Assert.All(walk, p => Assert.True(board.Tiles[p].Type is not (TileType.Obstacle or TileType.Hole)));
                // At range 1 sight is exactly the neighbours that exist on the board, blocked
                // terrain included.
                Assert.Equal(
                    board.GetSurroundingTiles(tile.Position).Where(board.CheckIfMapContainsTile).ToHashSet(),
                    board.GetUnfoggedTiles(tile.Position, 1, iAmPlayer1: true, []).ToHashSet());
            }
        }
    }

    /// <summary>
    /// Reduces a check to text, either the boolean or the name of the exception type, so that two
    /// calls can be compared even when both refuse the input by throwing.
    /// </summary>
    private static string Outcome(Func<bool> check)
    {
        try
        {
            return check().ToString();
        }
        catch (Exception e)
        {
            return e.GetType().Name;
        }
    }

    [Theory]
    [MemberData(nameof(MapIds))]
    public void Reach_checks_answer_as_the_listed_walks_do_from_on_and_off_the_board(int mapId)
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset(mapId));
        List<Entity> units = mapId switch
        {
            0 => InitialStateProvider.LoadMap0InitialEntities(),
            1 => InitialStateProvider.LoadMap1InitialEntities(),
            _ => InitialStateProvider.LoadMap2InitialEntities(),
        };
        // Needed before the walks below: without the occupied tiles a base would count only as the
        // one tile it stands on.
        InitialStateProvider.SetBaseOccupiedTiles(units, board);
        Position[] tiles = board.Tiles.Keys.ToArray();
        var around = new List<Position>();
        // The probed area is the bounding box of the board widened by one on each side, so starts
        // and targets just off the edge are covered along with gaps inside it.
        for (int x = tiles.Min(p => p.x) - 1; x <= tiles.Max(p => p.x) + 1; x++)
        {
            for (int y = tiles.Min(p => p.y) - 1; y <= tiles.Max(p => p.y) + 1; y++)
            {
                around.Add(P(x, y));
            }
        }

        foreach (Position start in around)
        {
            // Negative and zero ranges are included because the direct check must agree with the
            // list there too.
            foreach (int range in new[] { -1, 0, 1, 2, 4, 9 })
            {
                // The radius ignores units and sides, so it is computed once per start and range,
                // outside the loop over players.
                var radius = board.GetTilesInRadius(start, range).ToHashSet();
                foreach (bool player1 in new[] { true, false })
                {
                    var walk = board.GetTilesInMoveRange(start, range, player1, units).ToHashSet();
                    foreach (Position target in around)
                    {
                        // The listed walk is the reference: the direct check must say yes for
                        // exactly the tiles in that list.
                        Assert.Equal(walk.Contains(target), board.IsInMoveRange(start, range, player1, units, target));
                    }
                }

                foreach (Position target in around)
                {
                    Assert.Equal(radius.Contains(target), board.IsInRadius(start, range, target));
                }
            }
        }

        // A start this far from the board combined with a huge range can be refused with an
        // exception. Both forms must then refuse alike, or give the same boolean.
        Position farOff = P(-40_000, 3_000);
        foreach (int range in new[] { 2_048, int.MaxValue })
        {
            foreach (Position target in new[] { tiles[0], farOff })
            {
                Assert.Equal(
                    Outcome(() => board.GetTilesInRadius(farOff, range).Contains(target)),
                    Outcome(() => board.IsInRadius(farOff, range, target)));
            }
        }
    }

    [Fact]
    public void Walks_on_the_desert_from_the_starting_position_respect_units()
    {
        // Real starting units are used here, so terrain, unit positions and base rings act
        // together.
        var board = new MapCore(InitialStateProvider.GetMapTileset(0));
        List<Entity> units = InitialStateProvider.LoadMap0InitialEntities();
        InitialStateProvider.SetBaseOccupiedTiles(units, board);

        // Knight (-5, 2), odd column: neighbours in table order, none blocked.
        Assert.Equal(
            Ps((-5, 3), (-4, 3), (-4, 2), (-5, 1), (-6, 2), (-6, 3)),
            board.GetTilesInMoveRange(P(-5, 2), 1, iAmPlayer1: true, units));

        // Player 2 cannot walk onto player 1's Healer at (-3, 0) nor its base at (-4, 4); player 1 can walk over its own.
        Entity healer = units.Single(u => u.EntityId == 2);
        // The walk starts from an empty position rather than from a unit; only the side passed in
        // decides who counts as an enemy. The Healer's tile is thus closed to player 2 and open to
        // player 1 from the same start.
        List<Position> enemyWalk = board.GetTilesInMoveRange(P(-2, 0), 1, iAmPlayer1: false, units);
        Assert.DoesNotContain(healer.Position, enemyWalk);
        Assert.Contains(healer.Position, board.GetTilesInMoveRange(P(-2, 0), 1, iAmPlayer1: true, units));
        Assert.DoesNotContain(P(-4, 4), board.GetTilesInMoveRange(P(-4, 3), 1, iAmPlayer1: false, units));
        Assert.Contains(P(-4, 4), board.GetTilesInMoveRange(P(-4, 3), 1, iAmPlayer1: true, units));
    }

    [Fact]
    public void A_first_unit_standing_on_a_tile_decides_its_occupant()
    {
        MapCore board = Draw(0, 2, ".", ".", ".");
        // Two units share (0, 1) and the earlier one in the list counts. Player 1 meets an enemy
        // there, so sight ends at once; player 2 meets its own Scout and sees on to (0, 2), then
        // the start again.
        List<Entity> units =
        [
            new Entity(EntityType.Scout, 1, P(0, 1), isPlayer1: false),
            new Entity(EntityType.Scout, 2, P(0, 1), isPlayer1: true),
        ];
        Assert.Equal(Ps((0, 1)), board.GetUnfoggedTiles(P(0, 0), 2, iAmPlayer1: true, units));
        Assert.Equal(Ps((0, 1), (0, 2), (0, 0)), board.GetUnfoggedTiles(P(0, 0), 2, iAmPlayer1: false, units));
    }

    [Fact]
    public void Bonus_queries_count_held_tiles_and_find_neutral_ones_under_a_side()
    {
        var board = new MapCore(InitialStateProvider.GetMapTileset(1));
        // Some entries are deliberately not bonus tiles: (3, 3) is a spawn tile on this map. The
        // count therefore gives 2 for None although three positions carry that owner, and 1 for
        // Player1 although two do.
        var owners = new Dictionary<Position, OwningForce>
        {
            [P(-5, 4)] = OwningForce.Player1,
            [P(0, -1)] = OwningForce.None,
            [P(0, 3)] = OwningForce.None,
            [P(5, -3)] = OwningForce.Player2,
            [P(0, 0)] = OwningForce.Player1,
            [P(3, 3)] = OwningForce.None,
        };
        var baseUnit = new Entity(EntityType.Base, 11, P(0, 2), isPlayer1: true);
        baseUnit.SetOccupiedTiles(board.GetSurroundingTiles(baseUnit.Position));
        List<Entity> units =
        [
            baseUnit,
            new Entity(EntityType.Scout, 1, P(-5, 4), isPlayer1: true),
            new Entity(EntityType.Scout, 2, P(0, -1), isPlayer1: false),
            new Entity(EntityType.Scout, 3, P(0, -1), isPlayer1: true),
            new Entity(EntityType.Scout, 4, P(5, -3), isPlayer1: true),
            new Entity(EntityType.Scout, 5, P(3, 3), isPlayer1: true),
        ];

        Assert.Equal(1, board.GetBonusTileCountForPlayerType(owners, OwningForce.Player1));
        Assert.Equal(1, board.GetBonusTileCountForPlayerType(owners, OwningForce.Player2));
        Assert.Equal(2, board.GetBonusTileCountForPlayerType(owners, OwningForce.None));
        // A bonus tile without an entry in the dictionary is not counted as neutral.
        Assert.Equal(0, board.GetBonusTileCountForPlayerType(new Dictionary<Position, OwningForce>(), OwningForce.None));

        // (0, 3) lies in the base's ring, which has no occupant; (0, -1) holds player 2's Scout first.
        Assert.Empty(board.GetNeutralBonusTilesWithOccupant(owners, units, isPlayer1: true));
        // Two Scouts stand on (0, -1), and the first in the list, player 2's, is the occupant, so
        // player 1 gets nothing for its own. Player 1's Scout on (5, -3) does not count either,
        // since that tile is already owned.
        Assert.Equal(Ps((0, -1)), board.GetNeutralBonusTilesWithOccupant(owners, units, isPlayer1: false));
        // A unit standing directly on the ring tile does make an occupant, unlike the ring alone.
        units.Add(new Entity(EntityType.Scout, 6, P(0, 3), isPlayer1: true));
        Assert.Equal(Ps((0, 3)), board.GetNeutralBonusTilesWithOccupant(owners, units, isPlayer1: true));
    }
}
