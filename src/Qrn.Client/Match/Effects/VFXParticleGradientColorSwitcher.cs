using Qrn.Engine.Objects;
using Qrn.Engine.Particles;
using Qrn.Shared.Rules;

namespace Qrn.Client.Match.Effects;

/// <summary>Sits beside a particle system and gives it the colour-over-lifetime of a side.</summary>
public sealed class VFXParticleGradientColorSwitcher : Component
{
    public ColorGradient? defaultGradient { get; set; }
    public ColorGradient? blueGradient { get; set; }
    public ColorGradient? redGradient { get; set; }

    /// <summary>Red for player 2, blue for player 1, the default for none; any other value, or a gradient that was
    /// never set, leaves the system as it is.</summary>
    public void ApplyGradient(OwningForce team)
    {
        var gradient = team switch
        {
            OwningForce.Player2 => redGradient,
            OwningForce.Player1 => blueGradient,
            OwningForce.None => defaultGradient,
            _ => null,
        };
        var system = GetComponent<ParticleSystem>();
        if (gradient is null || system is null)
            return;
        system.Gradient = gradient;
    }

    /// <summary>A switcher for the three sides, made from one gradient recipe.</summary>
    public static VFXParticleGradientColorSwitcher AddTo(ParticleSystem system, Func<OwningForce, ColorGradient> gradientFor)
    {
        var switcher = system.GameObject.AddComponent<VFXParticleGradientColorSwitcher>();
        switcher.defaultGradient = gradientFor(OwningForce.None);
        switcher.blueGradient = gradientFor(OwningForce.Player1);
        switcher.redGradient = gradientFor(OwningForce.Player2);
        system.Gradient = switcher.defaultGradient;
        return switcher;
    }

    /// <summary>Colours every switcher under <paramref name="root"/> (itself included) for a side: depth first,
    /// children from the last to the first.</summary>
    public static void ApplyToTree(GameObject root, OwningForce team)
    {
        root.GetComponent<VFXParticleGradientColorSwitcher>()?.ApplyGradient(team);
        var children = root.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            ApplyToTree(children[i], team);
    }
}
