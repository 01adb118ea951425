using System.Numerics;
using Qrn.Engine.Board;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Engine.Rendering;
using Qrn.Engine.Sprites;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects;

/// <summary>
/// Makes the particle effects of the match screen in code, in world units (a tile is 4.5 high). Each effect is a
/// root <see cref="ParticleSystem"/> with layers on child objects: a faint wide glow under small bright sparks and
/// rings, which reads as additive light on the dark board. Layers that carry a side's colour have a
/// <see cref="VFXParticleGradientColorSwitcher"/>; uncoloured they show the neutral gold.
/// <para>Two ways to get one: <see cref="Template"/> for effects that <see cref="VFXManager"/> creates and plays
/// (a one-shot removes itself once its particles are gone; a looping one waits for its clean-up), and
/// <see cref="Create"/> for systems that live inside a unit's art, a tile body or a widget and are played and
/// stopped there.</para>
/// </summary>
public static class ParticlePresets
{
    /// <summary>Drawing order of effects over units and of effects lying on tiles (above tile art, below units).</summary>
    public const int UnitEffectOrder = 40;
    public const int TileEffectOrder = 9;
    public const int ShadowOrder = 10;

    public const string CharacterShadowName = "Character Shadow";

    /// <summary>The effects on a unit are drawn at this share of their tile-sized recipe, so a blow stays on its figure
    /// (about 3 high) instead of flooding the neighbouring tiles.</summary>
    public const float UnitEffectScale = 0.6f;

    private static readonly Dictionary<EffectPreset, Template<ParticleSystem>> Templates = new();
    private static readonly object TemplatesGate = new();

    /// <summary>A soft dark ellipse under a figure; tinted black by its owner.</summary>
    public static readonly ISprite ShadowSprite = new ProceduralSprite("Character Shadow", new Vector2(300, 110), static (r, a, tint) =>
    {
        var center = a.Center;
        Span<Vector2> points = stackalloc Vector2[20];
        for (var ring = 0; ring < 4; ring++)
        {
            var f = 1f - ring * 0.2f;
            var w = a.Width * 0.5f * f;
            var h = a.Height * 0.5f * f;
            for (var i = 0; i < points.Length; i++)
            {
                var angle = i * MathF.Tau / points.Length;
                points[i] = new Vector2(center.X + MathF.Cos(angle) * w, center.Y + MathF.Sin(angle) * h);
            }
            r.FillPolygon(points, tint.Fade(0.35f + ring * 0.2f));
        }
    });

    /// <summary>How long a destroyed base takes to fall: the blast's emission and the body's shaking.</summary>
    public const float BaseCollapseSeconds = 1.4f;

    public static bool IsLooping(EffectPreset preset) => preset is EffectPreset.LoopingStay or EffectPreset.SelectedSaltTile
        or EffectPreset.FogPiece or EffectPreset.SpawnTile or EffectPreset.AnimoTile;

    /// <summary>Effects whose layers take a side's colour.</summary>
    public static bool IsTeamColoured(EffectPreset preset) => preset is not (EffectPreset.FogPiece or EffectPreset.SaltRemains
        or EffectPreset.SelectedSaltTile or EffectPreset.WizardBolt or EffectPreset.Heal or EffectPreset.ReceiveHeal
        or EffectPreset.AnimoUp or EffectPreset.AnimoDown or EffectPreset.BaseCollapse);

    /// <summary>The recipe <see cref="VFXManager"/> plays: not playing until told, a one-shot destroys itself when
    /// done, a looping effect stays until it is cleaned up.</summary>
    public static Template<ParticleSystem> Template(EffectPreset preset)
    {
        lock (TemplatesGate)
        {
            if (!Templates.TryGetValue(preset, out var template))
            {
                template = new Template<ParticleSystem>("VFX " + preset, root =>
                {
                    var system = Build(preset, root);
                    if (!IsLooping(preset))
                        system.StopAction = StopAction.Destroy;
                    return system;
                });
                Templates[preset] = template;
            }
            return template;
        }
    }

