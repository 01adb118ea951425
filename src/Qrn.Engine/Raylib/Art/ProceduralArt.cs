using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Raylib.Art;

/// <summary>Shapes the game draws instead of sprites: hex tiles, unit figures, bars, panels and buttons.
/// All of them draw through <see cref="IRenderer"/> without allocating.</summary>
public static class ProceduralArt
{
    public static readonly Color Player1 = new(52, 120, 230);
    public static readonly Color Player2 = new(220, 60, 55);

    /// <summary>Centre of hex (x, y) in a flat-topped layout whose odd columns sit half a row lower.</summary>
    public static Vector2 HexCenter(int x, int y, float radius, Vector2 origin)
    {
        var width = radius * 1.5f;
        var height = radius * MathF.Sqrt(3f);
        return origin + new Vector2(x * width, y * height + ((x & 1) != 0 ? height / 2f : 0f));
    }

    /// <summary>A flat-topped hex around the origin, drawn at <paramref name="center"/> through a transform.</summary>
    public static void Hex(IRenderer renderer, Vector2 center, float radius, Color fill, Color edge, float edgeWidth)
    {
        Span<Vector2> corners = stackalloc Vector2[6];
        for (var i = 0; i < 6; i++)
        {
            var angle = MathF.PI / 3f * i;
            corners[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        var place = Matrix3x2.CreateTranslation(center);
        renderer.PushTransform(place);
        renderer.FillPolygon(corners, fill);
        if (edgeWidth > 0f)
            renderer.OutlinePolygon(corners, edgeWidth, edge);
        renderer.PopTransform();
    }

    /// <summary>A unit: shadow, body, head, weapon and a hit-point bar, in the colour of its side.</summary>
    public static void Unit(IRenderer renderer, Vector2 feet, float size, Color team, float health, float bob)
    {
        // The shadow is a circle squashed by the transform.
        renderer.PushTransform(Matrix3x2.CreateScale(1f, 0.35f) * Matrix3x2.CreateTranslation(feet));
        renderer.FillCircle(Vector2.Zero, size * 0.45f, new Color(0, 0, 0, 90));
        renderer.PopTransform();

        var body = feet + new Vector2(0, -size * 0.55f + bob);
        Span<Vector2> torso = stackalloc Vector2[]
        {
            body + new Vector2(-size * 0.3f, size * 0.45f),
            body + new Vector2(size * 0.3f, size * 0.45f),
            body + new Vector2(size * 0.22f, -size * 0.2f),
            body + new Vector2(-size * 0.22f, -size * 0.2f),
        };
        renderer.FillPolygon(torso, team);
        renderer.OutlinePolygon(torso, 2f, Darker(team));
        renderer.FillCircle(body + new Vector2(0, -size * 0.38f), size * 0.2f, new Color(240, 210, 180));
        renderer.OutlineCircle(body + new Vector2(0, -size * 0.38f), size * 0.2f, 2f, Darker(team));
        renderer.DrawLine(body + new Vector2(size * 0.3f, size * 0.1f), body + new Vector2(size * 0.55f, -size * 0.5f), 3f, new Color(200, 200, 210));

        var bar = new RectF(feet.X - size * 0.4f, feet.Y - size * 1.25f + bob, size * 0.8f, 6f);
        renderer.FillRect(bar, new Color(30, 30, 30, 200));
        renderer.FillRect(bar with { Width = bar.Width * Math.Clamp(health, 0f, 1f) }, new Color(90, 220, 90));
    }

    /// <summary>A panel with a title strip: dialogs and popups.</summary>
    public static void Panel(IRenderer renderer, IFontMetrics fonts, RectF rect, ReadOnlySpan<char> title)
    {
        renderer.FillRoundedRect(rect with { X = rect.X + 6, Y = rect.Y + 8 }, 18f, new Color(0, 0, 0, 110));
        renderer.FillRoundedRect(rect, 18f, new Color(38, 44, 60));
        renderer.OutlineRoundedRect(rect, 18f, 3f, new Color(230, 190, 90));
        var size = 28f;
        var width = fonts.MeasureText(title, FontIds.Bold, size).X;
        renderer.DrawText(title, new Vector2(rect.Center.X - width / 2f, rect.Y + 18f), 0f, FontIds.Bold, size, Color.White);
    }

    public static void Button(IRenderer renderer, IFontMetrics fonts, RectF rect, ReadOnlySpan<char> caption, Color fill)
    {
        renderer.FillRoundedRect(rect, 12f, fill);
        renderer.OutlineRoundedRect(rect, 12f, 2f, Darker(fill));
        var size = 24f;
        var measured = fonts.MeasureText(caption, FontIds.Bold, size);
        renderer.DrawText(caption, rect.Center - measured / 2f, 0f, FontIds.Bold, size, Color.White);
    }

    public static Color Darker(Color c) => new((byte)(c.R * 0.55f), (byte)(c.G * 0.55f), (byte)(c.B * 0.55f), c.A);
}
