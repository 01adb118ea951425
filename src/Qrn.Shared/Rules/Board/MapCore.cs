using System.Collections.Immutable;

namespace Qrn.Shared.Rules;

/// <summary>
/// The hex board of one match: columns of hexagons where every odd column sits half a tile towards +y.
/// Holds terrain only; the queries that depend on units read them from the match state.
/// Every query returns a new list that the caller owns.
/// </summary>
public sealed class MapCore
{
    /// <summary>Neighbour offsets of a tile in an even column, in the order every walk uses.</summary>
    public static readonly ImmutableArray<Position> evenRowDirections =
    [
        new(0, 1), new(1, 0), new(1, -1), new(0, -1), new(-1, -1), new(-1, 0),
    ];

    /// <summary>Neighbour offsets of a tile in an odd column (negative odd columns included).</summary>
    public static readonly ImmutableArray<Position> oddRowDirections =
    [
        new(0, 1), new(1, 1), new(1, 0), new(0, -1), new(-1, 0), new(-1, 1),
    ];

    private const int StackLimit = 1024;
    private const int MaxRadiusWalk = 2047;
    private const int PrecomputedRadius = 8;

    // Axial offsets of every position within PrecomputedRadius steps of the origin, in walk order.
    // Declared after the direction tables, which it is built from.
    private static readonly ImmutableArray<Position> AxialWalkOrder = ToAxial(WalkRings(new Position(0, 0), PrecomputedRadius));

    private readonly BoardLayout _layout;
    private MapTileset? _tileset;
    private MapTiles? _tiles;

    public MapCore(MapTileset tileset)
    {
        ArgumentNullException.ThrowIfNull(tileset);
        _layout = new BoardLayout(tileset);
        _tileset = tileset;
    }

    private MapCore(BoardLayout layout)
    {
        _layout = layout;
    }

    /// <summary>The tile lists this board was built from.</summary>
    public MapTileset MapTileset => _tileset ??= _layout.Tileset.Clone();

    /// <summary>Every tile of the map, in insertion order: bonus, player-1 spawn, player-2 spawn, obstacle, plain, hole.</summary>
    public MapTiles Tiles => _tiles ??= new MapTiles(_layout);

    /// <summary>
    /// A fresh board of the same map with every tile back to its default mode. Equivalent to building a
    /// board from a copy of <see cref="MapTileset"/>, but shares the fixed terrain instead of rebuilding it.
    /// </summary>
    public MapCore Clone() => new(_layout);

    internal static ReadOnlySpan<Position> DirectionsFor(Position center) =>
        (center.x & 1) != 0 ? oddRowDirections.AsSpan() : evenRowDirections.AsSpan();

    public bool CheckIfMapContainsTile(Position tilePos) => _layout.IndexOf(tilePos) != BoardLayout.NoTile;

    /// <summary>The six neighbours in direction-table order, off-board ones included.</summary>
    public List<Position> GetSurroundingTiles(Position center)
    {
        ReadOnlySpan<Position> directions = DirectionsFor(center);
        var result = new List<Position>(6);
        foreach (Position direction in directions)
        {
            result.Add(Position.Add(center, direction));
        }

        return result;
    }

    /// <summary>
    /// Every board position within radius steps of start, start first, nearer rings before farther ones.
    /// Terrain is ignored and the walk passes through off-board positions.
    /// </summary>
    public List<Position> GetTilesInRadius(Position start, int radius)
    {
        radius = Math.Min(radius, _layout.StepsToCoverFrom(start));
        var result = new List<Position>();
        if (radius <= 0)
        {
            if (CheckIfMapContainsTile(start))
            {
                result.Add(start);
            }

            return result;
        }

        if (radius <= PrecomputedRadius)
        {
            // start + axial offset, back in column/row form.
            int count = 1 + 3 * radius * (radius + 1);
            int startRow = start.y - (start.x >> 1);
            foreach (Position offset in AxialWalkOrder.AsSpan(0, count))
            {
                int x = start.x + offset.x;
                var position = new Position(x, startRow + offset.y + (x >> 1));
                if (CheckIfMapContainsTile(position))
                {
                    result.Add(position);
                }
            }

            return result;
        }

        foreach (Position position in WalkRings(start, radius))
        {
            if (CheckIfMapContainsTile(position))
            {
                result.Add(position);
            }
        }

        return result;
    }

