using Qrn.Engine.Animation;

namespace Qrn.Client.Match.Effects;

/// <summary>On an animator state of a unit's art: entering it starts (or stops) the art's stay effects.</summary>
public sealed class LoopingVFXAnimStateBehaviour : StateBehaviour
{
    /// <summary>True: start the stay effects; false: stop them.</summary>
    public bool playMode { get; set; } = true;

    public VFXAnimationEventHandler? vfxHandler { get; private set; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        // Looked up until found: the handler may be added to the art after the animator first enters a state.
        vfxHandler ??= animator.GameObject.GetComponent<VFXAnimationEventHandler>();
        if (vfxHandler is null || vfxHandler.IsDestroyed)
            return;
        if (playMode)
            vfxHandler.PlayLoopingVFX();
        else
            vfxHandler.StopLoopingVFX();
    }
}
