/*
 * Checks state changes, blending, parameters and pose writing of the Animator by stepping a
 * headless host in 0.02 s frames. GrazeRunController builds a small state machine and Animal a rig
 * whose object names match the paths in its clips; a test then sets parameters, steps the host and
 * reads back state info, joint angles or the captured log. Steps turn into time by that fixed
 * frame, so a 0.2 s blend is ten steps. The second class swaps clips under an unchanged state
 * machine through an override controller.
 */
using System.Numerics;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.02f });

    public void Dispose() => _host.Dispose();

    /// <summary>Records what a state behaviour is told, across all instances.</summary>
    public sealed class Journal : StateMachineBehaviour
    {
        /// <summary>
        /// Static, so that entries from whichever behaviour instance an animator runs land in one
        /// ordered list. Other tests that use GrazeRunController write here too, so a test that
        /// reads it must clear it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string label = "?";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add(label + ".Enter");

        public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add(label + ".Update");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Calls.Add(label + ".Exit");
    }

    // Graze lowers the neck to 60°; Run swings a leg between -40° and 40° every half second.
    private static AnimatorController GrazeRunController()
    {
        var c = new AnimatorController { name = "test", defaultState = "Graze" };
        // Parameters and states are named separately: the trigger "Run" leads to the state "Run",
        // but "Eat" leads back to "Graze".
        c.AddParameter("Run", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Eat", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Dead", AnimatorControllerParameterType.Trigger);
        var graze = c.AddState("Graze", new AnimationClip { name = "Graze", length = 1f }
            .SetCurve("Body/Neck", "localEulerAngles.x", AnimationCurve.Constant(0f, 1f, 60f)));
        // Run also lifts the body by 0.2, which neither Graze nor Dead animates. Tests use this to
        // see a value arrive with Run and fall back to rest after it.
        var run = c.AddState("Run", new AnimationClip { name = "Run", length = 0.5f }
            .SetCurve("Body/Leg", "localEulerAngles.x", new AnimationCurve(new Keyframe(0f, -40f), new Keyframe(0.25f, 40f), new Keyframe(0.5f, -40f)))
            .SetCurve("Body", "localPosition.y", AnimationCurve.Constant(0f, 0.5f, 0.2f)));
        // Not looped, so the body tips to 90° within 0.5 s and then holds there instead of
        // starting the fall again.
        c.AddState("Dead", new AnimationClip { name = "Dead", length = 0.5f }
            .SetCurve("Body", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 0.5f, 90f)), loop: false);
        graze.AddStateMachineBehaviour<Journal>().label = "Graze";
        run.AddStateMachineBehaviour<Journal>().label = "Run";
        c.AddTransition("Graze", "Run", 0.2f).When(AnimatorConditionMode.If, "Run");
        c.AddTransition("Run", "Graze", 0.2f).When(AnimatorConditionMode.If, "Eat");
        // Needs no source state, so it can start from Graze, from Run or in the middle of a blend.
        // Its 0.1 s is five steps.
        c.AddAnyStateTransition("Dead", 0.1f).When(AnimatorConditionMode.If, "Dead");
        return c;
    }

    /// <summary>
    /// Curve paths such as "Body/Neck" are relative to the object that carries the Animator, so
    /// renaming or moving a part here detaches it from the clips above.
    /// </summary>
    private static (Animator Animator, Transform Neck, Transform Leg, Transform Body) Animal(AnimatorController controller)
    {
        var root = new GameObject("Deer");
        var body = new GameObject("Body").transform;
        body.SetParent(root.transform, false);
        var neck = new GameObject("Neck").transform;
        neck.SetParent(body, false);
        var leg = new GameObject("Leg").transform;
        leg.SetParent(body, false);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, neck, leg, body);
    }

    /// <summary>
    /// Euler angles may read back as 0 to 360, so the signed difference from 0 is taken: 320°
    /// becomes -40°, which the ranges and comparisons below rely on.
    /// </summary>
    private static float Pitch(Transform t) => Mathf.DeltaAngle(0f, t.localEulerAngles.X);

    [Fact]
    public void SetTrigger_GrazingAnimal_CrossfadesToRunAndMovesTheLegs()
    {
        Journal.Calls.Clear();
        var (animator, neck, leg, body) = Animal(GrazeRunController());
        _host.Step(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Graze"));
        Assert.Equal(60f, Pitch(neck), 2);

        animator.SetTrigger("Run");
        _host.Step();
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Run"));
        Assert.False(animator.GetBool("Run")); // the transition consumed the trigger

        _host.Step(5); // half way through the 0.2 s blend: the neck is half way up
        Assert.InRange(Pitch(neck), 20f, 40f);

        // Sixteen steps since the trigger make 0.32 s, well past the 0.2 s blend. Run has no neck
        // curve, so the neck is back at its rest angle of 0.
        _host.Step(10);
        Assert.False(animator.IsInTransition(0));
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Run"));
        Assert.Equal(0.5f, info.length);
        Assert.Equal(0f, Pitch(neck), 2);
        Assert.Equal(0.2f, body.localPosition.Y, 3);

        var seen = new HashSet<int>();
        // 25 steps of 0.02 s cover one full 0.5 s loop of Run. Angles are sorted into 20° buckets,
        // so -2 and 2 mean the leg came within about 10° of -40° and 40°, without needing a frame
        // exactly on a key.
        for (var i = 0; i < 25; i++)
        {
            _host.Step();
            seen.Add((int)MathF.Round(Pitch(leg) / 20f));
        }
        Assert.Contains(-2, seen);
        Assert.Contains(2, seen);

        var calls = Journal.Calls;
        // Run is entered before Graze is left because both states are live while they blend. The
        // exact list also proves that each of these calls came once, which makes the IndexOf
        // lookups below unambiguous.
        Assert.Equal(["Graze.Enter", "Run.Enter", "Graze.Exit"], calls.Where(c => !c.EndsWith(".Update", StringComparison.Ordinal)));
        int runEnter = calls.IndexOf("Run.Enter"), grazeExit = calls.IndexOf("Graze.Exit");
        Assert.True(calls.IndexOf("Graze.Update") < runEnter);
        Assert.Contains("Graze.Update", calls.Skip(runEnter).Take(grazeExit - runEnter)); // both play during the blend
        Assert.Contains("Run.Update", calls.Skip(runEnter).Take(grazeExit - runEnter));
        Assert.DoesNotContain("Graze.Update", calls.Skip(grazeExit));
        Assert.Contains("Run.Update", calls.Skip(grazeExit));
    }

    [Fact]
    public void AnyStateTransition_FromEitherState_ReachesDeadAndHoldsTheEnd()
    {
        var (animator, _, _, body) = Animal(GrazeRunController());
        animator.SetTrigger("Run");
        // 20 steps are 0.4 s, so the 0.2 s blend is over and Run is the current state when "Dead"
        // is set.
        _host.Step(20);

        animator.SetTrigger("Dead");
        _host.StepSeconds(1f);

        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Dead"));
        // Normalized time keeps counting past the clip's end although the pose stays on the last
        // key: 1 s covers the 0.1 s blend and the 0.5 s clip with time to spare.
        Assert.True(info.normalizedTime > 1f);
        Assert.Equal(90f, Mathf.DeltaAngle(0f, body.localEulerAngles.Z), 1);
    }

    [Fact]
    public void Trigger_DuringATransition_InterruptsFromTheReachedPose()
    {
        var (animator, neck, _, body) = Animal(GrazeRunController());
        _host.Step();
        animator.SetTrigger("Run");
        // 0.1 s into a 0.2 s blend, so the neck is between 60° and 0° when the next trigger
        // arrives.
        _host.Step(5);
        var neckMidway = Pitch(neck);

        animator.SetTrigger("Dead");
        _host.Step();

        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Dead"));
        // One step is a fifth of the 0.1 s blend. From a neck near 30° towards its rest at 0° that
        // is a drop of about 6°, inside the 8° allowed, while a return to 60° would fail.
        Assert.InRange(Pitch(neck), neckMidway - 8f, neckMidway + 1f); // no jump back to the graze pose
        _host.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Dead"));
        Assert.Equal(0f, body.localPosition.Y, 3); // the rest value: Dead doesn't animate it
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.4f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Equals, 0.5f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 0.5f, false)]
    public void FloatCondition_ComparesWithThreshold(AnimatorConditionMode mode, float value, bool moves)
    {
        var c = new AnimatorController();
        c.AddParameter("Speed", AnimatorControllerParameterType.Float);
        c.AddState("Idle");
        c.AddState("Move");
        // With no blend time a met condition makes Move current within the single step below. The
        // threshold 0.5 is exact in binary, so the Equals and NotEqual rows don't suffer from
        // rounding.
        c.AddTransition("Idle", "Move", 0f).When(mode, "Speed", 0.5f);
        var (animator, _, _, _) = Animal(c);

        animator.SetFloat("Speed", value);
        _host.Step();

        Assert.Equal(moves, animator.GetCurrentAnimatorStateInfo(0).IsName("Move"));
    }

    [Fact]
    public void SetFloat_WithDamping_ApproachesTheTargetOverTheDampTime()
    {
        var c = new AnimatorController();
        c.AddParameter("Forward", AnimatorControllerParameterType.Float);
        c.AddState("Move");
        var (animator, _, _, _) = Animal(c);

        // Damping advances by the delta time passed in, so no host step is needed. Ten calls of
        // 0.02 s add up to the 0.2 s damp time, after which the value is close to the target but
        // still short of it.
        for (var i = 0; i < 10; i++) animator.SetFloat("Forward", 1f, 0.2f, 0.02f);

        Assert.InRange(animator.GetFloat("Forward"), 0.9f, 0.97f);
    }

    [Fact]
    public void ExitTime_WithoutConditions_LeavesAfterTheClip()
    {
        var c = new AnimatorController();
        c.AddState("Attack", new AnimationClip { length = 0.5f }, loop: false);
        c.AddState("Run");
        // Exit time is a fraction of the clip, so 1 means 0.5 s here. The checks at 0.4 s and 0.6
        // s lie on either side of it, and with no conditions time alone triggers the change.
        c.transitions.Add(new AnimatorStateTransition { from = "Attack", to = "Run", hasExitTime = true, exitTime = 1f, duration = 0f });
        var (animator, _, _, _) = Animal(c);

        _host.StepSeconds(0.4f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        _host.StepSeconds(0.2f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
    }

    [Fact]
    public void Play_JumpsWithoutBlendAndParametersKeepTheirKind()
    {
        var c = GrazeRunController();
        c.AddParameter("Hp", AnimatorControllerParameterType.Int);
        // The index from the end picks the parameter just added. Its default is the value a new
        // animator starts with, as the read of 3 below shows.
        c.parameters[^1].defaultInt = 3;
        var (animator, neck, _, _) = Animal(c);
        _host.Step();

        // SetTrigger would take the 0.2 s blend; Play makes Run current at once, so the neck is at
        // 0 after one step.
        animator.Play("Run");
        _host.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(0f, Pitch(neck), 2);
        Assert.Equal(3, animator.GetInteger("Hp"));
        // The hash and the name address the same parameter: the write by hash is read back by
        // name.
        animator.SetInteger(Animator.StringToHash("Hp"), 7);
        Assert.Equal(7, animator.GetInteger("Hp"));
        // An unknown name is logged and not thrown, so the test carries on.
        animator.SetTrigger("Nope");
        Assert.True(_host.Capture.Contains("Parameter 'Nope' does not exist."));
        animator.SetInteger("Run", 1); // a trigger is not an int: refused with a warning
        Assert.True(_host.Capture.Contains("Parameter 'Run' is of type Trigger, not Int."));
        Assert.False(animator.GetBool("Run"));
    }

    [Fact]
    public void Instantiate_CopiesShareTheControllerAndAnimateTheirOwnRig()
    {
        var controller = GrazeRunController();
        var (animator, _, _, _) = Animal(controller);
        var copy = EngineObject.Instantiate(animator.gameObject);
        var copyAnimator = copy.GetComponent<Animator>()!;
        _host.Step();

        // Only the copy is triggered. If parameters or bound transforms were shared through the
        // common controller, the original would leave Graze or lose its 60° neck.
        copyAnimator.SetTrigger("Run");
        _host.StepSeconds(0.5f);

        Assert.Same(controller, copyAnimator.runtimeAnimatorController);
        Assert.True(copyAnimator.GetCurrentAnimatorStateInfo(0).IsName("Run"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Graze"));
        Assert.Equal(60f, Pitch(animator.transform.Find("Body/Neck")!), 2);
        Assert.Equal(0f, Pitch(copy.transform.Find("Body/Neck")!), 2);
    }

    [Fact]
    public void BadController_ReportsEachFaultOnceAndStillPlays()
    {
        // Plants four faults: a missing default state, an unknown curve property, a transition to
        // a missing state and a null behaviour entry.
        var c = new AnimatorController { name = "broken", defaultState = "Nowhere" };
        c.AddState("Idle", new AnimationClip().SetCurve("Body", "localColour.x", AnimationCurve.Constant(0, 1, 1)));
        c.AddTransition("Idle", "Missing").When(AnimatorConditionMode.If, "Go");
        c.states[0].behaviours.Add(null!);
        var (a, _, _, _) = Animal(c);
        // Two animators on one controller, stepped twice, make the counts of 1 meaningful: a fault
        // is reported neither per animator nor per frame. With the default state missing, both
        // still play Idle.
        var (b, _, _, _) = Animal(c);

        _host.Step(2);

        Assert.Equal(1, _host.Capture.Count("unknown property 'localColour.x'"));
        Assert.Equal(1, _host.Capture.Count("default state 'Nowhere' does not exist"));
        Assert.Equal(1, _host.Capture.Count("goes to a state that does not exist"));
        Assert.Equal(1, _host.Capture.Count("state 'Idle' has an empty behaviour entry"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(b.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Disable_RestoresRestPoseAndEnableRestarts()
    {
        var (animator, neck, _, _) = Animal(GrazeRunController());
        animator.SetTrigger("Run");
        _host.Step(20);

        animator.enabled = false;
        Assert.Equal(0f, Pitch(neck), 2);
        // Enabling starts over from the default state and doesn't resume Run: one step later the
        // neck is fully at 60°, with no blend in between.
        animator.enabled = true;
        _host.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Graze"));
        Assert.Equal(60f, Pitch(neck), 2);
    }
}

public sealed class AnimatorOverrideControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.02f });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Override_ReplacesClipsByNameAndKeepsTheStateMachine()
    {
        var baseController = new AnimatorController { name = "human" };
        baseController.AddParameter("Aim", AnimatorControllerParameterType.Bool);
        baseController.AddState("Idle", new AnimationClip { name = "Idle", length = 1f }
            .SetCurve("Arm", "localEulerAngles.x", AnimationCurve.Constant(0f, 1f, 10f)));
        baseController.AddState("Aiming", new AnimationClip { name = "AimRifle", length = 1f }
            .SetCurve("Arm", "localEulerAngles.x", AnimationCurve.Constant(0f, 1f, -80f)));
        baseController.AddTransition("Idle", "Aiming", 0f).When(AnimatorConditionMode.If, "Aim");
        // The key is the name of the clip to replace, not that of the state that plays it
        // ("Aiming") nor that of the new clip ("AimPistol").
        var pistol = new AnimatorOverrideController(baseController)
        {
            ["AimRifle"] = new AnimationClip { name = "AimPistol", length = 1f }
                .SetCurve("Arm", "localEulerAngles.x", AnimationCurve.Constant(0f, 1f, -45f)),
        };
        var go = new GameObject("Human");
        var arm = new GameObject("Arm").transform;
        arm.SetParent(go.transform, false);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = pistol;

        animator.SetBool("Aim", true);
        _host.Step();
        Assert.Equal(-45f, Mathf.DeltaAngle(0f, arm.localEulerAngles.X), 2);
        // Clips are listed in the order of their states, and Idle, which has no override, comes
        // through from the base controller.
        Assert.Equal(["Idle", "AimPistol"], pistol.animationClips.Select(c => c.name));

        animator.runtimeAnimatorController = baseController; // restoring the default controller
        // Set again after the swap, so the check doesn't depend on a parameter value surviving a
        // change of controller.
        animator.SetBool("Aim", true);
        _host.Step();
        Assert.Equal(-80f, Mathf.DeltaAngle(0f, arm.localEulerAngles.X), 2);
    }
}
