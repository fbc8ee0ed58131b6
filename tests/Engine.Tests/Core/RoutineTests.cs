/*
 * Checks routines, the async methods a behaviour starts and owns, together with its cancellation
 * tokens and the order in which components update. StartRoutine returns a handle, and the tests
 * compare its isRunning, stopped and task after stepping the host. Routines and waits move on only
 * while the host is stepped, so counts taken between steps are stable. The second class logs each
 * hook to a static list and compares two whole frames.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Testing;

namespace Quarry.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartRoutine_RunsAtOnceUpToItsFirstWait_AndEndsOnItsOwn()
    {
        var b = new GameObject("A").AddComponent<Host>();
        var steps = new List<int>();
        var r = b.StartRoutine(async token =>
        {
            steps.Add(1);
            await Frame.NextFrame();
            steps.Add(2);
        });
        // No frame has been stepped yet: the body ran inside StartRoutine up to its first await.
        Assert.Equal([1], steps);
        Assert.True(r.isRunning);

        _host.Step(2);

        Assert.Equal([1, 2], steps);
        Assert.False(r.isRunning);
        // Tells a natural end from a stop: both clear isRunning, but only a stop sets this.
        Assert.False(r.stopped);
        Assert.True(r.task.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Each name selects a case of the switch in the test below. A name without a case would stop
    /// nothing, and the tick count would go on rising and fail the test.
    /// </summary>
    public static TheoryData<string> Stoppers => new() { "handle", "StopRoutine", "StopAllRoutines", "disable", "deactivate", "destroy" };

    [Theory]
    [MemberData(nameof(Stoppers))]
    public void Routine_StoppedOrOwnerTurnedOff_EndsAtItsNextWait_WithoutALoggedError(string how)
    {
        var go = new GameObject("A");
        var b = go.AddComponent<Host>();
        var ticks = 0;
        var r = b.StartRoutine(async token =>
        {
            while (true)
            {
                // The loop has no exit of its own. Passing the token lets a stop cancel the
                // pending delay, and the exception from that ends the body.
                await Frame.Delay(0.1f, token);
                ticks++;
            }
        });
        _host.StepSeconds(0.35f);
        // Each delay ends on a frame, so the exact count depends on frame length; the test keeps
        // the count it finds and checks that it no longer changes.
        var before = ticks;
        Assert.True(before >= 3);

        switch (how)
        {
            case "handle": r.Stop(); break;
            case "StopRoutine": b.StopRoutine(r); break;
            case "StopAllRoutines": b.StopAllRoutines(); break;
            case "disable": b.enabled = false; break;
            case "deactivate": go.SetActive(false); break;
            case "destroy": EngineObject.Destroy(go); break;
        }
        _host.StepSeconds(0.5f);

        Assert.Equal(before, ticks);
        Assert.False(r.isRunning);
        Assert.True(r.stopped);
        // The handle's task ends as completed, not cancelled, so code awaiting it needs no catch
        // for a stop.
        Assert.True(r.task.IsCompletedSuccessfully);
        Assert.False(_host.Capture.Contains("routine", LogLevel.Error));
        r.Stop(); // stopping an ended routine does nothing
    }

    [Fact]
    public void Routine_Throwing_EndsThatRoutineOnly_AndIsLoggedWithThePath()
    {
        var b = new GameObject("Screen").AddComponent<Host>();
        var other = 0;
        b.StartRoutine(async _ =>
        {
            await Frame.NextFrame();
            throw new InvalidOperationException("broken step");
        });
        // Runs on the same behaviour as the failing routine, so its count shows that one failure
        // stops neither the owner nor its other routines.
        var r2 = b.StartRoutine(async token =>
        {
            while (true)
            {
                await Frame.NextFrame();
                other++;
            }
        });

        _host.Step(4);

        Assert.True(_host.Capture.Contains("Exception in a routine of Screen (Host)", LogLevel.Error));
        Assert.True(_host.Capture.Contains("broken step"));
        Assert.True(other >= 3);
        Assert.True(r2.isRunning);
    }

    [Fact]
    public void StartRoutine_OnInactiveBehaviour_IsLogged_AndTheHandleHasEnded()
    {
        var go = new GameObject("Off");
        var b = go.AddComponent<Host>();
        go.SetActive(false);
        var ran = false;

        // The call doesn't throw: it logs the error, never invokes the body and returns a handle
        // that has already ended.
        var r = b.StartRoutine(_ => { ran = true; return Task.CompletedTask; });

        Assert.False(ran);
        Assert.False(r.isRunning);
        Assert.True(_host.Capture.Contains("Can't start a routine on Off (Host)", LogLevel.Error));
    }

    [Fact]
    public void DisableCancellationToken_CancelledOnDisable_FreshAfterReenable_AndDestroyTokenUntouched()
    {
        var b = new GameObject("A").AddComponent<Host>();
        var first = b.disableCancellationToken;
        var destroy = b.destroyCancellationToken;
        Assert.False(first.IsCancellationRequested);

        b.enabled = false;
        Assert.True(first.IsCancellationRequested);
        // A token asked for while the behaviour is off is cancelled too, so work started with it
        // ends at once.
        Assert.True(b.disableCancellationToken.IsCancellationRequested);
        Assert.False(destroy.IsCancellationRequested);

        b.enabled = true;
        // A cancelled token can't be reset, so enabling must bring a new one; whoever kept the
        // first still sees it cancelled.
        var second = b.disableCancellationToken;
        Assert.False(second.IsCancellationRequested);

        EngineObject.Destroy(b.gameObject);
        _host.Step();
        Assert.True(second.IsCancellationRequested);
        Assert.True(destroy.IsCancellationRequested);
    }

    [Fact]
    public void DestroyCancellationToken_CancelsAPendingWait_WhenTheBehaviourIsDestroyed()
    {
        var b = new GameObject("A").AddComponent<Host>();
        var wait = Frame.Delay(10f, b.destroyCancellationToken);
        _host.Step();
        Assert.False(wait.IsCompleted);

        // Destroys the component only, not its object. The destruction takes effect at the end of
        // a frame, and the second step gives the wait time to notice.
        EngineObject.Destroy(b);
        _host.Step(2);

        Assert.True(wait.IsCanceled);
        Assert.True(b.destroyCancellationToken.IsCancellationRequested);
    }

    /// <summary>
    /// Needs no members: routines and tokens come from Behaviour.
    /// </summary>
    private sealed class Host : Behaviour
    {
    }
}

public sealed class ExecutionOrderTests : IDisposable
{
    /// <summary>
    /// Static so that the nested components can write to it without a reference to the test; the
    /// constructor empties it for each test.
    /// </summary>
    private static readonly List<string> Journal = new();
    private readonly HeadlessHost _host = new();

    public ExecutionOrderTests() => Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Updates_RunByExecutionOrder_ThenByWhenTheComponentsCameAlive()
    {
        // Created before the plain components, the late one still runs after all of them.
        new GameObject("Marker").AddComponent<Late>();
        new GameObject("A").AddComponent<Plain>().label = "A";
        new GameObject("Early").AddComponent<Early>();
        new GameObject("B").AddComponent<Plain>().label = "B";
        _host.Step();
        // Drops the first frame, so the list compared below holds exactly the two that follow.
        Journal.Clear();

        _host.Step();
        // Created during the frame: runs from the next frame on at its place.
        new GameObject("C").AddComponent<Plain>().label = "C";
        _host.Step();

        // The first frame gives eight entries, the second ten. C has the same order as A and B and
        // came alive after them, so it runs behind B but still ahead of Late.
        Assert.Equal(
            ["Early.U", "A.U", "B.U", "Late.U", "Early.L", "A.L", "B.L", "Late.L",
             "Early.U", "A.U", "B.U", "C.U", "Late.U", "Early.L", "A.L", "B.L", "C.L", "Late.L"],
            Journal);
    }

    /// <summary>
    /// Carries no order of its own; the two subclasses differ from it only in their attribute and
    /// label.
    /// </summary>
    private class Plain : Behaviour
    {
        public string label = "";

        protected override void Update() => Journal.Add(label + ".U");

        protected override void LateUpdate() => Journal.Add(label + ".L");
    }

    [DefaultExecutionOrder(DefaultExecutionOrderAttribute.AfterAllUpdates)]
    private sealed class Late : Plain
    {
        /// <summary>
        /// Set in the constructor, which runs after the base class has set the field to an empty
        /// string.
        /// </summary>
        public Late() => label = "Late";
    }

    /// <summary>
    /// A lower number runs earlier, ahead of components without the attribute.
    /// </summary>
    [DefaultExecutionOrder(-100)]
    private sealed class Early : Plain
    {
        public Early() => label = "Early";
    }
}
