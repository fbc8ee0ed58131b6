using Quarry.Engine;

/// <summary>
/// The back key (Escape unless rebound) in the window: during a hunt it opens the options; on a screen that has a way back it takes that
/// way, exactly as pressing the button would; a popup handles Escape itself (its cancel button), so
/// nothing happens here while one shows. Screens without a way back (the start screen, the map, the
/// success screen) ignore it. The options key opens the options where the options button is offered, and
/// the zoom and shoot keys work the hunt screen's buttons.
/// </summary>
public sealed class EscapeKey : Behaviour
{
    /// <summary>The button that leaves each screen, in the order they are tried.</summary>
    private static readonly (Type Screen, string Button)[] WayBack =
    [
        (typeof(UIOptions), "ExitButton"),
        (typeof(UIRoulette), "NoThankButton"),
        (typeof(UINineChest), "NoThankButton"),
        (typeof(UIChaseItem), "OkButton"),
        (typeof(UIHome), "ExitButton"),
        (typeof(UIHome), "NextMissionButton"),
        (typeof(UIMissionFail), "ReplayButtonNoAds"),
    ];

    protected override void Update()
    {
        if (UIManager.Existing is null || UIOptions.CapturingKey) return;
        HuntKeys.Step();
        if (Input.GetKeyUp(KeyBindings.Get(KeyBindings.Action.Options)) && HuntKeys.OptionsOffered()) GameFlow.GameOptions().Forget();
        if (!Input.GetKeyUp(KeyBindings.Get(KeyBindings.Action.Back))) return;
        if (EngineObject.FindObjectsOfType<PopupBase>().Any(p => !p.IsHidden)) return;
        var screen = UIManager.CurrentScreen;
        if (screen is null || screen.IsHidden || screen.uiRoot is null) return;
        if (screen is UICoreGame)
        {
            GameFlow.GameOptions().Forget();
            return;
        }
        foreach (var (type, button) in WayBack)
        {
            if (!type.IsInstanceOfType(screen)) continue;
            var element = screen.uiRoot.Get(button);
            if (element is null || !element.gameObject.activeInHierarchy) continue;
            element.Activate();
            return;
        }
    }
}
