/*
 * Paints one image in a base, selected or active colour, with Start setting the first colour and
 * the element's events the later ones.
 */
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>Tints the image on its own object by the element's selection, and briefly when activated.</summary>
public class UIElementVisualColor : Behaviour
{
    public UIElement? ParentElement;
    public Color baseColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Color selectedColor = Color.white;
    public Color activeColor = new(0f, 1f, 1f, 1f);
    public float ActiveTime = 0.15f;

    private Image? _image;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        ParentElement ??= GetComponent<UIElement>();
        if (ParentElement is null) return;
        // Reads the event's argument because IsSelected is not updated until after the event.
        ParentElement.SelectionChanged += (s, _) => Apply(s ? selectedColor : baseColor);
        ParentElement.Activated += _ => OnActivated().Forget();
    }

    protected override void Start() => Apply(ParentElement is not null && ParentElement.IsSelected ? selectedColor : baseColor);

    private void Apply(Color c)
    {
        if (_image is not null) _image.color = c;
    }

    private async Task OnActivated()
    {
        Apply(activeColor);
        if (!gameObject.activeInHierarchy) return;
        await Frame.Delay(ActiveTime);
        // Checks that the object outlived the wait, then reads the selection afresh, as it may
        // have changed since the activation.
        if (this) Apply(ParentElement is not null && ParentElement.IsSelected ? selectedColor : baseColor);
    }
}
