/*
 * Turns an activation into one blast: GrenadeUtils gathers the targets and passes over those
 * behind an obstacle, and DamageComponentUtils scales the three amounts for each one left.
 */
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Weapon.Components;

/// <summary>When fired, damages every damageable within <see cref="explosionRadius"/> that the centre can see, less with distance.</summary>
public class ExplosionAction : ActivatorAction
{
    public Transform? explosionCenter;
    public DamageType explosionDamageType = DamageType.Explosion;
    public float explosionDamage;
    public float explosionDestruction;
    public float explosionKick;
    public LayerMask explosionObstacleMask;
    public LayerMask explosionTargetsMask = Physics.DefaultRaycastLayers;
    public float explosionRadius;
    /// <summary>
    /// Read at distance / radius: at distance 2 of radius 4 the default line gives 0.5, so 100
    /// damage becomes 50.
    /// </summary>
    public AnimationCurve damageCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);

    protected override void Awake() => explosionCenter ??= transform;

    protected override void InternalActivate()
    {
        if (explosionRadius <= 0f) return;
        var center = (explosionCenter ?? transform).position;
        // The targets are produced lazily, so a collider that stops existing before its turn is
        // skipped.
        GrenadeUtils.Explode(center, GrenadeUtils.GetExplosionTargets(center, explosionRadius, explosionTargetsMask), explosionObstacleMask,
            d => DamageComponentUtils.ExplosionRecord(d, explosionRadius, damageCurve, explosionDamageType, explosionDamage, explosionKick, explosionDestruction));
    }
}
