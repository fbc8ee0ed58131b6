/*
 * Connects each button to a setting held by GameOptions, KeyBindings, SoundManager, HapticPlayer
 * or LocalizationManager, and draws the labels from those settings. DesktopOptions is a table of
 * button path, label function and press action; Init attaches the actions and ShowDesktopOptions
 * writes the labels, so both loops pick up a new row by themselves. Rebinding a key runs over
 * several frames: StartCapture begins the wait, Update polls for a key, Capture tries to bind it,
 * and Update then holds CapturingKey until the key is released.
 */
using Quarry.Engine;
using Quarry.Sdk.Haptics;

/// <summary>
/// Switches sound and vibration on and off, sets the desktop options (each press moves an option to its next
/// value, stored and applied at once), and goes back to the screen that was open before.
/// </summary>
public class UIOptions : UIScreenBase
{
    /// <summary>
    /// Names what a press will do, not the present state: sound that is on gives "Disable sound".
    /// The callers here pass the result through Lcz for translation.
    /// </summary>
    public static string SoundLabel(bool on) => on ? "Disable sound" : "Enable sound";

    public static string VibrationLabel(bool on) => on ? "Disable vibration" : "Enable vibration";

    public override void Init()
    {
        base.Init();
        var root = uiRoot!;
        root.HandleChild("SwitchSound", SoundSwitchActivated);
        root.HandleChild("SwitchVibration", VibrationSwitchActivated);
        root.HandleChild("ExitButton", ExitButtonActivated);
        foreach (var action in KeyBindings.All)
            root.HandleChild(KeyButton(action), _ => StartCapture(action));
        root.HandleChild("ResetKeysButton", _ =>
        {
            KeyBindings.Reset();
            _message = "Keys reset".Lcz();
            ShowDesktopOptions();
        });
        // The option changes first and the redraw follows, so the label shows the new value. The
        // redraw covers the whole table because a change of language affects more than its own
        // button.
        foreach (var (path, _, next) in DesktopOptions)
            root.HandleChild(path, _ =>
            {
                next();
                ShowDesktopOptions();
            });
    }

    /// <summary>True while the screen waits for the key to bind, and until that key is let go: no key does its job meanwhile.</summary>
    public static bool CapturingKey { get; private set; }

    /// <summary>
    /// The flag is static and outlives a screen instance, so a reset that clears it is registered
    /// with World.
    /// </summary>
    static UIOptions() => World.RegisterStaticReset(static () => CapturingKey = false);

    private KeyBindings.Action? _capturing;
    /// <summary>
    /// The key just captured, kept until its release so that the press that binds it can't also do
    /// the key's job.
    /// </summary>
    private KeyCode _swallow = KeyCode.None;
    private string _message = "";

    public static string KeyButton(KeyBindings.Action action) => "Key" + action + "Button";

    public static string KeyLabel(KeyBindings.Action action) => ActionName(action) + ": " + KeyBindings.Get(action);

    private static string ActionName(KeyBindings.Action action) => action switch
    {
        KeyBindings.Action.Zoom => "Zoom".Lcz(),
        KeyBindings.Action.Shoot => "Shoot".Lcz(),
        KeyBindings.Action.Back => "Back".Lcz(),
        _ => "Options".Lcz(),
    };

    /// <summary>
    /// Pressing another key button during a capture just changes the awaited action; Update does
    /// the polling from its next run.
    /// </summary>
    private void StartCapture(KeyBindings.Action action)
    {
        _capturing = action;
        CapturingKey = true;
        _message = ScreenText.Translated("Press a key for {0}", ActionName(action));
        ShowDesktopOptions();
    }

    /// <summary>Binds the captured key, or says why not; the key stays swallowed until it is let go.</summary>
    public void Capture(KeyCode key)
    {
        // Update calls this in each frame of a capture, and None means that no key has been
        // pressed yet, so the capture goes on.
        if (_capturing is not { } action || key == KeyCode.None) return;
        // Ended before the binding is tried, so a refused key also finishes the capture and the
        // player has to press the button again.
        _capturing = null;
        _swallow = key;
        // Three outcomes: the key is bound, it is refused because another action holds it (takenBy
        // names that action), or it is refused with takenBy null because it can't be bound.
        _message = KeyBindings.TryBind(action, key, out var takenBy) ? ScreenText.Translated("{0} is now {1}", ActionName(action), key)
            : takenBy is { } other ? ScreenText.Translated("{0} is already {1}; nothing changed", key, ActionName(other))
            : ScreenText.Translated("{0} can't be bound; nothing changed", key);
        ShowDesktopOptions();
    }

