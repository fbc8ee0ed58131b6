using Quarry.Engine;

namespace Quillon.GameUtils.Weapon;

/// <summary>A weapon its owner drives: the attack input and one update per frame with the frame time.</summary>
public abstract class BaseWeapon : Behaviour
{
    public virtual void InputAttack(bool attack)
    {
    }

    public virtual void WeaponUpdate(float dt)
    {
    }
}
