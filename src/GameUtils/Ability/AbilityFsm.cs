/*
 * Runs an ability from Idle through Prepare, Activation and Perform to Cooldown and back to Idle.
 * The nodes keep no progress of their own: they read and write the ability's input, state and
 * _readyRequest, call its virtual phase methods, and name the next phase in CheckTransition, where
 * null means stay. An interrupt during Prepare or Activation leads straight to Cooldown, so
 * Perform is skipped.
 */
using Quillon.GameUtils.FSM;

namespace Quillon.GameUtils.Ability;

/// <summary>The ability's cycle: one node per phase, each holding the ability.</summary>
public class AbilityFsm : SelfCheckFsm<AbilityStates, AbilityFsmNode>
{
    public AbilityFsm(AbstractAbility ability, AbilityStates startState)
    {
        SetNode(AbilityStates.Idle, new AbilityIdleNode { target = ability });
        SetNode(AbilityStates.Cooldown, new AbilityCooldownNode { target = ability });
        SetNode(AbilityStates.Prepare, new AbilityPrepareNode { target = ability });
        SetNode(AbilityStates.Activation, new AbilityActivationNode { target = ability });
        SetNode(AbilityStates.Perform, new AbilityPerformNode { target = ability });
        Start(startState);
    }

    public override bool Equals(AbilityStates key1, AbilityStates key2) => key1 == key2;
}

/// <summary>Base of the ability's nodes; every slot does nothing.</summary>
public class AbilityFsmNode : FsmNode<AbilityStates, AbstractAbility>
{
    /// <summary>The ability this node drives (the machine's target).</summary>
    public AbstractAbility ability
    {
        get => target;
        set => target = value;
    }
}

/// <summary>Waits for an activation; requests that do not lead out are dropped.</summary>
public class AbilityIdleNode : AbilityFsmNode
{
    public override void OnEnter(AbilityStates from)
    {
        // A request made while cooldown time remained, or during another phase, is dropped here.
        // _readyRequest marks one made when the ability was ready, which must survive the entry.
        if (!ability._readyRequest) ability.input.activate = false;
        ability.StartIdle();
    }

    public override void OnExit(AbilityStates to) => ability.input.interrupt = false;

    protected override void UpdateState(float dt)
    {
        if (!ability._readyRequest) ability.input.activate = false;
        ability.input.interrupt = false;
    }

    public override AbilityStates? CheckTransition()
    {
        // The protection lasts for one check: if canBeActivated refuses, the next UpdateState
        // clears the request, so it does not fire later by itself.
        ability._readyRequest = false;
        return ability.input.activate && ability.canBeActivated ? AbilityStates.Prepare : null;
    }
}

public class AbilityPrepareNode : AbilityFsmNode
{
    public override void OnEnter(AbilityStates from) => ability.StartPrepare();

    protected override void UpdateState(float dt) => ability.UpdatePrepare(dt);

    public override AbilityStates? CheckTransition()
    {
        // Tested first, so an interrupt wins even when the preparation has already finished.
        if (ability.input.interrupt) return AbilityStates.Cooldown;
        // The nodes do not clear this flag between cycles, so a StartPrepare that takes time has
        // to set it to false until FinishPrepare is called.
        return ability.state.prepareFinished ? AbilityStates.Activation : null;
    }
}

public class AbilityActivationNode : AbilityFsmNode
{
    public override void OnEnter(AbilityStates from) => ability.StartActivation();

    protected override void UpdateState(float dt) => ability.UpdateActivation(dt);

    public override AbilityStates? CheckTransition()
    {
        if (ability.input.interrupt) return AbilityStates.Cooldown;
        return ability.state.activationFinished ? AbilityStates.Perform : null;
    }
}

public class AbilityPerformNode : AbilityFsmNode
{
    public override void OnEnter(AbilityStates from) => ability.Perform();

    /// <summary>
    /// The work is done on entry, so the phase is left at its first check.
    /// </summary>
    public override AbilityStates? CheckTransition() => AbilityStates.Cooldown;
}

public class AbilityCooldownNode : AbilityFsmNode
{
    public override void OnEnter(AbilityStates from) => ability.StartCooldown();

    protected override void UpdateState(float dt) => ability.UpdateCooldown(dt);

    /// <summary>
    /// Reads the virtual cooldown rather than state.cooldown, so an override decides when the
    /// ability is ready. With the default maxCooldown of 0 the phase ends at its first check.
    /// </summary>
    public override AbilityStates? CheckTransition() => ability.cooldown <= 0f ? AbilityStates.Idle : null;
}
