/*
 * Supplies the two list emblems as procedural sprites, drawn from shapes at paint time instead of
 * loaded from image files. AddTo registers both in a sprite library and may be called repeatedly;
 * Emblem calls it before looking a sprite up, so callers need no earlier registration. The draw
 * methods place their points as fractions of the given rectangle, so the emblems scale with it.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Client.Tournaments.View;

/// <summary>The tournament screens' drawings: the standard and blitz emblems of a list entry.</summary>
public static class TournamentArt
{
    public const string Category = "Tournaments";
    public const string Standard = "Standard";
    public const string Blitz = "Blitz";

    public static void AddTo(SpriteLibrary library)
    {
        // The standard emblem stands for the pair: if it is registered, both are taken to be. A
        // new emblem belongs below this check with the others.
        if (library.TryGet(Category, Standard, out _))
            return;
        library.Register(Category, Standard, new ProceduralSprite(Standard, new Vector2(96, 96), DrawStandard));
        library.Register(Category, Blitz, new ProceduralSprite(Blitz, new Vector2(96, 96), DrawBlitz));
    }

    public static ISprite Emblem(SpriteLibrary library, bool blitz)
    {
        AddTo(library);
        return library.Get(Category, blitz ? Blitz : Standard);
    }

    // A shield with a sword: a tournament at a day's turn.
    private static void DrawStandard(IRenderer r, RectF a, Color tint)
    {
        // Five corners in order around the outline, on the stack so that drawing allocates no
        // array. In a 96 by 96 area the sides lie at x offsets 14.4 and 81.6, and the tip at 48,
        // 88.32.
        Span<Vector2> shield = stackalloc Vector2[5];
        shield[0] = new Vector2(a.X + a.Width * 0.15f, a.Y + a.Height * 0.12f);
        shield[1] = new Vector2(a.X + a.Width * 0.85f, a.Y + a.Height * 0.12f);
        shield[2] = new Vector2(a.X + a.Width * 0.85f, a.Y + a.Height * 0.5f);
        shield[3] = new Vector2(a.X + a.Width * 0.5f, a.Y + a.Height * 0.92f);
        shield[4] = new Vector2(a.X + a.Width * 0.15f, a.Y + a.Height * 0.5f);
        r.FillPolygon(shield, UiKit.PlayerOne.Multiply(tint));
        // The blade, drawn after the shield so that it lies on top; the shorter line below crosses
        // it as the guard.
        r.DrawLine(new Vector2(a.Center.X, a.Y + a.Height * 0.22f), new Vector2(a.Center.X, a.Y + a.Height * 0.75f), a.Width * 0.08f, UiKit.TextColor.Multiply(tint));
        r.DrawLine(new Vector2(a.X + a.Width * 0.34f, a.Y + a.Height * 0.58f), new Vector2(a.X + a.Width * 0.66f, a.Y + a.Height * 0.58f), a.Width * 0.07f,
            UiKit.TextColor.Multiply(tint));
    }

    // A lightning bolt in a disc: a tournament at five minutes a turn.
    private static void DrawBlitz(IRenderer r, RectF a, Color tint)
    {
        // The radius depends on the width alone: 42.24 for a width of 96, which leaves a margin of
        // 6 % on either side.
        r.FillCircle(a.Center, a.Width * 0.44f, UiKit.PlayerTwo.Multiply(tint));
        Span<Vector2> bolt = stackalloc Vector2[6];
        // The six points must stay in this order, since they trace the zigzag outline. It is
        // concave at the third and sixth points, so the renderer's polygon fill has to cope with a
        // shape that bends inward.
        bolt[0] = new Vector2(a.X + a.Width * 0.58f, a.Y + a.Height * 0.12f);
        bolt[1] = new Vector2(a.X + a.Width * 0.3f, a.Y + a.Height * 0.55f);
        bolt[2] = new Vector2(a.X + a.Width * 0.48f, a.Y + a.Height * 0.55f);
        bolt[3] = new Vector2(a.X + a.Width * 0.4f, a.Y + a.Height * 0.9f);
        bolt[4] = new Vector2(a.X + a.Width * 0.72f, a.Y + a.Height * 0.42f);
        bolt[5] = new Vector2(a.X + a.Width * 0.54f, a.Y + a.Height * 0.42f);
        r.FillPolygon(bolt, UiKit.Accent.Multiply(tint));
    }
}
