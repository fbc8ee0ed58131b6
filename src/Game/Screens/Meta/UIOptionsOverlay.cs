using Quarry.Engine;

/// <summary>An options button on a screen: it opens the options screen over the current one.</summary>
public class UIOptionsOverlay : Behaviour
{
    /// <summary>
    /// How the options are opened; the game flow installs its own step. Until then: behind the fade, the
    /// current screen is kept in the history and the options screen is shown.
    /// </summary>
    public static Func<Task> OpenOptions = DefaultOpen;

    static UIOptionsOverlay() => World.RegisterStaticReset(static () => OpenOptions = DefaultOpen);

    public UIElement? optionButton;

    protected override void Awake() => optionButton?.SetOnActivated(_ => ShowOptions());

    public void ShowOptions() => OpenOptions().Forget();

    private static async Task DefaultOpen()
    {
        await UIManager.FadeIn();
        UIManager.KeepCurrentScreenInHistory();
        UIManager.ShowScreenInst<UIOptions>();
        await UIManager.FadeOut();
    }
}
