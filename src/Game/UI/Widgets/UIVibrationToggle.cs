using Quarry.Engine;

/// <summary>The click-sound hook: plays the UI click on each activation of its element.</summary>
public class UIVibrationToggle : Behaviour
{
    public UIElement? element;

    protected override void Start()
    {
        element ??= GetComponent<UIElement>();
        if (element is not null) element.Activated += _ => UISoundManager.Instance?.PlayUISound(SoundType.Click);
    }
}
