using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Client.Tests.Shell.Support;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

/// <summary>The board previews drawn in a real window: each map's own ground and the sides' tiles where the
/// framing puts them.</summary>
public sealed class BoardWindowTests : IDisposable
{
    private readonly ClientSnapshot _snapshot = new();

    public void Dispose() => _snapshot.Dispose();

    [WindowFact]
    public void TheLavaMapShowsItsHolesAsGlowingPools()
    {
        PngImage image = Snapshot(MapType.Lava);
        MapTileset tileset = InitialStateProvider.GetMapTileset((int)MapType.Lava);

        Assert.All(tileset.HoleTiles, hole =>
        {
            var pool = MeanAt(image, tileset, hole);
            Assert.True(pool.R > 200 && pool.B < 120, "lava pool " + ClientSnapshot.Show(pool));
        });
        var rock = MeanAt(image, tileset, QuietTile(MapType.Lava));
        Assert.True(rock.R < 140, "rock " + ClientSnapshot.Show(rock));
    }

    [WindowFact]
    public void TheDesertShowsSand()
    {
        PngImage image = Snapshot(MapType.Desert);
        MapTileset tileset = InitialStateProvider.GetMapTileset((int)MapType.Desert);

        var sand = MeanAt(image, tileset, QuietTile(MapType.Desert));
        Assert.True(sand.R > 170 && sand.R > sand.B + 40, "sand " + ClientSnapshot.Show(sand));
    }

    [WindowFact]
    public void PlayerOnesSpawnTilesShowBlueOnTheForest()
    {
        PngImage image = Snapshot(MapType.Forest);
        MapTileset tileset = InitialStateProvider.GetMapTileset((int)MapType.Forest);

        // One of them may carry a move mark of the preview's selection; the other shows the plain owner colour.
        // Sampled beside the portal ring in the middle of the tile.
        var spawns = tileset.Player1SpawnTiles.Select(t => MeanAt(image, tileset, t, new Vector2(1.4f, 0f))).ToArray();
        Assert.True(spawns.Any(c => c.B > c.R + 40), "player 1 spawns " + string.Join(" ", spawns.Select(ClientSnapshot.Show)));
    }

    /// <summary>A plain tile far from every unit of the preview: no mark, no unit, no icon on it.</summary>
    private static Position QuietTile(MapType map)
    {
        GameState state = BoardPreview.PreviewState(map);
        return state.Map.Tiles.Values
            .Where(t => t.Type == TileType.Default)
            .Select(t => t.Position)
            .First(p => state.Entities.All(e => Position.Distance(e.Position, p) > 2.5f
                && e.OccupiedBaseTiles.All(ring => Position.Distance(ring, p) > 1.5f)));
    }

    private PngImage Snapshot(MapType map) => _snapshot.Render(BoardPreview.SceneNames[map], 40);

    /// <summary>The mean colour of a small square at a tile's centre, placed by the same framing as the scene.</summary>
    private static (double R, double G, double B) MeanAt(PngImage image, MapTileset tileset, Position tile, Vector2 offset = default)
    {
        (Vector2 camera, float size) = BoardFraming.Frame(tileset, image.Width, image.Height);
        float pixelsPerUnit = image.Height / (2f * size);
        Vector2 world = BoardGeometry.WorldPosition(tile) + offset;
        int x = (int)MathF.Round((image.Width / 2f) + ((world.X - camera.X) * pixelsPerUnit));
        int y = (int)MathF.Round((image.Height / 2f) - ((world.Y - camera.Y) * pixelsPerUnit));
        return image.Mean(x - 3, y - 3, 6, 6);
    }
}