    /// <summary>A system inside <paramref name="parent"/> (unit art, tile body, widget) that waits to be played and
    /// is never removed by itself.</summary>
    public static ParticleSystem Create(EffectPreset preset, GameObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        return Build(preset, parent.CreateChild("VFX " + preset));
    }

    /// <summary>The sibling of a unit's art that its effect handler fades: black and invisible at first.</summary>
    public static SpriteRenderer CreateCharacterShadow(GameObject parent, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var shadow = parent.CreateChild(CharacterShadowName).AddComponent<SpriteRenderer>();
        shadow.Sprite = ShadowSprite;
        shadow.Size = size;
        shadow.Color = Color.Black.WithAlpha(0f);
        shadow.SortingOrder = ShadowOrder;
        return shadow;
    }

    /// <summary>Scales an effect made for the board to another space (a widget): sizes, speeds, spreads of shape,
    /// gravity and layer offsets.</summary>
    public static void Scale(ParticleSystem root, float factor)
    {
        var systems = new List<ParticleSystem>();
        root.GameObject.GetComponentsInChildren(systems, includeInactive: true);
        foreach (var system in systems)
        {
            system.StartSize *= factor;
            system.Speed *= factor;
            system.ShapeRadius *= factor;
            system.Gravity *= factor;
            if (system != root)
                system.GameObject.LocalPosition *= factor;
        }
    }

