/*
 * Adds one clip event to the shared handler: the projection event plays a one-shot under mindVFX
 * in the side colour, and other names fall through to the base dispatch.
 */
using Qrn.Engine.Objects;
using Qrn.Engine.Particles;

namespace Qrn.Client.Match.Effects;

/// <summary>The Thrall's art: also projects its mind control from an anchor.</summary>
public sealed class VFXHandler_Thrall : VFXAnimationEventHandler
{
    public GameObject? mindVFX { get; set; }
    public Template<ParticleSystem>? mindControl_PS { get; set; }

    protected override bool HandleEvent(string name)
    {
        if (name != VFXAnimationEvents.OnMindControlProjection)
            return base.HandleEvent(name);
        OnMindControlProjection();
        return true;
    }

    public void OnMindControlProjection() => PlayOneShot(mindControl_PS, mindVFX);
}
