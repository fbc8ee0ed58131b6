using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// The player's desktop options, each kept under its own key in the key-value store and flushed at once.
/// Every default is the game as it plays without options; <see cref="Changed"/> tells the parts that apply
/// an option (aim, audio, window, screens) to read it again.
/// </summary>
public static class GameOptions
{
    public const string HarvestReportKey = "opt_harvestReport";
    public const string BulletCameraKey = "opt_bulletCamera";
    public const string ColourSafeMarkersKey = "opt_colourSafeMarkers";
    public const string HipSensitivityKey = "opt_hipSensitivity";
    public const string ScopedSensitivityKey = "opt_scopedSensitivity";
    public const string InvertAimKey = "opt_invertAim";
    public const string SteadyAimKey = "opt_steadyAim";
    public const string MasterVolumeKey = "opt_masterVolume";
    public const string MusicVolumeKey = "opt_musicVolume";
    public const string EffectsVolumeKey = "opt_effectsVolume";
    public const string HintsKey = "opt_hints";
    public const string FrameRateCapKey = "opt_fpsCap";
    public const string BorderlessKey = "opt_borderless";
    public const string TextSizeKey = "opt_textSize";

    /// <summary>The text sizes a press walks through.</summary>
    public static readonly float[] TextSizeSteps = [1f, 1.25f, 1.5f];

    /// <summary>The frame-rate caps a press walks through; 0 leaves the rate uncapped.</summary>
    public static readonly int[] FrameRateSteps = [0, 30, 60, 120, 144];

    /// <summary>The volume steps a press walks through (master, music and effects), loudest first; the last is silence.</summary>
    public static readonly float[] VolumeSteps = [1f, 0.75f, 0.5f, 0.25f, 0f];

    /// <summary>The share of the gun's kick that steady aim leaves.</summary>
    public const float SteadyKick = 0.5f;

    /// <summary>Sensitivities are factors on the game's own aim speed, held to this range.</summary>
    public const float MinSensitivity = 0.25f, MaxSensitivity = 3f;

    /// <summary>
    /// The colour-blind-safe marker colour: the Okabe–Ito blue, which stays apart from the beige, green and
    /// brown of the hunt's pictures under every common colour blindness.
    /// </summary>
    public static readonly Color SafeMarker = new(0f, 0.447f, 0.698f);

    /// <summary>The shot marker of the harvest report: red by default, the safe blue when asked.</summary>
    public static Color MarkerColor => ColourSafeMarkers ? SafeMarker : new Color(0.91f, 0.15f, 0.17f);

    /// <summary>Raised after any option changed, with its key.</summary>
    public static event Action<string>? Changed;

    /// <summary>Whether the success screen lists the mission's kills beside the reward.</summary>
    public static bool HarvestReport
    {
        get => GetBool(HarvestReportKey, false);
        set => SetBool(HarvestReportKey, value);
    }

    /// <summary>Whether a killing shot is followed by the bullet camera (skippable with a click or a key).</summary>
    public static bool BulletCamera
    {
        get => GetBool(BulletCameraKey, true);
        set => SetBool(BulletCameraKey, value);
    }

    public static bool ColourSafeMarkers
    {
        get => GetBool(ColourSafeMarkersKey, false);
        set => SetBool(ColourSafeMarkersKey, value);
    }

    /// <summary>Aiming help: the gun kicks half as far per shot.</summary>
    public static bool SteadyAim
    {
        get => GetBool(SteadyAimKey, false);
        set => SetBool(SteadyAimKey, value);
    }

    /// <summary>Aiming help: during the first missions the mission line tells the next thing to do.</summary>
    public static bool Hints
    {
        get => GetBool(HintsKey, false);
        set => SetBool(HintsKey, value);
    }

    /// <summary>Master volume in [0, 1]; a stored value outside reads as full volume.</summary>
    public static float MasterVolume
    {
        get => GetVolume(MasterVolumeKey);
        set => SetVolume(MasterVolumeKey, value);
    }

    /// <summary>The volume of the music and the hunts' ambient beds, under the master volume.</summary>
    public static float MusicVolume
    {
        get => GetVolume(MusicVolumeKey);
        set => SetVolume(MusicVolumeKey, value);
    }

    /// <summary>The volume of every other sound (shots, animals, clicks), under the master volume.</summary>
    public static float EffectsVolume
    {
        get => GetVolume(EffectsVolumeKey);
        set => SetVolume(EffectsVolumeKey, value);
    }

