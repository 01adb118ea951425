using Qrn.Client.Match.Playback;
using Qrn.Shared.Rules;

namespace Qrn.Client.Tools.AnimationPreview;

/// <summary>The impact delays of the preview: the match playback's own table, so both always agree.</summary>
public static class AnimationDelays
{
    public static IReadOnlyDictionary<string, float> animationImpactDelays => ImpactDelays.animationImpactDelays;

    /// <summary>False for types without an animation of their own (None, Worp).</summary>
    public static bool TryGetDelay(EntityType type, out float seconds) =>
        animationImpactDelays.TryGetValue(type.ToString(), out seconds);
}
