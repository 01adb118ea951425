using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>The backdrop and grid art of one map.</summary>
public sealed record MapBackgroundConfiguration(MapType mapId, ISprite mapBackgroundVisual, ISprite mapGridVisual);

/// <summary>
/// Backdrop and grid of each map. The grid is one picture of the whole board drawn over <see cref="GridArea"/>
/// world units: a ground hex per tile (none for holes; on the lava map its holes are glowing pools). The backdrop
/// reaches far past the board so the window never shows its edge.
/// </summary>
public static class MapArt
{
    /// <summary>How far the backdrop reaches past the board on every side, in world units.</summary>
    public const float BackdropMargin = 60f;

    /// <summary>The world rectangle (y up) the grid picture of these tiles covers.</summary>
    public static RectF GridArea(MapTileset tileset) => BoardGeometry.Bounds(tileset.AllMapTiles);

    public static RectF BackdropArea(MapTileset tileset)
    {
        RectF grid = GridArea(tileset);
        return new RectF(grid.X - BackdropMargin, grid.Y - BackdropMargin, grid.Width + (2 * BackdropMargin), grid.Height + (2 * BackdropMargin));
    }

    public static MapBackgroundConfiguration For(MapType map, MapTileset tileset)
    {
        BoardPalette palette = BoardPalette.For(map);
        return new MapBackgroundConfiguration(map, Backdrop(map, palette), Grid(map, tileset, palette));
    }

    private static ISprite Backdrop(MapType map, BoardPalette palette)
    {
        // Fixed seed: the same map always looks the same.
        var random = new Random(17 + (int)map);
        var marks = new Vector4[90];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = new Vector4((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble());
        }

        return new ProceduralSprite("Backdrop " + map, new(1000, 1000), (r, a, t) =>
        {
            r.FillRect(a, palette.Backdrop.Multiply(t));
            foreach (Vector4 m in marks)
            {
                var at = new Vector2(a.X + (m.X * a.Width), a.Y + (m.Y * a.Height));
                float length = a.Width * (0.01f + (m.Z * 0.03f));
                switch (map)
                {
                    case MapType.Lava:
                        // Glowing cracks: a bent line with a faint halo.
                        var bend = at + new Vector2(length * 0.6f, length * (m.W - 0.5f));
                        var end = bend + new Vector2(length * 0.5f, -length * (m.Z - 0.4f));
                        r.DrawLine(at, bend, length * 0.12f, palette.BackdropDetail.WithAlpha(0.18f).Multiply(t));
                        r.DrawLine(at, bend, length * 0.035f, palette.BackdropDetail.Multiply(t));
                        r.DrawLine(bend, end, length * 0.025f, palette.Accent.Multiply(t));
                        break;
                    case MapType.Forest:
                        r.FillCircle(at, length * 0.5f, palette.BackdropDetail.Multiply(t));
                        r.FillCircle(at + new Vector2(length * 0.3f, length * 0.1f), length * 0.35f, palette.BackdropDetail.Multiply(t));
                        break;
                    default:
                        // Dune ripples.
                        r.DrawLine(at, at + new Vector2(length * 2f, length * 0.15f), length * 0.08f, palette.BackdropDetail.Multiply(t));
                        break;
                }
            }
        });
    }

    private static ISprite Grid(MapType map, MapTileset tileset, BoardPalette palette)
    {
        RectF area = GridArea(tileset);
        var holes = new HashSet<Position>(tileset.HoleTiles);
        Position[] ground = tileset.AllMapTiles.Where(p => !holes.Contains(p)).ToArray();
        Position[] pools = map == MapType.Lava ? tileset.HoleTiles.ToArray() : [];

        return new ProceduralSprite("Grid " + map, new(area.Width * 100f, area.Height * 100f), (r, a, t) =>
        {
            float sx = a.Width / area.Width;
            float sy = a.Height / area.Height;
            var hexSize = new Vector2(BoardGeometry.HexRadius * 2f * sx, BoardGeometry.HexHalfHeight * 2f * sy);
            foreach (Position tile in ground)
            {
                RectF hex = HexArea(tile, area, a, sx, sy, hexSize);
                BoardArt.Hex(r, hex, 0.97f, palette.Ground.Multiply(t));
                BoardArt.HexOutline(r, hex, 0.97f, hexSize.Y * 0.04f, palette.GroundEdge.Multiply(t));
            }

            foreach (Position tile in pools)
            {
                RectF hex = HexArea(tile, area, a, sx, sy, hexSize);
                BoardArt.Hex(r, hex, 1f, palette.BackdropDetail.WithAlpha(0.35f).Multiply(t));
                BoardArt.Hex(r, hex, 0.8f, palette.BackdropDetail.Multiply(t));
                BoardArt.Hex(r, hex, 0.45f, palette.Accent.Multiply(t));
            }
        });
    }

    private static RectF HexArea(Position tile, RectF world, RectF a, float sx, float sy, Vector2 hexSize)
    {
        Vector2 centre = BoardGeometry.WorldPosition(tile);
        var local = new Vector2(a.X + ((centre.X - world.X) * sx), a.Y + ((world.Bottom - centre.Y) * sy));
        return new RectF(local.X - (hexSize.X / 2f), local.Y - (hexSize.Y / 2f), hexSize.X, hexSize.Y);
    }
}
