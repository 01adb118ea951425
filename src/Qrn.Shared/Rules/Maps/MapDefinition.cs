/*
 * Describes one map compactly and expands it on request. Walkable tiles are kept as y ranges per
 * column, the other tiles as plain lists. InitialStateProvider builds a MapTileset and the
 * starting units from it.
 */
namespace Qrn.Shared.Rules;

/// <summary>A column of a map's walkable tiles: y ranges, both ends included, in ascending order.</summary>
internal readonly record struct WalkableColumn(int X, (int From, int To)[] Ranges);

internal readonly record struct StartingUnit(int EntityId, EntityType Type, Position Position, bool IsPlayer1);

/// <summary>The built-in tables of one map. Never handed out: callers get fresh copies.</summary>
internal sealed class MapDefinition
{
    public required WalkableColumn[] WalkableColumns { get; init; }

    public required Position[] Obstacles { get; init; }

    public required Position[] Holes { get; init; }

    public required Position[] Bonus { get; init; }

    public required Position[] Player1Spawns { get; init; }

    public required Position[] Player2Spawns { get; init; }

    public required StartingUnit[] StartingUnits { get; init; }

    /// <summary>
    /// Nothing is sorted here: the tiles come out by ascending x and y only because the tables are
    /// written that way.
    /// </summary>
    public Position[] ExpandWalkable()
    {
        var tiles = new List<Position>();
        foreach (WalkableColumn column in WalkableColumns)
        {
            foreach ((int from, int to) in column.Ranges)
            {
                // Both ends count: column -4 with (-2, -1) and (1, 4) gives y = -2, -1, 1, 2, 3,
                // 4.
                for (int y = from; y <= to; y++)
                {
                    tiles.Add(new Position(column.X, y));
                }
            }
        }

        return tiles.ToArray();
    }

    /// <summary>
    /// Bonus and spawn tiles are left out because the walkable ranges already contain them; adding
    /// them would list them twice.
    /// </summary>
    public Position[] ExpandAll() => [.. ExpandWalkable(), .. Obstacles, .. Holes];

    public List<Entity> CreateStartingUnits()
    {
        var units = new List<Entity>(StartingUnits.Length);
        foreach (StartingUnit unit in StartingUnits)
        {
            units.Add(new Entity(unit.Type, unit.EntityId, unit.Position, unit.IsPlayer1));
        }

        return units;
    }
}
