/*
 * Draws the shapes of each figure part with an ArtPen, in fractions of the part's area, so the
 * same code serves any size. Draw picks a method by the part's label, and the methods for labels
 * that several types share then choose by type. Shapes are painted back to front, so the order of
 * calls decides what covers what. Team colours come from the palette and mark the side, while
 * fixed colours stay the same for both sides and factions. Positions here must agree with the
 * sizes, pivots and part order in UnitLayouts, which decide how the parts meet.
 */
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;
using static Qrn.Client.Match.Bodies.Art.UnitPalette;

namespace Qrn.Client.Match.Bodies.Art;

/// <summary>How each part of each figure is drawn, in the part's unit square (x right, y down).</summary>
internal static class UnitDrawings
{
    /// <summary>
    /// Labels must match those in UnitLayouts exactly. One without a case draws nothing and raises
    /// no error, so a new part needs an entry in both places. Note the near pairs: "Eye" is the
    /// Thrall's and "Eyes" the Octo's, "Tentacles" the Octo's and "Tentacle" the OctoTentacle's.
    /// </summary>
    public static void Draw(EntityType type, string label, in UnitPalette p, ArtPen pen)
    {
        switch (label)
        {
            case "Legs": Legs(type, p, pen); break;
            case "Body": Body(type, p, pen); break;
            case "Head": Head(type, p, pen); break;
            case "Weapon": Weapon(type, p, pen); break;
            case "Shield": Shield(type, p, pen); break;
            case "Cape": Cape(p, pen); break;
            case "Cross": HealerCross(p, pen); break;
            case "Quiver": Quiver(p, pen); break;
            case "Orb": Orb(p, pen); break;
            case "Eye": ThrallEye(p, pen); break;
            case "Hand": ThrallHand(p, pen); break;
            case "Tentacles": OctoTentacles(p, pen); break;
            case "Eyes": OctoEyes(pen); break;
            case "Tentacle": Tentacle(p, pen); break;
            case "Suckers": Suckers(p, pen); break;
            case "Ring": BaseRing(pen); break;
        }
    }

    /// <summary>
    /// Used by the Scout, Soldier, Archer and Knight, whose layouts have a "Legs" part. The robes
    /// of the Healer, Wizard and Thrall reach the ground instead.
    /// </summary>
    private static void Legs(EntityType type, in UnitPalette p, ArtPen pen)
    {
        var armoured = type is EntityType.Knight or EntityType.Soldier;
        var leg = armoured ? p.Metal : p.Leather;
        var boot = armoured ? p.MetalDark : p.Outline;
        if (type == EntityType.Scout)
        {
            // Mid-stride: one leg forward, one back.
            pen.Quad(0.3f, 0f, 0.55f, 0f, 0.35f, 0.85f, 0.1f, 0.85f, leg);
            pen.Quad(0.45f, 0f, 0.7f, 0f, 0.92f, 0.85f, 0.67f, 0.85f, leg);
            // The boots go on after the legs and start at 0.8, above the leg ends at 0.85, so that
            // no gap shows at the ankle.
            pen.RoundRect(0.02f, 0.8f, 0.36f, 0.2f, 0.08f, boot);
            pen.RoundRect(0.62f, 0.8f, 0.38f, 0.2f, 0.08f, boot);
            return;
        }
        pen.Rect(0.2f, 0f, 0.24f, 0.82f, leg);
        pen.Rect(0.56f, 0f, 0.24f, 0.82f, leg);
        pen.RoundRect(0.12f, 0.78f, 0.34f, 0.22f, 0.08f, boot);
        // The right boot is 0.38 wide against 0.34 for the left, so its toe sticks out to the
        // right, the way the heads also face.
        pen.RoundRect(0.54f, 0.78f, 0.38f, 0.22f, 0.08f, boot);
        if (armoured)
        {
            pen.Circle(0.32f, 0.38f, 0.09f, p.MetalDark);
            pen.Circle(0.68f, 0.38f, 0.09f, p.MetalDark);
        }
    }

