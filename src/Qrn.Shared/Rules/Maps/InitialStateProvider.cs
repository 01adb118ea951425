using Qrn.Shared.Records;

namespace Qrn.Shared.Rules;

/// <summary>The three maps' tile tables and starting units, and the root state of a match.</summary>
public static class InitialStateProvider
{
    public const string UnknownMapName = "Unknown";
    public const string InvalidMapIdMessage = "GetInitialStateForMap: invalid map ID";

    /// <summary>
    /// The root state of a match: its map's starting units on a fresh board, bases given their rings,
    /// and the match's command log replayed. Every call builds new objects.
    /// </summary>
    /// <exception cref="ArgumentException">The map id names no map.</exception>
    public static GameState GetInitialStateForMatch(MatchData data)
    {
        ArgumentNullException.ThrowIfNull(data);

        // The stored id is 64-bit: check it before narrowing, or 2^32 would read as map 0.
        List<Entity> units = data.MapId switch
        {
            (long)MapType.Desert => LoadMap0InitialEntities(),
            (long)MapType.Forest => LoadMap1InitialEntities(),
            (long)MapType.Lava => LoadMap2InitialEntities(),
            _ => throw new ArgumentException(InvalidMapIdMessage),
        };

        var board = new MapCore(GetMapTileset((int)data.MapId));
        SetBaseOccupiedTiles(units, board);
        return GameState.LoadInitialState(data, units, board);
    }

    /// <summary>A fresh tileset of map 0, 1 or 2; any other id gives the empty tileset.</summary>
    public static MapTileset GetMapTileset(int mapId)
    {
        MapDefinition? map = MapTables.ForId(mapId);
        if (map is null)
        {
            return new MapTileset();
        }

        return new MapTileset(
            map.ExpandWalkable(),
            Copy(map.Obstacles),
            Copy(map.Holes),
            Copy(map.Bonus),
            Copy(map.Player1Spawns),
            Copy(map.Player2Spawns),
            map.ExpandAll());
    }

    public static List<Entity> LoadMap0InitialEntities() => MapTables.Desert.CreateStartingUnits();

    public static List<Entity> LoadMap1InitialEntities() => MapTables.Forest.CreateStartingUnits();

    public static List<Entity> LoadMap2InitialEntities() => MapTables.Lava.CreateStartingUnits();

    /// <summary>Gives every base its ring: the six positions around it, off-board ones included.</summary>
    public static void SetBaseOccupiedTiles(List<Entity> entities, MapCore map)
    {
        ArgumentNullException.ThrowIfNull(entities);
        ArgumentNullException.ThrowIfNull(map);
        foreach (Entity entity in entities)
        {
            if (entity.Type == EntityType.Base)
            {
                entity.SetOccupiedTiles(map.GetSurroundingTiles(entity.Position));
            }
        }
    }

    public static string GetMapNameFromId(int mapId) =>
        Enum.IsDefined((MapType)mapId) ? ((MapType)mapId).ToString() : UnknownMapName;

    public static Position[] GetWalkableMapTiles(int mapId) => MapTables.ForId(mapId)?.ExpandWalkable() ?? [];

    public static Position[] GetObstacleTiles(int mapId) => Copy(MapTables.ForId(mapId)?.Obstacles);

    public static Position[] GetHoleTiles(int mapId) => Copy(MapTables.ForId(mapId)?.Holes);

    public static Position[] GetBonusTiles(int mapId) => Copy(MapTables.ForId(mapId)?.Bonus);

    public static Position[] GetPlayer1SpawnTiles(int mapId) => Copy(MapTables.ForId(mapId)?.Player1Spawns);

    public static Position[] GetPlayer2SpawnTiles(int mapId) => Copy(MapTables.ForId(mapId)?.Player2Spawns);

    public static Position[] GetAllMapTiles(int mapId) => MapTables.ForId(mapId)?.ExpandAll() ?? [];

    private static Position[] Copy(Position[]? tiles) => tiles is null ? [] : (Position[])tiles.Clone();
}
