using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Weapon.Components;

/// <summary>A hit activator that damages the damageable it strikes, or plays the obstacle effect on anything else.</summary>
public class HitDamageActivator : HitActivator
{
    public DamageType damageType = DamageType.Projectile;
    public float damage;
    public float destruction;
    public float kick;
    public GameObject? obstacleHitFxPrefab;

    protected override void OnAttackHit(RaycastHit hitInfo) => AttackUtils.AttackTraceParent(hitInfo, OnAttackHitObstacle, OnDamage);

    /// <summary>Struck something that takes no damage.</summary>
    protected virtual void OnAttackHitObstacle(RaycastHit hit) => DamageComponentUtils.PlayObstacleFx(obstacleHitFxPrefab, hit);

    protected virtual void OnDamage(RaycastHit hit, IDamageable damageable) =>
        damageable.Damage(DamageComponentUtils.TraceRecord(damageType, damage, destruction, kick, hitStart?.position ?? transform.position, hit));
}
