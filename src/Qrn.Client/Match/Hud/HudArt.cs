/*
 * Draws the HUD's ribbons, card backs and Animo gem in code instead of loading images. Each sprite
 * holds a callback that receives a renderer, the target area and a tint, and works out its shapes
 * from that area, mostly as fractions of its size. The shared sprites are built once, when the
 * class is initialised, and differ by side only in the colour they are given.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;

namespace Qrn.Client.Match.Hud;

/// <summary>The HUD's drawn pictures: side-coloured ribbons and the Animo gem.</summary>
public static class HudArt
{
    /// <summary>A ribbon with notched ends in a side's colour, lighter along its top edge.</summary>
    public static ISprite Ribbon(string name, Color color) => new ProceduralSprite(name, new Vector2(420, 60), (r, a, tint) =>
    {
        // The shine and the outline are derived from this tinted colour, so the tint carries
        // through to them.
        var fill = color.Multiply(tint);
        // The notch depth follows the height but is capped by the width: at 420 by 60 it is
        // min(21, 42) = 21, at 100 by 60 it is min(21, 10) = 10.
        float notch = MathF.Min(a.Height * 0.35f, a.Width * 0.1f);
        Span<Vector2> outline =
        [
            new(a.Left, a.Top), new(a.Right, a.Top), new(a.Right - notch, a.Top + a.Height / 2f), new(a.Right, a.Bottom),
            new(a.Left, a.Bottom), new(a.Left + notch, a.Top + a.Height / 2f),
        ];
        // Filled as convex pieces: the middle, and two triangles at each notched end.
        float mid = a.Top + a.Height / 2f;
        // At 420 by 60 this covers x from 21 to 399, leaving 21 at each end for the triangles.
        r.FillRect(new RectF(a.Left + notch, a.Top, a.Width - 2f * notch, a.Height), fill);
        // The two left triangles meet at the notch's tip, (21, 30) at full size, and leave the
        // wedge between them and the left edge open.
        Span<Vector2> piece = [new(a.Left, a.Top), new(a.Left + notch, a.Top), new(a.Left + notch, mid)];
        r.FillPolygon(piece, fill);
        piece = [new(a.Left + notch, mid), new(a.Left + notch, a.Bottom), new(a.Left, a.Bottom)];
        r.FillPolygon(piece, fill);
        piece = [new(a.Right - notch, a.Top), new(a.Right, a.Top), new(a.Right - notch, mid)];
        r.FillPolygon(piece, fill);
        piece = [new(a.Right - notch, mid), new(a.Right, a.Bottom), new(a.Right - notch, a.Bottom)];
        r.FillPolygon(piece, fill);
        var shine = Color.Lerp(fill, Color.White, 0.25f);
        // A translucent strip starting 3 below the top, 10.8 high on a ribbon of height 60.
        r.FillRect(new RectF(a.Left + notch, a.Top + 3f, a.Width - 2f * notch, a.Height * 0.18f), shine.WithAlpha(fill.Af * 0.6f));
        r.OutlinePolygon(outline, 2f, Color.Lerp(fill, Color.Black, 0.35f));
    });

    /// <summary>
    /// Static initialisers run in textual order, so both ribbons must stay above SideRibbons, which
    /// would otherwise pick up nulls.
    /// </summary>
    public static readonly ISprite PlayerOneRibbon = Ribbon("PlayerOneRibbon", UiKit.PlayerOne);
    public static readonly ISprite PlayerTwoRibbon = Ribbon("PlayerTwoRibbon", UiKit.PlayerTwo);

    /// <summary>[0] player 1, [1] player 2, as the banners take them.</summary>
    public static IReadOnlyList<ISprite> SideRibbons { get; } = [PlayerOneRibbon, PlayerTwoRibbon];

    /// <summary>A plain rounded card back in a side's colour.</summary>
    public static ISprite CardBack(string name, Color color) => new ProceduralSprite(name, new Vector2(200, 200), (r, a, tint) =>
    {
        var fill = color.Multiply(tint);
        r.FillRoundedRect(a, 12f, Color.Lerp(fill, Color.Black, 0.45f));
        // The darker card stays visible as a rim 6 wide; a 200 card has an inner face of 188.
        var inner = new RectF(a.Left + 6f, a.Top + 6f, a.Width - 12f, a.Height - 12f);
        r.FillRoundedRect(inner, 9f, Color.Lerp(fill, Color.Black, 0.15f));
        // On that 188 face the disc has a radius of about 68 and sits about 15 above the middle.
        r.FillCircle(new Vector2(inner.Center.X, inner.Top + inner.Height * 0.42f), inner.Width * 0.36f, fill.WithAlpha(fill.Af * 0.55f));
    });

    public static readonly ISprite BlueCardBack = CardBack("BlueCardBack", UiKit.PlayerOne);
    public static readonly ISprite RedCardBack = CardBack("RedCardBack", UiKit.PlayerTwo);

    /// <summary>The Animo gem: a faceted diamond in the accent colour.</summary>
    public static readonly ISprite AnimoGem = new ProceduralSprite("AnimoGem", new Vector2(48, 48), static (r, a, tint) =>
    {
        var gold = UiKit.Accent.Multiply(tint);
        var c = a.Center;
        // Half the gem's width and height: about 20 and 23 in a 48 square, which leaves a small
        // margin for the outline.
        float w = a.Width * 0.42f, h = a.Height * 0.48f;
        Span<Vector2> gem = [new(c.X, c.Y - h), new(c.X + w, c.Y - h * 0.2f), new(c.X, c.Y + h), new(c.X - w, c.Y - h * 0.2f)];
        r.FillPolygon(gem, gold);
        // Shares the gem's top and side corners but closes just above the centre, so only the
        // upper part is lightened.
        Span<Vector2> facet = [new(c.X, c.Y - h), new(c.X + w, c.Y - h * 0.2f), new(c.X, c.Y - h * 0.05f), new(c.X - w, c.Y - h * 0.2f)];
        r.FillPolygon(facet, Color.Lerp(gold, Color.White, 0.45f));
        r.OutlinePolygon(gem, 2f, Color.Lerp(gold, Color.Black, 0.4f));
    });
}
