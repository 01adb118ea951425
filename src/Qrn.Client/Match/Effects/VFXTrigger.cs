/*
 * Watches the animator on its own object and activates vfxPrefab when the named state's cycle
 * reaches triggerTime. Start fetches the animator that Update polls, and Update does nothing
 * without one or while another state is current. The vfxPlayed flag holds back repeats within a
 * cycle.
 */
using System.Globalization;
using Qrn.Engine.Animation;
using Qrn.Engine.Objects;

namespace Qrn.Client.Match.Effects;

/// <summary>Shows an effect object once per cycle of a named animator state, when the cycle passes a point.</summary>
public sealed class VFXTrigger : Component
{
    public GameObject? vfxPrefab { get; set; }
    public string animationName { get; set; } = "";

    /// <summary>Fraction of the state's cycle (0..1) at which the effect shows.</summary>
    public float triggerTime { get; set; }

    public Animator? animator { get; private set; }
    public bool vfxPlayed { get; private set; }

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        Engine.Log.Info(animator is null
            ? "[VFXTrigger] No animator found on " + GameObject.Name + "."
            : "[VFXTrigger] Animator found on " + GameObject.Name + ".");
    }

    protected override void Update()
    {
        if (animator is null || animator.IsDestroyed)
            return;
        var state = animator.CurrentState;
        if (!state.IsName(animationName))
            return;
        // Drops completed loops, so a time of 2.25 counts as 0.25 of the current cycle.
        var position = state.NormalizedTime % 1f;
        Engine.Log.Info("Current Time: " + position.ToString(CultureInfo.InvariantCulture));
        // With triggerTime 0.5, positions 0.4, 0.6, 0.9, 0.1 play once at 0.6, and 0.1 re-arms the
        // flag.
        if (position >= triggerTime && !vfxPlayed)
        {
            PlayVFX();
            vfxPlayed = true;
        }
        else if (position < triggerTime)
        {
            vfxPlayed = false;
        }
    }

    public void PlayVFX()
    {
        Engine.Log.Info("PlayVFX called");
        vfxPrefab?.SetActive(true);
    }
}
