namespace Quarry.Engine;

/// <summary>The world's clock: scaled game time and unscaled real time, advanced once per frame.</summary>
public sealed class GameClock
{
    private readonly long _startTimestamp = System.Diagnostics.Stopwatch.GetTimestamp();
    private float _timeScale = 1f;

    /// <summary>
    /// Wall-clock seconds since the world was created, read now (not the frame's clamped clock). Frame-driven
    /// code that wants time without the time scale reads <see cref="unscaledTime"/>, which stays deterministic
    /// in the headless host.
    /// </summary>
    public double realtimeSinceStartup => System.Diagnostics.Stopwatch.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>The longest unscaled step one frame may take; longer gaps (a debugger stop, a slow load) are cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 0.1f;

    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the world started.</summary>
    public float time { get; private set; }

    public float unscaledTime { get; private set; }

    public double timeAsDouble { get; private set; }

    public double unscaledTimeAsDouble { get; private set; }

    public int frameCount { get; internal set; }

    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale can't be negative.");
            _timeScale = value;
        }
    }

    internal void Advance(float unscaledSeconds)
    {
        if (float.IsNaN(unscaledSeconds) || unscaledSeconds < 0f) unscaledSeconds = 0f;
        var step = MathF.Min(unscaledSeconds, maximumDeltaTime);
        unscaledDeltaTime = step;
        deltaTime = step * _timeScale;
        unscaledTimeAsDouble += step;
        timeAsDouble += deltaTime;
        unscaledTime = (float)unscaledTimeAsDouble;
        time = (float)timeAsDouble;
    }
}
