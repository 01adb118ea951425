/*
 * Pins the conversion between tile positions and world points in both directions, including the
 * column shift, ties and the reach of a tile.
 */
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

public sealed class BoardGeometryTests
{
    private const float W = Settings.MAP_TILE_COLUMN_WIDTH;
    private const float H = Settings.MAP_TILE_HEIGHT_METERS;

    [Theory]
    [InlineData(0, 0, 0f, 0f)]
    [InlineData(2, 3, 2 * W, 3 * H)]
    [InlineData(1, 0, W, H / 2)]
    [InlineData(-1, 0, -W, H / 2)] // a negative odd column is shifted too
    [InlineData(-3, -1, -3 * W, -H + (H / 2))]
    public void OddColumnsSitHalfATileHigher(int x, int y, float worldX, float worldY)
    {
        Vector2 world = BoardGeometry.WorldPosition(new Position(x, y));

        Assert.Equal(worldX, world.X, 4);
        Assert.Equal(worldY, world.Y, 4);
    }

    [Fact]
    public void APointEquallyNearTwoTilesPicksTheEarlierOne()
    {
        Position lower = new(0, 0);
        Position upper = new(0, 1);
        // Both centres, at 0 and H, are H / 2 away, so only the order of the array decides.
        Vector2 between = new(0f, H / 2);

        Assert.Equal(lower, BoardGeometry.NearestTile([lower, upper], between));
        Assert.Equal(upper, BoardGeometry.NearestTile([upper, lower], between));
    }

    /// <summary>
    /// The probes sit just either side of the limit; what happens at exactly 0.6 is left open.
    /// </summary>
    [Theory]
    [InlineData(0.59f, true)]
    [InlineData(0.61f, false)]
    public void NoTileLiesBeyondSixTenthsOfAColumnWidth(float columnWidths, bool found)
    {
        Position? tile = BoardGeometry.NearestTile([new Position(0, 0)], new Vector2(columnWidths * W, 0f));

        Assert.Equal(found, tile is not null);
    }

    [Fact]
    public void EveryTileCentreFindsItsOwnTile()
    {
        // With all tiles as candidates, a neighbour that wrongly came out nearer would fail this
        // round trip.
        Position[] tiles = InitialStateProvider.GetMapTileset((int)MapType.Forest).AllMapTiles;

        Assert.All(tiles, tile => Assert.Equal(tile, BoardGeometry.NearestTile(tiles, BoardGeometry.WorldPosition(tile))));
    }
}
