/*
 * Checks scene loading, cloning and transform placement. Loading is asynchronous: LoadSceneAsync
 * returns an operation, and stepping the host reads the scene, activates it and drops the old
 * objects. Instantiate copies an object tree, and the tests tell copied from shared references by
 * identity, not by equal values. Recorder's static Journal shows which hooks ran and is cleared
 * for each test. The last class covers assets marked as shared.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Testing;

namespace Quarry.Engine.Tests.Core;

public sealed class SceneAndCloneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SceneAndCloneTests() => Recorder.Journal.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadSceneAsync_KeepsSurvivors_AndDropsTheRest()
    {
        _host.World.Scenes.Register("next", scene => new GameObject("FromNext"));
        var survivor = new GameObject("Boot");
        var survivorChild = new GameObject("Child");
        survivorChild.transform.SetParent(survivor.transform);
        // Only the root is marked; the child survives because it belongs to that root.
        EngineObject.DontDestroyOnLoad(survivor);
        var doomed = new GameObject("Doomed");
        doomed.AddComponent<Recorder>().label = "D";

        var op = SceneManager.LoadSceneAsync("next");
        // The call only queues the load; nothing is read or destroyed before the host steps.
        Assert.False(op.isDone);
        _host.Step();

        Assert.True(op.isDone);
        Assert.Equal("next", SceneManager.GetActiveScene().name);
        Assert.True(doomed.isDestroyed);
        Assert.Contains("D.OnDestroy", Recorder.Journal);
        Assert.False(survivor.isDestroyed);
        Assert.False(survivorChild.isDestroyed);
        Assert.NotNull(GameObject.Find("FromNext"));
        Assert.Same(survivor, _host.Find("Boot"));
    }

    [Fact]
    public void LoadSceneAsync_WithAFrameBudget_ReadsThenActivatesOnLaterFrames_ReportingProgress()
    {
        _host.World.Scenes.LoadFrameBudget = TimeSpan.Zero; // every step takes a frame of its own
        _host.World.Scenes.AddSource(new SteppedSource("stepped", steps: 4));
        var old = new GameObject("Old");

        var op = SceneManager.LoadSceneAsync("stepped");
        var seen = new List<float> { op.progress };
        // The count limit keeps a load that never ends from hanging the test.
        while (!op.isDone && seen.Count < 20)
        {
            _host.Step();
            seen.Add(op.progress);
            if (!op.isDone) Assert.False(old.isDestroyed); // the old scene stays until the new one is read
        }

        // Reading fills the first 0.9 of the progress, so each of the four steps adds 0.225. The
        // first 0 is taken before any frame, the second after a frame that hasn't read a step yet,
        // and the last frame activates the scene and jumps to 1.
        Assert.Equal([0f, 0f, 0.225f, 0.45f, 0.675f, 0.9f, 1f], seen.Select(p => MathF.Round(p, 3)));
        Assert.True(old.isDestroyed);
        Assert.NotNull(GameObject.Find("FromStepped"));
    }

    [Fact]
    public void LoadSceneAsync_ActivationHeld_WaitsAtNinetyPercent_AndLaterLoadsWaitBehindIt()
    {
        _host.World.Scenes.Register("first", _ => new GameObject("First"));
        _host.World.Scenes.Register("second", _ => new GameObject("Second"));
        var held = SceneManager.LoadSceneAsync("first");
        // Must be set before the host steps, or the scene could be activated in the first frame.
        held.allowSceneActivation = false;
        var next = SceneManager.LoadSceneAsync("second");

        _host.Step(5);
        Assert.Equal(0.9f, held.progress);
        Assert.False(held.isDone);
        Assert.False(next.isDone);

        held.allowSceneActivation = true;
        // One frame is enough for both: the held scene is activated first, then the one queued
        // behind it, which is why "second" ends up active.
        _host.Step();
        Assert.True(held.isDone);
        Assert.True(next.isDone);
        Assert.Equal("second", SceneManager.GetActiveScene().name);
    }

    /// <summary>A scene read in a number of steps, one object made when it is built.</summary>
    private sealed class SteppedSource(string name, int steps) : ISceneSource
    {
        /// <summary>
        /// Null means that this source doesn't have the scene.
        /// </summary>
        public ISceneBuilder? Prepare(string sceneName) => sceneName == name ? new Builder(steps) : null;

        private sealed class Builder(int steps) : ISteppedSceneBuilder
        {
            private int _done;

            /// <summary>
            /// The cast avoids integer division, which would give 0 until the last step.
            /// </summary>
            public float progress => _done / (float)steps;

            /// <summary>
            /// Counts first and then compares, so with four steps the fourth call returns true,
            /// when progress has reached 1.
            /// </summary>
            public bool Step() => ++_done >= steps;

            public void Build(Scene scene) => new GameObject("FromStepped");
        }
    }

    [Fact]
    public void LoadSceneAsync_UnknownScene_FailsAndKeepsTheWorld()
    {
        var keep = new GameObject("Keep");
        var op = SceneManager.LoadSceneAsync("nowhere");
        _host.Step();

        // The failure shows in the operation's task and the log, not as an exception from
        // LoadSceneAsync or Step, and the current objects stay.
        Assert.True(op.task.IsFaulted);
        Assert.False(keep.isDestroyed);
        Assert.True(_host.Capture.Contains("Scene 'nowhere' couldn't be loaded", LogLevel.Error));
    }

    [Fact]
    public void Instantiate_LiveObject_RemapsInnerReferences_AndKeepsOuterOnes()
    {
        var outside = new GameObject("Outside");
        var root = new GameObject("Deer");
        var head = new GameObject("Head");
        head.transform.SetParent(root.transform);
        head.transform.localPosition = new Vector3(0, 1, 2);
        // The holder has one reference of each kind: into the tree, to itself, out of the tree, in
        // a list and inside a nested record.
        var holder = root.AddComponent<RefHolder>();
        holder.head = head.transform;
        holder.self = holder;
        holder.outside = outside;
        holder.parts = [head];
        holder.config = new RefHolder.Config { speed = 3, target = head.transform };

        var copy = EngineObject.Instantiate(root);
        var copyHolder = copy.GetComponent<RefHolder>()!;
        var copyHead = copy.transform.Find("Head")!;

        Assert.Equal("Deer(Clone)", copy.name);
        Assert.NotSame(holder, copyHolder);
        // References into the copied tree must point at the copies. One left on the original would
        // let a clone move the other's head.
        Assert.Same(copyHead, copyHolder.head);
        Assert.Same(copyHolder, copyHolder.self);
        // This object isn't part of the tree being copied, so both holders refer to the same one.
        Assert.Same(outside, copyHolder.outside);
        Assert.Same(copyHead.gameObject, Assert.Single(copyHolder.parts));
        // The list and the record are new instances too, so changing them on the copy leaves the
        // original alone.
        Assert.NotSame(holder.parts, copyHolder.parts);
        Assert.NotSame(holder.config, copyHolder.config);
        Assert.Equal(3, copyHolder.config!.speed);
        Assert.Same(copyHead, copyHolder.config.target);
        Assert.Equal(new Vector3(0, 1, 2), copyHead.localPosition);
    }

    [Fact]
    public void Instantiate_Template_WakesCopiesOnly()
    {
        var template = GameObject.CreateTemplate("T");
        template.AddComponent<Recorder>().label = "T";
        Assert.Empty(Recorder.Journal);

        var a = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        // The label in these entries shows that field values are copied before Awake runs. Start
        // still waits for the first frame.
        Assert.Equal(["T.Awake", "T.OnEnable"], Recorder.Journal);
        Assert.Equal(new Vector3(5, 0, 0), a.transform.position);
        Assert.True(template.isTemplate);
        Assert.False(a.isTemplate);
        _host.Step();
        Assert.Contains("T.Start", Recorder.Journal);
    }

    [Fact]
    public void Transform_WorldPlacement_FollowsParents()
    {
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = Quat.Euler(0, 90, 0);
        var child = new GameObject("C");
        // With false the child keeps its local values and takes its world place from the parent;
        // with true, as below, it keeps its world place and the local values are worked out again.
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +Z toward +X.
        AssertNear(new Vector3(11, 0, 0), child.transform.position);
        AssertNear(Vector3.UnitX, child.transform.forward);

        child.transform.SetParent(null, true);
        AssertNear(new Vector3(11, 0, 0), child.transform.localPosition);
        Assert.Equal(90f, child.transform.eulerAngles.Y, 3);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(10f, 200f, 30f)]
    [InlineData(350f, 15f, 5f)]
    public void Euler_RoundTrips(float x, float y, float z)
    {
        // Compares rotations and not angles, since different angles can describe the same
        // rotation: 350 and -10 degrees, for example.
        var back = Quat.Euler(Quat.ToEuler(Quat.Euler(x, y, z)));
        Assert.True(Quat.Angle(Quat.Euler(x, y, z), back) < 0.01f);
    }

    /// <summary>
    /// Allows for the rounding of float rotation maths, where an exact comparison would fail.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class RefHolder : Behaviour
    {
        public Transform? head;
        public RefHolder? self;
        public GameObject? outside;
        public List<GameObject> parts = new();
        public Config? config;

        [Serializable]
        public sealed class Config
        {
            public float speed;
            public Transform? target;
        }
    }
}

public sealed class SharedAssetCloneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Instantiate_KeepsLoadedAssetsShared_AndCopiesOwnRecords()
    {
        // Marking the table makes the cloner pass on the reference instead of copying the
        // contents.
        var asset = ObjectCloner.MarkShared(new Table { rows = [1, 2] })!;
        var go = new GameObject("Holder");
        var holder = go.AddComponent<TableHolder>();
        holder.shared = asset;
        holder.own = new Table { rows = [3] };

        var copy = EngineObject.Instantiate(go).GetComponent<TableHolder>()!;

        Assert.Same(asset, copy.shared);
        Assert.NotSame(holder.own, copy.own);
    }

    [Serializable]
    public sealed class Table
    {
        public List<int> rows = new();
    }

    /// <summary>
    /// Both fields have the same type, so only the mark on the instance decides whether it is
    /// shared or copied.
    /// </summary>
    private sealed class TableHolder : Behaviour
    {
        public Table? shared;
        public Table? own;
    }
}