    /// <summary>
    /// Covers the types whose layout has a "Body" part; the OctoTentacle and the Base have none, so
    /// they need no case.
    /// </summary>
    private static void Body(EntityType type, in UnitPalette p, ArtPen pen)
    {
        switch (type)
        {
            case EntityType.Scout:
                pen.Quad(0.18f, 0.05f, 0.82f, 0.05f, 0.95f, 1f, 0.05f, 1f, p.Team);
                pen.Rect(0.1f, 0.62f, 0.8f, 0.1f, p.Leather);
                pen.Line(0.2f, 0.1f, 0.8f, 0.6f, 0.07f, p.Leather);
                pen.Circle(0.5f, 0.67f, 0.06f, Gold);
                break;
            case EntityType.Soldier:
                pen.RoundRect(0.1f, 0.02f, 0.8f, 0.98f, 0.14f, p.Metal);
                pen.Quad(0.2f, 0.1f, 0.8f, 0.1f, 0.72f, 0.9f, 0.28f, 0.9f, p.Team);
                pen.Rect(0.12f, 0.66f, 0.76f, 0.1f, p.Leather);
                // The shoulder plates reach past the part's square: centre 0.08 less radius 0.13
                // gives -0.05. UnitLayouts.Bounds measures only the part's Size, so this overhang
                // does not count towards the figure's box.
                pen.Circle(0.08f, 0.12f, 0.13f, p.MetalDark);
                pen.Circle(0.92f, 0.12f, 0.13f, p.MetalDark);
                break;
            case EntityType.Healer:
                pen.Quad(0.3f, 0.02f, 0.7f, 0.02f, 0.98f, 1f, 0.02f, 1f, Cream);
                pen.Quad(0.43f, 0.02f, 0.57f, 0.02f, 0.6f, 1f, 0.4f, 1f, p.Team);
                // The "Cross" part comes after "Body" in the layout and hides the middle of this
                // belt. Its centre is 1.12 m up on a robe 1.9 m high, about 0.41 down this square.
                pen.Rect(0.2f, 0.45f, 0.6f, 0.06f, p.TeamDark);
                pen.Rect(0.04f, 0.94f, 0.92f, 0.06f, p.Team);
                break;
            case EntityType.Archer:
                pen.Quad(0.16f, 0.04f, 0.84f, 0.04f, 0.92f, 1f, 0.08f, 1f, new Color(86, 120, 70));
                pen.Quad(0.3f, 0.04f, 0.7f, 0.04f, 0.74f, 0.7f, 0.26f, 0.7f, p.Team);
                // The strap ends at 0.72, inside the belt's band from 0.7 to 0.79, so the belt has
                // to be drawn after it to cover the end.
                pen.Line(0.85f, 0.05f, 0.18f, 0.72f, 0.08f, p.Leather);
                pen.Rect(0.1f, 0.7f, 0.8f, 0.09f, p.Leather);
                break;
            case EntityType.Knight:
                pen.RoundRect(0.06f, 0.02f, 0.88f, 0.98f, 0.18f, p.Metal);
                pen.RoundRect(0.2f, 0.1f, 0.6f, 0.62f, 0.12f, p.MetalDark);
                pen.Quad(0.26f, 0.14f, 0.74f, 0.14f, 0.68f, 0.68f, 0.32f, 0.68f, p.Team);
                pen.Circle(0.08f, 0.14f, 0.16f, p.MetalDark);
                pen.Circle(0.92f, 0.14f, 0.16f, p.MetalDark);
                pen.Rect(0.1f, 0.78f, 0.8f, 0.22f, p.TeamDark);
                break;
            case EntityType.Wizard:
                pen.Quad(0.34f, 0.02f, 0.66f, 0.02f, 1f, 1f, 0f, 1f, p.Team);
                pen.Quad(0.44f, 0.02f, 0.56f, 0.02f, 0.62f, 1f, 0.38f, 1f, p.TeamDark);
                pen.Rect(0.02f, 0.93f, 0.96f, 0.07f, Gold);
                pen.Circle(0.25f, 0.7f, 0.035f, Gold);
                pen.Circle(0.78f, 0.55f, 0.03f, Gold);
                pen.Circle(0.7f, 0.82f, 0.03f, Gold);
                pen.Rect(0.28f, 0.36f, 0.44f, 0.05f, Gold);
                break;
            case EntityType.Thrall:
                // The Thrall's cloth has a fixed dark colour, so only the hem and the emblem tell
                // the sides apart.
                pen.Quad(0.3f, 0f, 0.7f, 0f, 1f, 1f, 0f, 1f, new Color(46, 38, 58));
                pen.Quad(0.4f, 0f, 0.6f, 0f, 0.66f, 1f, 0.34f, 1f, new Color(30, 24, 40));
                pen.Rect(0f, 0.9f, 1f, 0.1f, p.Team);
                pen.Circle(0.5f, 0.5f, 0.07f, p.TeamLight);
                pen.Ring(0.5f, 0.5f, 0.12f, 0.025f, p.Team);
                break;
            case EntityType.Octo:
                pen.Ellipse(0.5f, 0.52f, 0.46f, 0.47f, p.Team);
                pen.Ellipse(0.42f, 0.35f, 0.22f, 0.2f, p.TeamLight);
                pen.Circle(0.2f, 0.6f, 0.05f, p.TeamDark);
                pen.Circle(0.78f, 0.42f, 0.06f, p.TeamDark);
                pen.Circle(0.66f, 0.75f, 0.045f, p.TeamDark);
                break;
        }
    }

