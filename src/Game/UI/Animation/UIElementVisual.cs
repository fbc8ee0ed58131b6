/*
 * Swaps sprites and text colours on a list of objects in answer to its element's events. Awake
 * subscribes and fills the list, Start paints the first state, and later selection changes repaint
 * it. An activation paints a third look, waits ActiveTime, then returns to whichever selection
 * look applies by then.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Restyles sprites and label colours of its objects when the element is selected, and briefly when activated.</summary>
#pragma warning disable CS0649 // the sprites are set with the template
public class UIElementVisual : Behaviour
{
    public UIElement? ParentElement;
    public List<GameObject>? Objects;
    public Color textColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color selectedTextColor = Color.white;
    public Color activeTextColor = new(1f, 0f, 0f, 1f);
    [SerializeField] private Sprite? _default;
    [SerializeField] private Sprite? _selected;
    [SerializeField] private Sprite? _activated;
    public float ActiveTime = 0.15f;

    protected override void Awake()
    {
        ParentElement ??= GetComponent<UIElement>();
        if (ParentElement is not null)
        {
            // Uses the value passed in: the element raises this event before it stores the new
            // selection, so IsSelected would still give the old one.
            ParentElement.SelectionChanged += (s, _) => ApplySelection(s);
            ParentElement.Activated += _ => OnActivated().Forget();
        }
        // An empty list means the object and the descendants found at this moment; children added
        // later are not restyled.
        if (Objects is null || Objects.Count == 0)
        {
            Objects = new List<GameObject>();
            foreach (var t in GetComponentsInChildren<Transform>()) Objects.Add(t.gameObject);
        }
    }

    protected override void Start() => ApplySelection(ParentElement is not null && ParentElement.IsSelected);

    private void ApplySelection(bool s)
    {
        foreach (var o in Objects!)
        {
            if (!o) continue;
            var image = o.GetComponent<Image>();
            if (image is not null) image.sprite = s ? _selected : _default;
            var label = o.GetComponent<Text>();
            if (label is not null) label.color = s ? selectedTextColor : textColor;
        }
    }

    private async Task OnActivated()
    {
        foreach (var o in Objects!)
        {
            if (!o) continue;
            var image = o.GetComponent<Image>();
            if (image is not null) image.sprite = _activated;
            var label = o.GetComponent<Text>();
            if (label is not null) label.color = activeTextColor;
        }
        if (!gameObject.activeInHierarchy) return;
        await Frame.Delay(ActiveTime);
        // The object may be destroyed during the wait.
        if (this) ApplySelection(ParentElement is not null && ParentElement.IsSelected);
    }
}
