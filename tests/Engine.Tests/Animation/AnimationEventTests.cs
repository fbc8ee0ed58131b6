/*
 * Drives a one-second walk clip on a headless host and records in an EventSink what reaches a
 * component by name, from clip events and from direct messages. Walker puts the sink and an
 * Animator on the same GameObject, a test steps simulated time, and the assertions read the sink's
 * list or the host's captured log. xUnit builds a new instance for each test, so each starts on
 * its own host.
 */
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Animation;

/// <summary>Receives animation events and messages by name, as effect and sound helpers do.</summary>
public sealed class EventSink : Behaviour
{
    public readonly List<string> Heard = new();

    public void PlayFx(string name) => Heard.Add("fx:" + name);

    public void Footstep(AnimationEvent e) => Heard.Add("step@" + e.time);

    private void Ping() => Heard.Add("ping");

    public void Boom() => throw new InvalidOperationException("boom");
}

public sealed class AnimationEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.05f });

    public void Dispose() => _host.Dispose();

    private static (Animator, EventSink) Walker(bool loop)
    {
        var clip = new AnimationClip { name = "Walk", length = 1f };
        clip.AddEvent(new AnimationEvent { time = 0f, functionName = "PlayFx", stringParameter = "dust" });
        clip.AddEvent(new AnimationEvent { time = 0.5f, functionName = "Footstep" });
        var c = new AnimatorController();
        c.AddState("Walk", clip, loop);
        var go = new GameObject("Walker");
        var sink = go.AddComponent<EventSink>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        return (animator, sink);
    }

    [Fact]
    public void ClipEvents_LoopingState_FireOncePerLoopWithTheirArgument()
    {
        var (_, sink) = Walker(loop: true);

        // 2.2 s runs into the third loop: the event at 0 is due at 0, 1 and 2 s and the one at 0.5
        // at 0.5 and 1.5 s, which makes five entries.
        _host.StepSeconds(2.2f);

        Assert.Equal(["fx:dust", "step@0.5", "fx:dust", "step@0.5", "fx:dust"], sink.Heard);
    }

    [Fact]
    public void ClipEvents_OnceState_FireOnceAndStop()
    {
        var (_, sink) = Walker(loop: false);

        _host.StepSeconds(3f);

        Assert.Equal(["fx:dust", "step@0.5"], sink.Heard);
    }

    [Fact]
    public void ClipEvent_WithoutReceiver_IsReportedOnce()
    {
        var (animator, sink) = Walker(loop: true);
        EngineObject.Destroy(sink);

        // 'PlayFx' comes due three times in this span, so a count of 1 shows that repeats are
        // suppressed.
        _host.StepSeconds(2.2f);

        Assert.Equal(1, _host.Capture.Count("AnimationEvent 'PlayFx' of clip 'Walk' has no receiver", LogLevel.Error));
    }

    [Fact]
    public void SendAndBroadcastMessage_ReachHandlersAndLogFailures()
    {
        var root = new GameObject("Root");
        var rootSink = root.AddComponent<EventSink>();
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        var childSink = child.AddComponent<EventSink>();

        // SendMessage finds the private Ping but stays on the root, while BroadcastMessage goes
        // down to the child as well.
        root.SendMessage("Ping");
        root.BroadcastMessage("PlayFx", "smoke");
        // The exception ends up in the log instead of reaching the caller, so the calls below
        // still run.
        root.SendMessage("Boom");
        root.SendMessage("Nobody");
        root.SendMessage("Nobody", null, SendMessageOptions.DontRequireReceiver);

        Assert.Equal(["ping", "fx:smoke"], rootSink.Heard);
        Assert.Equal(["fx:smoke"], childSink.Heard);
        Assert.True(_host.Capture.Contains("boom", LogLevel.Error));
        Assert.Equal(1, _host.Capture.Count("SendMessage Nobody has no receiver!"));
    }
}
