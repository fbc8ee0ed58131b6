/*
 * Chooses what a firearm does next from its input, its clip and the flags in its state. The nodes
 * keep no data of their own: they share one weapon, and each CheckTransition names the next state
 * or returns null to stay. Where several conditions hold, the order of the tests decides. Fire and
 * Reload also drive the weapon, through UpdateFire and StartReload, and flags that must not
 * outlive a state are cleared in OnExit.
 */
using Quillon.GameUtils.FSM;

namespace Quillon.GameUtils.Weapon;

/// <summary>The firearm's machine: idle, firing, reloading, blocked, or waiting for the trigger to be released.</summary>
public class FirearmFsm : SelfCheckFsm<FirearmWeaponStates, FirearmFsmNode>
{
    public FirearmFsm(AbstractFirearmWeapon weapon)
    {
        SetNode(FirearmWeaponStates.Idle, new FirearmIdleNode { target = weapon });
        SetNode(FirearmWeaponStates.Fire, new FirearmFireNode { target = weapon });
        SetNode(FirearmWeaponStates.Reload, new FirearmReloadNode { target = weapon });
        SetNode(FirearmWeaponStates.Blocked, new FirearmBlockedNode { target = weapon });
        SetNode(FirearmWeaponStates.TriggerLocked, new FirearmTriggerLockedNode { target = weapon });
        Start(FirearmWeaponStates.Idle);
    }

    public override bool Equals(FirearmWeaponStates key1, FirearmWeaponStates key2) => key1 == key2;
}

/// <summary>Base of the firearm's nodes; every slot does nothing.</summary>
public class FirearmFsmNode : FsmNode<FirearmWeaponStates, AbstractFirearmWeapon>
{
    /// <summary>The weapon this node drives (the machine's target).</summary>
    public AbstractFirearmWeapon weapon
    {
        get => target;
        set => target = value;
    }
}

public class FirearmIdleNode : FirearmFsmNode
{
    public override FirearmWeaponStates? CheckTransition()
    {
        if (weapon.input.block) return FirearmWeaponStates.Blocked;
        // Tested before the fire input, so an empty clip that can't be reloaded keeps the weapon
        // idle even with the trigger held.
        if (weapon.isClipEmpty) return weapon.canReload ? FirearmWeaponStates.Reload : null;
        if (weapon.input.reload) return FirearmWeaponStates.Reload;
        if (weapon.input.fire) return FirearmWeaponStates.Fire;
        return null;
    }
}

public class FirearmFireNode : FirearmFsmNode
{
    public override FirearmWeaponStates? CheckTransition()
    {
        // Tested first, so a held trigger can't keep the weapon in Fire once the flag is set.
        if (weapon.state.triggerBlocked) return FirearmWeaponStates.TriggerLocked;
        if (weapon.input.block) return FirearmWeaponStates.Blocked;
        if (weapon.isClipEmpty) return weapon.canReload ? FirearmWeaponStates.Reload : FirearmWeaponStates.Idle;
        if (weapon.input.reload) return FirearmWeaponStates.Reload;
        return weapon.input.fire ? null : FirearmWeaponStates.Idle;
    }

    protected override void UpdateState(float dt) => weapon.UpdateFire();
}

public class FirearmReloadNode : FirearmFsmNode
{
    public override void OnEnter(FirearmWeaponStates from) => weapon.StartReload();

    public override void OnExit(FirearmWeaponStates to)
    {
        // Left true, this would end the next reload at its first check. Clearing the request below
        // also drops one made during the reload, which would otherwise start another from Idle.
        weapon.state.reloadFinished = false;
        weapon.input.reload = false;
    }

    public override FirearmWeaponStates? CheckTransition() => weapon.state.reloadFinished ? FirearmWeaponStates.Idle : null;
}

public class FirearmBlockedNode : FirearmFsmNode
{
    public override FirearmWeaponStates? CheckTransition() => weapon.input.block ? null : FirearmWeaponStates.Idle;
}

/// <summary>After a single shot: waits for the trigger's release. An empty clip reloads only when there is a reserve.</summary>
public class FirearmTriggerLockedNode : FirearmFsmNode
{
    /// <summary>
    /// Left set, the flag would send the next Fire straight back here.
    /// </summary>
    public override void OnExit(FirearmWeaponStates to) => weapon.state.triggerBlocked = false;

    public override FirearmWeaponStates? CheckTransition()
    {
        // Tested before the release, so a reload can start with the trigger still held; if it is
        // held afterwards too, firing resumes through Idle.
        if ((weapon.isClipEmpty && weapon.canReload) || weapon.input.reload) return FirearmWeaponStates.Reload;
        return weapon.input.fire ? null : FirearmWeaponStates.Idle;
    }
}