    /// <summary>
    /// Heads look to the right, so eyes and visor slits lie right of the middle at 0.5. The Octo
    /// has no case because its face is the separate "Eyes" part.
    /// </summary>
    private static void Head(EntityType type, in UnitPalette p, ArtPen pen)
    {
        switch (type)
        {
            case EntityType.Scout:
                pen.Circle(0.5f, 0.58f, 0.36f, p.Skin);
                pen.Quad(0.12f, 0.36f, 0.88f, 0.36f, 0.84f, 0.5f, 0.16f, 0.5f, p.Team);
                pen.Tri(0.12f, 0.4f, 0f, 0.62f, 0.2f, 0.5f, p.Team);
                pen.Line(0.55f, 0.3f, 0.9f, 0.02f, 0.05f, Gold);
                // The eye comes last so that neither the skin nor the headband can cover it.
                pen.Circle(0.66f, 0.6f, 0.05f, p.Outline);
                break;
            case EntityType.Soldier:
                pen.Circle(0.5f, 0.58f, 0.36f, p.Skin);
                pen.Ellipse(0.5f, 0.42f, 0.42f, 0.3f, p.Metal);
                pen.Rect(0.08f, 0.42f, 0.84f, 0.1f, p.MetalDark);
                pen.Rect(0.56f, 0.42f, 0.08f, 0.34f, p.MetalDark);
                pen.Circle(0.76f, 0.62f, 0.05f, p.Outline);
                pen.Rect(0.44f, 0.04f, 0.12f, 0.14f, p.Team);
                break;
            case EntityType.Healer:
                pen.Circle(0.5f, 0.56f, 0.34f, p.Skin);
                pen.Quad(0.1f, 0.35f, 0.9f, 0.35f, 0.98f, 1f, 0.02f, 1f, Cream);
                pen.Ellipse(0.5f, 0.3f, 0.42f, 0.28f, Cream);
                // The face is painted over the hood, whose cream shapes cover the middle of the
                // head; moved before them it would vanish.
                pen.Ellipse(0.56f, 0.6f, 0.26f, 0.26f, p.Skin);
                pen.Circle(0.68f, 0.56f, 0.045f, p.Outline);
                pen.Rect(0.44f, 0.1f, 0.12f, 0.2f, p.Team);
                pen.Rect(0.38f, 0.16f, 0.24f, 0.08f, p.Team);
                break;
            case EntityType.Archer:
                pen.Tri(0.5f, 0f, 0.05f, 0.7f, 0.95f, 0.7f, new Color(70, 100, 58));
                pen.Circle(0.5f, 0.62f, 0.32f, new Color(70, 100, 58));
                pen.Ellipse(0.56f, 0.64f, 0.24f, 0.24f, p.Skin);
                pen.Circle(0.68f, 0.6f, 0.045f, p.Outline);
                pen.Rect(0.3f, 0.88f, 0.4f, 0.08f, p.Team);
                break;
            case EntityType.Knight:
                pen.RoundRect(0.12f, 0.22f, 0.76f, 0.76f, 0.2f, p.Metal);
                // The Knight's helmet is closed, so no skin is drawn and the faction shows here
                // only in the metal colours.
                pen.Rect(0.52f, 0.48f, 0.36f, 0.07f, p.Outline);
                pen.Rect(0.6f, 0.62f, 0.26f, 0.04f, p.Outline);
                pen.Rect(0.44f, 0.22f, 0.08f, 0.76f, p.MetalDark);
                pen.Ellipse(0.4f, 0.14f, 0.3f, 0.14f, p.Team);
                pen.Tri(0.12f, 0.1f, 0f, 0.3f, 0.3f, 0.18f, p.Team);
                break;
            case EntityType.Wizard:
                pen.Circle(0.5f, 0.72f, 0.24f, p.Skin);
                pen.Tri(0.5f, 0.88f, 0.28f, 0.75f, 0.72f, 0.75f, Cream);
                pen.Tri(0.58f, 0f, 0.12f, 0.56f, 0.88f, 0.56f, p.Team);
                // The brim spans 0.49 to 0.63 and so hides the straight lower edge of the hat at
                // 0.56.
                pen.Ellipse(0.5f, 0.56f, 0.48f, 0.07f, p.TeamDark);
                pen.Rect(0.22f, 0.44f, 0.56f, 0.06f, Gold);
                pen.Circle(0.6f, 0.22f, 0.04f, Gold);
                pen.Circle(0.62f, 0.7f, 0.035f, p.Outline);
                break;
            case EntityType.Thrall:
                pen.Tri(0.5f, 0f, 0f, 0.9f, 1f, 0.9f, new Color(46, 38, 58));
                pen.Ellipse(0.5f, 0.62f, 0.46f, 0.36f, new Color(46, 38, 58));
                // This dark opening is the backdrop for the "Eye" part, which the layout lists
                // after "Head". The opening is about 0.67 m wide and the eye 0.58 m, so the eye
                // fits inside it.
                pen.Ellipse(0.54f, 0.62f, 0.3f, 0.26f, Shade);
                pen.Rect(0.1f, 0.9f, 0.8f, 0.08f, p.Team);
                break;
        }
    }

