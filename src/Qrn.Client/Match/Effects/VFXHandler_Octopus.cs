using Qrn.Engine.Particles;

namespace Qrn.Client.Match.Effects;

/// <summary>The Octo's art: its tentacle events are targets only; nothing plays its dirt system.</summary>
public sealed class VFXHandler_Octopus : VFXAnimationEventHandler
{
    public ParticleSystem? dirt_PS { get; set; }

    protected override bool HandleEvent(string name)
    {
        switch (name)
        {
            case VFXAnimationEvents.OnExtendTentacle: OnExtendTentacle(); return true;
            case VFXAnimationEvents.OnRetractTentacle: OnRetractTentacle(); return true;
            default: return base.HandleEvent(name);
        }
    }

    public void OnExtendTentacle() { }

    public void OnRetractTentacle() { }
}
