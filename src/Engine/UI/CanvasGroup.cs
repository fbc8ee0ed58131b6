namespace Quarry.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: <see cref="alpha"/> multiplies down into every graphic below,
/// <see cref="blocksRaycasts"/> off lets pointers pass through the subtree's graphics (whatever the alpha),
/// <see cref="interactable"/> off makes buttons below ignore presses.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class CanvasGroup : Behaviour
{
    protected override void Awake() => RectTransform.Required(this).AttachUI(this);

    protected override void OnDestroy() => RectTransform.Find(gameObject)?.DetachUI(this);

    public float alpha = 1f;

    public bool interactable = true;

    public bool blocksRaycasts = true;

    /// <summary>Starts a fresh group: the settings of groups above do not apply below this one.</summary>
    public bool ignoreParentGroups;
}
