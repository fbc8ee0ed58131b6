namespace Quarry.Engine;

/// <summary>
/// Script attached to an animator state: told when the state is entered, on every frame it plays
/// (also while it blends in or out) and when it is left. Each animator runs its own instance, so
/// fields may hold per-animal state.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>A field-by-field copy for one animator (arrays and records are shared; they are configuration).</summary>
    internal StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