    /// <summary>
    /// Whether <see cref="GetTilesInRadius"/> from start lists the target, without building the list: the
    /// target is on the board and at most radius hex steps away (the same answer for the same inputs).
    /// </summary>
    internal bool IsInRadius(Position start, int radius, Position target)
    {
        radius = Math.Min(radius, _layout.StepsToCoverFrom(start));
        if (radius <= 0)
        {
            return target == start && CheckIfMapContainsTile(target);
        }

        CheckRadiusWalk(radius);
        if (!CheckIfMapContainsTile(target))
        {
            return false;
        }

        // In axial form (see ToAxial) the six steps are (0,±1), (±1,0) and ±(1,-1).
        long dq = (long)target.x - start.x;
        long dr = ((long)target.y - (target.x >> 1)) - ((long)start.y - (start.x >> 1));
        return (Math.Abs(dq) + Math.Abs(dr) + Math.Abs(dq + dr)) / 2 <= radius;
    }

    /// <summary>
    /// Every position within radius steps of start, ring by ring: each ring is the previous ring's unseen
    /// neighbours, taken in ring order and direction-table order.
    /// </summary>
    internal static List<Position> WalkRings(Position start, int radius)
    {
        CheckRadiusWalk(radius);
        radius = Math.Max(radius, 0);

        // Seen positions live in a square grid around start: a step changes each coordinate by at most one.
        int side = 2 * radius + 1;
        int cells = side * side;
        Span<bool> seen = cells <= StackLimit ? stackalloc bool[cells] : new bool[cells];
        seen.Clear();
        var collected = new List<Position>(1 + 3 * radius * (radius + 1)) { start };
        seen[GridCell(start, start, radius, side)] = true;
        int ringStart = 0;
        for (int pass = 1; pass <= radius; pass++)
        {
            int ringEnd = collected.Count;
            for (int i = ringStart; i < ringEnd; i++)
            {
                Position center = collected[i];
                foreach (Position direction in DirectionsFor(center))
                {
                    Position next = Position.Add(center, direction);
                    int cell = GridCell(next, start, radius, side);
                    if (!seen[cell])
                    {
                        seen[cell] = true;
                        collected.Add(next);
                    }
                }
            }

            ringStart = ringEnd;
        }

        return collected;
    }

    private static void CheckRadiusWalk(int radius)
    {
        // Only a start thousands of steps off the board with as large a radius gets here; unit ranges are single digits.
        if (radius > MaxRadiusWalk)
        {
            throw new ArgumentOutOfRangeException(
                nameof(radius), radius, $"A radius walk may cover at most {MaxRadiusWalk} steps to reach the board");
        }
    }

    private static int GridCell(Position position, Position start, int radius, int side) =>
        (position.x - start.x + radius) * side + (position.y - start.y + radius);

    // Axial form: row' = y - (x >> 1). Both direction tables then become the same six steps, so a walk's
    // order around any start is the order around the origin, shifted.
    private static ImmutableArray<Position> ToAxial(List<Position> positions)
    {
        var axial = ImmutableArray.CreateBuilder<Position>(positions.Count);
        foreach (Position p in positions)
        {
            axial.Add(new Position(p.x, p.y - (p.x >> 1)));
        }

        return axial.MoveToImmutable();
    }

    /// <summary>
    /// The tiles a unit of the given side can walk to in range steps: own units are walked through,
    /// enemy units, obstacles and holes block. The start is included only when walked back onto.
    /// </summary>
    public List<Position> GetTilesInMoveRange(Position start, int range, bool iAmPlayer1, GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        return GetTilesInMoveRange(start, range, iAmPlayer1, gameState.Entities);
    }

    internal List<Position> GetTilesInMoveRange(Position start, int range, bool iAmPlayer1, IReadOnlyList<Entity> entities)
    {
        var result = new List<Position>();
        Walk(start, range, iAmPlayer1, entities, sight: false, result, BoardLayout.NoTile);
        return result;
    }

    /// <summary>Whether the move walk reaches the target, without listing the walk.</summary>
    internal bool IsInMoveRange(Position start, int range, bool iAmPlayer1, IReadOnlyList<Entity> entities, Position target)
    {
        int targetIndex = _layout.IndexOf(target);
        return targetIndex != BoardLayout.NoTile
            && Walk(start, range, iAmPlayer1, entities, sight: false, null, targetIndex);
    }

