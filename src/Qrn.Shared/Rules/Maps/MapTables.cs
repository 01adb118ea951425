/*
 * Holds the fixed layouts of the three maps, picked by number through ForId. In each map a gap
 * between two ranges of a column is filled by obstacles or holes, and no position is in more than
 * one of these three lists. Bonus tiles, spawn tiles and starting units all lie on walkable
 * positions. Nothing checks these rules at run time, so an edit to one list usually needs a
 * matching edit to another. The instances are shared for the life of the process and must not be
 * modified.
 */
namespace Qrn.Shared.Rules;

/// <summary>The tile tables and starting units of the three built-in maps.</summary>
internal static class MapTables
{
    /// <summary>
    /// Names for the IsPlayer1 argument, so that each row of starting units shows its side.
    /// </summary>
    private const bool P1 = true;
    private const bool P2 = false;

    /// <summary>
    /// The two halves mirror each other: (x, y) on player 1's side answers to (-x, y) on player
    /// 2's, for tiles and starting units alike. A change at (-4, 0) therefore needs the same change
    /// at (4, 0) to keep the sides equal. Column 0 shows how gaps are filled: its ranges skip y =
    /// -1 and y = 2, and both are listed as holes. The bases take ids 7 and 8, after the other
    /// units.
    /// </summary>
    public static readonly MapDefinition Desert = new()
    {
        WalkableColumns =
        [
            new(-6, [(-1, 3)]),
            new(-5, [(-2, 3)]),
            new(-4, [(-2, -1), (1, 4)]),
            new(-3, [(-3, -2), (0, 3)]),
            new(-2, [(-3, 4)]),
            new(-1, [(-3, 3)]),
            new(0, [(-3, -2), (0, 1), (3, 4)]),
            new(1, [(-3, 3)]),
            new(2, [(-3, 4)]),
            new(3, [(-3, -2), (0, 3)]),
            new(4, [(-2, -1), (1, 4)]),
            new(5, [(-2, 3)]),
            new(6, [(-1, 3)]),
        ],
        Obstacles = [new(-4, 0), new(-3, -1), new(4, 0), new(3, -1)],
        Holes = [new(0, 2), new(0, -1)],
        Bonus = [new(-3, 1), new(3, 1)],
        Player1Spawns = [new(-4, -1)],
        Player2Spawns = [new(4, -1)],
        StartingUnits =
        [
            new(1, EntityType.Soldier, new(-3, -2), P1),
            new(2, EntityType.Healer, new(-3, 0), P1),
            new(3, EntityType.Knight, new(-5, 2), P1),
            new(7, EntityType.Base, new(-4, 4), P1),
            new(4, EntityType.Soldier, new(3, -2), P2),
            new(5, EntityType.Healer, new(3, 0), P2),
            new(6, EntityType.Knight, new(5, 2), P2),
            new(8, EntityType.Base, new(4, 4), P2),
        ],
    };

    /// <summary>
    /// The tile lists match under a half turn, not a mirror: x becomes -x, and y becomes 2 - y in
    /// even columns but 1 - y in odd ones. Player 1's spawn tile (-6, 3) thus answers to (6, -1),
    /// and (-3, -2) to (3, 3). The obstacle at (0, 1) is its own partner. Obstacles may also lie
    /// beyond a column's ranges, as (-1, -5) and (-1, 6) do. Ids 11 and 12 belong to the bases.
    /// </summary>
    public static readonly MapDefinition Forest = new()
    {
        WalkableColumns =
        [
            new(-6, [(-3, 3)]),
            new(-5, [(-4, 2), (4, 5)]),
            new(-4, [(-4, -2), (0, 3), (6, 6)]),
            new(-3, [(-4, -2), (0, 5)]),
            new(-2, [(-4, -4), (-2, 3), (6, 6)]),
            new(-1, [(-4, -4), (-2, 5)]),
            new(0, [(-4, 0), (2, 6)]),
            new(1, [(-4, 3), (5, 5)]),
            new(2, [(-4, -4), (-1, 4), (6, 6)]),
            new(3, [(-4, 1), (3, 5)]),
            new(4, [(-4, -4), (-1, 2), (4, 6)]),
            new(5, [(-4, -3), (-1, 5)]),
            new(6, [(-1, 5)]),
        ],
        Obstacles =
        [
            new(-6, 4), new(-5, 3), new(-4, -1), new(-4, 4), new(-3, 6), new(-2, -3), new(-2, 4),
            new(-1, -5), new(-1, -3), new(-1, 6), new(0, 1), new(1, -5), new(1, 4), new(1, 6),
            new(2, -2), new(2, 5), new(3, -5), new(4, -2), new(4, 3), new(5, -2), new(6, -2),
        ],
        Holes = [new(-4, 5), new(-3, -1), new(-2, 5), new(2, -3), new(3, 2), new(4, -3)],
        Bonus = [new(-5, 4), new(0, -1), new(0, 3), new(5, -3)],
        Player1Spawns = [new(-3, -2), new(-6, 3)],
        Player2Spawns = [new(3, 3), new(6, -1)],
        StartingUnits =
        [
            new(1, EntityType.Soldier, new(-5, 5), P1),
            new(2, EntityType.Scout, new(-2, -4), P1),
            new(3, EntityType.Healer, new(-4, 0), P1),
            new(4, EntityType.Knight, new(-2, -1), P1),
            new(5, EntityType.Archer, new(-6, 2), P1),
            new(11, EntityType.Base, new(-4, -3), P1),
            new(6, EntityType.Soldier, new(5, -4), P2),
            new(7, EntityType.Scout, new(2, 6), P2),
            new(8, EntityType.Healer, new(5, 2), P2),
            new(9, EntityType.Knight, new(2, 3), P2),
            new(10, EntityType.Archer, new(6, 0), P2),
            new(12, EntityType.Base, new(4, 5), P2),
        ],
    };

