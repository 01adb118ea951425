using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Lobby.Choosers;

/// <summary>
/// A small drawing of a map from its tile tables: the backdrop, every hex in its ground colour, obstacles
/// darker, bonus tiles in the map's accent and the two spawn areas in the sides' colours. The hexes are laid out
/// once; drawing only scales them into the area.
/// </summary>
public static class MapThumbnail
{
    private const float Margin = 0.06f;

    public static ISprite Create(MapType map)
    {
        var palette = BoardPalette.For(map);
        var tileset = InitialStateProvider.GetMapTileset((int)map);
        var (tiles, worldToUnit) = Layout(tileset, palette);
        return new ProceduralSprite($"{map} thumbnail", new Vector2(300, 300),
            (renderer, area, tint) => Draw(renderer, area, tint, palette, tiles, worldToUnit));
    }

    private readonly record struct Hex(Vector2 Centre, Color Color);

    private static (Hex[] Tiles, float WorldToUnit) Layout(MapTileset tileset, BoardPalette palette)
    {
        var colours = new Dictionary<Position, Color>();
        void Paint(IEnumerable<Position> tiles, Color colour)
        {
            foreach (var tile in tiles)
                colours[tile] = colour;
        }

        // Later lists win: a spawn tile is also walkable.
        Paint(tileset.WalkableTiles, palette.Ground);
        Paint(tileset.ObstacleTiles, palette.GroundEdge);
        Paint(tileset.BonusTiles, palette.Accent);
        Paint(tileset.Player1SpawnTiles, Color.Lerp(palette.Ground, BoardPalette.Player1, 0.7f));
        Paint(tileset.Player2SpawnTiles, Color.Lerp(palette.Ground, BoardPalette.Player2, 0.7f));
        var bounds = BoardGeometry.Bounds(colours.Keys);
        if (bounds.Width <= 0 || bounds.Height <= 0)
            return ([], 1f);
        // Unit space: x across the board, y down, both scaled by the longer side so hexes keep their shape.
        float scale = 1f / MathF.Max(bounds.Width, bounds.Height);
        var offset = new Vector2((1f - bounds.Width * scale) / 2f, (1f - bounds.Height * scale) / 2f);
        Hex[] hexes = [.. tileset.AllMapTiles.Where(colours.ContainsKey).Select(tile =>
        {
            var world = BoardGeometry.WorldPosition(tile);
            var unit = new Vector2((world.X - bounds.X) * scale, (bounds.Bottom - world.Y) * scale) + offset;
            return new Hex(unit, colours[tile]);
        })];
        return (hexes, scale);
    }

    private static void Draw(IRenderer renderer, RectF area, Color tint, BoardPalette palette, Hex[] tiles, float worldToUnit)
    {
        renderer.FillRect(area, palette.Backdrop.Multiply(tint));
        float side = MathF.Min(area.Width, area.Height) * (1f - 2f * Margin);
        var origin = area.Center - new Vector2(side, side) / 2f;
        Span<Vector2> corners = stackalloc Vector2[6];
        foreach (var hex in tiles)
        {
            // A little smaller than the cell, so the ground shows a seam between hexes.
            BoardGeometry.HexCorners(origin + hex.Centre * side, side * worldToUnit * 0.9f, corners);
            renderer.FillPolygon(corners, hex.Color.Multiply(tint));
        }
    }
}