    /// <summary>
    /// The tiles a unit of the given side can see in range steps. Obstacles, tiles covered by any base and
    /// tiles with an enemy unit are seen but block the view beyond; holes do not block.
    /// </summary>
    public List<Position> GetUnfoggedTiles(Position start, int range, bool iAmPlayer1, GameState gameState)
    {
        ArgumentNullException.ThrowIfNull(gameState);
        return GetUnfoggedTiles(start, range, iAmPlayer1, gameState.Entities);
    }

    internal List<Position> GetUnfoggedTiles(Position start, int range, bool iAmPlayer1, IReadOnlyList<Entity> entities)
    {
        var result = new List<Position>();
        Walk(start, range, iAmPlayer1, entities, sight: true, result, BoardLayout.NoTile);
        return result;
    }

    // Adds the reached tiles to result, if given, in walk order; stops early and answers true once the target
    // tile (a tile index, or NoTile for none) is reached.
    private bool Walk(
        Position start, int range, bool iAmPlayer1, IReadOnlyList<Entity> entities, bool sight, List<Position>? result, int target)
    {
        if (range <= 0)
        {
            return false;
        }

        int count = _layout.Count;
        OwningForce self = iAmPlayer1 ? OwningForce.Player1 : OwningForce.Player2;
        Span<byte> occupants = count <= StackLimit ? stackalloc byte[count] : new byte[count];
        Span<bool> visited = count <= StackLimit ? stackalloc bool[count] : new bool[count];
        Span<bool> coveredByBase = count <= StackLimit ? stackalloc bool[count] : new bool[count];
        Span<int> frontier = count <= StackLimit ? stackalloc int[count] : new int[count];
        Span<int> nextFrontier = count <= StackLimit ? stackalloc int[count] : new int[count];
        visited.Clear();
        FillOccupants(entities, occupants);
        if (sight)
        {
            FillBaseCover(entities, coveredByBase);
        }

        // The start may lie off the board, so its neighbours come from the direction table.
        Span<int> startNeighbours = stackalloc int[6];
        ReadOnlySpan<Position> directions = DirectionsFor(start);
        for (int d = 0; d < 6; d++)
        {
            startNeighbours[d] = _layout.IndexOf(Position.Add(start, directions[d]));
        }

        int frontierCount = 0;
        for (int pass = 1; pass <= range; pass++)
        {
            int nextCount = 0;
            int sources = pass == 1 ? 1 : frontierCount;
            for (int f = 0; f < sources; f++)
            {
                ReadOnlySpan<int> neighbours = pass == 1
                    ? startNeighbours
                    : _layout.Neighbours.AsSpan(frontier[f] * 6, 6);
                foreach (int n in neighbours)
                {
                    if (n == BoardLayout.NoTile || visited[n])
                    {
                        continue;
                    }

                    TileType type = _layout.Types[n];
                    var occupant = (OwningForce)occupants[n];
                    bool enemyThere = occupant != OwningForce.None && occupant != self;
                    if (sight)
                    {
                        visited[n] = true;
                        result?.Add(_layout.Positions[n]);
                        if (n == target)
                        {
                            return true;
                        }

                        if (type != TileType.Obstacle && !coveredByBase[n] && !enemyThere)
                        {
                            nextFrontier[nextCount++] = n;
                        }
                    }
                    else if (type != TileType.Obstacle && type != TileType.Hole && !enemyThere)
                    {
                        visited[n] = true;
                        result?.Add(_layout.Positions[n]);
                        if (n == target)
                        {
                            return true;
                        }

                        nextFrontier[nextCount++] = n;
                    }
                }
            }

            if (nextCount == 0)
            {
                break;
            }

            nextFrontier[..nextCount].CopyTo(frontier);
            frontierCount = nextCount;
        }

        return false;
    }