    /// <summary>
    /// Mirrored like Desert, (x, y) to (-x, y), and player 2's copy of a unit has player 1's id
    /// plus 5: the Knight at (-5, 5) is 1, the one at (5, 5) is 6. The holes around column 0 split
    /// it into y = -5 to -4 and y = 1 to 3, with holes at -3 to 0 between them.
    /// </summary>
    public static readonly MapDefinition Lava = new()
    {
        WalkableColumns =
        [
            new(-10, [(0, 5)]),
            new(-9, [(-2, 2), (4, 5)]),
            new(-8, [(-2, 5)]),
            new(-7, [(-3, -1), (1, 5)]),
            new(-6, [(-3, -1), (2, 5)]),
            new(-5, [(-4, -3), (-1, -1), (1, 5)]),
            new(-4, [(-4, -3), (-1, 4)]),
            new(-3, [(-5, 0), (2, 3)]),
            new(-2, [(-5, -3), (0, 3)]),
            new(-1, [(-5, -4), (0, 2)]),
            new(0, [(-5, -4), (1, 3)]),
            new(1, [(-5, -4), (0, 2)]),
            new(2, [(-5, -3), (0, 3)]),
            new(3, [(-5, 0), (2, 3)]),
            new(4, [(-4, -3), (-1, 4)]),
            new(5, [(-4, -3), (-1, -1), (1, 5)]),
            new(6, [(-3, -1), (2, 5)]),
            new(7, [(-3, -1), (1, 5)]),
            new(8, [(-2, 5)]),
            new(9, [(-2, 2), (4, 5)]),
            new(10, [(0, 5)]),
        ],
        Obstacles =
        [
            new(-9, 3), new(-6, 6), new(-5, -2), new(-4, -2), new(-3, 1),
            new(3, 1), new(4, -2), new(5, -2), new(6, 6), new(9, 3),
        ],
        Holes =
        [
            new(-7, 0), new(-6, 1), new(-6, 0), new(-5, 0), new(-2, -1), new(-2, -2), new(-1, -1), new(-1, -2),
            new(-1, -3), new(0, 0), new(0, -1), new(0, -2), new(0, -3), new(1, -1), new(1, -2), new(1, -3),
            new(2, -1), new(2, -2), new(5, 0), new(6, 0), new(6, 1), new(7, 0),
        ],
        Bonus = [new(-6, 3), new(0, -4), new(6, 3)],
        Player1Spawns = [new(-10, 3), new(-5, -3)],
        Player2Spawns = [new(5, -3), new(10, 3)],
        StartingUnits =
        [
            new(1, EntityType.Knight, new(-5, 5), P1),
            new(2, EntityType.Scout, new(-9, 2), P1),
            new(3, EntityType.Healer, new(-5, 1), P1),
            new(4, EntityType.Archer, new(-5, -4), P1),
            new(5, EntityType.Base, new(-9, 5), P1),
            new(6, EntityType.Knight, new(5, 5), P2),
            new(7, EntityType.Scout, new(9, 2), P2),
            new(8, EntityType.Healer, new(5, 1), P2),
            new(9, EntityType.Archer, new(5, -4), P2),
            new(10, EntityType.Base, new(9, 5), P2),
        ],
    };

    /// <summary>
    /// Returns the shared table itself, or null for an unknown id. InitialStateProvider turns null
    /// into empty lists and copies the arrays before passing them on.
    /// </summary>
    public static MapDefinition? ForId(int mapId) => mapId switch
    {
        (int)MapType.Desert => Desert,
        (int)MapType.Forest => Forest,
        (int)MapType.Lava => Lava,
        _ => null,
    };
}
