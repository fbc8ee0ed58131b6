using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// A full screen of the game. The manager initialises it once and hides it; a switch shows it; the flow then
/// awaits an operation of the screen that returns a fresh task its button handlers complete.
/// </summary>
public class UIScreenBase : Behaviour
{
    public GameObject? screenRoot;
    public UIElement? uiRoot;

    private Canvas? _canvas;

    public bool IsHidden => screenRoot is null || !screenRoot.activeInHierarchy;

    public Canvas? Canvas => _canvas ??= GetComponentInParent<Canvas>(true);

    /// <summary>Caches the canvas and initialises every element of the screen, inactive ones included. Derived screens call it first.</summary>
    public virtual void Init()
    {
        _canvas = GetComponentInParent<Canvas>(true);
        foreach (var e in GetComponentsInChildren<UIElement>(true)) e.Init();
    }

    public virtual void Show() => screenRoot?.SetActive(true);

    public virtual void Hide() => screenRoot?.SetActive(false);
}
