/*
 * Computes figure poses as pure functions of clip time, with no state between calls.
 * UnitAnimatorControllers wraps each one in a state's pose callback, and UnitRig adds the results
 * to the figure's rest position. Most clips start or end at zero delta so that they join the
 * neighbouring states without a jump. Times and lengths are in seconds, and the progress derived
 * from them is mostly clamped to 0..1.
 */
using System.Numerics;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Bodies.Animation;

/// <summary>The pose of each animator state at a time into its clip (seconds), per unit type where types differ.</summary>
internal static class UnitPoses
{
    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
    /// <summary>
    /// Eases in and out with no speed at either end: 0.25 gives about 0.16, 0.5 gives 0.5 and 1
    /// gives 1. Input must already lie in 0..1, as the curve turns back outside it.
    /// </summary>
    private static float Smooth(float t) => t * t * (3f - 2f * t);
    /// <summary>
    /// Takes whole turns, not radians: 0.25 gives the crest of 1, and any whole number gives 0.
    /// </summary>
    private static float Wave(float cycles) => MathF.Sin(cycles * 2f * MathF.PI);

    public static PoseDelta Idle(EntityType type, float seconds)
    {
        // The divisor matches IdleLength, so one loop is exactly one wave and ends where it began.
        // Changing only one of them makes the loop jump.
        var phase = seconds / 2f;
        var pose = new PoseDelta
        {
            Stretch = 0.015f * Wave(phase),
            HeadOffset = new Vector2(0f, 0.025f * Wave(phase)),
            FloatOffset = new Vector2(0f, 0.1f * Wave(phase)),
            TentacleTurn = 5f * Wave(phase),
        };
        if (type == EntityType.Base)
            pose = default;
        return pose;
    }

    public static PoseDelta Spawn(float seconds, float length)
    {
        var t = Clamp01(seconds / length);
        // Rises fast and settles slowly: halfway through, rise is already 0.875 and the figure is
        // only about 0.11 below its place. The fade is gone at t = 0.4.
        var rise = 1f - MathF.Pow(1f - t, 3f);
        return new PoseDelta
        {
            Offset = new Vector2(0f, -0.9f * (1f - rise)),
            Stretch = -0.3f * (1f - rise),
            Fade = 1f - Clamp01(t * 2.5f),
            Glow = 0.7f * (1f - t),
        };
    }

    /// <summary>Wind-up, a blow that lands at <paramref name="impact"/>, then recovery.</summary>
    public static PoseDelta Attack(EntityType type, float seconds, float impact, float length)
    {
        const float strike = 0.25f;
        var windEnd = MathF.Max(0.05f, impact - strike);
        // Lunge distance of the blow. Types at 0 strike from where they stand; Archer, Wizard and
        // Base also replace the blow below and don't read it.
        var reach = type switch
        {
            EntityType.Knight => 1.0f,
            EntityType.Archer or EntityType.Wizard or EntityType.Healer or EntityType.Base => 0f,
            EntityType.Thrall => 0.25f,
            _ => 0.7f,
        };
        PoseDelta wound = new() { Tilt = 10f, WeaponTurn = 45f, Offset = new Vector2(-0.15f, 0f), TentacleTurn = 30f, OffhandOffset = new Vector2(0f, 0.1f) };
        PoseDelta blow = new() { Tilt = -12f, WeaponTurn = -80f, Offset = new Vector2(reach, 0f), TentacleTurn = -60f, OffhandOffset = new Vector2(-0.1f, 0f) };
        switch (type)
        {
            case EntityType.Archer:
                wound = new PoseDelta { Tilt = -3f, Offset = new Vector2(-0.12f, 0f), Stretch = 0.03f };
                blow = new PoseDelta { Tilt = 4f, Offset = new Vector2(-0.3f, 0f) };
                break;
            case EntityType.Wizard:
                wound = new PoseDelta { Tilt = 6f, WeaponTurn = 25f, FloatOffset = new Vector2(-0.3f, 0.6f), FloatGrow = 0.7f, Glow = 0.4f };
                blow = new PoseDelta { Tilt = -8f, WeaponTurn = -30f, FloatOffset = new Vector2(1.8f, 0.2f), FloatGrow = -0.6f };
                break;
            case EntityType.Thrall:
                wound = new PoseDelta { Tilt = 6f, WeaponTurn = 30f, Mind = 0.8f, HeadOffset = new Vector2(0f, 0.08f) };
                blow = new PoseDelta { Tilt = -10f, WeaponTurn = -40f, Offset = new Vector2(reach, 0f), Mind = 1f };
                break;
            case EntityType.Base:
                wound = new PoseDelta { Stretch = 0.06f, Glow = 0.6f };
                blow = new PoseDelta { Stretch = -0.04f, Glow = 0.2f };
                break;
        }
        PoseDelta pose = default;
        // Three phases meet without a jump: the wound pose grows to full at windEnd, blends into
        // the blow, which is full at impact, then fades to rest. The middle branch only runs when
        // windEnd is below impact, so its divisor can't be zero.
        if (seconds < windEnd)
        {
            pose.Add(wound, Smooth(Clamp01(seconds / windEnd)));
        }
        else if (seconds < impact)
        {
            var k = Smooth(Clamp01((seconds - windEnd) / (impact - windEnd)));
            pose.Add(wound, 1f - k);
            pose.Add(blow, k);
        }
        else
        {
            var k = Smooth(Clamp01((seconds - impact) / MathF.Max(0.05f, length - impact)));
            pose.Add(blow, 1f - k);
        }
        return pose;
    }

