using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// Frames a map in the window with the orthographic board camera: the whole board fits between the HUD bar at the
/// top and the buttons at the bottom, centred in what is left.
/// </summary>
public static class BoardFraming
{
    public const float TopMargin = 84f;
    public const float BottomMargin = 96f;
    public const float SideMargin = 24f;

    /// <summary>World units above the top row kept free for what stands on it: a base's towers reach past its tile.</summary>
    public const float TopArtOverhang = 3f;

    /// <returns>The camera's world position and orthographic size.</returns>
    public static (Vector2 Position, float OrthographicSize) Frame(RectF board, float windowWidth, float windowHeight,
        float top = TopMargin, float bottom = BottomMargin, float side = SideMargin)
    {
        float availableWidth = MathF.Max(1f, windowWidth - (2f * side));
        float availableHeight = MathF.Max(1f, windowHeight - top - bottom);
        float pixelsPerUnit = MathF.Min(availableWidth / MathF.Max(board.Width, 1e-3f), availableHeight / MathF.Max(board.Height, 1e-3f));
        float size = windowHeight / (2f * pixelsPerUnit);

        // The free area's centre sits (top - bottom) / 2 pixels below the window's; screen y runs down, world y up.
        float shiftDown = (top - bottom) / 2f;
        var position = new Vector2(board.Center.X, board.Center.Y + (shiftDown / pixelsPerUnit));
        return (position, size);
    }

    /// <summary>The framing of a map's board with room for the art on its top row.</summary>
    public static (Vector2 Position, float OrthographicSize) Frame(MapTileset tileset, float windowWidth, float windowHeight)
    {
        ArgumentNullException.ThrowIfNull(tileset);
        RectF tiles = BoardGeometry.Bounds(tileset.AllMapTiles);
        return Frame(tiles with { Height = tiles.Height + TopArtOverhang }, windowWidth, windowHeight);
    }

    public static void Apply(BoardCamera camera, MapTileset tileset)
    {
        ArgumentNullException.ThrowIfNull(camera);
        (Vector2 position, float size) = Frame(tileset, camera.Engine.Screen.Width, camera.Engine.Screen.Height);
        camera.MaxSize = MathF.Max(camera.MaxSize, size);
        camera.OrthographicSize = size;
        camera.GameObject.WorldPosition = position;
    }
}
