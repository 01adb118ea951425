/*
 * Draws a grid of hex tiles through the camera matrix, then two labels straight in canvas
 * coordinates, which therefore do not follow the camera.
 */
using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;
using static Qrn.Engine.Raylib.Gallery.GalleryLayout;

namespace Qrn.Engine.Raylib.Gallery;

/// <summary>The gallery's board: hex tiles in world space, drawn through the board camera, with two labels.</summary>
public sealed class HexBoardView : WorldRenderer
{
    protected override void Draw(IRenderer renderer, IFontMetrics fonts, in Matrix3x2 worldToWindow)
    {
        // M11 equals the scale only while the matrix has no rotation and scales evenly.
        var scale = worldToWindow.M11;
        for (var x = 0; x < BoardColumns; x++)
        for (var y = 0; y < BoardRows; y++)
        {
            // The first matching arm wins, so the two player corners take precedence over the
            // stone pattern. Tile (1, 3) sums to 4 and is stone; (1, 1) is sand.
            var fill = (x, y) switch
            {
                (0, 0) => ProceduralArt.Player1,
                (BoardColumns - 1, 0) => ProceduralArt.Player2,
                _ when (x + y) % 5 == 4 => Stone,
                _ => Sand,
            };
            // HexCenter works in canvas pixels, so the point goes to world space before the camera
            // matrix brings it back.
            var center = Vector2.Transform(GalleryScene.ToWorld(ProceduralArt.HexCenter(x, y, HexRadius, BoardOrigin)), worldToWindow);
            ProceduralArt.Hex(renderer, center, (HexRadius - 2f) * scale, fill, TileEdge, 2f);
        }
        var label = ProceduralArt.HexCenter(2, 1, HexRadius, BoardOrigin) + new Vector2(-22, 20);
        renderer.DrawText("(2, 1)", label, 0f, FontIds.Regular, 14f, Color.Black);
        renderer.DrawText("Desert", BoardOrigin + new Vector2(-40, 390), -8f, FontIds.Bold, 30f, Sand);
    }
}
