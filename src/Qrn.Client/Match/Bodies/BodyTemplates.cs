using System.Numerics;
using Qrn.Client.Match.Bodies.Animation;
using Qrn.Client.Match.Bodies.Art;
using Qrn.Engine.Animation;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies;

/// <summary>
/// The object trees of a body. A root holds, in this order, "AvatarHolder" (the art, or the base sprite) and
/// "HealthIcon" (badge sprite and number): the second child is the badge. A unit's art is an animator and a rig
/// on its root with the sprite parts under "Figure", each part drawn from the sprite library by category and label.
/// </summary>
public static class BodyTemplates
{
    public const string AvatarHolderName = "AvatarHolder";
    public const string HealthIconName = "HealthIcon";
    public const string BaseIconName = "BaseIcon";
    public const string ShadowName = BodySprites.ShadowLabel;
    public const string FigureName = "Figure";

    /// <summary>Drawing order: tiles draw below these, effects may draw above.</summary>
    public const int BaseOrder = 150;
    public const int UnitOrder = 200;
    public const int BadgeOrder = 300;

    private static readonly Vector2 UnitBadgePosition = new(1.05f, 1.2f);
    private static readonly Vector2 BaseBadgePosition = new(3.6f, 3.4f);
    private static readonly Color ShadowColour = new(0, 0, 0, 110);

    public static Template<EntityBody> CharacterRoot() => new("Character Body", root => BuildRoot(root, isBase: false));

    public static Template<EntityBody> BaseRoot() => new("Base Body", root => BuildRoot(root, isBase: true));

    private static EntityBody BuildRoot(GameObject root, bool isBase)
    {
        var holder = root.CreateChild(AvatarHolderName);
        if (isBase)
        {
            var icon = holder.CreateChild(BaseIconName).AddComponent<SpriteRenderer>();
            icon.Size = new Vector2(9f, 9f);
            icon.SortingOrder = BaseOrder + 10;
        }
        else
        {
            var shadow = holder.CreateChild(ShadowName);
            shadow.LocalPosition = new Vector2(0f, -1.5f);
            var sprite = shadow.AddComponent<SpriteRenderer>();
            sprite.Sprite = root.Engine.Sprites.Get(BodySprites.EffectsCategory, BodySprites.ShadowLabel);
            sprite.Size = new Vector2(1.9f, 0.55f);
            sprite.Color = ShadowColour;
            sprite.SortingOrder = UnitOrder - 5;
        }
        var badge = root.CreateChild(HealthIconName);
        badge.LocalPosition = isBase ? BaseBadgePosition : UnitBadgePosition;
        var badgeSprite = badge.CreateChild("Badge").AddComponent<SpriteRenderer>();
        badgeSprite.Sprite = root.Engine.Sprites.Get(BodySprites.EffectsCategory, BodySprites.BadgeLabel);
        badgeSprite.Size = isBase ? new Vector2(1.2f, 1.35f) : new Vector2(0.78f, 0.88f);
        badgeSprite.SortingOrder = BadgeOrder;
        var text = badge.CreateChild("Text");
        text.LocalPosition = new Vector2(0f, isBase ? 0.12f : 0.08f);
        var label = text.AddComponent<WorldLabel>();
        label.FontSize = isBase ? 0.75f : 0.5f;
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
        var rig = art.AddComponent<UnitRig>();
        var order = type == EntityType.Base ? BaseOrder : UnitOrder;
        var parts = UnitLayouts.For(type);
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
            rig.AddPart(part, spec, renderer);
        }
        var aura = figure.CreateChild("Aura").AddComponent<SpriteRenderer>();
        aura.Sprite = art.Engine.Sprites.Get(BodySprites.EffectsCategory, BodySprites.AuraLabel);
        aura.Size = type == EntityType.Base ? new Vector2(10f, 10f) : new Vector2(3.4f, 3.4f);
        aura.Color = Color.Transparent;
        aura.SortingOrder = order + parts.Count;
        rig.Attach(figure, aura);
        art.AddComponent<Animator>().Controller = UnitAnimatorControllers.For(type);
        return rig;
    }
}
