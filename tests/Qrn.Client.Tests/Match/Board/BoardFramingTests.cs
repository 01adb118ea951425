/*
 * Checks on each map that the board, as framed by BoardFixture, stays inside the margins of a 1280
 * by 720 screen and is not framed smaller than it needs to be.
 */
using System.Numerics;
using Qrn.Client.Match.Board;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Board;

public sealed class BoardFramingTests
{
    [Theory]
    [InlineData(MapType.Desert)]
    [InlineData(MapType.Forest)]
    [InlineData(MapType.Lava)]
    public void EveryMapFitsBetweenTheHudBarAndTheBottomButtons(MapType map)
    {
        var fixture = new BoardFixture(map);
        RectF bounds = BoardGeometry.Bounds(fixture.Map.Tileset!.AllMapTiles);

        // World Y grows upwards, so the rectangle's Bottom, its largest Y, lands at the top of the
        // screen; the art overhang is added on that side.
        Vector2 topLeft = fixture.Camera.WorldToScreen(new Vector2(bounds.Left, bounds.Bottom + BoardFraming.TopArtOverhang));
        Vector2 bottomRight = fixture.Camera.WorldToScreen(new Vector2(bounds.Right, bounds.Top));

        const float slack = 0.5f;
        Assert.InRange(topLeft.X, BoardFraming.SideMargin - slack, 1280f);
        Assert.InRange(bottomRight.X, 0f, 1280f - BoardFraming.SideMargin + slack);
        Assert.InRange(topLeft.Y, BoardFraming.TopMargin - slack, 720f);
        Assert.InRange(bottomRight.Y, 0f, 720f - BoardFraming.BottomMargin + slack);
        // The board fills the free area along one axis at least.
        float usedWidth = bottomRight.X - topLeft.X;
        float usedHeight = bottomRight.Y - topLeft.Y;
        // One axis is enough, since a board whose shape differs from the free area fills only one;
        // a pixel is allowed for rounding.
        Assert.True(usedWidth > 1280f - (2 * BoardFraming.SideMargin) - 1f || usedHeight > 720f - BoardFraming.TopMargin - BoardFraming.BottomMargin - 1f);
    }
}
