/*
 * Checks three ways to wait for a PlayableDirector: a plain await, WithCancellation, and
 * ToAwaitable, which polls in a frame phase and can report progress. Tests usually start a wait
 * through a small async wrapper, drive the director with 0.1 s host frames and then inspect the
 * returned task. The Created and PoolSize counters belong to the source types, not to a single
 * wait, and show whether sources are reused.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Timeline;
using Quillon.GameUtils.Timeline;

namespace Quarry.GameUtils.Tests.Timeline;

/// <summary>Waiting for directors: directly, with cancellation, polled with progress; and the source pools.</summary>
public sealed class AwaitingTimelineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The asset has no tracks, so its fixed length alone decides when it ends. With the default
    /// mode None the director stops there instead of holding or looping, and that stop is what the
    /// waits depend on.
    /// </summary>
    internal static PlayableDirector Director(double seconds, DirectorWrapMode mode = DirectorWrapMode.None)
    {
        var asset = new TimelineAsset { durationMode = DurationMode.FixedLength, fixedDuration = seconds };
        var d = new GameObject("Director").AddComponent<PlayableDirector>();
        d.playOnAwake = false;
        d.extrapolationMode = mode;
        d.playableAsset = asset;
        return d;
    }

    /// <summary>
    /// The async wrapper turns the awaitable into a Task whose state can be read. It runs
    /// synchronously up to the first unfinished await, so the wait is registered when the call
    /// returns.
    /// </summary>
    private static async Task AwaitDirect(PlayableDirector d) => await d;

    private static async Task AwaitCancellable(PlayableDirector d, CancellationToken token) => await d.WithCancellation(token);

    private static async Task AwaitPolled(PlayableDirector d, IProgress<float>? p, CancellationToken token = default) =>
        await d.ToAwaitable(p, FramePhase.LateUpdate, token);

    [Fact]
    public void AwaitDirector_NotPlaying_ContinuesAtOnce_AndPlaying_WhenItStops()
    {
        var d = Director(0.5);
        Assert.True(AwaitDirect(d).IsCompleted);

        d.Play();
        var wait = AwaitDirect(d);
        _host.Step(3);
        // Three frames reach only 0.3 s of the 0.5.
        Assert.False(wait.IsCompleted);
        _host.Run(wait, 10);
        Assert.Equal(PlayState.Paused, d.state);
    }

    [Fact]
    public void Awaiter_SecondContinuation_Throws()
    {
        var d = Director(1);
        d.Play();
        var awaiter = d.GetAwaiter();
        // An awaiter has room for one continuation; a second must throw, since replacing the first
        // would leave its caller waiting forever.
        awaiter.OnCompleted(() => { });

        var e = Assert.Throws<InvalidOperationException>(() => awaiter.OnCompleted(() => { }));

        Assert.Equal("continuation is already registered.", e.Message);
    }

    [Fact]
    public void NullDirector_IsAnArgumentError()
    {
        PlayableDirector d = null!;
        // An extension method can be called on null, so the check has to happen inside it and name
        // its own parameter.
        Assert.Equal("playableDirector", Assert.Throws<ArgumentNullException>(() => d.GetAwaiter()).ParamName);
        Assert.Equal("playableDirector", Assert.Throws<ArgumentNullException>(() => d.WithCancellation(default)).ParamName);
        Assert.Equal("playableDirector", Assert.Throws<ArgumentNullException>(() => d.ToAwaitable()).ParamName);
    }

    [Fact]
    public void WithCancellation_CancelledWhilePlaying_EndsNextFrame_AndTheLaterStopReturnsTheSource()
    {
        var d = Director(1);
        d.Play();
        using var cts = new CancellationTokenSource();
        var wait = AwaitCancellable(d, cts.Token);
        _host.Step(2);

        cts.Cancel();
        _host.Step(2);

        Assert.True(wait.IsCanceled);
        Assert.Equal(0, PlayableAsyncExtensions.TimelineWithCancellationSource.PoolSize); // the director still holds it
        // Ten more frames carry the 1 s timeline past its end, and that stop releases the source.
        // Pooling it earlier could hand it to a new wait, which the old stop would then complete.
        _host.Step(10);
        Assert.Equal(1, PlayableAsyncExtensions.TimelineWithCancellationSource.PoolSize);
    }

    [Fact]
    public void WithCancellation_TimelineEnds_CompletesAndTheSourceIsReused()
    {
        var d = Director(0.3);
        for (var i = 0; i < 3; i++)
        {
            d.Play();
            var wait = AwaitCancellable(d, CancellationToken.None);
            _host.Run(wait, 10);
            Assert.True(wait.IsCompletedSuccessfully);
            // Extra frames give the source time to return to the pool before the next round asks
            // for one.
            _host.Step(2);
        }

        Assert.Equal(1, PlayableAsyncExtensions.TimelineWithCancellationSource.Created);
        // The director has already stopped, yet a token cancelled beforehand still ends the wait
        // as cancelled, without a frame.
        Assert.True(AwaitCancellable(d, new CancellationToken(true)).IsCanceled);
    }

    [Fact]
    public void ToAwaitable_ReportsProgress_EndsOnPause_AndReusesItsSource()
    {
        var d = Director(1);
        var seen = new List<float>();
        var progress = new Recorder(seen);
        d.Play();
        var wait = AwaitPolled(d, progress);
        _host.Step(5);
        d.Pause();
        _host.Run(wait, 3);

        Assert.True(wait.IsCompletedSuccessfully);
        // Five frames report 0.1 to 0.5 of the 1 s length, and the poll that notices the pause
        // reports 0.5 once more before it completes.
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.5f], seen.Select(v => MathF.Round(v, 3)));

        d.Play();
        _host.Run(AwaitPolled(d, null), 20);
        Assert.Equal(1, PlayableAsyncExtensions.TimelineConfiguredSource.Created);
    }

    [Fact]
    public void ToAwaitable_Cancelled_EndsAsCancelled()
    {
        var d = Director(5);
        d.Play();
        using var cts = new CancellationTokenSource();
        var wait = AwaitPolled(d, null, cts.Token);
        _host.Step(2);
        cts.Cancel();
        _host.Step(2);

        Assert.True(wait.IsCanceled);
        // The source is back two frames after cancelling, with most of the 5 s still to play; the
        // one behind WithCancellation has to wait for the director to stop.
        Assert.Equal(1, PlayableAsyncExtensions.TimelineConfiguredSource.PoolSize);
    }

    /// <summary>
    /// Records inside the call itself, whereas Progress&lt;T&gt; posts its callbacks and could
    /// deliver them late or out of order.
    /// </summary>
    private sealed class Recorder(List<float> into) : IProgress<float>
    {
        public void Report(float value) => into.Add(value);
    }
}
