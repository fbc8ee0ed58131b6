namespace Quarry.Engine.UI;

/// <summary>
/// The one way to grey out a graphic (image, raw image or text) on the same object; hosts draw <see cref="effectFactor"/> 1 fully greyed out
/// (the "empty" look of slots and locked items) and 0 as the plain graphic.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class UIEffect : Behaviour
{
    protected override void Awake() => RectTransform.Required(this).AttachUI(this);

    protected override void OnDestroy() => RectTransform.Find(gameObject)?.DetachUI(this);

    public enum EffectMode
    {
        Grayscale,
    }

    public EffectMode effectMode = EffectMode.Grayscale;

    /// <summary>0 to 1.</summary>
    public float effectFactor = 1f;
}
