using Quillon.GameUtils.FSM;

namespace Quillon.GameUtils.ActionGame;

/// <summary>Base of the human's nodes; every slot does nothing.</summary>
public class ActionHumanFsmNode : FsmNode<ActionHumanStates, AbstractActionHuman>
{
    /// <summary>The human this node drives (the machine's target).</summary>
    public AbstractActionHuman human
    {
        get => target;
        set => target = value;
    }
}

/// <summary>Any living state: the alive update, and death once the human is dead.</summary>
public class HumanAliveNode : ActionHumanFsmNode
{
    protected override void UpdateState(float dt) => human.AliveUpdate(dt);

    public override ActionHumanStates? CheckTransition() => human.state.isDead ? ActionHumanStates.Death : null;
}

/// <summary>A movement mode: turns and moves the human, attacks while asked, and starts actions and mode changes.</summary>
public class HumanMovementNode : HumanAliveNode
{
    protected override void UpdateState(float dt)
    {
        human.AliveUpdate(dt);
        UpdateDirection();
        UpdateHumanMovement();
        if (human.input.attack) human.PerformAttack();
    }

    public override ActionHumanStates? CheckTransition()
    {
        var input = human.input;
        if (human.state.isDead) return ActionHumanStates.Death;
        if (CustomMovementTransitions(out var custom)) return custom;
        if (input.jump) return ActionHumanStates.Jump;
        if (input.pickup) return ActionHumanStates.Pickup;
        if (input.use) return ActionHumanStates.Use;
        if (input.interact) return ActionHumanStates.Interact;
        var mode = (int)input.movementMode;
        if (mode is >= 0 and <= 6) return (ActionHumanStates)mode;
        return base.CheckTransition();
    }

    /// <summary>A state this node moves to before the usual tests; none in the base.</summary>
    public virtual bool CustomMovementTransitions(out ActionHumanStates newState)
    {
        newState = default;
        return false;
    }

    public virtual void UpdateDirection() => human.ApplyInputDirection();

    public virtual void UpdateHumanMovement() => human.UpdateMovementParams(human.input.localMovementVec, human.input.aimPitch);
}

/// <summary>A movement node that switches the human to its own mode on entry.</summary>
public abstract class HumanModeNode : HumanMovementNode
{
    protected abstract HumanActionAnimation.MovementMode mode { get; }

    public override void OnEnter(ActionHumanStates from) => human.SwitchMovementMode(mode);
}

public class HumanWalkNode : HumanModeNode
{
    protected override HumanActionAnimation.MovementMode mode => HumanActionAnimation.MovementMode.Walk;
}

public class HumanRunNode : HumanModeNode
{
    protected override HumanActionAnimation.MovementMode mode => HumanActionAnimation.MovementMode.Run;
}

public class HumanCrouchNode : HumanModeNode
{
    protected override HumanActionAnimation.MovementMode mode => HumanActionAnimation.MovementMode.Crouch;
}

public class HumanSprintNode : HumanModeNode
{
    protected override HumanActionAnimation.MovementMode mode => HumanActionAnimation.MovementMode.Sprint;
}

public class HumanCrawlNode : HumanModeNode
{
    protected override HumanActionAnimation.MovementMode mode => HumanActionAnimation.MovementMode.Crawl;
}

public class HumanClimbLadderNode : HumanModeNode
{
    protected override HumanActionAnimation.MovementMode mode => HumanActionAnimation.MovementMode.ClimbLadder;
}

public class HumanSwimNode : HumanModeNode
{
    protected override HumanActionAnimation.MovementMode mode => HumanActionAnimation.MovementMode.Swim;
}

/// <summary>Moves on during the jump and goes back where it came from once the jump has finished.</summary>
public class HumanJumpNode : HumanMovementNode
{
    private ActionHumanStates _returnState;

    public override void OnEnter(ActionHumanStates from)
    {
        _returnState = from;
        human.Jump();
    }

    public override bool CustomMovementTransitions(out ActionHumanStates newState)
    {
        newState = human.state.inJump ? ActionHumanStates.Jump : _returnState;
        return true;
    }

    protected override void UpdateState(float dt)
    {
        base.UpdateState(dt);
        human.JumpUpdate(dt);
    }
}

/// <summary>A one-shot action that lasts while its flag is set, then returns to the state it came from.</summary>
public abstract class HumanActionNode : HumanAliveNode
{
    private ActionHumanStates _returnState;

    protected abstract bool inAction { get; }

    public override void OnEnter(ActionHumanStates from)
    {
        ClearRequest();
        _returnState = from;
        StartAction();
    }

    protected abstract void ClearRequest();

    protected abstract void StartAction();

    public override ActionHumanStates? CheckTransition() => inAction ? null : _returnState;
}

public class HumanPickupNode : HumanActionNode
{
    protected override bool inAction => human.state.inPickup;

    protected override void ClearRequest() => human.input.pickup = false;

    protected override void StartAction() => human.Pickup();
}

public class HumanUseNode : HumanActionNode
{
    protected override bool inAction => human.state.inUse;

    protected override void ClearRequest() => human.input.use = false;

    protected override void StartAction() => human.Use();
}

public class HumanInteractNode : HumanActionNode
{
    protected override bool inAction => human.state.inInteraction;

    protected override void ClearRequest() => human.input.interact = false;

    protected override void StartAction() => human.Interact();
}

/// <summary>Dead until the human is revived, then the revive state.</summary>
public class HumanDeathNode : ActionHumanFsmNode
{
    public override void OnEnter(ActionHumanStates from) => human.OnDeath();

    public override void OnExit(ActionHumanStates to) => human.OnRevive();

    public override ActionHumanStates? CheckTransition() => human.state.isDead ? null : human.GetReviveState();
}
