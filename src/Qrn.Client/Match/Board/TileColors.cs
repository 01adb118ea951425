using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// The tint of a tile sprite. Plain tiles are fully transparent (the grid art shows the board), spawn and bonus
/// tiles show their owner sprite, and a highlight tints the tile. A fogged tile keeps the plain colour whatever
/// its mode: a mark on it is never shown.
/// </summary>
public static class TileColors
{
    public static Rgba For(TileType type, TileMode mode, bool isFogged)
    {
        if (isFogged)
        {
            return Settings.TILE_COLOR_NORMAL;
        }

        return mode switch
        {
            TileMode.CanMoveTo => Settings.TILE_COLOR_MOVE,
            TileMode.CanHeal => Settings.TILE_COLOR_HEAL,
            TileMode.CanAttack => Settings.TILE_COLOR_ATTACK,
            _ => type switch
            {
                TileType.Bonus => Settings.TILE_COLOR_NORMAL_BONUS,
                TileType.Spawn => Settings.TILE_COLOR_NORMAL_SPAWN,
                _ => Settings.TILE_COLOR_NORMAL,
            },
        };
    }

    public static Color ToColor(Rgba rgba) => Color.FromFloats(rgba.R, rgba.G, rgba.B, rgba.A);
}