    protected override void Update()
    {
        if (_capturing is not null)
        {
            Capture(KeyBindings.PressedKey());
            return;
        }
        // GetKeyUp is tested as well because GetKey is already false in the frame of the release.
        // The key thus stays swallowed through that frame, and anything that acts on key-up
        // doesn't react to it.
        if (_swallow != KeyCode.None && !Input.GetKey(_swallow) && !Input.GetKeyUp(_swallow)) _swallow = KeyCode.None;
        // Also clears the flag after Show has dropped an unfinished capture, provided no key is
        // still swallowed.
        CapturingKey = _swallow != KeyCode.None;
    }

    /// <summary>The sensitivities a press steps through, in order, coming round after the last.</summary>
    public static readonly float[] SensitivitySteps = [0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 3f];

    public static string OnOff(bool on) => on ? "#On".Lcz() : "#Off".Lcz();

    /// <summary>The next sensitivity after <paramref name="current"/>.</summary>
    public static float NextSensitivity(float current)
    {
        // Needs the steps in ascending order. 1 gives 1.25, an unlisted 1.1 also gives 1.25, and 3
        // comes round to 0.5. The 0.001 margin keeps a value a hair below a step from returning
        // that same step.
        foreach (var s in SensitivitySteps)
            if (s > current + 0.001f) return s;
        return SensitivitySteps[0];
    }

    /// <summary>The desktop options: the button, its label, and what a press does.</summary>
    public static readonly (string Path, Func<string> Label, Action Next)[] DesktopOptions =
    [
        ("LanguageButton", () => "Language".Lcz() + ": " + LanguageName(), NextLanguage),
        ("VolumeButton", () => "Volume".Lcz() + ": " + Percent(GameOptions.MasterVolume), () => GameOptions.MasterVolume = NextVolume(GameOptions.MasterVolume)),
        ("MusicVolumeButton", () => "Music".Lcz() + ": " + Percent(GameOptions.MusicVolume), () => GameOptions.MusicVolume = NextVolume(GameOptions.MusicVolume)),
        ("EffectsVolumeButton", () => "Effects".Lcz() + ": " + Percent(GameOptions.EffectsVolume), () => GameOptions.EffectsVolume = NextVolume(GameOptions.EffectsVolume)),
        ("FrameRateButton", () => "Frame-rate cap".Lcz() + ": " + (GameOptions.FrameRateCap > 0 ? ScreenText.Int(GameOptions.FrameRateCap) : OnOff(false)), NextFrameRate),
        ("WindowModeButton", () => "Window".Lcz() + ": " + (GameOptions.Borderless ? "Borderless full screen".Lcz() : "Windowed".Lcz()), () => GameOptions.Borderless = !GameOptions.Borderless),
        ("TextSizeButton", () => "Text size".Lcz() + ": " + Percent(GameOptions.TextSize), NextTextSize),
        ("HarvestReportSwitch", () => "Harvest report".Lcz() + ": " + OnOff(GameOptions.HarvestReport), () => GameOptions.HarvestReport = !GameOptions.HarvestReport),
        ("BulletCameraSwitch", () => "Bullet camera".Lcz() + ": " + OnOff(GameOptions.BulletCamera), () => GameOptions.BulletCamera = !GameOptions.BulletCamera),
        ("MarkersSwitch", () => "Markers".Lcz() + ": " + (GameOptions.ColourSafeMarkers ? "Colour-blind safe".Lcz() : "Standard".Lcz()), () => GameOptions.ColourSafeMarkers = !GameOptions.ColourSafeMarkers),
        ("SteadyAimSwitch", () => "Steady aim (half kick)".Lcz() + ": " + OnOff(GameOptions.SteadyAim), () => GameOptions.SteadyAim = !GameOptions.SteadyAim),
        ("HintsSwitch", () => "Hints in the first hunts".Lcz() + ": " + OnOff(GameOptions.Hints), () => GameOptions.Hints = !GameOptions.Hints),
        ("InvertAimSwitch", () => "Invert vertical aim".Lcz() + ": " + OnOff(GameOptions.InvertAim), () => GameOptions.InvertAim = !GameOptions.InvertAim),
        ("HipSensitivityButton", () => "Aim speed".Lcz() + ": " + Percent(GameOptions.HipSensitivity), () => GameOptions.HipSensitivity = NextSensitivity(GameOptions.HipSensitivity)),
        ("ScopedSensitivityButton", () => "Scoped aim speed".Lcz() + ": " + Percent(GameOptions.ScopedSensitivity), () => GameOptions.ScopedSensitivity = NextSensitivity(GameOptions.ScopedSensitivity)),
    ];

    /// <summary>
    /// 0.75 becomes "75 %". Rounding before the cast keeps a product slightly under a whole number
    /// from losing one.
    /// </summary>
    private static string Percent(float factor) => ScreenText.Int((int)MathF.Round(factor * 100)) + " %";

