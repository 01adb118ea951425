using Qrn.Engine.Animation;

namespace Qrn.Client.Match.Bodies;

/// <summary>Keeps the animator's "IsPlanted" flag in step with the planted and unplanted states.</summary>
public sealed class PlantedAnimStateBehaviour : StateBehaviour
{
    public enum TRANSITION
    {
        ENTER = 0,
        EXIT = 1,
    }

    public static readonly string isPlantedBool = "IsPlanted";

    public PlantedAnimStateBehaviour(TRANSITION transition) => this.transition = transition;

    public TRANSITION transition { get; }

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state) =>
        animator.SetBool(isPlantedBool, transition == TRANSITION.ENTER);
}
