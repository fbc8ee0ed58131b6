/*
 * Runs a melee weapon on its own clock: WeaponUpdate starts a swing when the period allows, then
 * counts down the delay that ends in OnDamage.
 */
namespace Quillon.GameUtils.Weapon;

/// <summary>A weapon that attacks every <see cref="attackPeriod"/> while held and deals its blow <see cref="damageDelay"/> after each swing.</summary>
public abstract class AbstractMeleeWeapon : BaseWeapon
{
    public float _time;
    public MeleeWeaponState state;
    public MeleeWeaponInputState input;

    public override void InputAttack(bool attack) => input.attack = attack;

    public override void WeaponUpdate(float dt)
    {
        _time += dt;
        if (input.attack) UpdateAttack();
        // Zero means no blow is pending, so damageDelay must be above 0. A swing begun in this
        // update is already counted down by its dt.
        if (state.nextDamageDelay > 0f)
        {
            state.nextDamageDelay -= dt;
            if (state.nextDamageDelay <= 0f)
            {
                state.nextDamageDelay = 0f;
                OnDamage();
            }
        }
    }

    public virtual float time => _time;

    public virtual float attackPeriod => 1f;

    public virtual float damageDelay => 0.5f;

    public virtual void OnAttack()
    {
    }

    public virtual void OnDamage()
    {
    }

    public void UpdateAttack()
    {
        if (!AttackUtils.UpdateAttackTime(ref state.nextAttackTimestamp, attackPeriod, time)) return;
        // Replaces the delay of a blow that has not landed yet.
        state.nextDamageDelay = damageDelay;
        OnAttack();
    }
}
