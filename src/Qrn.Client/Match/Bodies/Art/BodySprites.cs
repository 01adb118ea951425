/*
 * Turns the part tables of UnitLayouts into sprites whose callbacks draw through UnitDrawings and
 * BaseDrawings. Register fills the library with one sprite per part and category, plus two shared
 * effects, so a figure can be put together from separate parts. Figure, Portrait, SelectionGlow
 * and BaseState instead return a single picture and register nothing. Figure and Portrait share
 * DrawFigure, which fits the parts into an area with the same layout and turns that
 * UnitLayouts.Bounds measures.
 */
using System.Numerics;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Art;

/// <summary>
/// Registers the figures' part sprites in the sprite library and makes the whole-figure pictures (spawn cards,
/// portraits, the selection glow, base states). Every part is registered under "{Faction}_{Type}_{Side}" and
/// "General_{Type}_{Side}" for every type, so both category rules in use find their sprites.
/// </summary>
internal static class BodySprites
{
    public const string EffectsCategory = "Bodies";
    public const string AuraLabel = "Aura";
    public const string BadgeLabel = "Health Badge";

    private static readonly FactionType[] Factions = [FactionType.Versai, FactionType.Orc];

    public static void Register(SpriteLibrary library)
    {
        foreach (var type in UnitLayouts.Types)
        {
            foreach (var isBlue in (ReadOnlySpan<bool>)[true, false])
            {
                foreach (var faction in Factions)
                    RegisterParts(library, type, $"{faction}_{type}_{BodyCategories.Side(isBlue)}", UnitPalette.For(faction, isBlue));
                // The general category has no faction of its own, so it borrows the Versai
                // colours; with the two factions this makes three categories per side and six per
                // type.
                RegisterParts(library, type, $"{BodyCategories.General}_{type}_{BodyCategories.Side(isBlue)}", UnitPalette.For(FactionType.Versai, isBlue));
            }
        }
        library.Register(EffectsCategory, AuraLabel, new ProceduralSprite(AuraLabel, new Vector2(128, 128), static (r, a, tint) =>
        {
            var pen = new ArtPen(r, a, tint);
            // The discs share one centre and are translucent, so the middle is covered three times
            // and the rim once, which fades the glow outwards.
            pen.Circle(0.5f, 0.5f, 0.5f, new Color(255, 255, 255, 60));
            pen.Circle(0.5f, 0.5f, 0.38f, new Color(255, 255, 255, 80));
            pen.Circle(0.5f, 0.5f, 0.24f, new Color(255, 255, 255, 90));
        }));
        library.Register(EffectsCategory, BadgeLabel, new ProceduralSprite(BadgeLabel, new Vector2(64, 72), static (r, a, tint) =>
        {
            var pen = new ArtPen(r, a, tint);
            pen.Quad(0f, 0f, 1f, 0f, 1f, 0.55f, 0f, 0.55f, new Color(40, 34, 30));
            // The triangle starts at 0.54 while the block above ends at 0.55; the overlap keeps a
            // seam from showing between them. The red pair below does the same.
            pen.Tri(0f, 0.54f, 1f, 0.54f, 0.5f, 1f, new Color(40, 34, 30));
            pen.Quad(0.1f, 0.08f, 0.9f, 0.08f, 0.9f, 0.52f, 0.1f, 0.52f, new Color(200, 50, 48));
            pen.Tri(0.1f, 0.51f, 0.9f, 0.51f, 0.5f, 0.9f, new Color(200, 50, 48));
        }));
    }

    /// <summary>
    /// The palette is taken by value because the drawing callback captures it, and C# does not let
    /// a lambda capture an in parameter.
    /// </summary>
    private static void RegisterParts(SpriteLibrary library, EntityType type, string category, UnitPalette palette)
    {
        foreach (var part in UnitLayouts.For(type))
        {
            var label = part.Label;
            // Sizes are in metres and become 100 sprite units each, so the Scout's 0.8 by 0.8 legs
            // give an 80 by 80 sprite.
            library.Register(category, label, new ProceduralSprite($"{category}/{label}", part.Size * 100f, (r, a, tint) =>
                UnitDrawings.Draw(type, label, palette, new ArtPen(r, a, tint))));
        }
    }

    /// <summary>The whole figure in one picture, standing on the bottom of its area and centred across it.</summary>
    public static ISprite Figure(EntityType type, FactionType faction, bool isBlue)
    {
        var palette = UnitPalette.For(faction, isBlue);
        var (min, max) = UnitLayouts.Bounds(type);
        return new ProceduralSprite($"{faction}_{type}_{BodyCategories.Side(isBlue)} figure", (max - min) * 100f, (r, a, tint) =>
            DrawFigure(r, a, tint, type, palette));
    }

