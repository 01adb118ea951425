using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>Which art a terrain tile shows: every tile of the same diagonal sum x + y shows the same variation.</summary>
public static class TerrainVariation
{
    /// <summary>A non-negative index below <paramref name="count"/> (C#'s remainder is negative for negative sums);
    /// null when there is no art to choose from.</summary>
    public static int? Index(Position tile, int count)
    {
        if (count <= 0)
        {
            return null;
        }

        return (((tile.x + tile.y) % count) + count) % count;
    }

    /// <summary>Holes on the lava map are part of its background: their feature draws nothing.</summary>
    public static bool IsHidden(TileType type, MapType map) => type == TileType.Hole && map == MapType.Lava;
}
