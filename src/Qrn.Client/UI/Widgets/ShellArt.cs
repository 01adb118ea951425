/*
 * Registers three procedural drawings for the shell screens and paints them from rectangles,
 * hexagons and circles. AddTo hands the private draw methods to the sprite library, which keeps
 * them under one category. The key art reuses the hex field as its background and sets two banners
 * on it, so a change to the field shows in both. Player and accent colours come from UiKit, and
 * every colour is multiplied by the caller's tint.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Client.UI.Widgets;

/// <summary>The start screens' and menus' drawings: a hex field split between the blue and the red side, the
/// studio mark and the key art.</summary>
public static class ShellArt
{
    public const string Category = "Shell";
    public const string HexField = "HexField";
    public const string StudioMark = "StudioMark";
    public const string KeyArt = "KeyArt";

    public static void AddTo(SpriteLibrary library)
    {
        // HexField stands for the whole set: once it is present, nothing more is registered, so
        // repeated calls do no work. A new drawing belongs below this check.
        if (library.TryGet(Category, HexField, out _))
            return;
        library.Register(Category, HexField, new ProceduralSprite(HexField, new Vector2(1280, 720), DrawHexField));
        library.Register(Category, StudioMark, new ProceduralSprite(StudioMark, new Vector2(256, 256), DrawStudioMark));
        library.Register(Category, KeyArt, new ProceduralSprite(KeyArt, new Vector2(1280, 720), DrawKeyArt));
    }

    private static void DrawHexField(IRenderer r, RectF a, Color tint)
    {
        r.FillRect(a, new Color(16, 20, 30).Multiply(tint));
        // One buffer is refilled for each cell. A stackalloc inside the loops would take more
        // stack on every pass until the method returned.
        Span<Vector2> hex = stackalloc Vector2[6];
        const float Size = 46f;
        var w = Size * 2f;
        var h = Size * 1.732f;
        // Cells have a fixed size, so a larger area gets more of them. Columns sit three quarters
        // of a cell width apart to interlock. At 1280 by 720 the step is 69, giving 18 + 2 columns
        // and 9 + 2 rows; the extra ones cover the right and bottom edges.
        var columns = (int)(a.Width / (w * 0.75f)) + 2;
        var rows = (int)(a.Height / h) + 2;
        for (var col = 0; col < columns; col++)
        {
            for (var row = 0; row < rows; row++)
            {
                var cx = a.X + col * w * 0.75f;
                // Odd columns drop by half a cell so that their hexagons fit between those of the
                // even columns.
                var cy = a.Y + row * h + ((col & 1) != 0 ? h / 2f : 0f);
                // Runs from 0 at the left edge to 1 at the right. The clamp is for the extra
                // columns, whose centres can lie past the edge.
                var t = Math.Clamp((cx - a.X) / a.Width, 0f, 1f);
                var side = Color.Lerp(UiKit.PlayerOne, UiKit.PlayerTwo, t);
                // Picks one of four strengths, 0.16 to 0.34, from the cell's position alone, so
                // the pattern stays the same on each draw. Column 1, row 2 gives 13 % 4 = 1, hence
                // 0.22.
                var shade = 0.16f + 0.06f * ((col * 7 + row * 3) % 4);
                var fill = Color.Lerp(new Color(16, 20, 30), side, shade).Multiply(tint);
                // Drawing each cell at 94 percent of its size leaves the dark background showing
                // as grid lines.
                StarterSprites.Hex(new RectF(cx - Size * 0.94f, cy - h * 0.47f, Size * 1.88f, h * 0.94f), hex);
                r.FillPolygon(hex, fill);
            }
        }
    }

    private static void DrawStudioMark(IRenderer r, RectF a, Color tint)
    {
        Span<Vector2> hex = stackalloc Vector2[6];
        StarterSprites.Hex(a, hex);
        r.FillPolygon(hex, UiKit.Accent.Multiply(tint));
        // The smaller dark hexagon covers the middle of the first one and leaves only an
        // accent-coloured rim.
        StarterSprites.Hex(new RectF(a.X + a.Width * 0.12f, a.Y + a.Height * 0.12f, a.Width * 0.76f, a.Height * 0.76f), hex);
        r.FillPolygon(hex, new Color(24, 28, 40).Multiply(tint));
        r.FillCircle(new Vector2(a.Center.X - a.Width * 0.14f, a.Center.Y), a.Width * 0.12f, UiKit.PlayerOne.Multiply(tint));
        r.FillCircle(new Vector2(a.Center.X + a.Width * 0.14f, a.Center.Y), a.Width * 0.12f, UiKit.PlayerTwo.Multiply(tint));
    }

    private static void DrawKeyArt(IRenderer r, RectF a, Color tint)
    {
        DrawHexField(r, a, tint);
        // Two banners facing each other across the field.
        DrawBanner(r, new RectF(a.X + a.Width * 0.12f, a.Y + a.Height * 0.2f, a.Width * 0.16f, a.Height * 0.6f), UiKit.PlayerOne.Multiply(tint), tint);
        DrawBanner(r, new RectF(a.X + a.Width * 0.72f, a.Y + a.Height * 0.2f, a.Width * 0.16f, a.Height * 0.6f), UiKit.PlayerTwo.Multiply(tint), tint);
    }

    private static void DrawBanner(IRenderer r, RectF a, Color color, Color tint)
    {
        // The pole goes first so that the cloth covers its middle. It runs the full height, while
        // the cloth spans 5 to 72 percent, so both ends stay visible.
        r.FillRect(new RectF(a.X + a.Width * 0.45f, a.Y, a.Width * 0.1f, a.Height), new Color(120, 100, 80).Multiply(tint));
        Span<Vector2> cloth = stackalloc Vector2[5];
        cloth[0] = new Vector2(a.X, a.Y + a.Height * 0.05f);
        cloth[1] = new Vector2(a.Right, a.Y + a.Height * 0.05f);
        cloth[2] = new Vector2(a.Right, a.Y + a.Height * 0.6f);
        // The middle of the lower edge hangs below its corners, 0.72 against 0.6, which gives the
        // cloth its point.
        cloth[3] = new Vector2(a.Center.X, a.Y + a.Height * 0.72f);
        cloth[4] = new Vector2(a.X, a.Y + a.Height * 0.6f);
        r.FillPolygon(cloth, color);
        r.FillCircle(new Vector2(a.Center.X, a.Y + a.Height * 0.32f), a.Width * 0.25f, UiKit.Accent.Multiply(tint));
    }
}
