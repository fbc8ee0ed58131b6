using Quarry.Engine;
using Quillon.GameUtils.Weapon.Components;

namespace Quillon.GameUtils.Weapon.Damageable;

/// <summary>A destructible that explodes when it breaks, which may set off others in reach.</summary>
public class PhysExplosiveDestructible : PhysDestructibleDamageable
{
    public Transform? explosionCenter;
    public DamageType explosionDamageType = DamageType.Explosion;
    public float explosionDamage;
    public float explosionDestruction;
    public float explosionKick;
    public float explosionRadius;
    public AnimationCurve damageCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public LayerMask explosionTargetsMask = Physics.DefaultRaycastLayers;
    public LayerMask explosionObstacleMask;

    protected override void Awake()
    {
        base.Awake();
        explosionCenter ??= transform;
    }

    public override void Death()
    {
        base.Death();
        if (explosionDamage <= 0f || explosionRadius <= 0f) return;
        var center = (explosionCenter ?? transform).position;
        GrenadeUtils.Explode(center, GrenadeUtils.GetExplosionTargets(center, explosionRadius, explosionTargetsMask), explosionObstacleMask,
            d => DamageComponentUtils.ExplosionRecord(d, explosionRadius, damageCurve, explosionDamageType, explosionDamage, explosionKick, explosionDestruction));
    }
}
