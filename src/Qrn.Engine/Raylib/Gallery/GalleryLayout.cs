/*
 * Fixes the positions, sizes and colours of the gallery screen as shared values that the painter
 * draws from and a check can compare pixels with. Coordinates are in canvas units on a 1280 by 720
 * surface. Tile and unit positions aren't stored but worked out through ProceduralArt.HexCenter
 * from a column, a row, the radius and the origin, so moving the origin moves tiles and units
 * together.
 */
using System.Numerics;
using Qrn.Engine.Raylib.Art;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib.Gallery;

/// <summary>Where the gallery puts things, and in which colours, so a screenshot can be checked against it.</summary>
public static class GalleryLayout
{
    public static readonly Color Background = new(24, 28, 36);
    public static readonly Color Sand = new(212, 184, 126);
    public static readonly Color TileEdge = new(120, 96, 60);
    public static readonly Color HudBar = new(12, 14, 20);
    public static readonly Color DialogBody = new(38, 44, 60);
    public static readonly Color ConfirmFill = new(46, 160, 90);
    public static readonly Color CancelFill = new(110, 110, 120);
    public static readonly Color Spark = new(255, 196, 80);
    /// <summary>
    /// GalleryPainter writes this colour and the ClippedInk one as literals, so a change here has
    /// to be repeated there.
    /// </summary>
    public static readonly Color Stone = new(150, 140, 130);
    public static readonly Color ClippedInk = new(255, 120, 220);

    public const int BoardColumns = 7;
    public const int BoardRows = 5;
    public const float HexRadius = 40f;
    public static readonly Vector2 BoardOrigin = new(90, 130);

    /// <summary>The top-left tile belongs to player 1, the top-right to player 2.</summary>
    public static Vector2 Player1Tile => ProceduralArt.HexCenter(0, 0, HexRadius, BoardOrigin);
    /// <summary>
    /// Follows BoardColumns, as does the painter's test for this tile.
    /// </summary>
    public static Vector2 Player2Tile => ProceduralArt.HexCenter(BoardColumns - 1, 0, HexRadius, BoardOrigin);
    public static Vector2 SandTile => ProceduralArt.HexCenter(3, 3, HexRadius, BoardOrigin);

    public static readonly RectF Hud = new(0, 0, 1280, 48);
    public static readonly Vector2 HudTextAt = new(16, 10);

    /// <summary>
    /// The 16-unit drop below the tile centre repeats the offset in GalleryPainter's PaintBoard and
    /// must match it.
    /// </summary>
    public static Vector2 BlueUnitFeet => ProceduralArt.HexCenter(2, 1, HexRadius, BoardOrigin) + new Vector2(0, 16);
    public static Vector2 RedUnitFeet => ProceduralArt.HexCenter(4, 2, HexRadius, BoardOrigin) + new Vector2(0, 16);

    public static readonly RectF Dialog = new(700, 110, 500, 320);
    /// <summary>The dialog's body text is clipped to this rectangle; its long last line runs past the edge.</summary>
    public static readonly RectF DialogText = new(724, 170, 452, 150);
    /// <summary>
    /// Sits below DialogText, which ends at y 320, with 40 units between it and Confirm.
    /// </summary>
    public static readonly RectF Cancel = new(730, 350, 200, 56);
    public static readonly RectF Confirm = new(970, 350, 200, 56);

    public static readonly Vector2 SparkEmitter = new(980, 640);

    public static readonly RectF GradientStrip = new(180, 600, 320, 40);
    public static readonly Color GradientStart = new(40, 200, 220);
    public static readonly Color GradientEnd = new(240, 80, 160);

    public static readonly Vector2 GlowCenter = new(600, 620);
    public const float GlowRadius = 40f;
    public static readonly Color GlowTint = new(255, 255, 190);
}