    private static ParticleSystem Build(EffectPreset preset, GameObject root)
    {
        var looping = IsLooping(preset);
        var order = preset is EffectPreset.SelectedSaltTile or EffectPreset.FogPiece or EffectPreset.SpawnTile
            or EffectPreset.AnimoTile or EffectPreset.SaltRemains ? TileEffectOrder : UnitEffectOrder;
        var kit = new LayerKit(root, looping, order, DurationOf(preset), IsTeamColoured(preset));
        switch (preset)
        {
            case EffectPreset.AttackFlashA:
                kit.Root().Burst(18).Move(8f, gravity: -6f).Life(0.32f, 0.5f, 0.4f).Team(s => EffectPalette.Hot(s));
                kit.Glow("Glow", 2.6f, 0.22f, 0.35f, Flash);
                kit.Layer("Core").Burst(1).Still(0.12f, 0.9f, 1.4f).Colour(WhiteFlash());
                break;
            case EffectPreset.AttackFlashB:
                kit.Root().Burst(14).Move(11f, 90f, 50f, -10f).Life(0.3f, 0.55f, 0.25f).Team(s => EffectPalette.Hot(s));
                kit.Glow("Glow", 2f, 0.2f, 0.35f, Flash);
                break;
            case EffectPreset.Impact:
                kit.Root().Burst(32).Move(9f).Life(0.32f, 0.45f, 0.4f).Team(s => EffectPalette.Hot(s));
                kit.Layer("Debris").Burst(12).Move(6f, 90f, 70f, -20f).Life(0.6f, 0.4f, 0.5f).Team(s => EffectPalette.Hot(s));
                kit.Glow("Glow", 3.6f, 0.28f, 0.4f, Flash);
                kit.Layer("Core").Burst(1).Still(0.14f, 1.6f, 1.5f).Colour(WhiteFlash());
                break;
            case EffectPreset.Spawn:
                kit.Root().Rate(45f).Shape(1.1f).Move(4.5f, 90f, 6f).Life(0.7f, 0.4f, 0.3f).Team(s => EffectPalette.Hot(s));
                kit.Layer("Ring").Burst(36).Move(5.5f).Life(0.45f, 0.45f, 0.4f).Team(s => EffectPalette.Hot(s));
                kit.Glow("Glow", 4.2f, 0.9f, 0.3f, Aura, new Vector2(0f, 1.2f));
                kit.Layer("Motes").Burst(14, 0.4f).Shape(1.3f).Move(1.3f, 90f, 20f).Life(1f, 0.3f, 0.4f).Team(s => EffectPalette.Hot(s));
                break;
            case EffectPreset.Death:
                kit.Root().Burst(14).Shape(0.8f).Move(1.6f, 90f, 60f).Life(1.3f, 1.3f, 1.8f).Colour(EffectPalette.Soft(EffectPalette.Smoke, EffectPalette.Smoke, 0.4f));
                kit.Layer("Sparks").Burst(22).Move(6.5f, gravity: -10f).Life(0.65f, 0.42f, 0.4f).Team(s => EffectPalette.Hot(s));
                kit.Glow("Flash", 3.4f, 0.25f, 0.4f, Flash, new Vector2(0f, 1f));
                break;
            case EffectPreset.Heal:
                kit.Root().Rate(34f).Shape(1f).Move(2.8f, 90f, 15f).Life(0.8f, 0.38f, 0.4f).Colour(HealHot());
                kit.Glow("Glow", 3.4f, 0.9f, 0.3f, (_, a) => EffectPalette.Soft(EffectPalette.Heal, EffectPalette.HealDeep, a), new Vector2(0f, 1f));
                kit.Layer("Ring").Burst(24).Move(4f).Life(0.5f, 0.4f, 0.4f).Colour(HealHot());
                break;
            case EffectPreset.ReceiveHeal:
                kit.Root().Burst(22).Shape(1.2f).Move(2.4f, 90f, 5f).Life(1f, 0.45f, 0.4f).Colour(HealHot());
                kit.Layer("Ring").Burst(30).Move(4.5f).Life(0.45f, 0.4f, 0.4f).Colour(HealHot());
                kit.Glow("Glow", 3.2f, 0.8f, 0.18f, (_, a) => EffectPalette.Soft(EffectPalette.Heal, EffectPalette.HealDeep, a), new Vector2(0f, 0.8f));
                break;
            case EffectPreset.MindControl:
                kit.Root().Burst(26).Shape(0.3f).Move(5.5f).Life(0.55f, 0.45f, 0.3f).Team(MindHot);
                kit.Glow("Glow", 3f, 0.45f, 0.25f, (_, a) => EffectPalette.Soft(EffectPalette.Mind, EffectPalette.MindDeep, a));
                kit.Layer("Ring").Burst(34).Move(10f).Life(0.3f, 0.35f, 0.4f).Team(MindHot);
                break;
            case EffectPreset.ReceiveMindControl:
                kit.Root().Burst(32).Move(3.8f).Life(0.6f, 0.45f, 0.4f).Team(MindHot);
                kit.Layer("Second ring").Burst(32, 0.25f).Move(3.8f).Life(0.6f, 0.45f, 0.4f).Team(MindHot);
                kit.Layer("Drift").Burst(18).Shape(1.2f).Move(1.1f, 90f, 20f).Life(1f, 0.35f, 0.5f).Colour(EffectPalette.Soft(EffectPalette.MindCore, EffectPalette.Mind, 0.9f));
                kit.Glow("Glow", 3.2f, 0.9f, 0.14f, (_, a) => EffectPalette.Soft(EffectPalette.Mind, EffectPalette.MindDeep, a), new Vector2(0f, 0.8f));
                break;
            case EffectPreset.LoopingStay:
                kit.Root().Rate(16f).Shape(1.4f).Move(0.9f, 90f, 10f).Life(1.5f, 0.32f, 0.4f).Team(s => EffectPalette.Soft(s, 0.95f));
                kit.Glow("Glow", 3.4f, 1.6f, 0.1f, Aura, new Vector2(0f, 0.6f), rate: 1.5f);
                break;
            case EffectPreset.WizardBolt:
                kit.Root().Burst(40, 0.22f).Move(10f).Life(0.35f, 0.45f, 0.4f).Colour(BoltHot(1f));
                kit.Layer("Bolt", new Vector2(0f, 9f)).Burst(30).Shape(0.15f).Move(38f, 270f, 3f).Life(0.23f, 0.55f, 0.6f).Colour(BoltHot(1f));
                kit.Glow("Flash", 5f, 0.32f, 0.4f, (_, a) => BoltHot(a), burstAt: 0.22f);
                kit.Layer("Sparks").Burst(18, 0.22f).Move(9f, 90f, 70f, -22f).Life(0.6f, 0.35f, 0.5f).Colour(BoltHot(1f));
                break;
            case EffectPreset.SaltRemains:
                kit.Root().Burst(26).Move(4.5f, 90f, 60f, -15f).Life(0.85f, 0.4f, 0.7f).Colour(SaltHold());
                kit.Layer("Dust").Burst(10).Shape(0.9f).Move(0.7f, 90f, 40f).Life(1.6f, 1.3f, 1.5f).Colour(EffectPalette.Soft(EffectPalette.Salt, EffectPalette.SaltDeep, 0.22f));
                kit.Layer("Glints").Rate(12f).Shape(1.4f).Move(0.3f).Life(0.5f, 0.3f, 0.4f).Colour(EffectPalette.Hot(EffectPalette.SaltCore, EffectPalette.Salt, EffectPalette.SaltDeep));
                break;
            case EffectPreset.SelectedSaltTile:
                kit.Root().Rate(26f).Move(2.1f).Life(1f, 0.36f, 0.35f).Colour(EffectPalette.Hot(EffectPalette.SaltCore, EffectPalette.Gold, EffectPalette.GoldDeep, 0.95f));
                kit.Layer("Motes").Rate(9f).Shape(1.6f).Move(0.9f, 90f, 10f).Life(1.2f, 0.3f, 0.4f).Colour(EffectPalette.Hot(EffectPalette.SaltCore, EffectPalette.Salt, EffectPalette.SaltDeep));
                kit.Glow("Glow", 4.2f, 1.4f, 0.09f, (_, a) => EffectPalette.Soft(EffectPalette.Gold, EffectPalette.GoldDeep, a), rate: 1.5f);
                break;
            case EffectPreset.FogPiece:
                kit.Root().Rate(2.2f).Shape(1.4f).Move(0.25f, 0f, 180f).Life(3.2f, 2.8f, 1.35f).Colour(EffectPalette.Soft(EffectPalette.Fog, EffectPalette.Fog, 0.13f));
                kit.Layer("Wisps").Rate(3f).Shape(1.6f).Move(0.4f, 0f, 20f).Life(2.2f, 1f, 1.4f).Colour(EffectPalette.Soft(EffectPalette.Fog, EffectPalette.Smoke, 0.1f));
                break;
            case EffectPreset.SpawnTile:
                kit.Root().Rate(7f).Shape(1.6f).Move(0.8f, 90f, 8f).Life(1.8f, 0.3f, 0.35f).Team(s => EffectPalette.Hot(s, 0.9f));
                kit.Glow("Glow", 3.6f, 2.5f, 0.06f, Aura, rate: 0.8f);
                break;
            case EffectPreset.AnimoTile:
                kit.Root().Rate(12f).Shape(1.3f).Move(1.1f, 90f, 30f).Life(1.4f, 0.42f, 0.4f).Team(s => EffectPalette.Hot(s));
                kit.Glow("Glow", 3.2f, 2.2f, 0.08f, Aura, rate: 1f);
                break;
            case EffectPreset.AnimoUp:
                kit.Root().Burst(22).Move(4.5f, 90f, 35f).Life(0.7f, 0.4f, 0.4f).Colour(EffectPalette.Hot(EffectPalette.GoldCore, EffectPalette.Gold, EffectPalette.GoldDeep));
                kit.Layer("Ring").Burst(24).Move(3.2f).Life(0.45f, 0.34f, 0.4f).Colour(EffectPalette.Hot(EffectPalette.GoldCore, EffectPalette.Gold, EffectPalette.GoldDeep));
                kit.Glow("Glow", 2.6f, 0.4f, 0.3f, (_, a) => EffectPalette.Hot(EffectPalette.GoldCore, EffectPalette.Gold, EffectPalette.GoldDeep, a));
                break;
            case EffectPreset.AnimoDown:
                kit.Root().Burst(18).Move(3.2f, 270f, 35f, -4f).Life(0.7f, 0.38f, 0.4f).Colour(EffectPalette.Hot(Drain.Core, Drain.Main, Drain.Deep));
                kit.Glow("Glow", 2.2f, 0.5f, 0.3f, (_, a) => EffectPalette.Soft(Drain.Main, Drain.Deep, a));
                break;
            case EffectPreset.BaseCollapse:
                kit.Root().Burst(30).Shape(2.8f).Move(2.2f, 90f, 70f).Life(2.4f, 3.6f, 1.7f).Colour(EffectPalette.Soft(EffectPalette.Smoke, EffectPalette.Smoke, 0.85f));
                kit.Layer("Fire").Burst(70).Shape(2.4f).Move(8f, 90f, 80f, -6f).Life(0.8f, 1.8f, 0.4f).Colour(EffectPalette.Hot(EffectPalette.GoldCore, EffectPalette.Gold, EffectPalette.RedDeep));
                kit.Layer("Second blast", new Vector2(1f, 0.8f)).Burst(50, 0.45f).Shape(1.8f).Move(7f, 90f, 90f, -6f).Life(0.8f, 1.6f, 0.4f).Colour(EffectPalette.Hot(EffectPalette.GoldCore, EffectPalette.Red, EffectPalette.RedDeep));
                kit.Layer("Debris").Burst(36).Shape(2f).Move(12f, 90f, 60f, -26f).Life(1.1f, 0.8f, 0.6f).Colour(EffectPalette.Hot(EffectPalette.Salt, EffectPalette.SaltDeep, EffectPalette.Smoke));
                kit.Glow("Flash", 9f, 0.45f, 0.4f, (_, a) => EffectPalette.Hot(EffectPalette.GoldCore, EffectPalette.Gold, EffectPalette.RedDeep, a));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(preset), preset, "No such effect.");
        }
        if (order == UnitEffectOrder && preset is not (EffectPreset.WizardBolt or EffectPreset.AnimoUp or EffectPreset.AnimoDown or EffectPreset.BaseCollapse))
            Scale(kit.RootSystem!, UnitEffectScale);
        return kit.RootSystem!;
    }

    private static float DurationOf(EffectPreset preset) => preset switch
    {
        EffectPreset.Spawn => 0.7f,
        EffectPreset.Heal => 0.8f,
        EffectPreset.ReceiveMindControl or EffectPreset.WizardBolt => 0.5f,
        EffectPreset.SaltRemains => 1.2f,
        EffectPreset.BaseCollapse => BaseCollapseSeconds,
        _ => IsLooping(preset) ? 2f : 0.3f,
    };

    private static readonly (Color Core, Color Main, Color Deep) Drain = (new Color(230, 215, 255), new Color(160, 120, 215), new Color(70, 50, 110));

    /// <summary>A flash of a side's light: bright at once, then fading.</summary>
    private static ColorGradient Flash(OwningForce side, float alpha)
    {
        var (core, main, deep) = EffectPalette.TeamTones(side);
        return new ColorGradient((0f, core.WithAlpha(alpha)), (0.35f, main.WithAlpha(alpha * 0.7f)), (1f, deep.WithAlpha(0f)));
    }

    /// <summary>A side's steady light: fades in and out.</summary>
    private static ColorGradient Aura(OwningForce side, float alpha) => EffectPalette.Soft(side, alpha);

    private static ColorGradient WhiteFlash() => new((0f, EffectPalette.SaltCore), (1f, EffectPalette.SaltCore.WithAlpha(0f)));

    private static ColorGradient HealHot() => EffectPalette.Hot(EffectPalette.HealCore, EffectPalette.Heal, EffectPalette.HealDeep);

    private static ColorGradient MindHot(OwningForce side) =>
        EffectPalette.Hot(EffectPalette.MindCore, EffectPalette.Mind, EffectPalette.TeamTones(side).Deep);

    private static ColorGradient BoltHot(float alpha) =>
        EffectPalette.Hot(EffectPalette.SaltCore, new Color(255, 235, 150), EffectPalette.Gold, alpha);

    /// <summary>Salt that stays bright while it falls and settles.</summary>
    private static ColorGradient SaltHold() => new(
        (0f, EffectPalette.SaltCore),
        (0.6f, EffectPalette.Salt),
        (1f, EffectPalette.SaltDeep.WithAlpha(0f)));

    /// <summary>Makes the layers of one effect: the root object's own system first, then child objects.</summary>
    private sealed class LayerKit(GameObject root, bool looping, int order, float duration, bool teamColoured)
    {
        private int _seed = 11;

        public ParticleSystem? RootSystem { get; private set; }

        public ParticleSystem Root() => RootSystem ??= Configure(root.AddComponent<ParticleSystem>());

        public ParticleSystem Layer(string name, Vector2 offset = default)
        {
            var child = root.CreateChild(name);
            child.LocalPosition = offset;
            return Configure(child.AddComponent<ParticleSystem>());
        }

        /// <summary>
        /// A soft light: four stacked faint discs, from the whole size down to a quarter, so it is brightest in the
        /// middle and falls off to its rim. <paramref name="tone"/> gets the side and the alpha of one disc; layers
        /// of effects that take a side carry a colour switcher.
        /// </summary>
        public void Glow(string name, float size, float lifetime, float alpha, Func<OwningForce, float, ColorGradient> tone,
            Vector2 offset = default, float rate = 0f, float burstAt = 0f)
        {
            ReadOnlySpan<float> scales = [1f, 0.74f, 0.5f, 0.28f];
            for (var i = 0; i < scales.Length; i++)
            {
                var layer = Layer(i == 0 ? name : name + " " + (i + 1), offset);
                if (rate > 0f)
                    layer.Rate(rate);
                else
                    layer.Burst(1, burstAt);
                layer.Still(lifetime, size * scales[i], 1.15f);
                if (teamColoured)
                    layer.Team(side => tone(side, alpha));
                else
                    layer.Colour(tone(OwningForce.None, alpha));
            }
        }

        private ParticleSystem Configure(ParticleSystem system)
        {
            system.PlayOnAwake = false;
            system.Looping = looping;
            system.Duration = duration;
            system.EmissionRate = 0f;
            system.SortingOrder = order;
            system.Seed = _seed;
            _seed += 17;
            return system;
        }
    }
}

