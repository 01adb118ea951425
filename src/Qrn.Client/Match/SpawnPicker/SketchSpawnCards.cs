/*
 * Supplies picker pictures that are drawn by code instead of loaded. The two public getters with a
 * picture to give share Get, which looks in a cache and, on a miss, wraps DrawFigure in a sprite.
 * DrawFigure runs later, when the sprite is rendered: it paints a common torso and head in the
 * side's and faction's colours, then adds a mark that tells the type.
 */
using System.Numerics;
using Qrn.Client.UI.Widgets;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.SpawnPicker;

/// <summary>
/// Simple drawn figures for the picker's slots and card, one per type, faction and side: enough to tell the units
/// apart where no body library is at hand (previews, tools).
/// </summary>
public sealed class SketchSpawnCards : ISpawnCardSprites
{
    private static readonly Color HumanSkin = new(232, 196, 160);
    private static readonly Color OrcSkin = new(128, 170, 96);
    private static readonly Color Steel = new(200, 206, 216);
    private static readonly Color Wood = new(150, 104, 60);
    /// <summary>
    /// Figures and portraits need separate caches because the key does not say which kind is
    /// wanted; in a shared one, whichever was asked for first would be returned for both.
    /// </summary>
    private readonly Dictionary<(EntityType, FactionType, bool), ISprite> _figures = new();
    private readonly Dictionary<(EntityType, FactionType, bool), ISprite> _portraits = new();

    public ISprite? GetSpawnCardCharacterSprite(EntityType type, FactionType faction, bool isPlayer1) =>
        Get(_figures, type, faction, isPlayer1, "Figure");

    /// <summary>The slot's own outline is the highlight here.</summary>
    public ISprite? GetSpawnCardCharacterSelectionSprite(EntityType type, FactionType faction) => null;

    public ISprite? GetSpawnPortraitSprite(EntityType type, FactionType faction, bool isPlayer1) =>
        Get(_portraits, type, faction, isPlayer1, "Portrait");

    /// <summary>
    /// Builds the sprite on the first request for a key and returns the same object from then on.
    /// There is no null result: a type without a mark of its own still gets the plain figure.
    /// </summary>
    private static ISprite Get(Dictionary<(EntityType, FactionType, bool), ISprite> cache, EntityType type, FactionType faction,
        bool isPlayer1, string kind)
    {
        var key = (type, faction, isPlayer1);
        if (!cache.TryGetValue(key, out var sprite))
        {
            var side = isPlayer1 ? UiKit.PlayerOne : UiKit.PlayerTwo;
            // Only Orc has its own skin colour; any other faction is drawn with the human one.
            var skin = faction == FactionType.Orc ? OrcSkin : HumanSkin;
            // The name for player one's Orc Scout is Figure_Orc_Scout_1. Type, side and skin are
            // captured now, while the tint arrives at drawing time. The kind changes only the
            // name, so a portrait is drawn just like a figure.
            sprite = new ProceduralSprite($"{kind}_{faction}_{type}_{(isPlayer1 ? 1 : 2)}", new Vector2(110, 120),
                (r, a, tint) => DrawFigure(r, a, tint, type, side, skin));
            cache[key] = sprite;
        }

        return sprite;
    }

    private static void DrawFigure(IRenderer r, RectF a, Color tint, EntityType type, Color side, Color skin)
    {
        var body = side.Multiply(tint);
        var face = skin.Multiply(tint);
        // Sizes are multiples of unit, a tenth of the shorter side, so the figure scales with its
        // area. At 110 by 120, unit is 11, the torso is 55 high and the head's radius is 16.5. Y
        // grows downwards, so subtracting from feet goes up the body.
        float cx = a.Center.X, unit = MathF.Min(a.Width, a.Height) / 10f;
        float feet = a.Bottom - unit * 0.5f;
        Span<Vector2> torso = [new(cx - unit * 2.4f, feet), new(cx + unit * 2.4f, feet), new(cx + unit * 1.4f, feet - unit * 5f), new(cx - unit * 1.4f, feet - unit * 5f)];
        r.FillPolygon(torso, body);
        r.OutlinePolygon(torso, 2f, Color.Lerp(body, Color.Black, 0.4f));
        var head = new Vector2(cx, feet - unit * 6.4f);
        r.FillCircle(head, unit * 1.5f, face);
        r.OutlineCircle(head, unit * 1.5f, 2f, Color.Lerp(face, Color.Black, 0.45f));
        var hand = new Vector2(cx + unit * 2.6f, feet - unit * 3.2f);
        // Types without a case, such as OctoTentacle, keep the bare torso and head.
        switch (type)
        {
            case EntityType.Scout:
                r.DrawLine(hand, hand + new Vector2(unit * 0.8f, -unit * 2f), unit * 0.5f, Steel.Multiply(tint));
                break;
            case EntityType.Soldier:
                r.DrawLine(hand + new Vector2(0, unit * 2.5f), hand + new Vector2(0, -unit * 5.5f), unit * 0.4f, Wood.Multiply(tint));
                r.FillCircle(hand + new Vector2(0, -unit * 5.6f), unit * 0.6f, Steel.Multiply(tint));
                break;
            case EntityType.Archer:
                r.OutlineCircle(hand + new Vector2(-unit * 0.6f, -unit * 0.5f), unit * 2.4f, unit * 0.35f, Wood.Multiply(tint));
                break;
            case EntityType.Knight:
                // Stands on the side away from the hand and overlaps the torso's edge, so it has
                // to be drawn after the torso.
                var shield = new RectF(cx - unit * 4f, feet - unit * 4.6f, unit * 2.6f, unit * 3.2f);
                r.FillRoundedRect(shield, unit * 0.8f, Steel.Multiply(tint));
                r.OutlineRoundedRect(shield, unit * 0.8f, 2f, body);
                break;
            case EntityType.Healer:
                var cross = Color.White.Multiply(tint);
                var at = new Vector2(cx, feet - unit * 2.8f);
                r.FillRect(new RectF(at.X - unit * 0.4f, at.Y - unit * 1.3f, unit * 0.8f, unit * 2.6f), cross);
                r.FillRect(new RectF(at.X - unit * 1.3f, at.Y - unit * 0.4f, unit * 2.6f, unit * 0.8f), cross);
                break;
            case EntityType.Wizard:
                r.DrawLine(hand + new Vector2(0, unit * 2.5f), hand + new Vector2(0, -unit * 5f), unit * 0.4f, Wood.Multiply(tint));
                r.FillCircle(hand + new Vector2(0, -unit * 5.4f), unit * 0.9f, UiKit.Accent.Multiply(tint));
                break;
            case EntityType.Thrall:
                // Painted over the finished head: a white disc, then a smaller one in the body
                // colour. In the other order the white would cover the small disc.
                r.FillCircle(head, unit * 0.7f, Color.White.Multiply(tint));
                r.FillCircle(head, unit * 0.35f, body);
                break;
            case EntityType.Octo:
                // Five arms fan out from the hem. With unit at 11, the outermost start 19.8 from
                // the centre line and end 35.2 from it.
                for (int i = -2; i <= 2; i++)
                    r.DrawLine(new Vector2(cx + i * unit * 0.9f, feet - unit), new Vector2(cx + i * unit * 1.6f, feet + unit * 0.3f), unit * 0.5f, face);
                break;
        }
    }
}
