using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// The kit buttons' colour feedback beside <see cref="UIElementVisualHold"/>'s scale: the body brightens on
/// hover, darkens while held, turns grey and faint while the element is switched off (<c>ActiveSelf</c> false),
/// and shows its focus ring while selected.
/// </summary>
public class UIButtonLook : Behaviour
{
    public UIElement? element;
    public Image? body;
    public float hoverBrightness = 1.12f;
    public float pressBrightness = 0.82f;
    public float disabledAlpha = 0.55f;

    /// <summary>Shown while the element is selected (keyboard focus); optional.</summary>
    public GameObject? focus;

    private Color _base;
    private bool _hover;
    private bool _held;
    private bool _disabled;
    private CanvasGroup? _group;
    private UIEffect? _grey;

    protected override void Awake()
    {
        element ??= GetComponent<UIElement>();
        body ??= GetComponent<Image>();
        _group = GetComponent<CanvasGroup>();
        if (body is not null) _base = body.color;
        if (element is null) return;
        element.Tooltip += OnTooltip;
        element.HoldDown += OnHold;
        element.SelectionChanged += OnSelection;
        focus?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (element is null) return;
        element.Tooltip -= OnTooltip;
        element.HoldDown -= OnHold;
        element.SelectionChanged -= OnSelection;
    }

    private void OnSelection(bool selected, UIElement e) => focus?.SetActive(selected);

    private void OnTooltip(UIElement e, bool on)
    {
        _hover = on;
        Apply();
    }

    private void OnHold(UIElement e, bool held)
    {
        _held = held;
        Apply();
    }

    protected override void LateUpdate()
    {
        var disabled = element is not null && !element.ActiveSelf;
        if (disabled == _disabled) return;
        _disabled = disabled;
        Apply();
    }

    private void Apply()
    {
        if (body is null) return;
        var k = _disabled ? 1f : _held ? pressBrightness : _hover ? hoverBrightness : 1f;
        body.color = new Color(Math.Min(1f, _base.r * k), Math.Min(1f, _base.g * k), Math.Min(1f, _base.b * k), _base.a);
        if (_disabled && _grey is null) _grey = gameObject.AddComponent<UIEffect>();
        if (_grey is not null) _grey.effectFactor = _disabled ? 1f : 0f;
        if (_group is not null) _group.alpha = _disabled ? disabledAlpha : 1f;
    }
}