    public static PoseDelta Heal(float seconds, float impact, float length)
    {
        // Climbs from 0 to 1 at the impact and sinks back to 0 by the end of the clip; one factor
        // scales the whole pose.
        var up = seconds < impact ? Smooth(Clamp01(seconds / impact)) : 1f - Smooth(Clamp01((seconds - impact) / MathF.Max(0.05f, length - impact)));
        return new PoseDelta { WeaponTurn = 20f * up, Glow = up, Offset = new Vector2(0f, 0.12f * up), Tilt = 4f * up };
    }

    public static PoseDelta TakeDamage(float seconds, float length)
    {
        const float peak = 0.08f;
        // The hit snaps to full strength within 0.08 s, then dies away evenly over the rest of the
        // clip.
        var f = seconds < peak ? seconds / peak : 1f - Clamp01((seconds - peak) / MathF.Max(0.05f, length - peak));
        return new PoseDelta { Flash = f, Offset = new Vector2(-0.35f * f, 0f), Tilt = 12f * f, Stretch = -0.06f * f };
    }

    public static PoseDelta Death(float seconds, float length)
    {
        var t = Clamp01(seconds / length);
        // The fall is complete at t = 1 / 1.4, about 0.71, while fading starts at t = 0.35 and
        // reaches 1 only at the end. Squaring it in the tilt makes the topple speed up.
        var fall = Clamp01(t * 1.4f);
        return new PoseDelta
        {
            Tilt = 85f * fall * fall,
            Offset = new Vector2(-0.5f * t, -0.6f * fall),
            Fade = Clamp01((t - 0.35f) / 0.65f),
            Flash = Clamp01(1f - seconds / 0.2f),
        };
    }

    /// <summary>Planted stance at progress 0..1 (1 planted): a crouch; a Wizard's orb rises and glows, an Octo
    /// flattens onto its tentacles.</summary>
    public static PoseDelta Planted(EntityType type, float progress)
    {
        // Unplanted passes falling progress, so standing up retraces this same curve backwards.
        var k = Smooth(Clamp01(progress));
        return type switch
        {
            EntityType.Wizard => new PoseDelta { Stretch = -0.1f * k, Offset = new Vector2(0f, -0.12f * k), FloatOffset = new Vector2(-0.14f, 0.35f) * k, FloatGrow = 0.3f * k, Glow = 0.3f * k },
            EntityType.Octo => new PoseDelta { Stretch = -0.22f * k, Offset = new Vector2(0f, -0.25f * k), TentacleTurn = 0f },
            _ => new PoseDelta { Stretch = -0.08f * k },
        };
    }

    public static PoseDelta ReceiveMindControl(float seconds, float length)
    {
        var t = Clamp01(seconds / length);
        // Half a sine wave: 0 at both ends and 1 in the middle, so the clip starts and ends at
        // rest.
        var swell = MathF.Sin(t * MathF.PI);
        return new PoseDelta { Mind = swell, Tilt = 10f * Wave(t * 2f) * (1f - t), Offset = new Vector2(0f, 0.15f * swell) };
    }

    public static PoseDelta ReceiveHeal(float seconds, float length)
    {
        var t = Clamp01(seconds / length);
        var swell = MathF.Sin(t * MathF.PI);
        return new PoseDelta { Glow = swell, Offset = new Vector2(0f, 0.2f * swell), Stretch = 0.03f * swell };
    }

    /// <summary>The salt-movement look: the figure lifts, leans into the glide and thins out.</summary>
    public static PoseDelta Salted(float seconds, float length)
    {
        // Left unclamped, since only the periodic wave uses it; the other values are constant,
        // which keeps the loop seamless.
        var t = seconds / length;
        return new PoseDelta { Offset = new Vector2(0f, 0.35f + 0.06f * Wave(t)), Stretch = 0.12f, Fade = 0.25f, Tilt = -8f, Glow = 0.15f };
    }
}
