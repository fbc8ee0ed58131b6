/*
 * Forwards to the UIParamAnimator on the element itself, on a node found by FindTransform, or on
 * the whole subtree, and quietly does nothing where the node or animator is missing.
 */
using Quarry.Engine;

/// <summary>Shortcuts that reset and play the parameter animators of an element's tree (its object and active descendants).</summary>
public static class UIElementExtention
{
    /// <summary>
    /// Animations already running ignore this call, since Play returns early while active; reset
    /// first to restart them.
    /// </summary>
    public static void PlayAnimation(this UIElement thiz, bool reversed) => thiz.GetComponent<UIParamAnimator>()?.PlayAll(reversed);

    public static void ResetAnimation(this UIElement thiz) => thiz.GetComponent<UIParamAnimator>()?.ResetAll();

    public static void PlayAnimationOn(this UIElement thiz, string path, bool reversed) =>
        thiz.FindTransform(path)?.GetComponent<UIParamAnimator>()?.PlayAll(reversed);

    public static void ResetAnimationOn(this UIElement thiz, string path) =>
        thiz.FindTransform(path)?.GetComponent<UIParamAnimator>()?.ResetAll();

    public static void ResetAndPlayAnimationOn(this UIElement thiz, string path, bool reversed)
    {
        // Searches below the node as well, where the other path-based calls look only at the node
        // itself.
        var animator = thiz.FindTransform(path)?.GetComponentInChildren<UIParamAnimator>();
        if (animator is null) return;
        animator.ResetAll();
        animator.PlayAll(reversed);
    }

    public static void PlayAnimationAll(this UIElement thiz, bool reversed)
    {
        foreach (var a in thiz.GetComponentsInChildren<UIParamAnimator>()) a.PlayAll(reversed);
    }

    public static void ResetAnimationAll(this UIElement thiz, bool reversed)
    {
        foreach (var a in thiz.GetComponentsInChildren<UIParamAnimator>()) a.ResetAll();
    }

    public static void ResetAndPlayAnimationAll(this UIElement thiz, bool reversed)
    {
        foreach (var a in thiz.GetComponentsInChildren<UIParamAnimator>())
        {
            // Reset pauses each animation, which lets the Play that follows start it afresh in the
            // new direction.
            a.ResetAll();
            a.PlayAll(reversed);
        }
    }
}
