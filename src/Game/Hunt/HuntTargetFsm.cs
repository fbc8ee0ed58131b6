using Quillon.GameUtils.FSM;

/// <summary>An animal's machine: Init, Idle, Walk, Aware, Run (to the escape point) and Dead.</summary>
public class HuntTargetFsm : SelfCheckFsm<HuntTargetStates, HuntTargetFsmNode>
{
    public HuntTargetFsm(HuntTarget target, HuntTargetStates startState)
    {
        SetNode(HuntTargetStates.Init, new HuntTargetInitNode { target = target });
        SetNode(HuntTargetStates.Idle, new HuntTargetIdleNode { target = target });
        SetNode(HuntTargetStates.Walk, new HuntTargetWalkNode { target = target });
        SetNode(HuntTargetStates.Aware, new HuntTargetAwareNode { target = target });
        SetNode(HuntTargetStates.Run, new HuntTargetRunNode { target = target });
        SetNode(HuntTargetStates.Dead, new HuntTargetDeadNode { target = target });
        Start(startState);
    }

    public override bool Equals(HuntTargetStates key1, HuntTargetStates key2) => key1 == key2;
}

/// <summary>The machine of an animal that charges the hunter instead of fleeing.</summary>
public class AggressiveHuntTargetFsm : HuntTargetFsm
{
    public AggressiveHuntTargetFsm(HuntTarget target, HuntTargetStates startState)
        : base(target, startState)
    {
        SetNode(HuntTargetStates.Run, new HuntTargetAggressiveRunNode { target = target });
    }
}

/// <summary>Common base of the animal's nodes.</summary>
public class HuntTargetFsmNode : FsmNode<HuntTargetStates, HuntTarget>
{
    /// <summary>Dead for the machine: below zero (zero is still alive).</summary>
    protected bool IsDead => target.health < 0;
}
