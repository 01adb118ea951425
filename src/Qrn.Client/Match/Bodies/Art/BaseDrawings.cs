/*
 * Draws a base from flat shapes through an ArtPen, back to front, so the order of calls decides
 * what covers what. Draw picks wall colours by faction and takes roof and banner from the team
 * palette. It hands a destroyed base over to Rubble and otherwise builds the fortress, using Tower
 * or BrokenTower on the right side.
 */
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;
using static Qrn.Client.Match.Bodies.Art.UnitPalette;

namespace Qrn.Client.Match.Bodies.Art;

/// <summary>The fortress of a base in its three states: 0 intact, 1 damaged, 2 destroyed.</summary>
internal static class BaseDrawings
{
    public static void Draw(FactionType faction, in UnitPalette p, int damage, ArtPen pen)
    {
        var orc = faction == FactionType.Orc;
        var wall = orc ? new Color(124, 92, 60) : new Color(196, 188, 170);
        var wallDark = orc ? new Color(84, 60, 40) : new Color(140, 132, 118);
        var roof = p.TeamDark;
        // Tested first, as the ruin shares no shapes with the standing fortress; values above 2
        // also count as destroyed.
        if (damage >= 2)
        {
            Rubble(wall, wallDark, p, pen);
            return;
        }
        // Back towers, wall, gate, front towers with banners.
        pen.Rect(0.16f, 0.28f, 0.14f, 0.42f, wallDark);
        pen.Rect(0.7f, 0.28f, 0.14f, 0.42f, wallDark);
        pen.Rect(0.12f, 0.45f, 0.76f, 0.32f, wall);
        // Seven battlements spaced 0.11 apart run from 0.13 to 0.85, inside the wall's 0.12 to
        // 0.88. They reach 0.01 below the wall's top edge, so no gap shows.
        for (var i = 0; i < 7; i++)
            pen.Rect(0.13f + i * 0.11f, 0.4f, 0.06f, 0.06f, wall);
        pen.RoundRect(0.42f, 0.56f, 0.16f, 0.21f, 0.06f, orc ? new Color(58, 40, 26) : new Color(70, 58, 46));
        Tower(0.04f, wall, wallDark, roof, orc, pen);
        if (damage == 0)
            Tower(0.78f, wall, wallDark, roof, orc, pen);
        else
            BrokenTower(0.78f, wall, wallDark, pen);
        // The keep in the middle flies the side's banner.
        pen.Rect(0.38f, 0.2f, 0.24f, 0.3f, wall);
        pen.Tri(0.36f, 0.21f, 0.64f, 0.21f, 0.5f, 0.06f, roof);
        // The pole and banner rise to -0.02, slightly above the sprite's area.
        pen.Line(0.5f, 0.07f, 0.5f, -0.02f, 0.012f, p.Outline);
        pen.Quad(0.5f, -0.02f, 0.64f, 0f, 0.62f, 0.05f, 0.5f, 0.05f, p.Team);
        pen.Circle(0.5f, 0.33f, 0.045f, p.Team);
        pen.Ring(0.5f, 0.33f, 0.06f, 0.012f, Gold);
        // Cracks and smoke come last so that they lie over the walls and the broken tower.
        if (damage == 1)
        {
            pen.Line(0.2f, 0.5f, 0.28f, 0.62f, 0.012f, p.Outline);
            pen.Line(0.28f, 0.62f, 0.24f, 0.72f, 0.012f, p.Outline);
            pen.Line(0.62f, 0.48f, 0.68f, 0.58f, 0.012f, p.Outline);
            pen.Circle(0.86f, 0.2f, 0.06f, new Color(90, 90, 90, 150));
            pen.Circle(0.9f, 0.12f, 0.045f, new Color(110, 110, 110, 120));
        }
    }

    /// <summary>
    /// x is the tower's left edge and all other shapes are offset from it, so both sides share the
    /// code. Orc towers end in three spikes and ignore roof; others get one roof overhanging by
    /// 0.02 on each side.
    /// </summary>
    private static void Tower(float x, Color wall, Color wallDark, Color roof, bool orc, ArtPen pen)
    {
        pen.Rect(x, 0.3f, 0.18f, 0.5f, wall);
        pen.Rect(x + 0.02f, 0.46f, 0.05f, 0.08f, wallDark);
        if (orc)
        {
            pen.Tri(x - 0.01f, 0.31f, x + 0.06f, 0.31f, x + 0.025f, 0.2f, wallDark);
            pen.Tri(x + 0.06f, 0.31f, x + 0.12f, 0.31f, x + 0.09f, 0.18f, wallDark);
            pen.Tri(x + 0.12f, 0.31f, x + 0.19f, 0.31f, x + 0.155f, 0.2f, wallDark);
        }
        else
        {
            pen.Tri(x - 0.02f, 0.31f, x + 0.2f, 0.31f, x + 0.09f, 0.14f, roof);
        }
    }

    private static void BrokenTower(float x, Color wall, Color wallDark, ArtPen pen)
    {
        // A slanted piece over a block that starts at 0.5 gives the jagged stump, well below the
        // intact tower's top at 0.3. Two loose stones lie at its foot.
        pen.Quad(x, 0.5f, x + 0.1f, 0.44f, x + 0.18f, 0.54f, x + 0.18f, 0.8f, wall);
        pen.Rect(x, 0.5f, 0.18f, 0.3f, wall);
        pen.Circle(x + 0.05f, 0.82f, 0.04f, wallDark);
        pen.Circle(x + 0.14f, 0.83f, 0.03f, wallDark);
    }

    private static void Rubble(Color wall, Color wallDark, in UnitPalette p, ArtPen pen)
    {
        pen.Quad(0.1f, 0.8f, 0.9f, 0.8f, 0.8f, 0.62f, 0.2f, 0.62f, wallDark);
        pen.Quad(0.16f, 0.7f, 0.3f, 0.55f, 0.4f, 0.6f, 0.36f, 0.76f, wall);
        pen.Quad(0.56f, 0.72f, 0.64f, 0.52f, 0.76f, 0.58f, 0.78f, 0.76f, wall);
        pen.Rect(0.4f, 0.58f, 0.2f, 0.18f, wall);
        pen.Line(0.3f, 0.72f, 0.62f, 0.5f, 0.02f, p.Outline);
        pen.Quad(0.62f, 0.5f, 0.7f, 0.52f, 0.7f, 0.56f, 0.62f, 0.55f, p.TeamDark);
        // Three smoke puffs get smaller and fainter as they rise, with alpha going from 140 to 80.
        pen.Circle(0.42f, 0.4f, 0.09f, new Color(80, 80, 80, 140));
        pen.Circle(0.5f, 0.3f, 0.07f, new Color(100, 100, 100, 110));
        pen.Circle(0.46f, 0.2f, 0.05f, new Color(120, 120, 120, 80));
    }
}
