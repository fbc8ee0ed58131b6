/*
 * Runs a human character through its movement modes, one-shot actions, death and revival by
 * writing its input or state fields, stepping the host and reading the selected node of its state
 * machine. Make assembles the character with an animator, a capsule and per-mode capsule settings,
 * and StepTo advances frames and returns the node. Tests also read the animator's parameters,
 * which the character sets through its animation driver. The last two tests need no human: one
 * checks the angles behind an input direction, the other places an object on the ground.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.ActionGame;
using Mode = Quillon.GameUtils.ActionGame.HumanActionAnimation.MovementMode;
using S = Quillon.GameUtils.ActionGame.ActionHumanStates;

namespace Quarry.GameUtils.Tests.ActionGame;

public sealed class ProbeHuman : AbstractActionHuman
{
    public int attacks;
    /// <summary>
    /// Counts the call and still runs the base, because the attack test also expects the Attack
    /// trigger on the animator.
    /// </summary>
    public override void PerformAttack()
    {
        attacks++;
        base.PerformAttack();
    }
}

/// <summary>The human's movement modes, one-shot actions, death and revival, the animation driver and ground placement.</summary>
public sealed class ActionHumanTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Declares the parameters by the names the tests read back. With one state and no transitions,
    /// nothing consumes a trigger, so a test can see with GetBool that it was set.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController { name = "human", defaultState = "Idle" };
        c.AddState("Idle", new AnimationClip { name = "Idle", length = 1f });
        c.AddParameter("MovementMode", AnimatorControllerParameterType.Int);
        foreach (var f in new[] { "Forward", "Strafe", "Aim", "HitDirX", "HitDirY" }) c.AddParameter(f, AnimatorControllerParameterType.Float);
        foreach (var t in new[] { "Jump", "Pickup", "Use", "Attack", "SecondaryAttack", "Reload", "Hit" }) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        c.AddParameter("Death", AnimatorControllerParameterType.Bool);
        c.AddParameter("Holster", AnimatorControllerParameterType.Bool);
        return c;
    }

    private (ProbeHuman human, Animator animator) Make()
    {
        var go = new GameObject("Human");
        // Turned to face +X, so a facing that is kept can be told from the default one along +Z.
        go.transform.rotation = Quat.Euler(0, 90, 0);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var cc = go.AddComponent<CharacterController>();
        // Differs from the heights in the entries below (1.7 and 1.0), so a test can tell when the
        // capsule found at creation is back in use.
        cc.height = 1.8f;
        // Inactive while the driver and the human are added, so they wake only at SetActive(true),
        // with charControllerParams filled in. Added to an active object, the human would wake
        // without its entries.
        go.SetActive(false);
        go.AddComponent<HumanActionAnimation>();
        var human = go.AddComponent<ProbeHuman>();
        human.charControllerParams =
        [
            new MovementModeCharControllerParam { movementMode = Mode.Run, height = 1.7f, radius = 0.4f },
            new MovementModeCharControllerParam { movementMode = Mode.Crouch, height = 1.0f, radius = 0.4f, center = new Vector3(0, 0.5f, 0) },
        ];
        go.SetActive(true);
        return (human, animator);
    }

    /// <summary>
    /// Tests count on one transition per frame: going from Interact by way of Run to Death, for
    /// example, takes two steps.
    /// </summary>
    private S StepTo(ProbeHuman h, int steps = 1)
    {
        _host.Step(steps);
        return h.fsm!.SelectedNode;
    }

    [Fact]
    public void NewHuman_StartsInRun_WithTheRunCapsule_AndKeepsItsFacing()
    {
        var (h, animator) = Make();
        // No frame has run yet: the node, the animator's mode and the Run capsule are in place as
        // soon as Make returns.
        Assert.Equal(S.Run, h.fsm!.SelectedNode);
        Assert.Equal(1, animator.GetInteger("MovementMode"));
        Assert.Equal(1.7f, h.characterController!.height);
        // The input's yaw is taken from the object's rotation; if it began at 0, the human would
        // turn away from +X in the steps below.
        Assert.Equal(90f, h.input.yaw, 3);
        h.input.movementMode = Mode.Crouch;
        Assert.Equal(S.Crouch, StepTo(h));
        Assert.Equal(1.0f, h.characterController.height);
        h.input.movementMode = Mode.Walk; // no entry: the capsule found at creation
        Assert.Equal(S.Walk, StepTo(h));
        Assert.Equal(1.8f, h.characterController.height);
        Assert.Equal(Vector3.UnitX.X, h.transform.forward.X, 3); // facing toward +X stays
    }

    [Fact]
    public void Jump_LastsUntilFinished_ReturnsToItsState_AndAHeldRequestJumpsAgain()
    {
        var (h, animator) = Make();
        h.input.movementMode = Mode.Walk;
        StepTo(h);
        h.input.jump = true;
        Assert.Equal(S.Jump, StepTo(h));
        Assert.True(animator.GetBool("Jump"));
        h.input.movementMode = Mode.Sprint;
        Assert.Equal(S.Jump, StepTo(h, 3));
        h.JumpFinished();
        Assert.Equal(S.Walk, StepTo(h)); // back to where it came from, not to the mode asked meanwhile
        Assert.True(h.input.jump); // never cleared by the machine
        // Jump and Sprint are both pending in Walk, and jump wins. Sprint is reached only after
        // the request is dropped, by way of Walk once more.
        Assert.Equal(S.Jump, StepTo(h));
        h.input.jump = false;
        h.JumpFinished();
        StepTo(h);
        Assert.Equal(S.Sprint, StepTo(h));
    }

    [Theory]
    [InlineData("pickup", S.Pickup)]
    [InlineData("use", S.Use)]
    [InlineData("interact", S.Interact)]
    public void OneShotActions_ClearTheirRequest_AndReturn(string action, S state)
    {
        var (h, _) = Make();
        switch (action)
        {
            case "pickup": h.input.pickup = true; break;
            case "use": h.input.use = true; break;
            default: h.input.interact = true; break;
        }
        Assert.Equal(state, StepTo(h));
        // These requests are cleared when the action begins, so one request gives one action,
        // unlike a jump, which repeats while its flag stays set.
        Assert.False(h.input.pickup || h.input.use || h.input.interact);
        if (state == S.Use) h.UseFinished();
        if (state == S.Interact)
        {
            // Two more frames show that Interact lasts until InteractFinished is called.
            Assert.Equal(S.Interact, StepTo(h, 2));
            h.InteractFinished();
        }
        Assert.Equal(S.Run, StepTo(h)); // the base pickup finishes at once
    }

    [Fact]
    public void DeathWhileInteracting_WaitsForTheInteraction_ThenDies_AndRevivesToWalk()
    {
        var (h, animator) = Make();
        h.input.interact = true;
        StepTo(h);
        h.state.isDead = true;
        // Death is not entered from Interact. Once the interaction finishes, one step returns to
        // Run and the next goes to Death.
        Assert.Equal(S.Interact, StepTo(h, 3));
        h.InteractFinished();
        Assert.Equal(S.Run, StepTo(h));
        Assert.Equal(S.Death, StepTo(h));
        Assert.True(animator.GetBool("Death"));
        // Asked for during death to show that it is not followed: revival leads to Walk, neither
        // to Crouch nor to the Run that came before.
        h.input.movementMode = Mode.Crouch;
        Assert.Equal(S.Death, StepTo(h, 2));
        h.state.isDead = false;
        Assert.Equal(S.Walk, StepTo(h));
        Assert.False(animator.GetBool("Death"));
    }

    [Fact]
    public void Attack_IsPerformedEveryFrameWhileHeld_AndPausedFramesDoNothing()
    {
        var (h, animator) = Make();
        h.input.attack = true;
        StepTo(h, 3);
        Assert.Equal(3, h.attacks);
        Assert.True(animator.GetBool("Attack"));
        var t = h.time;
        Time.timeScale = 0f;
        try
        {
            StepTo(h, 3);
        }
        finally
        {
            // timeScale is static, so without the finally a failing step would leave later tests
            // paused.
            Time.timeScale = 1f;
        }
        // The attack is still held and the host stepped three times, yet neither the count nor the
        // human's own time has moved.
        Assert.Equal((3, t), (h.attacks, h.time));
    }

    [Fact]
    public void AnimationDriver_SkipsRepeatedValues_AndCrossesTheHitDirection()
    {
        var (h, animator) = Make();
        var anim = h.humanAnim!;
        anim.movementVector = new Vector2(0.5f, 1f);
        // The vector's Y drives Forward and its X drives Strafe.
        Assert.Equal((1f, 0.5f), (animator.GetFloat("Forward"), animator.GetFloat("Strafe")));
        animator.SetFloat("Forward", 7f); // a second, equal write must not set it again
        // As a float this sum is the next value above 1, so the two writes differ by one rounding
        // step. The 7 stays only if the driver compares with a tolerance.
        anim.movementVector = new Vector2(0.5f, 1f + 1e-7f);
        Assert.Equal(7f, animator.GetFloat("Forward"));
        anim.DirectHit(new Vector3(0.25f, -0.75f, 0));
        // X and Y swap places: the direction's Y of -0.75 lands in HitDirX and its X of 0.25 in
        // HitDirY.
        Assert.Equal((-0.75f, 0.25f, true), (animator.GetFloat("HitDirX"), animator.GetFloat("HitDirY"), animator.GetBool("Hit")));
    }

    [Fact]
    public void InputDirection_RoundTripsThroughItsAngles()
    {
        var input = new ActionHumanInputState();
        // Angles carry no length, so only a unit vector can come back unchanged, and then only to
        // within rounding.
        var d = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        input.direction = d;
        Assert.True(Vector3.Distance(d, input.direction) < 1e-4f);
        input.direction2d = new Vector3(-1, 0, 0);
        Assert.True(Vector3.Distance(-Vector3.UnitX, input.direction2d) < 1e-4f);
    }

    /// <summary>
    /// With ground, the box tops are at 1.5 + 0.5 = 2 and 4.5 + 0.5 = 5; the higher one plus the
    /// offset gives 5.25. Without ground, the object drops from 10 by the trace distance of 100,
    /// which the test leaves at its default, and the offset is still added: -89.75.
    /// </summary>
    [Theory]
    [InlineData(true, 5.25f)]
    [InlineData(false, 10f - 100f + 0.25f)]
    public void GroundCorrection_TakesTheHighestHit_OrFallsTraceDistWithoutGround(bool ground, float expected)
    {
        if (ground)
        {
            var low = new GameObject("Low");
            low.transform.position = new Vector3(-1, 1.5f, 0);
            low.AddComponent<BoxCollider>().size = Vector3.One;
            var high = new GameObject("High");
            high.transform.position = new Vector3(1, 4.5f, 0);
            high.AddComponent<BoxCollider>().size = Vector3.One;
        }
        var go = new GameObject("Tent");
        go.transform.position = new Vector3(0, 10, 0);
        var a = new GameObject("A").transform;
        a.SetParent(go.transform, false);
        // Each check point stands over a different box, this one over Low and the other over High,
        // so the result shows which hit is used.
        a.localPosition = new Vector3(-1, 0, 0);
        var b = new GameObject("B").transform;
        b.SetParent(go.transform, false);
        b.localPosition = new Vector3(1, 0, 0);
        var pgc = go.AddComponent<PlacementGroundCorrection>();
        pgc.checkPoints = [a, b];
        pgc.positionOffset = 0.25f;
        _host.Step();
        pgc.CorrectHeightWithChildren();
        Assert.Equal(expected, go.transform.position.Y, 3);
    }
}
