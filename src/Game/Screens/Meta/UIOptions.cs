using Quarry.Engine;
using Quarry.Sdk.Haptics;

/// <summary>Switches sound and vibration on and off and goes back to the screen that was open before.</summary>
public class UIOptions : UIScreenBase
{
    public static string SoundLabel(bool on) => on ? "Disable sound" : "Enable sound";

    public static string VibrationLabel(bool on) => on ? "Disable vibration" : "Enable vibration";

    public override void Init()
    {
        base.Init();
        var root = uiRoot!;
        root.HandleChild("SwitchSound", SoundSwitchActivated);
        root.HandleChild("SwitchVibration", VibrationSwitchActivated);
        root.HandleChild("ExitButton", ExitButtonActivated);
    }

    public override void Show()
    {
        base.Show();
        var root = uiRoot!;
        root.ResetAndPlayAnimationAll(false);
        root.Set("SwitchSound/Text", SoundLabel(SoundManager.SoundEnabled).Lcz());
        root.Set("SwitchVibration/Text", VibrationLabel(HapticPlayer.hapticsEnabled).Lcz());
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

    private static async Task ExitAsync()
    {
        await UIManager.FadeIn();
        UIManager.ShowPrevScreen();
        await UIManager.FadeOut();
        Debug.Log("ExitButtonActivated");
    }
}
