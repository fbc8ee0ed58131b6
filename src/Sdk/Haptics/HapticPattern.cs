namespace Quarry.Sdk.Haptics;

/// <summary>The haptic presets the device plays.</summary>
public enum HapticPattern
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,

    /// <summary>One short plain vibration.</summary>
    Vibrate,
}
