namespace Qrn.Shared.Rules;

/// <summary>The three maps' tile tables and starting units, and the root state of a match.</summary>
public static class InitialStateProvider
{
    public static MapTileset GetMapTileset(int mapId) => throw new NotImplementedException();

    public static List<Entity> LoadMap0InitialEntities() => throw new NotImplementedException();

    public static List<Entity> LoadMap1InitialEntities() => throw new NotImplementedException();

    public static List<Entity> LoadMap2InitialEntities() => throw new NotImplementedException();

    public static void SetBaseOccupiedTiles(List<Entity> entities, MapCore map) => throw new NotImplementedException();

    public static string GetMapNameFromId(int mapId) => throw new NotImplementedException();

    public static Position[] GetWalkableMapTiles(int mapId) => throw new NotImplementedException();

    public static Position[] GetObstacleTiles(int mapId) => throw new NotImplementedException();

    public static Position[] GetHoleTiles(int mapId) => throw new NotImplementedException();

    public static Position[] GetBonusTiles(int mapId) => throw new NotImplementedException();

    public static Position[] GetPlayer1SpawnTiles(int mapId) => throw new NotImplementedException();

    public static Position[] GetPlayer2SpawnTiles(int mapId) => throw new NotImplementedException();

    public static Position[] GetAllMapTiles(int mapId) => throw new NotImplementedException();
}
