/*
 * Registers a built-in set of sprites, each a delegate that draws with renderer primitives. The
 * SpriteLibrary constructor calls AddTo, so these entries exist before other code can add or
 * replace any. Each delegate computes its points from the area it is given, so the shape follows
 * that area and not the size passed at registration.
 */
using System.Numerics;
using Qrn.Engine.Rendering;

namespace Qrn.Engine.Sprites;

/// <summary>
/// The first drawings of the library: a flat-topped hex tile and its outline, a unit figure, the action icons and
/// four avatars. Each draws into any rect, tinted; the game adds its own categories beside them.
/// </summary>
public static class StarterSprites
{
    public const string Tiles = "Tiles";
    public const string Units = "Units";
    public const string Icons = "Icons";
    public const string Avatars = "Avatars";
    public const string Shapes = "Shapes";

    /// <summary>
    /// Each entry becomes one avatar labelled by its index, so reordering the array changes which
    /// colour a label shows.
    /// </summary>
    private static readonly Color[] AvatarColors =
    [
        new(66, 135, 245), new(230, 80, 70), new(90, 190, 110), new(240, 190, 60),
    ];

    public static void AddTo(SpriteLibrary library)
    {
        library.Register(Tiles, "Hex", new ProceduralSprite("Hex", new Vector2(100, 87), static (r, a, tint) =>
        {
            // The buffer is on the stack because a sprite delegate must not allocate; Hex writes
            // six corners and throws on a shorter span.
            Span<Vector2> points = stackalloc Vector2[6];
            Hex(a, points);
            r.FillPolygon(points, tint);
        }));
        library.Register(Tiles, "HexOutline", new ProceduralSprite("HexOutline", new Vector2(100, 87), static (r, a, tint) =>
        {
            Span<Vector2> points = stackalloc Vector2[6];
            Hex(a, points);
            r.OutlinePolygon(points, a.Width * 0.04f, tint);
        }));
        // The shorter side sets the radius, so the circle stays round inside a non-square area:
        // 128 by 64 gives radius 32.
        library.Register(Shapes, "Circle", new ProceduralSprite("Circle", new Vector2(64, 64), static (r, a, tint) =>
            r.FillCircle(a.Center, MathF.Min(a.Width, a.Height) / 2f, tint)));
        library.Register(Shapes, "Panel", new ProceduralSprite("Panel", new Vector2(64, 64), static (r, a, tint) =>
            r.FillRoundedRect(a, MathF.Min(a.Width, a.Height) * 0.15f, tint)));
        library.Register(Units, "Figure", new ProceduralSprite("Figure", new Vector2(64, 96), static (r, a, tint) =>
        {
            var w = a.Width;
            var h = a.Height;
            // The head's radius follows the width but its position follows the height. At 64 by 96
            // it ends about 33.9 below the top and the body starts at 38.4, which leaves a narrow
            // gap.
            r.FillCircle(new Vector2(a.X + w * 0.5f, a.Y + h * 0.22f), w * 0.2f, tint);
            Span<Vector2> body = stackalloc Vector2[4];
            body[0] = new Vector2(a.X + w * 0.3f, a.Y + h * 0.4f);
            body[1] = new Vector2(a.X + w * 0.7f, a.Y + h * 0.4f);
            body[2] = new Vector2(a.X + w * 0.85f, a.Y + h * 0.95f);
            body[3] = new Vector2(a.X + w * 0.15f, a.Y + h * 0.95f);
            r.FillPolygon(body, tint);
        }));
        library.Register(Icons, "Move", new ProceduralSprite("Move", new Vector2(64, 64), static (r, a, tint) =>
        {
            Span<Vector2> arrow = stackalloc Vector2[3];
            arrow[0] = new Vector2(a.X + a.Width * 0.85f, a.Center.Y);
            arrow[1] = new Vector2(a.X + a.Width * 0.45f, a.Y + a.Height * 0.2f);
            arrow[2] = new Vector2(a.X + a.Width * 0.45f, a.Y + a.Height * 0.8f);
            // The shaft runs to 0.5 of the width while the arrowhead starts at 0.45, so the
            // overlap hides any seam.
            r.DrawLine(new Vector2(a.X + a.Width * 0.15f, a.Center.Y), new Vector2(a.X + a.Width * 0.5f, a.Center.Y), a.Height * 0.16f, tint);
            r.FillPolygon(arrow, tint);
        }));
        library.Register(Icons, "Attack", new ProceduralSprite("Attack", new Vector2(64, 64), static (r, a, tint) =>
        {
            var t = a.Width * 0.12f;
            r.DrawLine(new Vector2(a.X + a.Width * 0.2f, a.Y + a.Height * 0.2f), new Vector2(a.X + a.Width * 0.8f, a.Y + a.Height * 0.8f), t, tint);
            r.DrawLine(new Vector2(a.X + a.Width * 0.8f, a.Y + a.Height * 0.2f), new Vector2(a.X + a.Width * 0.2f, a.Y + a.Height * 0.8f), t, tint);
        }));
        library.Register(Icons, "Heal", new ProceduralSprite("Heal", new Vector2(64, 64), static (r, a, tint) =>
        {
            // Both bars are centred because their margins are equal: 0.4 either side of 0.2, and
            // 0.15 either side of 0.7.
            r.FillRect(new RectF(a.X + a.Width * 0.4f, a.Y + a.Height * 0.15f, a.Width * 0.2f, a.Height * 0.7f), tint);
            r.FillRect(new RectF(a.X + a.Width * 0.15f, a.Y + a.Height * 0.4f, a.Width * 0.7f, a.Height * 0.2f), tint);
        }));
        library.Register(Icons, "Confirm", new ProceduralSprite("Confirm", new Vector2(64, 64), static (r, a, tint) =>
        {
            var t = a.Width * 0.13f;
            // Both strokes use this point, so the tick stays joined at any size.
            var mid = new Vector2(a.X + a.Width * 0.42f, a.Y + a.Height * 0.75f);
            r.DrawLine(new Vector2(a.X + a.Width * 0.18f, a.Y + a.Height * 0.5f), mid, t, tint);
            r.DrawLine(mid, new Vector2(a.X + a.Width * 0.85f, a.Y + a.Height * 0.22f), t, tint);
        }));
        library.Register(Icons, "Cancel", new ProceduralSprite("Cancel", new Vector2(64, 64), static (r, a, tint) =>
        {
            r.OutlineCircle(a.Center, a.Width * 0.4f, a.Width * 0.08f, tint);
            // At 64 by 64 the cross ends lie about 16.3 from the centre, inside the ring's radius
            // of 25.6.
            r.DrawLine(new Vector2(a.X + a.Width * 0.32f, a.Y + a.Height * 0.32f), new Vector2(a.X + a.Width * 0.68f, a.Y + a.Height * 0.68f), a.Width * 0.08f, tint);
            r.DrawLine(new Vector2(a.X + a.Width * 0.68f, a.Y + a.Height * 0.32f), new Vector2(a.X + a.Width * 0.32f, a.Y + a.Height * 0.68f), a.Width * 0.08f, tint);
        }));
        for (var i = 0; i < AvatarColors.Length; i++)
        {
            // Declared inside the loop so that each delegate captures its own colour, once, at
            // registration.
            var background = AvatarColors[i];
            library.Register(Avatars, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new ProceduralSprite($"Avatar{i}", new Vector2(128, 128), (r, a, tint) =>
            {
                var c = a.Center;
                var radius = MathF.Min(a.Width, a.Height) / 2f;
                r.FillCircle(c, radius, background.Multiply(tint));
                var skin = new Color(245, 220, 190).Multiply(tint);
                // With radius 64 the head reaches 12.8 below the centre and the lower circle
                // starts at 9.6, so the two join. Both must follow the background disc, which
                // would otherwise cover them.
                r.FillCircle(new Vector2(c.X, c.Y - radius * 0.15f), radius * 0.35f, skin);
                r.FillCircle(new Vector2(c.X, c.Y + radius * 0.7f), radius * 0.55f, skin);
            }));
        }
    }

    /// <summary>The corners of a flat-topped hexagon filling <paramref name="area"/>, clockwise from the right.</summary>
    public static void Hex(RectF area, Span<Vector2> corners)
    {
        var c = area.Center;
        var rx = area.Width / 2f;
        var ry = area.Height / 2f;
        for (var i = 0; i < 6; i++)
        {
            // Steps of 60 degrees, starting at the right. As y grows downwards, a positive sine
            // moves down, which makes the order clockwise: with X 0 and width 100, corner 1 has X
            // 50 + 50 * 0.5 = 75 and lies below the centre.
            var angle = MathF.PI / 3f * i;
            corners[i] = new Vector2(c.X + rx * MathF.Cos(angle), c.Y + ry * MathF.Sin(angle));
        }
    }
}
