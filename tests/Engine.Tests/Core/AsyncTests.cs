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
        Time.timeScale = 0f;
        var task = Frame.Delay(0.5f);
        _host.StepSeconds(3f);
        Assert.False(task.IsCompleted);

        Time.timeScale = 1f;
        _host.StepSeconds(0.45f);
        Assert.False(task.IsCompleted);
        _host.StepSeconds(0.1f);
        Assert.True(task.IsCompletedSuccessfully);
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
            await Frame.NextFrame();
            throw new InvalidOperationException("lost work");
        }

        Fails().Forget();
        _host.Step(2);

        var line = Assert.Single(_host.Capture.At(LogLevel.Error));
        Assert.Contains("lost work", line.FullText);
        Assert.Contains(nameof(Forget_LogsTheFailureWithItsStackTrace), line.FullText);
    }

    [Fact]
    public void UnobservedTaskException_IsLoggedAsError()
    {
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
