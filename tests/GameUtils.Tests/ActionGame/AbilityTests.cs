/*
 * Checks an ability's cycle from Idle through Prepare, Activation, Perform and Cooldown. The host
 * is never stepped here; the machine moves only when Run calls UpdateAbility, and ProbeAbility
 * reports a fixed frame length of its own. Tests ask for things through Activate or the input
 * flags, run a number of updates and compare the nodes that Run recorded after each one.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.Ability;

namespace Quarry.GameUtils.Tests.ActionGame;

/// <summary>An ability with a settable cooldown whose phases may wait for the test to finish them.</summary>
public sealed class ProbeAbility : AbstractAbility
{
    public float cooldownLength;
    public bool allowed = true;
    public bool timedPhases;
    /// <summary>
    /// Seconds that one update counts, whatever the host's TimeStep: a cooldown of 2 s takes four
    /// updates.
    /// </summary>
    public float step = 0.5f;
    public int performed;

    public override float deltaTime => step;
    public override float maxCooldown => cooldownLength;
    public override bool canBeActivated => allowed;

    protected override void Awake() => _fsm = new AbilityFsm(this, AbilityStates.Idle);

    public override void StartPrepare()
    {
        // Holding the flag at false keeps the machine in Prepare until FinishPrepare is called or
        // an interrupt arrives; the base version lets the phase end after one update.
        if (timedPhases) state.prepareFinished = false;
        else base.StartPrepare();
    }

    public override void StartActivation()
    {
        // In these tests a timed activation is left only through an interrupt, since none of them
        // finishes it.
        if (timedPhases) state.activationFinished = false;
        else base.StartActivation();
    }

    public override void Perform() => performed++;
}

/// <summary>The ability's cycle, refused and interrupted activations, and cooldown timing.</summary>
public sealed class AbilityTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The length is set after the component exists. That is early enough because maxCooldown reads
    /// the field on each access.
    /// </summary>
    private static ProbeAbility Make(float cooldown = 0f) => new GameObject("Ability").AddComponent<ProbeAbility>().With(a => a.cooldownLength = cooldown);

    private static List<AbilityStates> Run(AbstractAbility a, int steps)
    {
        var seen = new List<AbilityStates>();
        for (var i = 0; i < steps; i++)
        {
            a.UpdateAbility();
            // Recorded after the update, so the first entry is where the first update led, not the
            // node it started from.
            seen.Add(a._fsm!.SelectedNode);
        }
        return seen;
    }

    [Fact]
    public void BasePhases_TakeOneStepEach_PerformOnce_ThenCoolDownForMaxCooldown()
    {
        var a = Make(cooldown: 2f);
        a.Activate();
        Assert.Equal([AbilityStates.Prepare, AbilityStates.Activation, AbilityStates.Perform, AbilityStates.Cooldown], Run(a, 4));
        Assert.Equal(1, a.performed);
        Assert.False(a.available);
        a.Activate(); // during the cooldown: dropped when Idle is entered
        // the Cooldown node's own first update already counted 0.5 s; three more bring it to 0
        Assert.Equal([AbilityStates.Cooldown, AbilityStates.Cooldown, AbilityStates.Cooldown], Run(a, 3));
        Assert.True(a.available);
        Assert.Equal([AbilityStates.Idle, AbilityStates.Idle, AbilityStates.Idle], Run(a, 3));
        Assert.False(a.input.activate);
        Assert.Equal(1, a.performed);
    }

    [Fact]
    public void Activate_OnTheCooldownsLastFrame_IsKeptAndStartsTheNextCycle()
    {
        var a = Make(cooldown: 1f);
        a.Activate();
        Run(a, 4); // into Cooldown, 0.5 s counted
        Run(a, 1); // 0 left: the ability reports itself available this frame
        Assert.Equal(AbilityStates.Cooldown, a._fsm!.SelectedNode);
        Assert.True(a.available);
        a.Activate();
        // Asked for once the cooldown had reached 0, the request survives the pass through Idle,
        // which takes one update of its own. A request made while time was still left is dropped
        // there instead.
        Assert.Equal([AbilityStates.Idle, AbilityStates.Prepare, AbilityStates.Activation, AbilityStates.Perform], Run(a, 4));
        Assert.Equal(2, a.performed);
    }

    [Theory]
    [InlineData(AbilityStates.Prepare)]
    [InlineData(AbilityStates.Activation)]
    public void Interrupt_DuringAPhase_GoesToCooldownWithoutPerforming(AbilityStates phase)
    {
        var a = Make(cooldown: 1f);
        a.timedPhases = true;
        a.Activate();
        Run(a, 1);
        if (phase == AbilityStates.Activation)
        {
            a.FinishPrepare();
            Run(a, 1);
        }
        Assert.Equal(phase, a._fsm!.SelectedNode);
        Run(a, 3);
        Assert.Equal(phase, a._fsm.SelectedNode); // waits for its phase to finish
        a.input.interrupt = true;
        Run(a, 1);
        Assert.Equal(AbilityStates.Cooldown, a._fsm.SelectedNode);
        Assert.Equal(0, a.performed);
        // Entering Cooldown counted 0.5 of the 1 s. The first of these updates reaches 0, the
        // second moves to Idle and the third stays there, with the interrupt flag cleared.
        Run(a, 3);
        Assert.Equal(AbilityStates.Idle, a._fsm.SelectedNode);
        Assert.False(a.input.interrupt);
    }

    [Fact]
    public void Activate_WhileItCannotBeActivated_IsClearedAndNothingHappens()
    {
        var a = Make();
        a.allowed = false;
        a.Activate();
        Assert.Equal([AbilityStates.Idle], Run(a, 1));
        Assert.False(a.input.activate);
        // Allowing it afterwards shows that the refused request is not remembered.
        a.allowed = true;
        Assert.Equal([AbilityStates.Idle], Run(a, 1));
        Assert.Equal(0, a.performed);
    }

    [Fact]
    public void Reset_ClearsCooldownAndFlags_WithoutMovingTheMachine()
    {
        var a = Make(cooldown: 5f);
        a.Activate();
        Run(a, 4);
        // About 4.5 s of the cooldown are left here. Reset clears them but leaves the node alone,
        // so it takes the next update to reach Idle.
        a.Reset();
        Assert.Equal(AbilityStates.Cooldown, a._fsm!.SelectedNode);
        Assert.Equal(default, a.state);
        Assert.True(a.available);
        Assert.Equal([AbilityStates.Idle], Run(a, 1));
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Configures an object inside an expression and hands back the same instance. T should be a
    /// class: a struct would be passed to setup by value and its changes lost.
    /// </summary>
    public static T With<T>(this T t, Action<T> setup)
    {
        setup(t);
        return t;
    }
}