    /// <summary>
    /// Weapons are drawn upright with the tip at y = 0, and the layout's rotation tilts them. The
    /// grip must stay on the layout's pivot, which counts from the bottom: the Soldier's pivot of
    /// 0.1 is y = 0.9 here, within the hilt from 0.86 to 1. Move one and the other has to follow.
    /// </summary>
    private static void Weapon(EntityType type, in UnitPalette p, ArtPen pen)
    {
        switch (type)
        {
            case EntityType.Scout:
                pen.Rect(0.36f, 0.72f, 0.28f, 0.28f, p.Leather);
                pen.Rect(0.1f, 0.66f, 0.8f, 0.08f, p.MetalDark);
                pen.Tri(0.5f, 0f, 0.25f, 0.66f, 0.75f, 0.66f, p.Metal);
                break;
            case EntityType.Soldier:
                pen.Rect(0.38f, 0.86f, 0.24f, 0.14f, p.Leather);
                pen.Rect(0.05f, 0.82f, 0.9f, 0.05f, p.MetalDark);
                pen.Quad(0.3f, 0.08f, 0.7f, 0.08f, 0.66f, 0.82f, 0.34f, 0.82f, p.Metal);
                pen.Tri(0.5f, 0f, 0.3f, 0.085f, 0.7f, 0.085f, p.Metal);
                pen.Line(0.5f, 0.1f, 0.5f, 0.8f, 0.06f, p.MetalDark);
                break;
            case EntityType.Healer:
                pen.Line(0.5f, 0.16f, 0.5f, 1f, 0.16f, Wood);
                pen.Rect(0.4f, 0f, 0.2f, 0.22f, Gold);
                pen.Rect(0.18f, 0.06f, 0.64f, 0.07f, Gold);
                pen.Circle(0.5f, 0.095f, 0.06f, p.TeamLight);
                break;
            case EntityType.Archer:
                // Four straight strokes share their end points to form the bow's curve, bulging
                // right to 0.7 at half height. The string joins the two tips at x = 0.3.
                pen.Line(0.3f, 0.02f, 0.62f, 0.2f, 0.12f, Wood);
                pen.Line(0.62f, 0.2f, 0.7f, 0.5f, 0.12f, Wood);
                pen.Line(0.7f, 0.5f, 0.62f, 0.8f, 0.12f, Wood);
                pen.Line(0.62f, 0.8f, 0.3f, 0.98f, 0.12f, Wood);
                pen.Line(0.3f, 0.02f, 0.3f, 0.98f, 0.025f, Cream);
                // The bow's grip is centred at y = 0.5 because its part keeps the default pivot in
                // the middle.
                pen.Rect(0.62f, 0.44f, 0.14f, 0.12f, p.Team);
                break;
            case EntityType.Knight:
                pen.Quad(0.46f, 0f, 0.54f, 0f, 0.72f, 0.7f, 0.28f, 0.7f, p.Metal);
                pen.Quad(0.28f, 0.7f, 0.72f, 0.7f, 0.62f, 0.78f, 0.38f, 0.78f, p.MetalDark);
                pen.Rect(0.42f, 0.78f, 0.16f, 0.22f, Wood);
                pen.Tri(0.52f, 0.22f, 0.98f, 0.3f, 0.52f, 0.38f, p.Team);
                break;
            case EntityType.Wizard:
                pen.Line(0.5f, 0.08f, 0.5f, 1f, 0.2f, Wood);
                // The "Orb" part hovers by this ring: the ring's centre works out at 2.6 m above
                // the feet and the orb's at 2.75 m, a little further right. Being later in the
                // layout, the orb covers part of it.
                pen.Ring(0.5f, 0.08f, 0.14f, 0.05f, Gold);
                break;
        }
    }

