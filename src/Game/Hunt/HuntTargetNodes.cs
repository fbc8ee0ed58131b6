/*
 * Decides what an animal does next and carries it out: a state's node tests for a way out, and on
 * entry sets things such as speed, destination and animation. The nodes work on one shared animal,
 * whose Hit lowers health and sets input.hit and whose count of heard shots drives the calmer
 * states. An animal starts out grazing or walking, may turn aware, runs, and ends by dying,
 * escaping or reaching the hunter, which is reported to the mission controller. Death is tested
 * ahead of a hit, because a killing shot sets both and would otherwise start a run.
 */
using System.Numerics;
using Quarry.Engine;

// The animal's states. Each transition test runs before the node's update in the same frame.

public class HuntTargetInitNode : HuntTargetFsmNode
{
    public override HuntTargetStates? CheckTransition()
    {
        _ = base.CheckTransition();
        return target.walk.target is not null ? HuntTargetStates.Walk : HuntTargetStates.Idle;
    }
}

public class HuntTargetIdleNode : HuntTargetFsmNode
{
    public override void OnEnter(HuntTargetStates from)
    {
        base.OnEnter(from);
        target.Trigger("Eat");
    }

    public override HuntTargetStates? CheckTransition()
    {
        var b = base.CheckTransition();
        if (IsDead) return HuntTargetStates.Dead;
        if (target.input.hit) return HuntTargetStates.Run;
        if (target.input.hearShotsCount >= target.shotsForAware) return HuntTargetStates.Aware;
        return b;
    }
}

public class HuntTargetWalkNode : HuntTargetFsmNode
{
    public override void OnEnter(HuntTargetStates from)
    {
        base.OnEnter(from);
        var agent = target.navMeshAgent;
        if (agent is not null)
        {
            agent.speed = target.move.walkSpeed;
            agent.updateRotation = true;
            if (target.walk.target is not null) agent.SetDestination(target.walk.target.position);
        }
        target.Trigger("Walk");
    }

    public override HuntTargetStates? CheckTransition()
    {
        var b = base.CheckTransition();
        if (IsDead) return HuntTargetStates.Dead;
        if (target.input.hit) return HuntTargetStates.Run;
        var point = target.walk.target;
        // Heard shots count only on arrival: an animal that has heard enough of them still
        // finishes its walk before it turns aware, while a hit breaks the walk off at once.
        // Without a walk point there is no arrival to test.
        if (point is not null && Vector3.Distance(target.transform.position, point.position) <= target.walk.reachDist)
            return target.input.hearShotsCount < target.shotsForAware ? HuntTargetStates.Idle : HuntTargetStates.Aware;
        return b;
    }
}

public class HuntTargetAwareNode : HuntTargetFsmNode
{
    public override void OnEnter(HuntTargetStates from)
    {
        base.OnEnter(from);
        // Takes off the shots that raised the alarm, so only the rest count towards running. With
        // both limits at 1, one shot leaves 0 and the animal stays aware until it hears another;
        // two shots heard during a walk leave 1, enough to run at the next test.
        target.input.hearShotsCount -= target.shotsForAware;
        target.Trigger("Aware");
    }

    public override HuntTargetStates? CheckTransition()
    {
        var b = base.CheckTransition();
        if (IsDead) return HuntTargetStates.Dead;
        if (target.input.hit || target.input.hearShotsCount >= target.shotsForRun) return HuntTargetStates.Run;
        return b;
    }
}

/// <summary>Flight to the escape point; reaching it removes the animal from the hunt.</summary>
public class HuntTargetRunNode : HuntTargetFsmNode
{
    public override void OnEnter(HuntTargetStates from)
    {
        base.OnEnter(from);
        if (!target) return;
        var agent = target.navMeshAgent;
        if (agent is not null)
        {
            // Chosen once, on entry: a hit that lands while the animal is already running doesn't
            // change its speed.
            agent.speed = target.input.hit ? target.move.hittenSpeed : target.move.runSpeed;
            if (target.move.target is not null) agent.SetDestination(target.move.target.position);
        }
        target.Trigger("Run");
    }

    public override HuntTargetStates? CheckTransition()
    {
        var b = base.CheckTransition();
        return IsDead ? HuntTargetStates.Dead : b;
    }

    protected override void UpdateState(float dt)
    {
        base.UpdateState(dt);
        var escape = target.move.target;
        // Without an escape point there is no arrival. The destroyed test keeps an animal that has
        // already escaped from being reported again.
        if (escape is null || target.gameObject.isDestroyed) return;
        if (Vector3.Distance(target.transform.position, escape.position) > target.move.reachDist) return;
        MissionController.Instance?.TargetEscaped(target.huntTargetType);
        EngineObject.Destroy(target.gameObject);
    }
}

/// <summary>A charge at the point where the hunter's gun stood when the animal started running.</summary>
public class HuntTargetAggressiveRunNode : HuntTargetFsmNode
{
    private Transform? _player;

    public override void OnEnter(HuntTargetStates from)
    {
        base.OnEnter(from);
        var agent = target.navMeshAgent;
        if (target.input.hit && agent is not null) agent.speed = target.move.hittenSpeed;
        _player = EngineObject.FindObjectOfType<WeaponGun>()?.transform;
        if (_player is not null && agent is not null) agent.SetDestination(_player.position);
        target.Trigger("Run");
    }

    public override HuntTargetStates? CheckTransition()
    {
        var b = base.CheckTransition();
        return IsDead ? HuntTargetStates.Dead : b;
    }

    protected override void UpdateState(float dt)
    {
        base.UpdateState(dt);
        if (!_player) return;
        // Measured to where the gun is now, although the course was set only once, on entry.
        if (Vector3.Distance(target.transform.position, _player!.position) > target.move.reachDist) return;
        if (target.navMeshAgent is not null) target.navMeshAgent.isStopped = true;
        target.Trigger("Attack");
        MissionController.Instance?.Killed();
    }
}

public class HuntTargetDeadNode : HuntTargetFsmNode
{
    public override void OnEnter(HuntTargetStates from)
    {
        base.OnEnter(from);
        if (target.hasKey && target.aimPoint is not null) HuntServices.Current.SpawnKeyMarker(target.aimPoint.position);
        // The hit type is still that of the killing shot, since Hit returns early for a dead
        // animal and can't overwrite it.
        MissionController.Instance?.TargetKilled(target.huntTargetType, target.input.hitType, target.hasKey);
        if (target.navMeshAgent is not null) target.navMeshAgent.isStopped = true;
        target.Trigger("Dead");
        // Hides only the key's model; hasKey stays set.
        target.HideKey();
    }
}
