using System.Numerics;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Selection;

/// <summary>
/// Whether a unit sees a target tile: three parallel lines (the middle one and one either side) are tried, and one
/// that misses every blocker circle is enough. Obstacles, bases of either side and enemy units block; holes and my
/// own non-base units do not. The target is a blocker too, so only a side line can ever pass.
/// </summary>
public static class LineOfSight
{
    private const float Epsilon = 1e-5f;

    public static Vector2 WorldCentre(Position tile) => new(
        Settings.MAP_TILE_COLUMN_WIDTH * tile.x,
        (Settings.MAP_TILE_HEIGHT_METERS * tile.y) + ((tile.x & 1) != 0 ? Settings.MAP_TILE_HEIGHT_METERS / 2f : 0f));

    public static bool HasClearLineOfSight(GameState state, bool iAmPlayer1, Position start, Position end)
    {
        ArgumentNullException.ThrowIfNull(state);
        List<Vector2> blockers = Blockers(state, iAmPlayer1);
        Vector2 a = WorldCentre(start);
        Vector2 b = WorldCentre(end);
        Vector2 d = b - a;
        d = d.Length() <= Epsilon ? Vector2.Zero : Vector2.Normalize(d);
        Vector2 side = new Vector2(d.Y, -d.X) * Settings.MAP_TILE_VISION_WIDTH;

        foreach (Vector2 offset in (ReadOnlySpan<Vector2>)[Vector2.Zero, side, -side])
        {
            if (IsClear(a + offset, b + offset, blockers))
            {
                return true;
            }
        }

        return false;
    }

    private static List<Vector2> Blockers(GameState state, bool iAmPlayer1)
    {
        var blockers = new List<Vector2>();
        foreach (MapTile tile in state.Map.Tiles.Values)
        {
            if (tile.Type == TileType.Obstacle)
            {
                blockers.Add(WorldCentre(tile.Position));
            }

            Entity? standing = state.Entities.FirstOrDefault(e => e.Position == tile.Position);
            if (standing is null || (standing.Type != EntityType.Base && standing.IsPlayer1 == iAmPlayer1))
            {
                continue;
            }

            blockers.Add(WorldCentre(tile.Position));
            blockers.AddRange(standing.OccupiedBaseTiles.Select(WorldCentre));
        }

        return blockers;
    }

    private static bool IsClear(Vector2 start, Vector2 end, List<Vector2> blockers)
    {
        foreach (Vector2 centre in blockers)
        {
            if (LineIntersectsCircle(start, end, centre, Settings.MAP_TILE_BLOCKING_RADIUS))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The end of the segment is not clamped: a circle just past it still counts when within the length.</summary>
    internal static bool LineIntersectsCircle(Vector2 start, Vector2 end, Vector2 centre, float radius)
    {
        Vector2 v = end - start;
        Vector2 w = centre - start;
        if (v.LengthSquared() < w.LengthSquared())
        {
            return false;
        }

        v = v.Length() <= Epsilon ? Vector2.Zero : Vector2.Normalize(v);
        float t = Vector2.Dot(w, v);
        if (t < 0)
        {
            return false;
        }

        return Vector2.Distance(centre, start + (v * t)) <= radius;
    }
}