    /// <summary>
    /// The Knight gets a pointed shield; the code after the return draws the Soldier's oval one, as
    /// only these two layouts have a "Shield" part.
    /// </summary>
    private static void Shield(EntityType type, in UnitPalette p, ArtPen pen)
    {
        if (type == EntityType.Knight)
        {
            pen.Quad(0.04f, 0.02f, 0.96f, 0.02f, 0.9f, 0.6f, 0.1f, 0.6f, p.Metal);
            pen.Tri(0.1f, 0.59f, 0.9f, 0.59f, 0.5f, 1f, p.Metal);
            // The team field repeats the metal outline at a smaller size, which leaves the metal
            // showing as a rim.
            pen.Quad(0.12f, 0.08f, 0.88f, 0.08f, 0.82f, 0.58f, 0.18f, 0.58f, p.Team);
            pen.Tri(0.18f, 0.57f, 0.82f, 0.57f, 0.5f, 0.92f, p.Team);
            pen.Rect(0.44f, 0.1f, 0.12f, 0.7f, Gold);
            pen.Rect(0.22f, 0.3f, 0.56f, 0.1f, Gold);
            return;
        }
        pen.Ellipse(0.5f, 0.5f, 0.48f, 0.49f, p.MetalDark);
        pen.Ellipse(0.5f, 0.5f, 0.41f, 0.42f, p.Team);
        pen.Ellipse(0.5f, 0.5f, 0.14f, 0.12f, p.Metal);
        pen.Rect(0.46f, 0.1f, 0.08f, 0.8f, p.TeamLight);
    }

