using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Weapon.Components;

/// <summary>When fired, traces from <see cref="hitStart"/> to <see cref="hitEnd"/> and damages what it strikes; an obstacle gets the hit effect.</summary>
public class DamageRayAction : ActivatorAction
{
    public LayerMask hitMask = Physics.DefaultRaycastLayers;
    public Transform? hitStart;
    public Transform? hitEnd;
    public DamageType damageType = DamageType.Projectile;
    public float damage;
    public float destruction;
    public float kick;
    public GameObject? obstacleHitFxPrefab;

    protected override void InternalActivate()
    {
        if (hitStart is null || hitEnd is null) return;
        var origin = hitStart.position;
        AttackUtils.AttackTraceParent(origin, hitEnd.position, hitMask,
            hit => DamageComponentUtils.PlayObstacleFx(obstacleHitFxPrefab, hit),
            (hit, target) => target.Damage(DamageComponentUtils.TraceRecord(damageType, damage, destruction, kick, origin, hit)));
    }
}
