using Quarry.Engine;

/// <summary>
/// Escape in the window: during a hunt it opens the options; on a screen that has a way back it takes that
/// way, exactly as pressing the button would; a popup handles Escape itself (its cancel button), so
/// nothing happens here while one shows. Screens without a way back (the start screen, the map, the
/// success screen) ignore it.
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
        if (!Input.GetKeyUp(KeyCode.Escape) || UIManager.Existing is null) return;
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
