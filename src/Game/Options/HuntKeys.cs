using Quarry.Engine;

/// <summary>The bound zoom and shoot keys on the hunt screen: the same as holding the scope button and pressing fire.</summary>
public static class HuntKeys
{
    private static bool NoPopup() => !EngineObject.FindObjectsOfType<PopupBase>().Any(p => !p.IsHidden);

    /// <summary>One frame of the keys, the stick and the hint line while the hunt screen is the one showing.</summary>
    public static void Step()
    {
        if (UIManager.CurrentScreen is not UICoreGame { IsHidden: false, uiRoot: not null } core) return;
        var zoom = KeyBindings.Get(KeyBindings.Action.Zoom);
        var shoot = KeyBindings.Get(KeyBindings.Action.Shoot);
        var gun = MissionController.Instance?.CurrentGun;
        // The scene search for popups only when a key or the stick asks for something.
        var keys = Input.GetKeyDown(zoom) || Input.GetKeyUp(zoom) || Input.GetKeyDown(shoot);
        if ((keys || GamepadAim.Stick != System.Numerics.Vector2.Zero) && NoPopup())
        {
            if (Input.GetKeyDown(zoom)) core.OnZoomActivated(core.uiRoot!);
            else if (Input.GetKeyUp(zoom)) core.CancelZoomDown(core.uiRoot!);
            if (Input.GetKeyDown(shoot)) core.OnShootActivated(core.uiRoot!);
            if (gun is not null && gun) GamepadAim.Step(gun, Time.unscaledDeltaTime);
        }
        ShowHint(core);
    }

    /// <summary>Missions (from the first) during which the hint line may show.</summary>
    public const int HintMissions = 3;

    /// <summary>The next thing to do, for the hint line: raise the scope, then shoot.</summary>
    public static string Hint(bool zoomed) => zoomed
        ? ScreenText.Translated("Aim at an animal, click or press {0}", KeyBindings.Get(KeyBindings.Action.Shoot))
        : ScreenText.Translated("Hold the right button or {0} to raise the scope", KeyBindings.Get(KeyBindings.Action.Zoom));

    /// <summary>With hints on, during the first missions the mission line also tells the next thing to do.</summary>
    private static void ShowHint(UICoreGame core)
    {
        var label = core.uiRoot!.Get<Quarry.Engine.UI.Text>("MissionInfo");
        var gun = MissionController.Instance?.CurrentGun;
        if (label is null || gun is null) return;
        // The flow writes the mission line in the player's language.
        var mission = GameFlow.MissionText.Lcz();
        var line = GameOptions.Hints && PlayerSave.GetCurrentMissionIdx() < HintMissions
            ? mission + " · " + Hint(gun.IsZoomed)
            : mission;
        // Only a line this hint wrote is replaced; the flow's own line stays as it set it.
        if (label.text != line && (label.text == mission || label.text.StartsWith(mission + " · ", StringComparison.Ordinal)))
            core.SetMissionInfo(line);
    }

    /// <summary>Whether the current screen offers the options (the hunt, or a screen with the options button), with no popup over it.</summary>
    public static bool OptionsOffered()
    {
        if (!NoPopup()) return false;
        var screen = UIManager.CurrentScreen;
        if (screen is null || screen.IsHidden || screen is UIOptions) return false;
        return screen is UICoreGame || screen.GetComponentInChildren<UIOptionsOverlay>(true) is not null;
    }
}
