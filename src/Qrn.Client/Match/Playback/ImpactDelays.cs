using System.Collections.Frozen;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Playback;

/// <summary>How long after a unit's attack, heal or death animation starts its blow lands and the consequences begin.</summary>
public static class ImpactDelays
{
    public static readonly FrozenDictionary<string, float> animationImpactDelays = new Dictionary<string, float>
    {
        ["Scout"] = 0.83f,
        ["Soldier"] = 0.83f,
        ["Healer"] = 0.83f,
        ["Archer"] = 0.83f,
        ["Knight"] = 1.1f,
        ["Wizard"] = 0.83f,
        ["Thrall"] = 0.83f,
        ["Octo"] = 0.83f,
        ["OctoTentacle"] = 0.83f,
        ["Base"] = 0.2f,
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>Types with no animation of their own have no delay: the result is refused rather than guessed at.</summary>
    public static TimeSpan For(EntityType type) =>
        animationImpactDelays.TryGetValue(type.ToString(), out float seconds)
            ? TimeSpan.FromSeconds(seconds)
            : throw new KeyNotFoundException("No impact delay for unit type " + type);
}
