/*
 * Registers two procedural sprites that the end card looks up by category and label. AddTo is
 * called for each result popup built, and only the first call for a library registers anything.
 * Shapes are given as fractions of the target rectangle, so they scale with it, and take their
 * colour from the tint passed at drawing.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Client.Match.EndPopups;

/// <summary>The centre pictures of the end card when it has nothing else to show: a cup for a win, crossed
/// blades for a loss.</summary>
public static class EndPopupArt
{
    public const string Category = "MatchEnd";
    public const string Trophy = "Trophy";
    public const string Swords = "Swords";

    public static void AddTo(SpriteLibrary library)
    {
        // Trophy stands for both sprites, since they are registered together.
        if (library.TryGet(Category, Trophy, out _))
            return;
        library.Register(Category, Trophy, new ProceduralSprite(Trophy, new Vector2(128, 128), static (r, a, tint) =>
        {
            var w = a.Width;
            var h = a.Height;
            var thickness = w * 0.06f;
            r.OutlineCircle(new Vector2(a.X + w * 0.27f, a.Y + h * 0.3f), w * 0.12f, thickness, tint);
            r.OutlineCircle(new Vector2(a.X + w * 0.73f, a.Y + h * 0.3f), w * 0.12f, thickness, tint);
            r.FillRect(new RectF(a.X + w * 0.25f, a.Y + h * 0.12f, w * 0.5f, h * 0.22f), tint);
            // The centre lies on the lower edge of the rectangle above (0.12 + 0.22 = 0.34) and
            // the diameter equals its width, which rounds off the cup. In a square it ends at
            // 0.59, overlapping the stem that starts at 0.55.
            r.FillCircle(new Vector2(a.X + w * 0.5f, a.Y + h * 0.34f), w * 0.25f, tint);
            r.FillRect(new RectF(a.X + w * 0.45f, a.Y + h * 0.55f, w * 0.1f, h * 0.2f), tint);
            r.FillRoundedRect(new RectF(a.X + w * 0.3f, a.Y + h * 0.74f, w * 0.4f, h * 0.1f), w * 0.03f, tint);
            r.FillRect(new RectF(a.X + w * 0.24f, a.Y + h * 0.84f, w * 0.52f, h * 0.07f), tint);
        }));
        library.Register(Category, Swords, new ProceduralSprite(Swords, new Vector2(128, 128), static (r, a, tint) =>
        {
            // The two blades mirror each other and cross at (0.5, 0.5).
            Blade(r, a, new Vector2(0.2f, 0.2f), new Vector2(0.78f, 0.78f), tint);
            Blade(r, a, new Vector2(0.8f, 0.2f), new Vector2(0.22f, 0.78f), tint);
        }));
    }

    // A blade from its tip to its hilt, with a cross-guard and a pommel.
    private static void Blade(IRenderer r, Vector2 origin, Vector2 size, Vector2 tip, Vector2 hilt, Color tint)
    {
        var from = origin + tip * size;
        var to = origin + hilt * size;
        // Tip and hilt must differ, as a zero vector has no direction to normalise.
        var along = Vector2.Normalize(to - from);
        var across = new Vector2(-along.Y, along.X);
        // The guard sits 78% of the way from the tip; for the first blade that is about 0.65 on
        // both axes.
        var guard = Vector2.Lerp(from, to, 0.78f);
        r.DrawLine(from, guard, size.X * 0.07f, tint);
        r.DrawLine(guard - across * size.X * 0.12f, guard + across * size.X * 0.12f, size.X * 0.06f, tint);
        r.DrawLine(guard, to, size.X * 0.045f, tint);
        r.FillCircle(to, size.X * 0.045f, tint);
    }

    private static void Blade(IRenderer r, RectF a, Vector2 tip, Vector2 hilt, Color tint) =>
        Blade(r, new Vector2(a.X, a.Y), new Vector2(a.Width, a.Height), tip, hilt, tint);
}