    private static string LanguageName()
    {
        var current = LocalizationManager.CurrentLanguage;
        var option = LocalizationManager.Instance?.Languages.Find(l => string.Equals(l.langName, current, StringComparison.OrdinalIgnoreCase));
        // Falls back from the display name to the current language's own name, and to empty text
        // if there is neither.
        return option?.langUiName ?? current ?? "";
    }

    /// <summary>The next of the shipped languages, coming round after the last.</summary>
    private static void NextLanguage()
    {
        var languages = LocalizationManager.Instance?.Languages;
        if (languages is null || languages.Count == 0) return;
        // An unknown current language gives −1, so the next one is index 0; with three languages,
        // index 2 wraps to 0 as well.
        var i = languages.FindIndex(l => string.Equals(l.langName, LocalizationManager.CurrentLanguage, StringComparison.OrdinalIgnoreCase));
        LocalizationManager.ChangeLanguageTo(languages[(i + 1) % languages.Count].langName);
    }

    private static void NextTextSize()
    {
        var steps = GameOptions.TextSizeSteps;
        // IndexOf compares exactly, so a size that isn't among the steps gives −1 and leads to the
        // first step, as the last step does.
        GameOptions.TextSize = steps[(Array.IndexOf(steps, GameOptions.TextSize) + 1) % steps.Length];
    }

    private static void NextFrameRate()
    {
        var steps = GameOptions.FrameRateSteps;
        GameOptions.FrameRateCap = steps[(Array.IndexOf(steps, GameOptions.FrameRateCap) + 1) % steps.Length];
    }

    /// <summary>The volume step after <paramref name="current"/>, coming round to full after silence.</summary>
    public static float NextVolume(float current)
    {
        var steps = GameOptions.VolumeSteps;
        // The tolerance of 0.01 lets a level with a small float error still match its step.
        // Without a match the index is −1 and the first step is returned.
        var i = Array.FindIndex(steps, v => MathF.Abs(v - current) < 0.01f);
        return steps[(i + 1) % steps.Length];
    }

    /// <summary>The volume buttons with the level each one's bar shows.</summary>
    private static readonly (string Path, Func<float> Level)[] VolumeLevels =
    [
        ("VolumeButton", () => GameOptions.MasterVolume),
        ("MusicVolumeButton", () => GameOptions.MusicVolume),
        ("EffectsVolumeButton", () => GameOptions.EffectsVolume),
    ];

    /// <summary>
    /// Calls each label function afresh, so it has to run after a change to an option, a binding or
    /// the message for the screen to show it.
    /// </summary>
    private void ShowDesktopOptions()
    {
        var root = uiRoot!;
        foreach (var (path, label, _) in DesktopOptions) root.Set(path + "/Text", label());
        foreach (var (path, level) in VolumeLevels) root.Set(path + "/Level/Progress", level());
        foreach (var action in KeyBindings.All) root.Set(KeyButton(action) + "/Text", KeyLabel(action));
        root.Set("KeysMessageText", _message);
        root.Set("ResetKeysButton/Text", "Reset keys".Lcz());
        // Without a language manager (a stage without the game's boot) there is nothing to pick.
        root.Set("LanguageButton", LocalizationManager.Instance is not null);
    }

    public override void Show()
    {
        base.Show();
        var root = uiRoot!;
        root.ResetAndPlayAnimationAll(false);
        root.Set("SwitchSound/Text", SoundLabel(SoundManager.SoundEnabled).Lcz());
        root.Set("SwitchVibration/Text", VibrationLabel(HapticPlayer.hapticsEnabled).Lcz());
        // A capture left unfinished on an earlier visit would otherwise still be waiting and bind
        // the next key pressed.
        _capturing = null;
        _message = "";
        ShowDesktopOptions();
    }

    public void SoundSwitchActivated(UIElement element)
    {
        SoundManager.SoundEnabled = !SoundManager.SoundEnabled;
        uiRoot!.Set("SwitchSound/Text", SoundLabel(SoundManager.SoundEnabled).Lcz());
    }

    public void VibrationSwitchActivated(UIElement element)
    {
        HapticPlayer.hapticsEnabled = !HapticPlayer.hapticsEnabled;
        uiRoot!.Set("SwitchVibration/Text", VibrationLabel(HapticPlayer.hapticsEnabled).Lcz());
    }

    public void ExitButtonActivated(UIElement element) => ExitAsync().Forget();

    /// <summary>
    /// The screens change between the two awaited fades. The method is static and touches no member
    /// of this screen, which is no longer the current one by the second fade.
    /// </summary>
    private static async Task ExitAsync()
    {
        await UIManager.FadeIn();
        UIManager.ShowPrevScreen();
        await UIManager.FadeOut();
        Debug.Log("ExitButtonActivated");
    }
}
