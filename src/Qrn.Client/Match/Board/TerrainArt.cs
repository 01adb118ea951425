/*
 * Builds the pictures that stand on obstacle and hole tiles, a small set of variations for each
 * map. VisualsFor picks a map's slot, and the first request runs Build, which pairs each tile type
 * with its sprites, an offset and a scale. Each sprite is a drawing callback that receives a
 * renderer, an area and a tint. Shapes are sized as fractions of that area, with y growing
 * downwards, and each colour is multiplied by the tint so that it reaches the whole picture.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Board;

/// <summary>
/// Obstacle and hole art of each map: sandstone boulders in the desert, trees in the forest, basalt spires on the
/// lava map; holes are dark pits (the lava map's are drawn by its grid, so its features show none).
/// </summary>
public static class TerrainArt
{
    /// <summary>World size of a feature icon: a little larger than a tile so rocks and trees overhang it.</summary>
    public static readonly Vector2 IconSize = new(5.4f, 5.4f);

    /// <summary>
    /// VisualsFor indexes this by the numeric value of MapType, so the entries must stay in that
    /// order. A new map without an entry falls outside the array and gets the desert art.
    /// </summary>
    private static readonly Lazy<TerrainFeature.TerrainFeatureVisual[]>[] Visuals =
        [new(() => Build(MapType.Desert)), new(() => Build(MapType.Forest)), new(() => Build(MapType.Lava))];

    /// <summary>The feature art of a map, made once and shared by all its features.</summary>
    public static TerrainFeature.TerrainFeatureVisual[] VisualsFor(MapType map) =>
        (int)map >= 0 && (int)map < Visuals.Length ? Visuals[(int)map].Value : Visuals[0].Value;

    /// <summary>
    /// A map not named in the switch gets boulders. The obstacle offset of 0.6 shifts the icon off
    /// the tile's centre, while pits stay centred.
    /// </summary>
    private static TerrainFeature.TerrainFeatureVisual[] Build(MapType map)
    {
        BoardPalette palette = BoardPalette.For(map);
        ISprite[] obstacles = map switch
        {
            MapType.Forest => [Tree(0, palette), Tree(1, palette), Tree(2, palette)],
            MapType.Lava => [Spire(0, palette), Spire(1, palette), Spire(2, palette)],
            _ => [Boulder(0, palette), Boulder(1, palette), Boulder(2, palette)],
        };
        // The entry for holes is kept even when it has no sprites, so a reader of the lava visuals
        // must cope with an empty array.
        ISprite[] holes = map == MapType.Lava ? [] : [Pit(0, palette), Pit(1, palette)];
        return
        [
            new(TileType.Obstacle, obstacles, new Vector2(0f, 0.6f), Vector2.One),
            new(TileType.Hole, holes, Vector2.Zero, Vector2.One),
        ];
    }

    private static ISprite Boulder(int variation, BoardPalette palette) => new ProceduralSprite("Boulder " + variation, new(540, 540), (r, a, t) =>
    {
        Vector2 c = a.Center;
        float u = a.Width;
        Shadow(r, c + new Vector2(0, u * 0.2f), u * 0.36f, t);
        var stone = new Color(176, 128, 78);
        var light = new Color(214, 168, 110);
        var dark = new Color(120, 82, 48);
        // Gives -0.06, 0 and 0.06 for variations 0, 1 and 2, which puts the left shoulder 0.24,
        // 0.30 or 0.36 of the width left of centre. The peak rises with the variation too, from
        // 0.26 to 0.34.
        float lean = (variation - 1) * 0.06f;
        Span<Vector2> rock =
        [
            c + new Vector2(-u * 0.34f, u * 0.2f), c + new Vector2(-u * (0.3f + lean), -u * 0.08f),
            c + new Vector2(-u * 0.1f, -u * (0.26f + (variation * 0.04f))), c + new Vector2(u * 0.18f, -u * 0.22f),
            c + new Vector2(u * 0.34f, -u * 0.02f), c + new Vector2(u * 0.32f, u * 0.2f),
        ];
        r.FillPolygon(rock, stone.Multiply(t));
        // The lit face reuses the rock's upper corners, so it follows each variation's shape. The
        // outline is drawn after it to keep the edge on top.
        Span<Vector2> face = [rock[1], rock[2], rock[3], c + new Vector2(0, -u * 0.02f)];
        r.FillPolygon(face, light.Multiply(t));
        r.OutlinePolygon(rock, u * 0.015f, dark.Multiply(t));
        if (variation != 1)
        {
            r.FillCircle(c + new Vector2(u * 0.3f, u * 0.16f), u * 0.1f, stone.Multiply(t));
            r.OutlineCircle(c + new Vector2(u * 0.3f, u * 0.16f), u * 0.1f, u * 0.012f, dark.Multiply(t));
        }
    });

    private static ISprite Tree(int variation, BoardPalette palette) => new ProceduralSprite("Tree " + variation, new(540, 540), (r, a, t) =>
    {
        Vector2 c = a.Center;
        float u = a.Width;
        Shadow(r, c + new Vector2(0, u * 0.26f), u * 0.3f, t);
        var trunk = new Color(96, 64, 40);
        r.FillRect(new RectF(c.X - (u * 0.04f), c.Y + (u * 0.05f), u * 0.08f, u * 0.22f), trunk.Multiply(t));
        var leaf = new Color(40, 104, 52);
        var leafLight = new Color(74, 150, 72);
        if (variation == 1)
        {
            // A round broadleaf.
            r.FillCircle(c + new Vector2(0, -u * 0.08f), u * 0.24f, leaf.Multiply(t));
            r.FillCircle(c + new Vector2(-u * 0.08f, -u * 0.15f), u * 0.13f, leafLight.Multiply(t));
            return;
        }

        // A pine of two or three tiers.
        int tiers = variation == 0 ? 3 : 2;
        for (int i = 0; i < tiers; i++)
        {
            // Each tier starts 0.14 of the width lower and is wider than the one above. The first
            // spans -0.40 to -0.16 from the centre and the second -0.26 to -0.02, so they overlap
            // by 0.10 and the lower one covers the upper one's base.
            float top = c.Y - (u * 0.4f) + (i * u * 0.14f);
            float half = u * (0.14f + (i * 0.06f));
            Span<Vector2> tier = [new(c.X, top), new(c.X + half, top + (u * 0.24f)), new(c.X - half, top + (u * 0.24f))];
            r.FillPolygon(tier, (i % 2 == 0 ? leaf : leafLight).Multiply(t));
        }
    });

    private static ISprite Spire(int variation, BoardPalette palette) => new ProceduralSprite("Spire " + variation, new(540, 540), (r, a, t) =>
    {
        Vector2 c = a.Center;
        float u = a.Width;
        Shadow(r, c + new Vector2(0, u * 0.22f), u * 0.34f, t);
        var basalt = new Color(52, 44, 46);
        var edge = new Color(20, 16, 18);
        for (int i = 0; i < 3; i++)
        {
            float x = c.X + ((i - 1) * u * 0.16f);
            // The remainder rotates the same three heights among the spikes: 0.3, 0.4, 0.5 from
            // left to right for variation 0, then 0.4, 0.5, 0.3 for variation 1. The spikes share
            // one base line, so only their tips differ.
            float height = u * (0.3f + (((i + variation) % 3) * 0.1f));
            Span<Vector2> spike = [new(x, c.Y + (u * 0.22f) - height), new(x + (u * 0.1f), c.Y + (u * 0.22f)), new(x - (u * 0.1f), c.Y + (u * 0.22f))];
            r.FillPolygon(spike, basalt.Multiply(t));
            r.OutlinePolygon(spike, u * 0.012f, edge.Multiply(t));
            // The glowing streak runs from the tip down half the height and drifts 0.02 to the
            // right, where the spike is 0.05 wide on that side, so it stays inside.
            r.DrawLine(spike[0], spike[0] + new Vector2(u * 0.02f, height * 0.5f), u * 0.012f, palette.BackdropDetail.Multiply(t));
        }
    });

    private static ISprite Pit(int variation, BoardPalette palette) => new ProceduralSprite("Pit " + variation, new(540, 540), (r, a, t) =>
    {
        // Cuts 8% off the top and bottom of the area, so the hexagon's box is 0.84 as tall as the
        // area and still centred in it.
        var hex = new RectF(a.X, a.Y + (a.Height * 0.08f), a.Width, a.Height * 0.84f);
        BoardArt.Hex(r, hex, 0.9f, palette.GroundEdge.Multiply(t));
        // Drawn smaller over the first hexagon, which leaves a rim of the ground's edge colour
        // around the dark pit.
        BoardArt.Hex(r, hex, 0.72f, new Color(24, 18, 14).Multiply(t));
        if (variation == 1)
        {
            r.FillCircle(hex.Center + new Vector2(a.Width * 0.12f, -a.Height * 0.05f), a.Width * 0.05f, palette.GroundEdge.Multiply(t));
        }
    });

    private static void Shadow(IRenderer r, Vector2 at, float radius, Color t)
    {
        // Moves the centre to the origin, flattens, then moves back, so the circle becomes an
        // ellipse 0.35 as high as it is wide around the same point. Scaling without the two moves
        // would also pull the shadow towards y = 0. The pop below must stay paired with this push,
        // or later drawing would be flattened too.
        r.PushTransform(Matrix3x2.CreateTranslation(-at) * Matrix3x2.CreateScale(1f, 0.35f) * Matrix3x2.CreateTranslation(at));
        r.FillCircle(at, radius, new Color(0, 0, 0, 70).Multiply(t));
        r.PopTransform();
    }
}
