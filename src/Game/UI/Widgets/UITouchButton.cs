using Quarry.Engine.EventSystems;

/// <summary>A button with its own down and up actions: down activates, then runs the down actions; up runs the up actions.</summary>
public class UITouchButton : UIElement
{
    private Action? _downAction;
    private Action? _upAction;

    public UITouchButton HandleUpDown(Action? onDown, Action? onUp)
    {
        _downAction += onDown;
        _upAction += onUp;
        return this;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        Activate();
        _downAction?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData) => _upAction?.Invoke();
}