    private static float GetVolume(string key)
    {
        var v = PlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(v) && v is >= 0f and <= 1f ? v : 1f;
    }

    private static void SetVolume(string key, float value)
    {
        SetFloat(key, float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f));
        ApplyAudio();
    }

    /// <summary>The factor on every label's size; a stored value that is no step reads as 100 %.</summary>
    public static float TextSize
    {
        get
        {
            var v = PlayerPrefs.GetFloat(TextSizeKey, 1f);
            return Array.IndexOf(TextSizeSteps, v) >= 0 ? v : 1f;
        }
        set
        {
            SetFloat(TextSizeKey, Array.IndexOf(TextSizeSteps, value) >= 0 ? value : 1f);
            TextScale.ApplyToUI();
        }
    }

    /// <summary>Whether the desktop window fills the screen without a border (the host applies it); windowed by default.</summary>
    public static bool Borderless
    {
        get => GetBool(BorderlessKey, false);
        set => SetBool(BorderlessKey, value);
    }

    /// <summary>The frame-rate cap, 0 for none; a stored value that is no step reads as none.</summary>
    public static int FrameRateCap
    {
        get
        {
            var v = PlayerPrefs.GetInt(FrameRateCapKey, 0);
            return Array.IndexOf(FrameRateSteps, v) >= 0 ? v : 0;
        }
        set
        {
            PlayerPrefs.SetInt(FrameRateCapKey, Array.IndexOf(FrameRateSteps, value) >= 0 ? value : 0);
            PlayerPrefs.Save();
            Application.targetFrameRate = FrameRateCap > 0 ? FrameRateCap : -1;
            Changed?.Invoke(FrameRateCapKey);
        }
    }

    /// <summary>The stored options the running world takes at start: the volumes, the text size, and the frame-rate cap when one is set.</summary>
    public static void ApplyAtStart()
    {
        ApplyAudio();
        if (TextSize != 1f) TextScale.Apply(UIManager.Instance.transform, TextSize);
        if (FrameRateCap > 0) Application.targetFrameRate = FrameRateCap;
    }

    /// <summary>Puts the stored master, music and effects volumes on the audio of the running world.</summary>
    public static void ApplyAudio()
    {
        if (World.CurrentOrNull is null) return;
        AudioListener.volume = MasterVolume;
        AudioListener.SetGroupVolume(AudioGroup.Music, MusicVolume);
        AudioListener.SetGroupVolume(AudioGroup.Effects, EffectsVolume);
    }

    /// <summary>The factor on the gun's kick: 1, or <see cref="SteadyKick"/> with steady aim.</summary>
    public static float KickScale => SteadyAim ? SteadyKick : 1f;

    public static bool InvertAim
    {
        get => GetBool(InvertAimKey, false);
        set => SetBool(InvertAimKey, value);
    }

    public static float HipSensitivity
    {
        get => GetSensitivity(HipSensitivityKey);
        set => SetFloat(HipSensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    public static float ScopedSensitivity
    {
        get => GetSensitivity(ScopedSensitivityKey);
        set => SetFloat(ScopedSensitivityKey, Math.Clamp(value, MinSensitivity, MaxSensitivity));
    }

    /// <summary>The player's factor on an aim step: the hip or scoped sensitivity, the vertical one turned round when inverted.</summary>
    public static System.Numerics.Vector2 AimScale(bool scoped)
    {
        var s = scoped ? ScopedSensitivity : HipSensitivity;
        return new System.Numerics.Vector2(s, InvertAim ? -s : s);
    }

    /// <summary>A stored sensitivity, or 1 when missing or out of range (a damaged store plays as the default).</summary>
    private static float GetSensitivity(string key)
    {
        var v = PlayerPrefs.GetFloat(key, 1f);
        return float.IsFinite(v) && v >= MinSensitivity && v <= MaxSensitivity ? v : 1f;
    }

    private static bool GetBool(string key, bool fallback) => PlayerPrefs.GetInt(key, fallback ? 1 : 0) != 0;

    private static void SetBool(string key, bool value)
    {
        PlayerPrefs.SetInt(key, value ? 1 : 0);
        PlayerPrefs.Save();
        Changed?.Invoke(key);
    }

    private static void SetFloat(string key, float value)
    {
        PlayerPrefs.SetFloat(key, value);
        PlayerPrefs.Save();
        Changed?.Invoke(key);
    }
}
