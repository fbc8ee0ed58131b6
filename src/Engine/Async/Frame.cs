namespace Quarry.Engine;

/// <summary>
/// Awaitables driven by the current world's frames. Game code never uses wall-clock timers or
/// thread-pool work: everything resumes on the main thread at a known point of the frame, so a
/// headless run is deterministic.
/// </summary>
public static class Frame
{
    /// <summary>
    /// Waits <paramref name="seconds"/> of scaled game time; a time scale of 0 holds it. A negative delay is
    /// zero (it ends at the next update phase); NaN and infinity are refused with an
    /// <see cref="ArgumentOutOfRangeException"/>. A wait still pending when its world is disposed ends cancelled.
    /// </summary>
    public static Task Delay(float seconds, CancellationToken cancellationToken = default) =>
        World.Current.Scheduler.Delay(seconds, false, cancellationToken);

    /// <summary>Waits <paramref name="seconds"/> of unscaled real time (UI animations, ad pacing).</summary>
    public static Task DelayRealtime(float seconds, CancellationToken cancellationToken = default) =>
        World.Current.Scheduler.Delay(seconds, true, cancellationToken);

    /// <summary>Resumes at <paramref name="phase"/> of a later frame.</summary>
    public static Task NextFrame(FramePhase phase = FramePhase.Update) => World.Current.Scheduler.Yield(phase, true);

    /// <summary>Resumes at the next occurrence of <paramref name="phase"/>, which may be later in this frame.</summary>
    public static Task Yield(FramePhase phase = FramePhase.Update) => World.Current.Scheduler.Yield(phase, false);

    /// <summary>Resumes after the update phase of the first frame on which <paramref name="condition"/> holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        World.Current.Scheduler.WaitUntil(condition, cancellationToken);

    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default) =>
        World.Current.Scheduler.WaitUntil(() => !condition(), cancellationToken);
}
