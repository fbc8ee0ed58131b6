namespace Quarry.Engine;

/// <summary>Where the game runs. The desktop host sets its operating system; a world without a host is headless.</summary>
public enum RuntimePlatform
{
    /// <summary>No window and no graphics device: tests, benchmarks, balance tools, <c>--headless</c>.</summary>
    Headless,
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}
