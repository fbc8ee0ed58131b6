using Quarry.Engine;

/// <summary>The bound zoom and shoot keys on the hunt screen: the same as holding the scope button and pressing fire.</summary>
public static class HuntKeys
{
    /// <summary>The hunt screen when it is the one showing and no popup covers it.</summary>
    private static UICoreGame? ShowingHunt() =>
        UIManager.CurrentScreen is UICoreGame { IsHidden: false } core && !EngineObject.FindObjectsOfType<PopupBase>().Any(p => !p.IsHidden) ? core : null;

    /// <summary>One frame of the keys.</summary>
    public static void Step()
    {
        var core = ShowingHunt();
        if (core is null || core.uiRoot is null) return;
        var zoom = KeyBindings.Get(KeyBindings.Action.Zoom);
        if (Input.GetKeyDown(zoom)) core.OnZoomActivated(core.uiRoot);
        else if (Input.GetKeyUp(zoom)) core.CancelZoomDown(core.uiRoot);
        if (Input.GetKeyDown(KeyBindings.Get(KeyBindings.Action.Shoot))) core.OnShootActivated(core.uiRoot);
    }

    /// <summary>Whether the current screen offers the options (the hunt, or a screen with the options button), with no popup over it.</summary>
    public static bool OptionsOffered()
    {
        if (EngineObject.FindObjectsOfType<PopupBase>().Any(p => !p.IsHidden)) return false;
        var screen = UIManager.CurrentScreen;
        if (screen is null || screen.IsHidden || screen is UIOptions) return false;
        return screen is UICoreGame || screen.GetComponentInChildren<UIOptionsOverlay>(true) is not null;
    }
}
