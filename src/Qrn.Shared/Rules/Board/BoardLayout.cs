namespace Qrn.Shared.Rules;

/// <summary>
/// The fixed terrain of one tileset, shared by every board cloned from the same board:
/// tiles in insertion order, a position index and each tile's six neighbours as tile indices.
/// Immutable once built, so boards copy nothing but a reference.
/// </summary>
internal sealed class BoardLayout
{
    public const int NoTile = -1;

    private const long MaxGridCells = 1 << 16;

    private readonly Dictionary<Position, int> _indexByPosition;
    private readonly int[]? _grid;
    private readonly int _gridWidth;
    private readonly int _gridHeight;

    public BoardLayout(MapTileset tileset)
    {
        Tileset = tileset.Clone();
        int capacity = Tileset.WalkableTiles.Length + Tileset.ObstacleTiles.Length + Tileset.HoleTiles.Length
            + Tileset.BonusTiles.Length + Tileset.Player1SpawnTiles.Length + Tileset.Player2SpawnTiles.Length;
        var positions = new List<Position>(capacity);
        var types = new List<TileType>(capacity);
        var owners = new List<OwningForce>(capacity);
        _indexByPosition = new Dictionary<Position, int>(capacity);

        void AddAll(Position[] list, TileType type, OwningForce owner)
        {
            foreach (Position position in list)
            {
                // The first kind inserted wins when a position is listed twice.
                if (_indexByPosition.TryAdd(position, positions.Count))
                {
                    positions.Add(position);
                    types.Add(type);
                    owners.Add(owner);
                }
            }
        }

        AddAll(Tileset.BonusTiles, TileType.Bonus, OwningForce.None);
        AddAll(Tileset.Player1SpawnTiles, TileType.Spawn, OwningForce.Player1);
        AddAll(Tileset.Player2SpawnTiles, TileType.Spawn, OwningForce.Player2);
        AddAll(Tileset.ObstacleTiles, TileType.Obstacle, OwningForce.None);
        AddAll(Tileset.WalkableTiles, TileType.Default, OwningForce.None);
        AddAll(Tileset.HoleTiles, TileType.Hole, OwningForce.None);

        Positions = positions.ToArray();
        Types = types.ToArray();
        Owners = owners.ToArray();
        if (Positions.Length > 0)
        {
            MinX = Positions.Min(p => p.x);
            MaxX = Positions.Max(p => p.x);
            MinY = Positions.Min(p => p.y);
            MaxY = Positions.Max(p => p.y);
        }

        (_grid, _gridWidth, _gridHeight) = BuildGrid();
        Neighbours = new int[Positions.Length * 6];
        for (int i = 0; i < Positions.Length; i++)
        {
            ReadOnlySpan<Position> directions = MapCore.DirectionsFor(Positions[i]);
            for (int d = 0; d < 6; d++)
            {
                Neighbours[i * 6 + d] = IndexOf(Position.Add(Positions[i], directions[d]));
            }
        }
    }

    /// <summary>A private copy of the lists the layout was built from.</summary>
    public MapTileset Tileset { get; }

    public int Count => Positions.Length;

    public Position[] Positions { get; }

    public TileType[] Types { get; }

    public OwningForce[] Owners { get; }

    /// <summary>Six entries per tile, in direction-table order; <see cref="NoTile"/> off the board.</summary>
    public int[] Neighbours { get; }

    public int MinX { get; }

    public int MaxX { get; }

    public int MinY { get; }

    public int MaxY { get; }

    /// <summary>A walk of more steps than this from start reaches no further tile (a step moves each coordinate by at most one).</summary>
    public int StepsToCoverFrom(Position start)
    {
        if (Count == 0)
        {
            return 0;
        }

        // In 64 bits: a start anywhere in the 32-bit range must not overflow.
        long steps = Math.Max(Math.Abs((long)start.x - MinX), Math.Abs((long)start.x - MaxX))
            + Math.Max(Math.Abs((long)start.y - MinY), Math.Abs((long)start.y - MaxY));
        return (int)Math.Min(steps, int.MaxValue);
    }

    public int IndexOf(Position position)
    {
        if (_grid is null)
        {
            return _indexByPosition.TryGetValue(position, out int index) ? index : NoTile;
        }

        // Unsigned compares reject both sides of the box; the stored position guards against wrap-around.
        uint column = (uint)(position.x - MinX);
        uint row = (uint)(position.y - MinY);
        if (column >= (uint)_gridWidth || row >= (uint)_gridHeight)
        {
            return NoTile;
        }

        int candidate = _grid[column * (uint)_gridHeight + row];
        return candidate != NoTile && Positions[candidate] == position ? candidate : NoTile;
    }

    // A dense index over the bounding box, for boards small enough to afford one (every built-in map is).
    private (int[]? Grid, int Width, int Height) BuildGrid()
    {
        long width = (long)MaxX - MinX + 1;
        long height = (long)MaxY - MinY + 1;
        if (Positions.Length == 0 || width * height > MaxGridCells)
        {
            return (null, 0, 0);
        }

        var grid = new int[width * height];
        Array.Fill(grid, NoTile);
        for (int i = 0; i < Positions.Length; i++)
        {
            grid[(Positions[i].x - MinX) * height + (Positions[i].y - MinY)] = i;
        }

        return (grid, (int)width, (int)height);
    }
}
