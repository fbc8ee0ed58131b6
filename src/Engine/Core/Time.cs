namespace Quarry.Engine;

/// <summary>The current world's clock, as game code reads it.</summary>
public static class Time
{
    private static GameClock Clock => World.Current.Clock;

    /// <summary>Scaled seconds of this frame.</summary>
    public static float deltaTime => Clock.deltaTime;

    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;

    public static float time => Clock.time;

    public static float unscaledTime => Clock.unscaledTime;

    /// <summary>Wall-clock seconds since the world started, read at the call; see <see cref="GameClock.realtimeSinceStartup"/>.</summary>
    public static float realtimeSinceStartup => (float)Clock.realtimeSinceStartup;

    public static double realtimeSinceStartupAsDouble => Clock.realtimeSinceStartup;

    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }

    public static float maximumDeltaTime
    {
        get => Clock.maximumDeltaTime;
        set => Clock.maximumDeltaTime = value;
    }
}
