using Quarry.Engine;

/// <summary>
/// Plays its object's parameter animations from the start every time the object is shown — a popup's pop-in
/// or a prize's bounce, which the popup's own play call cannot reach while the popup is still hidden.
/// </summary>
public class UIPlayOnShow : Behaviour
{
    public UIParamAnimator? animator;

    protected override void OnEnable()
    {
        animator ??= GetComponent<UIParamAnimator>();
        if (animator is null) return;
        animator.ResetAll();
        animator.PlayAll(false);
    }
}
