using System.Numerics;
using Qrn.Client.Match.Selection;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// Where tiles sit in the world: columns are x, odd columns are shifted up by half a tile. The hexes are flat
/// topped and a little squashed so that neighbouring columns and rows meet exactly.
/// </summary>
public static class BoardGeometry
{
    /// <summary>A point farther than this many column widths from every tile centre is off the board.</summary>
    public const float NearestTileLimit = 0.6f;

    /// <summary>Centre to the left or right corner of a hex.</summary>
    public static float HexRadius => Settings.MAP_TILE_COLUMN_WIDTH * 2f / 3f;

    /// <summary>Centre to the top or bottom edge of a hex.</summary>
    public static float HexHalfHeight => Settings.MAP_TILE_HEIGHT_METERS / 2f;

    public static Vector2 WorldPosition(Position tile) => LineOfSight.WorldCentre(tile);

    /// <summary>The six corners of a hex around its centre, counter-clockwise from the right corner.</summary>
    public static void HexCorners(Vector2 centre, float scale, Span<Vector2> corners)
    {
        float r = HexRadius * scale;
        float h = HexHalfHeight * scale;
        corners[0] = centre + new Vector2(r, 0f);
        corners[1] = centre + new Vector2(r / 2f, h);
        corners[2] = centre + new Vector2(-r / 2f, h);
        corners[3] = centre + new Vector2(-r, 0f);
        corners[4] = centre + new Vector2(-r / 2f, -h);
        corners[5] = centre + new Vector2(r / 2f, -h);
    }

    /// <summary>
    /// The tile whose centre is nearest to the point, walking the tiles in the given order: only a strictly nearer
    /// tile replaces the one found, so a tie keeps the earlier tile. Null when none lies within the limit.
    /// </summary>
    public static Position? NearestTile(IEnumerable<Position> tilesInOrder, Vector2 point)
    {
        Position? best = null;
        float bestSquared = float.PositiveInfinity;
        foreach (Position tile in tilesInOrder)
        {
            float squared = Vector2.DistanceSquared(WorldPosition(tile), point);
            if (squared < bestSquared)
            {
                best = tile;
                bestSquared = squared;
            }
        }

        return best is not null && MathF.Sqrt(bestSquared) < NearestTileLimit * Settings.MAP_TILE_COLUMN_WIDTH ? best : null;
    }

    /// <summary>World rectangle (y up: Y is the bottom) covering every hex of the tiles.</summary>
    public static RectF Bounds(IEnumerable<Position> tiles)
    {
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity;
        float maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        foreach (Position tile in tiles)
        {
            Vector2 c = WorldPosition(tile);
            minX = MathF.Min(minX, c.X - HexRadius);
            maxX = MathF.Max(maxX, c.X + HexRadius);
            minY = MathF.Min(minY, c.Y - HexHalfHeight);
            maxY = MathF.Max(maxY, c.Y + HexHalfHeight);
        }

        return float.IsInfinity(minX) ? default : new RectF(minX, minY, maxX - minX, maxY - minY);
    }
}
