/*
 * Checks when the engine calls a component's hooks: on adding, stepping, activating and
 * destroying. Most tests use Recorder, which writes its label and the hook's name to a static
 * Journal, and compare that list exactly, so order and count both matter. A test clears the
 * Journal once its setup is done, to leave only the hooks it is about. The later classes measure
 * allocations in steady frames and in toggling, and what Awake can see of its children.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Testing;

namespace Quarry.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The Journal is static and outlives the test instance, so entries of an earlier test would
    /// break the exact comparisons.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Hooks_FirstFrames_RunInDocumentedOrder()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>().label = "A";
        // Awake and OnEnable run as the component is added (the label is set afterwards, so they carry the default).
        Assert.Equal(["R.Awake", "R.OnEnable"], Recorder.Journal);
        Recorder.Journal.Clear();

        // Two frames show that Start runs once, before the first Update, and isn't repeated.
        _host.Step(2);

        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate", "A.Update", "A.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void LateUpdate_RunsAfterEveryUpdateOfTheFrame()
    {
        var a = new GameObject("A").AddComponent<Recorder>();
        a.label = "A";
        var b = new GameObject("B").AddComponent<Recorder>();
        b.label = "B";
        Recorder.Journal.Clear();

        _host.Step();

        // The engine finishes one phase for all components before the next begins, and within a
        // phase keeps the order in which they were added.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void Destroy_DuringFrame_DisablesAndDestroysAtEndOfFrame()
    {
        var go = new GameObject("A");
        var child = new GameObject("Child");
        child.transform.SetParent(go.transform);
        go.AddComponent<Recorder>().label = "A";
        child.AddComponent<Recorder>().label = "C";
        // This frame gets Start out of the way, so that the Journal below holds only the frame of
        // the destruction.
        _host.Step();
        Recorder.Journal.Clear();

        // Destroy only marks the object: no hook runs and isDestroyed stays false until the end of
        // the next stepped frame.
        EngineObject.Destroy(go);
        Assert.False(go.isDestroyed);
        Assert.Empty(Recorder.Journal);
        _host.Step();

        // The child goes down with its parent. OnDisable runs from parent to child, OnDestroy from
        // child to parent.
        Assert.True(go.isDestroyed);
        Assert.True(child.isDestroyed);
        // The object converts to a bool that is false once it is destroyed, although the C#
        // reference still isn't null.
        Assert.False(go);
        // The frame still updates the object, then every OnDisable comes before any OnDestroy.
        Assert.Equal(["A.Update", "C.Update", "A.LateUpdate", "C.LateUpdate", "A.OnDisable", "C.OnDisable", "C.OnDestroy", "A.OnDestroy"], Recorder.Journal);
        Assert.Throws<MissingReferenceException>(() => go.AddComponent<Recorder>());
        // Look-ups answer the same way whether generic or by type: nothing is left on a destroyed object.
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Null(go.GetComponent(typeof(Recorder)));
        Assert.False(go.TryGetComponent<Recorder>(out _));
    }

    [Fact]
    public void Destroy_WithDelay_WaitsForScaledTime()
    {
        var go = new GameObject("A");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s and then 0.55 s in total lie on either side of the 0.5 s delay.
        _host.StepSeconds(0.4f);
        Assert.False(go.isDestroyed);
        _host.StepSeconds(0.15f);
        Assert.True(go.isDestroyed);
    }

    [Fact]
    public void SetActive_False_DisablesSubtreeAndSkipsUpdates()
    {
        var go = new GameObject("A");
        var child = new GameObject("C");
        child.transform.SetParent(go.transform);
        child.AddComponent<Recorder>().label = "C";
        _host.Step();
        Recorder.Journal.Clear();

        go.SetActive(false);
        _host.Step();
        Assert.Equal(["C.OnDisable"], Recorder.Journal);
        // Switching off the parent leaves the child's own flag alone; only its state in the
        // hierarchy changes, which is why it comes back with the parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        Recorder.Journal.Clear();
        go.SetActive(true);
        _host.Step();
        // Awake and Start belong to the component's first activation and don't run again here.
        Assert.Equal(["C.OnEnable", "C.Update", "C.LateUpdate"], Recorder.Journal);
    }

    [Fact]
    public void InactiveObject_GetsAwakeOnlyWhenFirstActivated()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        // Adding a component to an inactive object runs no hook. The first activation then runs
        // Awake and OnEnable at once, without a frame.
        go.AddComponent<Recorder>();
        Assert.Empty(Recorder.Journal);
        go.SetActive(true);
        Assert.Equal(["R.Awake", "R.OnEnable"], Recorder.Journal);
    }

    [Fact]
    public void ExceptionInHook_IsLoggedWithPath_AndFrameGoesOn()
    {
        var parent = new GameObject("Hunt");
        var thrower = new GameObject("Bad");
        thrower.transform.SetParent(parent.transform);
        thrower.AddComponent<Thrower>();
        // Created after the thrower, so its Update in the Journal shows that the frame went on
        // past the exception.
        new GameObject("Good").AddComponent<Recorder>().label = "G";
        Recorder.Journal.Clear();

        _host.Step();

        Assert.Contains("G.Update", Recorder.Journal);
        Assert.True(_host.Capture.Contains("Exception in Update of Hunt/Bad (Thrower)", LogLevel.Error));
        Assert.True(_host.Capture.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

public sealed class FrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Step_SteadyState_AllocatesNothing()
    {
        // Enough objects that even a small allocation for each component would show in the total.
        for (var i = 0; i < 200; i++) new GameObject("G" + i).AddComponent<Spinner>();
        // The warm-up frames take the one-time costs, such as Start and growing lists, out of the
        // measurement.
        _host.Step(30);

        // The counter covers the current thread only, so this measures what Step does on the
        // calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Rotates in one phase and reads the position in another, so that each measured frame does
    /// transform work and not just empty calls.
    /// </summary>
    private sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0, 1, 0));

        protected override void LateUpdate() => _ = transform.position;
    }
}

public sealed class ActivationOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Awake_OnCopyOrActivation_SeesChildrenAlreadyActive()
    {
        var template = GameObject.CreateTemplate("Hunt");
        template.AddComponent<ChildProbe>();
        var child = GameObject.CreateTemplate("Deer");
        child.transform.SetParent(template.transform);

        // The template itself stays asleep, so Awake runs on the copy only, and by then its child
        // must be attached and active.
        var copy = EngineObject.Instantiate(template);
        Assert.True(copy.GetComponent<ChildProbe>()!.childActiveAtAwake);

        var live = new GameObject("Live");
        live.SetActive(false);
        // The object is inactive, so Awake is put off until SetActive(true), by which time the
        // child has been attached.
        var probe = live.AddComponent<ChildProbe>();
        new GameObject("Kid").transform.SetParent(live.transform);
        live.SetActive(true);
        Assert.True(probe.childActiveAtAwake);
    }

    /// <summary>
    /// Notes the child's state inside Awake itself; looking later couldn't tell whether the child
    /// was active in time. Without a child the result is false.
    /// </summary>
    private sealed class ChildProbe : Behaviour
    {
        public bool childActiveAtAwake;

        protected override void Awake() => childActiveAtAwake = transform.childCount > 0 && transform.GetChild(0).gameObject.activeInHierarchy;
    }
}

public sealed class ToggleAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SetActive_Toggling_AllocatesNothingOnceWarm()
    {
        var marker = new GameObject("Marker");
        new GameObject("Icon").transform.SetParent(marker.transform);
        var counter = marker.AddComponent<EnableCounter>();
        // Ends with the marker inactive: the calls are on (no change), off, on, off. That makes
        // every call in the measured loop a real change.
        for (var i = 0; i < 4; i++) marker.SetActive(i % 2 == 0);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) marker.SetActive(i % 2 == 0);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One enable from adding the component, one from the warm-up and 50 from the even rounds
        // of the measured loop.
        Assert.Equal(52, counter.enables);
    }

    private sealed class EnableCounter : Behaviour
    {
        public int enables;

        protected override void OnEnable() => enables++;
    }
}
