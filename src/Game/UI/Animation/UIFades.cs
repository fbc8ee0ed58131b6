using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The full-screen fader: <see cref="FadeIn"/> covers the view (its curve runs from transparent to opaque),
/// <see cref="FadeOut"/> uncovers it. A fade asked for while another still runs completes at once.
/// </summary>
public class UIFades : Behaviour
{
    static UIFades() => World.RegisterStaticReset(static () => Instance = null);

    public static UIFades? Instance { get; private set; }

    public Image? image;
    public UIParamAnimator? animator;
    public string animKey = "Alpha";

    private CanvasGroup? _canvasGroup;

    protected override void Awake()
    {
        Instance = this;
        image ??= GetComponent<Image>();
        _canvasGroup = GetComponent<CanvasGroup>();
        animator?.Anim(animKey)?.OnUpdate(a =>
        {
            if (_canvasGroup is not null) _canvasGroup.alpha = a.Float();
        });
    }

    public Task FadeIn() => animator!.Anim(animKey)!.Play(false);

    public Task FadeOut() => animator!.Anim(animKey)!.Play(true);
}