    private static void Cape(in UnitPalette p, ArtPen pen)
    {
        // The wide end at the upper right lies by the layout's pivot, which is (0.85, 0.15) in
        // this square, so the cape hangs from the shoulder and trails left. The darker tone sets
        // it off from the body in front.
        pen.Quad(0.6f, 0f, 1f, 0.1f, 0.5f, 0.7f, 0f, 0.9f, p.TeamDark);
        pen.Tri(0f, 0.9f, 0.3f, 0.55f, 0.12f, 1f, p.TeamDark);
    }

    private static void HealerCross(in UnitPalette p, ArtPen pen)
    {
        pen.Circle(0.5f, 0.5f, 0.5f, Cream);
        // Both bars are 0.24 thick and 0.8 long about the centre, and the part is square, so the
        // arms come out equal.
        pen.Rect(0.38f, 0.1f, 0.24f, 0.8f, p.Team);
        pen.Rect(0.1f, 0.38f, 0.8f, 0.24f, p.Team);
    }

    private static void Quiver(in UnitPalette p, ArtPen pen)
    {
        pen.RoundRect(0.15f, 0.2f, 0.7f, 0.8f, 0.2f, p.Leather);
        pen.Rect(0.15f, 0.3f, 0.7f, 0.08f, p.Team);
        // The arrow shafts start at 0.22, just inside the quiver's top edge at 0.2, so they seem
        // to stick out of it.
        pen.Line(0.35f, 0.22f, 0.25f, 0f, 0.08f, Cream);
        pen.Line(0.6f, 0.22f, 0.7f, 0f, 0.08f, Cream);
        pen.Tri(0.2f, 0f, 0.32f, 0f, 0.26f, 0.1f, p.Team);
        pen.Tri(0.64f, 0f, 0.76f, 0f, 0.7f, 0.1f, p.Team);
    }

    private static void Orb(in UnitPalette p, ArtPen pen)
    {
        // The halo is translucent and fills the square; the solid core and the highlight must
        // follow it or they would be tinted by it.
        pen.Circle(0.5f, 0.5f, 0.5f, p.Team.WithAlpha(0.35f));
        pen.Circle(0.5f, 0.5f, 0.36f, p.TeamLight);
        pen.Circle(0.42f, 0.4f, 0.14f, Color.White);
    }

    private static void ThrallEye(in UnitPalette p, ArtPen pen)
    {
        pen.Ellipse(0.5f, 0.5f, 0.48f, 0.36f, Cream);
        pen.Circle(0.5f, 0.5f, 0.3f, p.Team);
        pen.Ellipse(0.5f, 0.5f, 0.06f, 0.26f, Shade);
        pen.Tri(0f, 0.5f, 0.12f, 0.1f, 0.22f, 0.3f, p.TeamLight);
        pen.Tri(1f, 0.5f, 0.88f, 0.1f, 0.78f, 0.3f, p.TeamLight);
    }

    private static void ThrallHand(in UnitPalette p, ArtPen pen)
    {
        // The skin has its own fixed colour instead of the palette's, so the hand looks the same
        // for both factions.
        var skin = new Color(150, 140, 170);
        pen.Circle(0.4f, 0.6f, 0.28f, skin);
        // Each finger starts inside the palm's disc, which hides the joint; the second starts
        // about 0.23 from its centre, and the radius is 0.28.
        pen.Line(0.5f, 0.45f, 0.95f, 0.2f, 0.1f, skin);
        pen.Line(0.45f, 0.38f, 0.7f, 0f, 0.1f, skin);
        pen.Line(0.55f, 0.6f, 1f, 0.55f, 0.1f, skin);
        pen.Circle(0.4f, 0.6f, 0.1f, p.TeamLight);
    }

