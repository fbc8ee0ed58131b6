/*
 * Checks the frame-based waits and the clock behind them by stepping a headless host by hand.
 * xUnit builds a new class instance for each test case, so each gets a fresh host, and Dispose
 * ends it. A test usually starts a wait, steps the host and looks at the task, without awaiting
 * it. The last class passes raw gaps to the world to check how a frame's length is worked out.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Testing;

namespace Quarry.Engine.Tests.Core;

public sealed class AsyncTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Delay_UnderTimeScaleZero_NeverCompletes_ThenCompletesWhenRestored()
    {
        // At scale 0 the three seconds of frames add nothing to scaled time, so the delay still
        // has its full 0.5 s to go afterwards.
        Time.timeScale = 0f;
        var task = Frame.Delay(0.5f);
        _host.StepSeconds(3f);
        Assert.False(task.IsCompleted);

        Time.timeScale = 1f;
        // 0.45 s and then 0.55 s in total lie on either side of 0.5 s, with room for frames that
        // don't end exactly on the limit.
        _host.StepSeconds(0.45f);
        Assert.False(task.IsCompleted);
        _host.StepSeconds(0.1f);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Delay_NaNOrInfinite_IsRefused(float seconds)
    {
        // The exception has to come from the call itself: the task is discarded, so one that
        // merely faulted would go unnoticed.
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = Frame.Delay(seconds); });
        Assert.Throws<ArgumentOutOfRangeException>(() => { _ = Frame.DelayRealtime(seconds); });
    }

    [Fact]
    public void Delay_Negative_EndsAtTheNextFrame()
    {
        // A negative time isn't refused as NaN is; it counts as already over, but the task still
        // needs one frame to end.
        var task = Frame.Delay(-3f);
        _host.Step();
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void WaitUntil_Completed_ReleasesItsCancellationRegistration()
    {
        using var cts = new CancellationTokenSource();
        // Only a weak reference comes back, so the test itself doesn't keep the task alive.
        var weak = StartWait(cts.Token);
        _host.Step();
        _host.Step();
        GC.Collect();
        // Objects with finalizers survive the first collection; the second can take them once
        // those have run.
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The token would keep the wait's completion source (and its task) alive if the registration stayed.
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// Without inlining, the strong reference to the task stays in this method's own stack frame
    /// and is gone when it returns.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference StartWait(CancellationToken token) => new(Frame.WaitUntil(() => true, token));

    [Fact]
    public void WorldDisposed_PendingWaits_EndCancelled()
    {
        var delay = Frame.Delay(10f);
        var wait = Frame.WaitUntil(() => false);
        var next = Frame.NextFrame(FramePhase.LateUpdate);
        // xUnit calls Dispose again after the test, so the host must accept being disposed twice.
        _host.Dispose();
        Assert.True(delay.IsCanceled);
        Assert.True(wait.IsCanceled);
        Assert.True(next.IsCanceled);
    }

    [Fact]
    public void RealtimeSinceStartup_IsTheWallClock_NotTheClampedFrameClock()
    {
        _host.StepSeconds(3f);
        var unscaled = Time.unscaledTime;
        var before = Time.realtimeSinceStartup;
        // Holds because the host gets through 3 s of frames in far less real time.
        Assert.True(before < unscaled, $"real {before} s after 3 s of stepped frames");
        // No frame is stepped while sleeping, so the wall clock moves on and the frame clock must
        // not. The limit of 0.05 s leaves 10 ms for timer error.
        Thread.Sleep(60);
        Assert.True(Time.realtimeSinceStartup - before >= 0.05f);
        Assert.Equal(unscaled, Time.unscaledTime);
    }

    [Fact]
    public void DelayRealtime_IgnoresTimeScale()
    {
        Time.timeScale = 0f;
        var task = Frame.DelayRealtime(0.5f);
        _host.StepSeconds(0.55f);
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void Continuation_ResumesOnMainThread_InTheAwaitedPhase()
    {
        var probe = new GameObject("Probe").AddComponent<PhaseProbe>();
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<string>();

        async Task Body()
        {
            await Frame.Delay(0.01f);
            seen.Add("delay:" + probe.Phase + ":" + (Environment.CurrentManagedThreadId == mainThread));
            await Frame.NextFrame(FramePhase.LateUpdate);
            seen.Add("late:" + probe.Phase);
            await Frame.NextFrame(FramePhase.EndOfFrame);
            // The probe has no hook for the end of the frame, so the expected value is still
            // "LateUpdate": the await resumed after that hook and before the next Update.
            seen.Add("end:" + probe.Phase);
        }

        var task = Body();
        _host.Run(task);

        // A delay resumes after Update and before LateUpdate; the later awaits land in their own phases.
        Assert.Equal(["delay:Update:True", "late:LateUpdate", "end:LateUpdate"], seen);
    }

    [Fact]
    public void WaitUntil_CompletesOnTheFrameTheConditionHolds()
    {
        var flag = false;
        var task = Frame.WaitUntil(() => flag);
        _host.Step(3);
        Assert.False(task.IsCompleted);
        flag = true;
        _host.Step();
        Assert.True(task.IsCompleted);
    }

    [Fact]
    public void Forget_LogsTheFailureWithItsStackTrace()
    {
        async Task Fails()
        {
            // Awaiting first puts the exception in the returned task, where only Forget can report
            // it.
            await Frame.NextFrame();
            throw new InvalidOperationException("lost work");
        }

        Fails().Forget();
        _host.Step(2);

        var line = Assert.Single(_host.Capture.At(LogLevel.Error));
        Assert.Contains("lost work", line.FullText);
        // The stack frame of a local function carries the name of the method around it, so this
        // shows that the trace was logged as well as the message.
        Assert.Contains(nameof(Forget_LogsTheFailureWithItsStackTrace), line.FullText);
    }

    [Fact]
    public void UnobservedTaskException_IsLoggedAsError()
    {
        // The runtime reports an unobserved exception only when the abandoned task is finalized,
        // hence the separate function that keeps no reference and the forced collection.
        static void Abandon() => Task.FromException(new InvalidOperationException("nobody awaited me"));
        Abandon();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(_host.Capture.Contains("nobody awaited me", LogLevel.Error));
    }

    private sealed class PhaseProbe : Behaviour
    {
        public string Phase = "";

        protected override void Update() => Phase = "Update";

        protected override void LateUpdate() => Phase = "LateUpdate";
    }
}

public sealed class ClockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The third row tells the two orders apart: 0.5 is cut to 0.1 and then halved to 0.05, while
    /// scaling first would give 0.25 and then 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f, 0.016f)]
    [InlineData(0.5f, 1f, 0.1f, 0.1f)]      // a long gap (a stall, a load) is cut to the maximum step
    [InlineData(0.5f, 0.5f, 0.1f, 0.05f)]   // and then scaled
    [InlineData(-1f, 1f, 0f, 0f)]           // a clock going backwards gives no step
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void Step_HostGap_IsClampedThenScaled(float gap, float scale, float unscaled, float scaled)
    {
        Time.timeScale = scale;
        _host.World.Step(gap);

        Assert.Equal(unscaled, Time.unscaledDeltaTime, 5);
        Assert.Equal(scaled, Time.deltaTime, 5);
        // This is the host's first step, so the total time equals the one scaled delta.
        Assert.Equal(scaled, Time.time, 5);
    }
}
