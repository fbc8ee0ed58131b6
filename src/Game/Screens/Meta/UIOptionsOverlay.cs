using Quarry.Engine;

/// <summary>An options button on a screen: it opens the options screen over the current one.</summary>
public class UIOptionsOverlay : Behaviour
{
    public UIElement? optionButton;

    protected override void Awake() => optionButton?.SetOnActivated(_ => ShowOptions());

    public void ShowOptions() => GameFlow.GameOptions().Forget();
}