    // The side of the first unit standing exactly on each tile; a base's ring has no occupant.
    private void FillOccupants(IReadOnlyList<Entity> entities, Span<byte> occupants)
    {
        occupants.Clear();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            int index = _layout.IndexOf(entity.Position);
            if (index != BoardLayout.NoTile && occupants[index] == (byte)OwningForce.None)
            {
                occupants[index] = (byte)(entity.IsPlayer1 ? OwningForce.Player1 : OwningForce.Player2);
            }
        }
    }

    private void FillBaseCover(IReadOnlyList<Entity> entities, Span<bool> covered)
    {
        covered.Clear();
        for (int i = 0; i < entities.Count; i++)
        {
            Entity entity = entities[i];
            if (entity.Type != EntityType.Base)
            {
                continue;
            }

            MarkCovered(entity.Position, covered);
            foreach (Position ringTile in entity.OccupiedBaseTiles)
            {
                MarkCovered(ringTile, covered);
            }
        }
    }

    private void MarkCovered(Position position, Span<bool> covered)
    {
        int index = _layout.IndexOf(position);
        if (index != BoardLayout.NoTile)
        {
            covered[index] = true;
        }
    }

    /// <summary>The given side's spawn tiles, in tile order.</summary>
    public List<Position> GetSpawnTilesForOwner(OwningForce owner)
    {
        var result = new List<Position>();
        for (int i = 0; i < _layout.Count; i++)
        {
            if (_layout.Types[i] == TileType.Spawn && _layout.Owners[i] == owner)
            {
                result.Add(_layout.Positions[i]);
            }
        }

        return result;
    }

    /// <summary>Whether <see cref="GetSpawnTilesForOwner"/> lists the tile, without building the list.</summary>
    internal bool IsSpawnTileOf(Position position, OwningForce owner)
    {
        int index = _layout.IndexOf(position);
        return index != BoardLayout.NoTile && _layout.Types[index] == TileType.Spawn && _layout.Owners[index] == owner;
    }

    /// <summary>The number of bonus tiles the state records as held by the given side.</summary>
    public int GetBonusTileCountForPlayerType(GameState state, OwningForce force)
    {
        ArgumentNullException.ThrowIfNull(state);
        return GetBonusTileCountForPlayerType(state.animoTileOwnerLookup, force);
    }

    internal int GetBonusTileCountForPlayerType(IReadOnlyDictionary<Position, OwningForce> bonusOwners, OwningForce force)
    {
        int held = 0;
        for (int i = 0; i < _layout.Count; i++)
        {
            if (_layout.Types[i] == TileType.Bonus
                && bonusOwners.TryGetValue(_layout.Positions[i], out OwningForce owner) && owner == force)
            {
                held++;
            }
        }

        return held;
    }

    /// <summary>Neutral bonus tiles on which a unit of the given side stands, in tile order.</summary>
    public List<Position> GetNeutralBonusTilesWithOccupant(GameState state, bool isPlayer1)
    {
        ArgumentNullException.ThrowIfNull(state);
        return GetNeutralBonusTilesWithOccupant(state.animoTileOwnerLookup, state.Entities, isPlayer1);
    }

    internal List<Position> GetNeutralBonusTilesWithOccupant(
        IReadOnlyDictionary<Position, OwningForce> bonusOwners, IReadOnlyList<Entity> entities, bool isPlayer1)
    {
        var result = new List<Position>();
        int count = _layout.Count;
        Span<byte> occupants = count <= StackLimit ? stackalloc byte[count] : new byte[count];
        FillOccupants(entities, occupants);
        var self = (byte)(isPlayer1 ? OwningForce.Player1 : OwningForce.Player2);
        for (int i = 0; i < count; i++)
        {
            if (_layout.Types[i] == TileType.Bonus
                && bonusOwners.TryGetValue(_layout.Positions[i], out OwningForce owner) && owner == OwningForce.None
                && occupants[i] == self)
            {
                result.Add(_layout.Positions[i]);
            }
        }

        return result;
    }

    /// <summary>The neighbour offset that brings current nearest to end; ties go to the earlier offset.</summary>
    public Position GetDirectionToEnd(Position current, Position end)
    {
        ReadOnlySpan<Position> directions = DirectionsFor(current);
        Position best = directions[0];
        float bestDistance = Position.Distance(Position.Add(current, best), end);
        for (int d = 1; d < directions.Length; d++)
        {
            float distance = Position.Distance(Position.Add(current, directions[d]), end);
            if (distance < bestDistance)
            {
                best = directions[d];
                bestDistance = distance;
            }
        }

        return best;
    }

    /// <summary>
    /// Steps from start towards end; stops at end or at the last board position before a step leaves the board.
    /// Every step strictly shortens the raw distance, so the walk always ends.
    /// </summary>
    public List<Position> GetLineBetweenTiles(Position start, Position end)
    {
        var line = new List<Position> { start };
        Position current = start;
        while (current != end)
        {
            Position next = Position.Add(current, GetDirectionToEnd(current, end));
            if (!CheckIfMapContainsTile(next))
            {
                break;
            }

            line.Add(next);
            current = next;
        }

        return line;
    }
}