    /// <summary>The figure over a round plate of its side's colour: the unit card's portrait.</summary>
    public static ISprite Portrait(EntityType type, FactionType faction, bool isBlue)
    {
        var palette = UnitPalette.For(faction, isBlue);
        return new ProceduralSprite($"{faction}_{type}_{BodyCategories.Side(isBlue)} portrait", new Vector2(256, 256), (r, a, tint) =>
        {
            var pen = new ArtPen(r, a, tint);
            pen.Circle(0.5f, 0.5f, 0.5f, palette.TeamDark);
            pen.Circle(0.5f, 0.5f, 0.44f, Color.Lerp(palette.TeamDark, palette.Team, 0.35f));
            pen.Ring(0.5f, 0.5f, 0.48f, 0.035f, UnitPalette.Gold);
            // The inset keeps the bust within the gold ring: 20% free on the left and right, 14%
            // above and 16% below.
            var inset = new RectF(a.X + a.Width * 0.2f, a.Y + a.Height * 0.14f, a.Width * 0.6f, a.Height * 0.7f);
            DrawFigure(r, inset, tint, type, palette, UnitLayouts.InPortrait);
        });
    }

    /// <summary>The golden glow behind a selected spawn-picker slot.</summary>
    public static ISprite SelectionGlow(EntityType type) =>
        new ProceduralSprite($"{type} selection", new Vector2(256, 256), static (r, a, tint) =>
        {
            var pen = new ArtPen(r, a, tint);
            pen.Hex(0f, 0.06f, 1f, 0.88f, UnitPalette.Gold.WithAlpha(0.25f));
            pen.Hex(0.06f, 0.11f, 0.88f, 0.78f, UnitPalette.Gold.WithAlpha(0.35f));
            pen.Hex(0.02f, 0.08f, 0.96f, 0.84f, UnitPalette.Gold, 0.035f);
        });

    /// <summary>A base's fortress at a damage level: 0 intact, 1 damaged, 2 destroyed.</summary>
    public static ISprite BaseState(FactionType faction, bool isBlue, int damage)
    {
        var palette = UnitPalette.For(faction, isBlue);
        string[] names = ["Intact", "Damaged", "Destroyed"];
        // The name lookup runs as the sprite is created, so a damage level outside 0 to 2 throws
        // here and not while drawing.
        return new ProceduralSprite($"{faction}_Base_{BodyCategories.Side(isBlue)} {names[damage]}", new Vector2(512, 512), (r, a, tint) =>
            BaseDrawings.Draw(faction, palette, damage, new ArtPen(r, a, tint)));
    }

    /// <summary>
    /// The filter must go to Bounds as well as the loop, or the scale would allow for parts that
    /// are not drawn. It has to accept at least one part, since Bounds has no box otherwise.
    /// </summary>
    internal static void DrawFigure(IRenderer renderer, RectF area, Color tint, EntityType type, in UnitPalette palette, Func<PartSpec, bool>? include = null)
    {
        var (min, max) = UnitLayouts.Bounds(type, include);
        var size = max - min;
        var scale = MathF.Min(area.Width / size.X, area.Height / size.Y);
        var left = area.X + (area.Width - size.X * scale) / 2f - min.X * scale;
        // This is where figure height 0 lands in the y-down area. With min.Y = 0 and max.Y = 3 it
        // is the area's bottom edge, and the head end lies 3 * scale above it.
        var top = area.Y + (area.Height - size.Y * scale) + max.Y * scale;
        var artToArea = Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(left, top);
        foreach (var part in UnitLayouts.For(type))
        {
            if (include is not null && !include(part))
                continue;
            // Matrices apply left to right: flip the y-down drawing to y-up, turn it about its
            // pivot, then move the pivot to its place in the figure. The flip in artToArea cancels
            // this one, so drawings come out upright.
            var place = Matrix3x2.CreateScale(1f, -1f)
                * Matrix3x2.CreateRotation(UnitLayouts.PictureRotation(type, part) * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(part.Position);
            renderer.PushTransform(place * artToArea);
            // The pivot has to be at (0, 0) for the turn above. SpritePivot counts from the
            // bottom, hence 1 - Y: the Scout's weapon, 0.75 high with pivot 0.12, runs from -0.66
            // to 0.09.
            var partArea = new RectF(-part.SpritePivot.X * part.Size.X, -(1f - part.SpritePivot.Y) * part.Size.Y, part.Size.X, part.Size.Y);
            UnitDrawings.Draw(type, part.Label, palette, new ArtPen(renderer, partArea, tint));
            renderer.PopTransform();
        }
    }
}
