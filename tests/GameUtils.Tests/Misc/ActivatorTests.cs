/*
 * Tests activators that wait or trace and then fire their actions, and the helpers that pass
 * animation events on. The host advances 0.1 s per step, so delays can be counted in frames, and
 * NoteAction records the frame in which it fired. Activators read their settings once they become
 * active, so Add and the tests build objects while inactive and switch them on last. StepListener
 * stands at the end of the animation event chain and is reached by method name.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.Misc;
using Activator = Quillon.GameUtils.Misc.Activator;

namespace Quarry.GameUtils.Tests.Misc;

/// <summary>An action that writes down when it fired.</summary>
public sealed class NoteAction : ActivatorAction
{
    /// <summary>
    /// Static, so that actions on different objects write into one list and their order can be
    /// compared. It outlives a test, which is why the test class clears it in its constructor.
    /// </summary>
    public static readonly List<string> Fired = new();
    public string label = "";

    protected override void InternalActivate() => Fired.Add(label + "@" + Time.frameCount);
}

/// <summary>Hears the animator state messages by name.</summary>
public sealed class StepListener : Behaviour
{
    public readonly List<string> Heard = new();

    /// <summary>
    /// Called by name through the eventName "Step", with eventParam as the argument; renaming this
    /// method or Landed cuts the link to the event setup below.
    /// </summary>
    public void Step(string foot) => Heard.Add(foot);

    public void Landed() => Heard.Add("landed");
}

/// <summary>Activator timing, traces, the order actions fire in, and the animation helpers.</summary>
public sealed class ActivatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public ActivatorTests() => NoteAction.Fired.Clear();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Restores the activity the object had before, so an object kept inactive by the caller stays
    /// inactive and can take several components before it starts.
    /// </summary>
    private static T Add<T>(GameObject go, Action<T>? setup = null) where T : Component, new()
    {
        // Configure before Awake, as a template does.
        var wasActive = go.activeSelf;
        go.SetActive(false);
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        go.SetActive(wasActive);
        return c;
    }

    [Fact]
    public void TimerActivator_FiresItsActionsInOrder_AndStartsItsChildActivator()
    {
        var root = new GameObject("Root");
        // The root stays off until the whole tree is built, so that both activators begin together
        // on the first step.
        root.SetActive(false);
        Add<NoteAction>(root, a => a.label = "a");
        Add<NoteAction>(root, a => a.label = "b");
        var timer = Add<TimerActivator>(root, t => t.delay = 0.25f);
        var childGo = new GameObject("Child");
        childGo.SetActive(false);
        childGo.transform.SetParent(root.transform, false);
        Add<NoteAction>(childGo, a => a.label = "child");
        var child = Add<TimerActivator>(childGo, t =>
        {
            t.delay = 0.15f;
            t.parentActivator = timer;
        });
        // The child is switched on but remains dormant, because its parent is still inactive until
        // the next line.
        childGo.SetActive(true);
        root.SetActive(true);

        _host.Step();
        // Having a parent activator, the child has switched itself off and waits for the parent to
        // fire.
        Assert.False(child.enabled);
        _host.Step(2);
        Assert.Empty(NoteAction.Fired);
        // This fourth step is frame 3, counted from 0, where 0.3 s first exceeds the delay of 0.25
        // s. Actions on one object fire in the order in which they were added.
        _host.Step(); // 0.3 s: both actions, then the child starts its own wait
        Assert.Equal(["a@3", "b@3"], NoteAction.Fired);
        Assert.True(child.enabled);
        _host.Step(3);
        // The child's 0.15 s count from frame 3: 0.1 s at frame 4 is too short, 0.2 s at frame 5
        // is enough.
        Assert.Equal(["a@3", "b@3", "child@5"], NoteAction.Fired);
    }

    [Fact]
    public void ActivatorAction_DelayFrames_FiresThatManyFramesLater()
    {
        var go = new GameObject("A");
        var action = Add<NoteAction>(go, a =>
        {
            a.label = "late";
            a.delayFrames = 2;
        });
        _host.Step();
        // Taken between steps, right before Activate, as the base for the two frames of delay.
        var at = Time.frameCount;

        action.Activate();
        // One step more than the delay needs, so a second firing would show up as an extra entry.
        _host.Step(3);

        Assert.Equal(["late@" + (at + 2)], NoteAction.Fired);
    }

    /// <summary>
    /// Sets an arrow at the origin that traces 10 units along Z, with a wall centred at z = 5. The
    /// wall is 0.2 thick, so its near face is at 4.9. When wall is false it exists but is inactive,
    /// and a test can switch it on later.
    /// </summary>
    private (HitActivator, Transform Wall) Tracer(bool wall, bool teleport, bool attach, float radius = 0f)
    {
        var wallGo = new GameObject("Wall");
        wallGo.transform.position = new Vector3(0, 0, 5);
        wallGo.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        wallGo.SetActive(wall);
        var arrow = new GameObject("Arrow");
        arrow.SetActive(false);
        var start = new GameObject("Start").transform;
        start.SetParent(arrow.transform, false);
        var end = new GameObject("End").transform;
        end.SetParent(arrow.transform, false);
        end.localPosition = new Vector3(0, 0, 10);
        Add<NoteAction>(arrow, a => a.label = "hit");
        var hit = Add<HitActivator>(arrow, h =>
        {
            h.hitStart = start;
            h.hitEnd = end;
            h.teleportToHit = teleport;
            h.teleportNormalOffset = 0.5f;
            h.attachToHit = attach;
            h.traceSphereRadius = radius;
        });
        arrow.SetActive(true);
        return (hit, wallGo.transform);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void HitActivator_OnAHit_TeleportsAttachesAndFires(float radius)
    {
        var (hit, wall) = Tracer(wall: true, teleport: true, attach: true, radius);

        _host.Step(2);

        // The trace hits on the first frame, and the second step adds nothing: after a hit the
        // activator does not fire again.
        Assert.Equal(["hit@0"], NoteAction.Fired);
        Assert.Same(wall, hit.transform.parent);
        // The near face at 4.9 less the normal offset of 0.5 gives 4.4. The radius term is
        // multiplied by 0, so line and sphere traces are expected at the same spot.
        Assert.Equal(4.4f - radius * 0f, hit.transform.position.Z, 1);
    }

    [Fact]
    public void HitActivator_ThatNeverHits_KeepsTestingAndNeverFires()
    {
        var (hit, wall) = Tracer(wall: false, teleport: false, attach: false);
        _host.Step(5);
        Assert.Empty(NoteAction.Fired);

        // Five frames without a hit have not used the activator up: once the wall appears, the
        // next step finds it.
        wall.gameObject.SetActive(true);
        _host.Step();

        Assert.Single(NoteAction.Fired);
    }

    [Fact]
    public void PartsActivation_HidesShowsThenSwitchesComponents()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.SetActive(false);
        var listener = a.AddComponent<StepListener>();
        var parts = new GameObject("Parts").AddComponent<PartsActivationAction>();
        parts.disableObjects = [a];
        // The null entry checks that an empty slot in the list is skipped and doesn't stop the
        // work after it.
        parts.enableObjects = [b, null!];
        parts.disableComponents = [listener];

        parts.Activate();

        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
        Assert.False(listener.enabled);
    }

    [Fact]
    public void DetachAndGrab_KeepWorldPlacement()
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(1, 2, 3);
        var kid = new GameObject("Kid");
        kid.transform.SetParent(holder.transform, false);
        kid.transform.localPosition = new Vector3(0, 1, 0);
        var detach = new GameObject("Detach").AddComponent<DetachAction>();
        // The list names the parents whose children are let go, not the children themselves.
        detach.dropChildrenList = [holder.transform];

        detach.Activate();

        Assert.Null(kid.transform.parent);
        // The world position is (1, 2, 3) + (0, 1, 0) and must survive the loss of the parent;
        // keeping the local position would have left (0, 1, 0).
        Assert.Equal(new Vector3(1, 3, 3), kid.transform.position);
    }

    [Fact]
    public void PlayFx_UnknownName_LogsAndCreatesNothing()
    {
        var fx = new GameObject("Fx").AddComponent<AnimEventFx>();
        var prefab = new GameObject("Spark");
        fx.visualEffects = [new AnimEventFx.FxSetup { name = "spark", fxPrefab = prefab, fxTransform = fx.transform }];

        // An unknown name returns null and logs an error, so callers have to expect a missing
        // effect.
        Assert.Null(fx.PlayFx("smoke"));
        Assert.True(_host.Capture.Contains("AnimEventFx: FX [smoke] not found", LogLevel.Error));
        Assert.NotNull(fx.PlayFx("spark"));
    }

    [Fact]
    public void AnimNodeEvent_TimeEventOnALoopingState_FiresOncePerLoop_AndEnterReachesTheReceiver()
    {
        var controller = new AnimatorController { name = "c", defaultState = "Walk" };
        var walk = controller.AddState("Walk", new AnimationClip { name = "Walk", length = 1f });
        var e = walk.AddStateMachineBehaviour<AnimNodeEvent>();
        e.enterEvent = new AnimNodeEvent.EventSetup { eventName = "Landed" };
        e.timeEvents = [new AnimNodeEvent.TimeEvents { time = 0.5f, setup = new AnimNodeEvent.EventSetup { eventName = "Step", eventParam = "left" } }];
        // The event has to find its way from the animator on Rig to the AnimEventsReceiver on its
        // parent, which passes it on to Ears, an object outside that hierarchy.
        e.findEventsReceiver = true;
        var character = new GameObject("Character");
        var ears = new GameObject("Ears");
        var listener = ears.AddComponent<StepListener>();
        character.AddComponent<AnimEventsReceiver>().receivers = [ears.transform];
        var rig = new GameObject("Rig");
        rig.transform.SetParent(character.transform, false);
        rig.AddComponent<Animator>().runtimeAnimatorController = controller;

        // With a clip of 1 s the event falls at 0.5, 1.5 and 2.5 s. Stopping at 3.2 s stays clear
        // of the next one at 3.5 s, hence three steps, while the enter event comes once and not on
        // each loop.
        _host.StepSeconds(3.2f);

        Assert.Equal(["landed", "left", "left", "left"], listener.Heard);
    }
}
