using Qrn.Engine.Particles;
using Qrn.Engine.Rendering;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects;

/// <summary>
/// The colours of the effects. The renderer has no additive blending, so a "hot" look is faked by a gradient that
/// starts near white, passes through the team colour and fades out: small bright cores over large faint glows.
/// Player 1 is blue, player 2 red; effects that belong to no side are gold, salt is white.
/// </summary>
public static class EffectPalette
{
    public static readonly Color BlueCore = new(225, 240, 255);
    public static readonly Color Blue = new(80, 165, 255);
    public static readonly Color BlueDeep = new(25, 60, 190);

    public static readonly Color RedCore = new(255, 225, 210);
    public static readonly Color Red = new(255, 95, 70);
    public static readonly Color RedDeep = new(170, 25, 30);

    public static readonly Color GoldCore = new(255, 250, 225);
    public static readonly Color Gold = new(255, 200, 80);
    public static readonly Color GoldDeep = new(190, 120, 30);

    public static readonly Color SaltCore = new(255, 255, 255);
    public static readonly Color Salt = new(225, 235, 245);
    public static readonly Color SaltDeep = new(150, 170, 195);

    public static readonly Color HealCore = new(230, 255, 225);
    public static readonly Color Heal = new(90, 230, 110);
    public static readonly Color HealDeep = new(25, 160, 52);

    public static readonly Color MindCore = new(245, 225, 255);
    public static readonly Color Mind = new(190, 90, 255);
    public static readonly Color MindDeep = new(95, 30, 170);

    public static readonly Color Smoke = new(70, 70, 80);
    public static readonly Color Fog = new(150, 155, 170);

    /// <summary>The three tones of a side: core, main, deep.</summary>
    public static (Color Core, Color Main, Color Deep) TeamTones(OwningForce side) => side switch
    {
        OwningForce.Player1 => (BlueCore, Blue, BlueDeep),
        OwningForce.Player2 => (RedCore, Red, RedDeep),
        _ => (GoldCore, Gold, GoldDeep),
    };

    /// <summary>Bright core, then the main colour held bright, fading out late: sparks, flashes, rings.</summary>
    public static ColorGradient Hot(Color core, Color main, Color deep, float alpha = 1f) => new(
        (0f, core.WithAlpha(alpha)),
        (0.3f, main.WithAlpha(alpha)),
        (0.75f, main.WithAlpha(alpha * 0.75f)),
        (1f, deep.WithAlpha(0f)));

    /// <summary>Fades in and out in the main colour: glows, motes, auras.</summary>
    public static ColorGradient Soft(Color main, Color deep, float alpha) => new(
        (0f, main.WithAlpha(0f)),
        (0.2f, main.WithAlpha(alpha)),
        (0.65f, main.WithAlpha(alpha * 0.7f)),
        (1f, deep.WithAlpha(0f)));

    public static ColorGradient Hot(OwningForce side, float alpha = 1f)
    {
        var (core, main, deep) = TeamTones(side);
        return Hot(core, main, deep, alpha);
    }

    public static ColorGradient Soft(OwningForce side, float alpha)
    {
        var (_, main, deep) = TeamTones(side);
        return Soft(main, deep, alpha);
    }
}
