using Quarry.Engine;
using Quarry.Engine.Storage;

namespace Quarry.Sdk.Haptics;

/// <summary>
/// The haptics package: plays presets when the player's switch is on. The switch is stored in the
/// key-value store (on by default). A desktop has no motor; the host may listen to <see cref="Played"/>
/// and shake the view briefly instead.
/// </summary>
public static class HapticPlayer
{
    public const string EnabledKey = "HapticsEnabled";

    static HapticPlayer() => World.RegisterStaticReset(() => Played = null);

    /// <summary>Raised for every pattern played while haptics are on.</summary>
    public static event Action<HapticPattern>? Played;

    /// <summary>The player's switch, persisted at once.</summary>
    public static bool hapticsEnabled
    {
        get => PlayerPrefs.GetInt(EnabledKey, 1) != 0;
        set
        {
            PlayerPrefs.SetInt(EnabledKey, value ? 1 : 0);
            PlayerPrefs.Save();
            Debug.Log("[Haptics] enabled=" + value);
        }
    }

    public static void PlayPreset(HapticPattern pattern)
    {
        if (!hapticsEnabled)
        {
            Debug.Log("[Haptics] " + pattern + " (off)");
            return;
        }
        Debug.Log("[Haptics] " + pattern);
        Played?.Invoke(pattern);
    }

    /// <summary>One short device vibration.</summary>
    public static void Vibrate() => PlayPreset(HapticPattern.Vibrate);
}
