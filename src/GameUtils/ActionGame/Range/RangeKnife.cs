/*
 * Supplies a melee weapon's timings through two overrides, counts swings in OnAttack and, in
 * OnDamage, traces along the wielder's facing and hands the target found a Cut damage record.
 */
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Weapon;
using Quillon.GameUtils.Weapon.Components;

namespace Quillon.GameUtils.ActionGame.Range;

/// <summary>A blade: a swing every <see cref="period"/>, the blow a moment later along the owner's facing.</summary>
public class RangeKnife : AbstractMeleeWeapon
{
    public string displayName = "Knife";
    public float period = 0.6f;
    public float delay = 0.2f;
    public float reach = 1.6f;
    public float damage = 60f;
    public float destruction = 30f;
    public float kick = 60f;
    public LayerMask hitMask = Physics.DefaultRaycastLayers;
    public Transform? owner;
    public int swings;

    public override float attackPeriod => period;
    public override float damageDelay => delay;

    public override void OnAttack() => swings++;

    public override void OnDamage()
    {
        // Starts 1.1 above the owner's position and 0.45 ahead of it, so a full 1.6 reach ends
        // 2.05 ahead; without an owner the knife's own transform serves.
        var from = (owner ?? transform).position + new Vector3(0f, 1.1f, 0f) + (owner ?? transform).forward * 0.45f;
        var dir = (owner ?? transform).forward;
        AttackUtils.AttackTraceParent(from, dir, reach, hitMask, null,
            (hit, target) => target.Damage(DamageComponentUtils.TraceRecord(DamageType.Cut, damage, destruction, kick, from, hit)));
    }
}
