/*
 * Plain value types for melee attack state and input; assigning one copies it.
 */
namespace Quillon.GameUtils.Weapon;

public struct MeleeWeaponState
{
    public float nextAttackTimestamp;
    public float nextDamageDelay;
}

public struct MeleeWeaponInputState
{
    public bool attack;
}
