namespace Quarry.Engine.UI;

/// <summary>
/// Clips everything below it to its rectangle: hidden parts are neither drawn nor hit by pointers.
/// Scroll views put one on their viewport.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class RectMask2D : Behaviour
{
    protected override void Awake() => RectTransform.Required(this).AttachUI(this);

    protected override void OnDestroy() => RectTransform.Find(gameObject)?.DetachUI(this);

}

/// <summary>
/// Clips its children to its rectangle like <see cref="RectMask2D"/> (the clip is rectangular, not the
/// graphic's shape); <see cref="showMaskGraphic"/> off hides the mask's own graphic.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class Mask : Behaviour
{
    protected override void Awake() => RectTransform.Required(this).AttachUI(this);

    protected override void OnDestroy() => RectTransform.Find(gameObject)?.DetachUI(this);

    public bool showMaskGraphic = true;
}
