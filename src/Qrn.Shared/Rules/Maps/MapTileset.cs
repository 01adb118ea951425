namespace Qrn.Shared.Rules;

/// <summary>
/// The position lists of one map. Bonus and spawn tiles are also walkable; holes and obstacles never are.
/// Owned by the board built from it.
/// </summary>
public sealed class MapTileset
{
    public MapTileset(
        Position[] walkableTiles,
        Position[] obstacleTiles,
        Position[] holeTiles,
        Position[] bonusTiles,
        Position[] player1SpawnTiles,
        Position[] player2SpawnTiles,
        Position[] allMapTiles)
    {
        WalkableTiles = walkableTiles ?? throw new ArgumentNullException(nameof(walkableTiles));
        ObstacleTiles = obstacleTiles ?? throw new ArgumentNullException(nameof(obstacleTiles));
        HoleTiles = holeTiles ?? throw new ArgumentNullException(nameof(holeTiles));
        BonusTiles = bonusTiles ?? throw new ArgumentNullException(nameof(bonusTiles));
        Player1SpawnTiles = player1SpawnTiles ?? throw new ArgumentNullException(nameof(player1SpawnTiles));
        Player2SpawnTiles = player2SpawnTiles ?? throw new ArgumentNullException(nameof(player2SpawnTiles));
        AllMapTiles = allMapTiles ?? throw new ArgumentNullException(nameof(allMapTiles));
    }

    public MapTileset()
        : this([], [], [], [], [], [], [])
    {
    }

    /// <summary>Every plain tile, bonus and spawn tiles included, by ascending x and then y.</summary>
    public Position[] WalkableTiles { get; }

    public Position[] ObstacleTiles { get; }

    public Position[] HoleTiles { get; }

    public Position[] BonusTiles { get; }

    public Position[] Player1SpawnTiles { get; }

    public Position[] Player2SpawnTiles { get; }

    /// <summary>The walkable, obstacle and hole lists, concatenated.</summary>
    public Position[] AllMapTiles { get; }

    public MapTileset Clone() => new(
        (Position[])WalkableTiles.Clone(),
        (Position[])ObstacleTiles.Clone(),
        (Position[])HoleTiles.Clone(),
        (Position[])BonusTiles.Clone(),
        (Position[])Player1SpawnTiles.Clone(),
        (Position[])Player2SpawnTiles.Clone(),
        (Position[])AllMapTiles.Clone());
}