    private static void OctoTentacles(in UnitPalette p, ArtPen pen)
    {
        for (var i = 0; i < 5; i++)
        {
            // The five arms are rooted at x = 0.12, 0.31, 0.5, 0.69 and 0.88.
            var x = 0.12f + i * 0.19f;
            // Even arms bend left and odd ones right. The first arm's tip is at 0.12 - 0.12 = 0,
            // while the second and third cross, with tips at 0.43 and 0.38. A larger bend would
            // push the first tip beyond the left edge.
            var curl = i % 2 == 0 ? -0.08f : 0.08f;
            pen.Quad(x - 0.07f, 0f, x + 0.07f, 0f, x + 0.04f + curl, 0.8f, x - 0.04f + curl, 0.8f, p.TeamDark);
            pen.Circle(x + curl * 1.5f, 0.84f, 0.1f, p.TeamDark);
            pen.Circle(x + curl * 0.5f, 0.45f, 0.035f, p.TeamLight);
        }
    }

    private static void OctoEyes(ArtPen pen)
    {
        pen.Ellipse(0.28f, 0.5f, 0.2f, 0.42f, Cream);
        pen.Ellipse(0.72f, 0.5f, 0.2f, 0.42f, Cream);
        // Each pupil sits 0.04 right of and 0.05 below the centre of its white, which turns the
        // gaze; shift both alike or the eyes will squint.
        pen.Ellipse(0.32f, 0.55f, 0.07f, 0.28f, Shade);
        pen.Ellipse(0.76f, 0.55f, 0.07f, 0.28f, Shade);
    }

    /// <summary>
    /// Three stacked pieces bend the arm, each overlapping the next by 0.01 to hide the seams. It
    /// grows from y = 1, the ground, where the layout also puts the pivot.
    /// </summary>
    private static void Tentacle(in UnitPalette p, ArtPen pen)
    {
        pen.Quad(0.22f, 1f, 0.78f, 1f, 0.72f, 0.62f, 0.28f, 0.62f, p.TeamDark);
        pen.Quad(0.28f, 0.63f, 0.72f, 0.63f, 0.78f, 0.3f, 0.42f, 0.3f, p.Team);
        pen.Quad(0.42f, 0.31f, 0.78f, 0.31f, 0.62f, 0.08f, 0.46f, 0.08f, p.Team);
        pen.Circle(0.48f, 0.06f, 0.08f, p.Team);
        pen.Ellipse(0.5f, 1f, 0.45f, 0.05f, new Color(60, 50, 40));
    }

    /// <summary>
    /// This part has the same place, size and pivot as "Tentacle", so its coordinates are those of
    /// the arm drawn there. If the arm's curve changes, these discs must be moved along with it.
    /// </summary>
    private static void Suckers(in UnitPalette p, ArtPen pen)
    {
        pen.Circle(0.38f, 0.82f, 0.06f, p.TeamLight);
        pen.Circle(0.4f, 0.6f, 0.055f, p.TeamLight);
        pen.Circle(0.5f, 0.42f, 0.05f, p.TeamLight);
        pen.Circle(0.56f, 0.24f, 0.04f, p.TeamLight);
    }

    /// <summary>
    /// The ring takes no palette, so it looks the same for both sides and factions. All three
    /// hexagons are centred on 0.5, for example 0.04 + 0.92 / 2, and must be kept so.
    /// </summary>
    private static void BaseRing(ArtPen pen)
    {
        pen.Hex(0f, 0f, 1f, 1f, new Color(96, 88, 76, 150));
        pen.Hex(0.04f, 0.04f, 0.92f, 0.92f, new Color(178, 164, 138), 0.03f);
        pen.Hex(0.2f, 0.2f, 0.6f, 0.6f, new Color(120, 110, 96, 170));
    }
}
