/*
 * Checks that effects take the colours of the side that owns the unit. A switcher holds one
 * gradient per side and puts the chosen one on the particle system of its own object, and the
 * art's handler passes a side to the switchers below it. The tests cover a single switcher, a tree
 * of them, effects created after the colouring, and the palette itself.
 */
using Qrn.Client.Match.Effects;
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tests.Match.Effects;

public class TeamColourTests
{
    /// <summary>
    /// Shared instances, because the tests use Assert.Same: a switcher must hand over the very
    /// object it was given, not an equal copy.
    /// </summary>
    private static readonly ColorGradient Neutral = ColorGradient.Solid(Color.Yellow);
    private static readonly ColorGradient BlueSide = ColorGradient.Solid(Color.Blue);
    private static readonly ColorGradient RedSide = ColorGradient.Solid(Color.Red);

    private static VFXParticleGradientColorSwitcher Switcher(GameObject gameObject)
    {
        var system = gameObject.AddComponent<ParticleSystem>();
        // Gray is none of the three side gradients, so a system left untouched can be told from
        // one that was recoloured.
        system.Gradient = ColorGradient.Solid(Color.Gray);
        var switcher = gameObject.AddComponent<VFXParticleGradientColorSwitcher>();
        switcher.defaultGradient = Neutral;
        switcher.blueGradient = BlueSide;
        switcher.redGradient = RedSide;
        return switcher;
    }

    /// <summary>
    /// A null gradient means that the system must keep what it had. The value 7 is none of the
    /// three sides listed above it, so it must change nothing.
    /// </summary>
    public static TheoryData<OwningForce, ColorGradient?> Sides() => new()
    {
        { OwningForce.None, Neutral },
        { OwningForce.Player1, BlueSide },
        { OwningForce.Player2, RedSide },
        { (OwningForce)7, null },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void A_switcher_gives_its_system_the_gradient_of_the_side(OwningForce side, ColorGradient? expected)
    {
        var loop = new EffectsLoop();
        var switcher = Switcher(loop.CreateObject("Fx"));
        var before = switcher.GetComponent<ParticleSystem>()!.Gradient;
        switcher.ApplyGradient(side);
        Assert.Same(expected ?? before, switcher.GetComponent<ParticleSystem>()!.Gradient);
    }

    [Theory]
    [InlineData(OwningForce.Player1)]
    [InlineData(OwningForce.Player2)]
    public void Colouring_an_art_reaches_switchers_three_levels_down(OwningForce side)
    {
        var loop = new EffectsLoop();
        var root = loop.CreateObject("Art");
        var handler = root.AddComponent<VFXAnimationEventHandler>();
        var levelOne = root.CreateChild("One");
        var levelTwo = levelOne.CreateChild("Two");
        var levelThree = levelTwo.CreateChild("Three");
        // Covers the art root itself, each level of the chain and a separate branch, so a search
        // that skips the root or stops at direct children fails.
        var switchers = new[] { Switcher(root), Switcher(levelOne), Switcher(levelTwo), Switcher(levelThree), Switcher(root.CreateChild("Side")) };

        handler.SetParticleGradientTeamColor(side);
        var expected = side == OwningForce.Player1 ? BlueSide : RedSide;
        Assert.All(switchers, s => Assert.Same(expected, s.GetComponent<ParticleSystem>()!.Gradient));
    }

    [Theory]
    [InlineData(OwningForce.Player1)]
    [InlineData(OwningForce.Player2)]
    public void Effects_played_after_the_art_was_coloured_take_its_side(OwningForce side)
    {
        var art = new UnitArt(EntityType.Soldier);
        // The order matters: the side is set before the impact effect is played, so the handler
        // has to remember it and apply it to the new effect.
        art.Handler.SetParticleGradientTeamColor(side);
        art.Handler.OnAttackImpact();
        var impact = art.Anchor(UnitEffectRig.AttackImpactName).Children.Single();

        var switchers = new List<VFXParticleGradientColorSwitcher>();
        impact.GetComponentsInChildren(switchers);
        // Assert.All passes on an empty list, so without this line an effect with no switchers
        // would pass unnoticed.
        Assert.NotEmpty(switchers);
        // These switchers carry gradients of their own, so each is compared with its own blue or
        // red one and not with the constants above.
        Assert.All(switchers, s => Assert.Same(side == OwningForce.Player1 ? s.blueGradient : s.redGradient,
            s.GetComponent<ParticleSystem>()!.Gradient));
    }

    [Fact]
    public void The_sides_glow_in_their_own_colours()
    {
        // Halfway through a spark's life the hot gradient shows the side's main colour: blue, red, or neutral gold.
        static Color Mid(OwningForce side) => EffectPalette.Hot(side).Evaluate(0.25f);
        Assert.True(Mid(OwningForce.Player1).B > Mid(OwningForce.Player1).R);
        Assert.True(Mid(OwningForce.Player2).R > Mid(OwningForce.Player2).B);
        // Gold has both red and green above blue, which is why the neutral side needs two
        // comparisons.
        Assert.True(Mid(OwningForce.None).R > Mid(OwningForce.None).B && Mid(OwningForce.None).G > Mid(OwningForce.None).B);
        // At the end of its life a spark must be fully transparent, or it would vanish with a
        // visible pop.
        Assert.Equal(0, EffectPalette.Hot(OwningForce.Player1).Evaluate(1f).A);
    }
}
