using System.Numerics;
using Qrn.Client.Match.Bodies.Animation;
using Qrn.Client.Match.Bodies.Art;
using Qrn.Client.Match.Effects;
using Qrn.Engine.Animation;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>
/// The object trees of a body. A root holds, in this order, "AvatarHolder" (the art, or the base sprite) and
/// "HealthIcon" (badge sprite and number): the second child is the badge. A unit's holder stands at its feet, with
/// the "Character Shadow" beside the art; the art is an animator, a rig and the effect handler on its root, with the
/// sprite parts under "Figure", each drawn from the sprite library by category and label.
/// </summary>
public static class BodyTemplates
{
    public const string AvatarHolderName = "AvatarHolder";
    public const string HealthIconName = "HealthIcon";
    public const string BaseIconName = "BaseIcon";
    public const string ShadowName = ParticlePresets.CharacterShadowName;
    public const string FigureName = "Figure";

    /// <summary>Drawing order: above the tiles and the figure's shadow, below the art's effects and the action icons.</summary>
    public const int BaseOrder = ParticlePresets.ShadowOrder + 1;
    public const int BaseIconOrder = BaseOrder + 3;
    public const int UnitOrder = 20;
    public const int BadgeOrder = ParticlePresets.UnitEffectOrder - 5;

    /// <summary>A unit's feet stand this far below its tile's centre.</summary>
    public static readonly Vector2 FeetOffset = new(0f, -2.05f);

    /// <summary>Figures are drawn in metres and shown larger, to read at a glance at the board's zoom: a standing
    /// figure fills most of its tile's height.</summary>
    public const float FigureScale = 1.75f;

    /// <summary>Low on the tile's right, clear of the action icon and its confirm and cancel buttons above.</summary>
    private static readonly Vector2 UnitBadgePosition = new(1.75f, -0.95f);
    private static readonly Vector2 BaseBadgePosition = new(4.1f, 2.4f);
    private static readonly Vector2 ShadowSize = new(1.9f, 0.6f);

    public static Template<EntityBody> CharacterRoot() => new("Character Body", root => BuildRoot(root, isBase: false));

    public static Template<EntityBody> BaseRoot() => new("Base Body", root => BuildRoot(root, isBase: true));

    private static EntityBody BuildRoot(GameObject root, bool isBase)
    {
        var holder = root.CreateChild(AvatarHolderName);
        if (isBase)
        {
            var icon = holder.CreateChild(BaseIconName).AddComponent<SpriteRenderer>();
            icon.Size = new Vector2(9f, 9f);
            icon.SortingOrder = BaseIconOrder;
        }
        else
        {
            holder.LocalPosition = FeetOffset;
            holder.LocalScale = new Vector2(FigureScale);
            ParticlePresets.CreateCharacterShadow(holder, ShadowSize);
        }
        var badge = root.CreateChild(HealthIconName);
        badge.LocalPosition = isBase ? BaseBadgePosition : UnitBadgePosition;
        var badgeSprite = badge.CreateChild("Badge").AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = root.Engine.Sprites.Get(BodySprites.EffectsCategory, BodySprites.BadgeLabel);
        badgeSprite.Size = isBase ? new Vector2(1.5f, 1.7f) : new Vector2(1.2f, 1.35f);
        badgeSprite.SortingOrder = BadgeOrder;
        var text = badge.CreateChild("Text");
        text.LocalPosition = new Vector2(0f, isBase ? 0.15f : 0.12f);
        var label = text.AddComponent<WorldLabel>();
        label.FontSize = isBase ? 0.95f : 0.8f;
        label.FontId = FontIds.Bold;
        label.SortingOrder = BadgeOrder + 1;
        var body = root.AddComponent<EntityBody>();
        body.Attach(holder, badge);
        return body;
    }

    /// <summary>The art of one unit type, first coloured from <paramref name="category"/>.</summary>
    public static Template<UnitRig> Prototype(EntityType type, string category) => new($"{category} Art", art => BuildArt(art, type, category));

    private static UnitRig BuildArt(GameObject art, EntityType type, string category)
    {
        var figure = art.CreateChild(FigureName);
        var order = type == EntityType.Base ? BaseOrder : UnitOrder;
        var parts = UnitLayouts.For(type);
        var built = new List<(GameObject, PartSpec, SpriteRenderer)>(parts.Count);
        for (var i = 0; i < parts.Count; i++)
        {
            var spec = parts[i];
            var part = figure.CreateChild(spec.Label);
            part.LocalPosition = spec.Position;
            part.LocalRotation = spec.Rotation;
            var renderer = part.AddComponent<SpriteRenderer>();
            renderer.Size = spec.Size;
            renderer.Pivot = spec.SpritePivot;
            renderer.SortingOrder = order + i;
            part.AddComponent<SpriteResolver>().Set(category, spec.Label);
            built.Add((part, spec, renderer));
        }
        var aura = figure.CreateChild("Aura").AddComponent<SpriteRenderer>();
        aura.Sprite = art.Engine.Sprites.Get(BodySprites.EffectsCategory, BodySprites.AuraLabel);
        aura.Size = type == EntityType.Base ? new Vector2(10f, 10f) : new Vector2(3.4f, 3.4f);
        if (type != EntityType.Base)
        {
            var (low, high) = UnitLayouts.Bounds(type, p => p.Role != PartRole.Weapon);
            aura.GameObject.LocalPosition = new Vector2(0f, (low.Y + high.Y) / 2f);
        }
        aura.Color = Color.Transparent;
        aura.SortingOrder = order + parts.Count;
        art.AddComponent<Animator>();
        if (type != EntityType.Base)
        {
            var (min, max) = UnitLayouts.Bounds(type, p => p.Role != PartRole.Weapon);
            UnitEffectRig.AddTo(art, type, max.Y - MathF.Max(0f, min.Y));
        }
        // Added last, so it wakes after the effects: its controller's first state then finds the handler.
        var rig = art.AddComponent(new UnitRig(type));
        rig.Attach(figure, aura);
        foreach (var (part, spec, renderer) in built)
            rig.AddPart(part, spec, renderer);
        return rig;
    }
}
