using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// The board's pictures, drawn from shapes: the tile sprites (a white hex the highlight tints, owner-coloured
/// spawn and bonus tiles) and the backdrop and grid of each map. Sprites draw into their area in drawing space
/// (y down), so a hex spans the whole area whatever its size.
/// </summary>
public static class BoardArt
{
    public static readonly ISprite BasicTile = new ProceduralSprite("Basic Tile", new(545, 450), static (r, a, t) =>
    {
        // The highlight tint is translucent: a solid rim keeps a marked tile readable on light ground.
        Hex(r, a, 0.94f, new Color(255, 255, 255, 170).Multiply(t));
        HexOutline(r, a, 0.86f, a.Height * 0.08f, new Color(175, 175, 175).Multiply(t));
    });

    public static readonly ISprite BonusTileNeutral = BonusTile("Bonus Tile", OwningForce.None);
    public static readonly ISprite BonusTilePlayer1 = BonusTile("Bonus Tile Player 1", OwningForce.Player1);
    public static readonly ISprite BonusTilePlayer2 = BonusTile("Bonus Tile Player 2", OwningForce.Player2);
    public static readonly ISprite SpawnTilePlayer1 = SpawnTile("Spawn Tile Player 1", OwningForce.Player1);
    public static readonly ISprite SpawnTilePlayer2 = SpawnTile("Spawn Tile Player 2", OwningForce.Player2);

    /// <summary>A sword pointing up and to the right: the plain attack.</summary>
    public static readonly ISprite Sword = new ProceduralSprite("Sword", new(100, 100), static (r, a, t) =>
    {
        Vector2 c = a.Center;
        float u = a.Width;
        var steel = new Color(225, 230, 240).Multiply(t);
        var edge = new Color(90, 96, 110).Multiply(t);
        var gold = new Color(235, 185, 60).Multiply(t);
        // Drawn along the diagonal: tip at the upper right, pommel at the lower left.
        Vector2 along = Vector2.Normalize(new Vector2(1f, -1f));
        Vector2 across = new(-along.Y, along.X);
        Vector2 hilt = c - (along * u * 0.18f);
        Vector2 tip = c + (along * u * 0.42f);
        Span<Vector2> blade = [hilt + (across * u * 0.07f), tip, hilt - (across * u * 0.07f)];
        r.FillPolygon(blade, steel);
        r.OutlinePolygon(blade, u * 0.03f, edge);
        r.DrawLine(hilt + (across * u * 0.18f), hilt - (across * u * 0.18f), u * 0.08f, gold);
        r.DrawLine(hilt, hilt - (along * u * 0.2f), u * 0.07f, new Color(120, 80, 50).Multiply(t));
        r.FillCircle(hilt - (along * u * 0.24f), u * 0.06f, gold);
    });

    /// <summary>Centre to corner of the hex that fills <paramref name="a"/>, scaled.</summary>
    public static void HexCorners(RectF a, float scale, Span<Vector2> corners)
    {
        Vector2 c = a.Center;
        float rx = a.Width / 2f * scale;
        float hy = a.Height / 2f * scale;
        corners[0] = c + new Vector2(rx, 0f);
        corners[1] = c + new Vector2(rx / 2f, hy);
        corners[2] = c + new Vector2(-rx / 2f, hy);
        corners[3] = c + new Vector2(-rx, 0f);
        corners[4] = c + new Vector2(-rx / 2f, -hy);
        corners[5] = c + new Vector2(rx / 2f, -hy);
    }

    public static void Hex(IRenderer r, RectF a, float scale, Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[6];
        HexCorners(a, scale, corners);
        r.FillPolygon(corners, color);
    }

    public static void HexOutline(IRenderer r, RectF a, float scale, float thickness, Color color)
    {
        Span<Vector2> corners = stackalloc Vector2[6];
        HexCorners(a, scale, corners);
        r.OutlinePolygon(corners, thickness, color);
    }

    private static ISprite BonusTile(string name, OwningForce side) => new ProceduralSprite(name, new(545, 450), (r, a, t) =>
    {
        Color rim = BoardPalette.Side(side);
        Hex(r, a, 0.92f, new Color(40, 44, 58, 120).Multiply(t));
        HexOutline(r, a, 0.86f, a.Height * 0.05f, rim.Multiply(t));
        // The Animo crystal: a tall diamond with a light facet.
        Vector2 c = a.Center;
        float w = a.Width * 0.12f;
        float h = a.Height * 0.26f;
        Span<Vector2> gem = [c + new Vector2(0, -h), c + new Vector2(w, 0), c + new Vector2(0, h), c + new Vector2(-w, 0)];
        r.FillPolygon(gem, BoardPalette.Animo.Multiply(t));
        Span<Vector2> facet = [c + new Vector2(0, -h), c + new Vector2(w * 0.45f, -h * 0.1f), c + new Vector2(0, h * 0.2f)];
        r.FillPolygon(facet, new Color(230, 250, 255).Multiply(t));
        r.OutlinePolygon(gem, a.Height * 0.02f, new Color(30, 90, 120).Multiply(t));
    });

    private static ISprite SpawnTile(string name, OwningForce side) => new ProceduralSprite(name, new(545, 450), (r, a, t) =>
    {
        Color team = BoardPalette.Side(side);
        Hex(r, a, 0.94f, team.WithAlpha(0.55f).Multiply(t));
        HexOutline(r, a, 0.94f, a.Height * 0.05f, team.Multiply(t));
        HexOutline(r, a, 0.7f, a.Height * 0.025f, new Color(255, 255, 255, 170).Multiply(t));
        // A portal ring with a plus: new units come in here.
        Vector2 c = a.Center;
        float radius = a.Height * 0.2f;
        r.OutlineCircle(c, radius, a.Height * 0.035f, Color.White.Multiply(t));
        float arm = radius * 0.55f;
        float thick = a.Height * 0.045f;
        r.DrawLine(c - new Vector2(arm, 0), c + new Vector2(arm, 0), thick, Color.White.Multiply(t));
        r.DrawLine(c - new Vector2(0, arm), c + new Vector2(0, arm), thick, Color.White.Multiply(t));
    });
}
