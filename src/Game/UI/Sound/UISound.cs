using Quarry.Engine;

/// <summary>Plays the UI click when its element is activated.</summary>
public class UISound : Behaviour
{
    public UIElement? element;

    protected override void Start()
    {
        element ??= GetComponent<UIElement>();
        if (element is not null) element.Activated += Click;
    }

    private static void Click(UIElement _) => UISoundManager.Instance?.PlayUISound(SoundType.Click);
}
