using Quarry.Engine;

/// <summary>Activates its element when a key is released; with <see cref="assignKeycodeByIdx"/> group indices 0–9 take the digit keys 1–9, 0.</summary>
public class UIActivateOnButtonUp : Behaviour
{
    public UIElement? targetElement;
    public KeyCode keyButton = KeyCode.None;
    public bool assignKeycodeByIdx;

    protected override void Start()
    {
        targetElement ??= GetComponent<UIElement>();
        if (!assignKeycodeByIdx || targetElement is null) return;
        var idx = targetElement.GroupIdx;
        if (idx is >= 0 and <= 8) keyButton = KeyCode.Alpha1 + idx;
        else if (idx == 9) keyButton = KeyCode.Alpha0;
    }

    protected override void Update()
    {
        if (keyButton != KeyCode.None && Input.GetKeyUp(keyButton)) targetElement?.Activate();
    }
}
