using Qrn.Engine.Objects;
using Qrn.Engine.Particles;

namespace Qrn.Client.Match.Effects;

/// <summary>The Healer's art: also casts its heal from a system inside the art.</summary>
public sealed class VFXHandler_Healer : VFXAnimationEventHandler
{
    public GameObject? healVFX { get; set; }
    public ParticleSystem? healCast_PS { get; set; }

    protected override bool HandleEvent(string name)
    {
        if (name != VFXAnimationEvents.OnHealProjection)
            return base.HandleEvent(name);
        OnHealProjection();
        return true;
    }

    public void OnHealProjection() => VFXManager.ToggleParticelSystem(healCast_PS, true);
}