/// <summary>Short settings of one layer, read as a sentence: bursts or a rate, then motion, life and colour.</summary>
internal static class LayerSettings
{
    public static ParticleSystem Burst(this ParticleSystem system, int count, float at = 0f)
    {
        system.Bursts.Add((at, count));
        system.MaxParticles = Math.Max(system.MaxParticles, count * 2);
        return system;
    }

    public static ParticleSystem Rate(this ParticleSystem system, float perSecond)
    {
        system.EmissionRate = perSecond;
        return system;
    }

    public static ParticleSystem Shape(this ParticleSystem system, float radius)
    {
        system.ShapeRadius = radius;
        return system;
    }

    /// <summary>Speed in units per second, in a direction (degrees, 90 up) spread either way; gravity pulls on y.</summary>
    public static ParticleSystem Move(this ParticleSystem system, float speed, float direction = 90f, float spread = 180f, float gravity = 0f)
    {
        system.Speed = speed;
        system.DirectionDegrees = direction;
        system.SpreadDegrees = spread;
        system.Gravity = new Vector2(0f, gravity);
        return system;
    }

    public static ParticleSystem Life(this ParticleSystem system, float lifetime, float size, float endSizeFactor)
    {
        system.Lifetime = lifetime;
        system.StartSize = size;
        system.EndSizeFactor = endSizeFactor;
        return system;
    }

    /// <summary>A particle that does not travel: a flash or a glow.</summary>
    public static ParticleSystem Still(this ParticleSystem system, float lifetime, float size, float endSizeFactor)
    {
        system.Speed = 0f;
        return system.Life(lifetime, size, endSizeFactor);
    }

    public static ParticleSystem Colour(this ParticleSystem system, ColorGradient gradient)
    {
        system.Gradient = gradient;
        return system;
    }

    public static ParticleSystem Team(this ParticleSystem system, Func<OwningForce, ColorGradient> gradientFor)
    {
        VFXParticleGradientColorSwitcher.AddTo(system, gradientFor);
        return system;
    }
}
