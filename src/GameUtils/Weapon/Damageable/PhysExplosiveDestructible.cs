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

    private bool _exploding;

    protected override void Awake()
    {
        base.Awake();
        explosionCenter ??= transform;
    }

    public override void Death()
    {
        base.Death();
        // A blast that comes back to this prop (through a chain of barrels) kills it again but does not explode it
        // again while its own blast is still going out, so two barrels can't set each other off forever.
        if (explosionDamage <= 0f || explosionRadius <= 0f || _exploding) return;
        _exploding = true;
        try
        {
            var center = (explosionCenter ?? transform).position;
            var targets = GrenadeUtils.GetExplosionTargets(center, explosionRadius, explosionTargetsMask).Where(t => !ReferenceEquals(t, this));
            GrenadeUtils.Explode(center, targets, explosionObstacleMask,
                d => DamageComponentUtils.ExplosionRecord(d, explosionRadius, damageCurve, explosionDamageType, explosionDamage, explosionKick, explosionDestruction));
        }
        finally
        {
            _exploding = false;
        }
    }
}
