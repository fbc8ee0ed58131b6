/*
 * Sets one uniform scale from its element's hold, selection and tooltip events, each handler
 * overwriting the last, so the event raised latest decides the size.
 */
using System.Numerics;
using Quarry.Engine;

/// <summary>Scales its object with the element's state: larger on hover, a touch smaller while held, back on release.</summary>
public class UIElementVisualHold : Behaviour
{
    public UIElement? ParentElement;
    public float holdScale = 0.95f;
    public float hoverScale = 1.1f;
    public float selectionScale = 1f;
    public float stdScale = 1f;

    protected override void Awake()
    {
        ParentElement ??= GetComponent<UIElement>();
        if (ParentElement is null) return;
        // Named methods rather than lambdas, so that OnDestroy can remove the same handlers from
        // an element that may outlive this object.
        ParentElement.HoldDown += OnHold;
        ParentElement.SelectionChanged += OnSelection;
        ParentElement.Tooltip += OnTooltip;
    }

    protected override void OnDestroy()
    {
        if (ParentElement is null) return;
        ParentElement.HoldDown -= OnHold;
        ParentElement.SelectionChanged -= OnSelection;
        ParentElement.Tooltip -= OnTooltip;
    }

    protected override void Start() => ApplySelection();

    private void OnHold(UIElement e, bool held)
    {
        if (held) SetScale(holdScale);
        else ApplySelection();
    }

    private void OnSelection(bool selected, UIElement e) => ApplySelection();

    /// <summary>
    /// Comes from more than the pointer: the element also raises Tooltip with the new value when
    /// IsSelected is set, and with false after an activation.
    /// </summary>
    private void OnTooltip(UIElement e, bool on) => SetScale(on ? hoverScale : stdScale);

    private void ApplySelection() => SetScale(ParentElement is not null && ParentElement.IsSelected ? selectionScale : stdScale);

    private void SetScale(float s) => transform.localScale = new Vector3(s, s, s);
}
