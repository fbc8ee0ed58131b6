using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>On entering its state, sets an integer parameter to a random value in [<see cref="rangeMinVal"/>, <see cref="rangeMaxVal"/>] to pick a variant.</summary>
public class AnimRandomSelector : StateMachineBehaviour
{
    public string paramName = string.Empty;
    public int rangeMinVal;
    public int rangeMaxVal;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
        animator.SetInteger(paramName, GameRandom.Range(rangeMinVal, rangeMaxVal + 1));
}
