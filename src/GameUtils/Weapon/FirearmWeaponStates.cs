namespace Quillon.GameUtils.Weapon;

public enum FirearmWeaponStates
{
    Idle = 0,
    Fire = 1,
    Reload = 2,
    Blocked = 3,
    TriggerLocked = 4,
}

/// <summary>A firearm's condition: the next shot's time, the spread, the rounds and the two flags.</summary>
public struct FirearmWeaponState
{
    public float nextFireTimestamp;
    public float fireCone;
    public int clipFill;
    public int remainAmmo;
    public bool triggerBlocked;
    public bool reloadFinished;
}

/// <summary>What the owner asks of the firearm this frame.</summary>
public struct FirearmWeaponInputState
{
    public bool block;
    public bool fire;
    public bool reload;
}
