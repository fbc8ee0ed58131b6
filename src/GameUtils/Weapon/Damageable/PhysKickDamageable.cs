/*
 * Turns a damage record into a bullet hole and a force on a rigidbody. The record's damage and
 * destruction are not read here; a subclass with health overrides Damage and calls this one for
 * the push.
 */
using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Weapon.Damageable;

/// <summary>A physical prop that takes pushes and, from projectiles, bullet holes that stay on it.</summary>
public class PhysKickDamageable : Behaviour, IDamageable
{
    public Transform? explosionDamageTransform;
    public Rigidbody? physRigidbody;
    public bool findParentRigidbody;
    public float kickScale = 1f;
    public GameObject? bulletHoleFxPrefab;
    public float holeFxDuration;

    public Vector3 damagePoint => (explosionDamageTransform ?? transform).position;

    protected override void Awake()
    {
        explosionDamageTransform ??= transform;
        this.CheckInit(ref physRigidbody);
    }

    public virtual void Damage(DamageInfo damageInfo)
    {
        if (damageInfo.HasFlag(DamageType.Projectile) && bulletHoleFxPrefab is not null)
        {
            var hole = Instantiate(bulletHoleFxPrefab, damageInfo.hitPoint, Quat.LookRotation(damageInfo.hitNormal), transform);
            if (holeFxDuration > 0f) Destroy(hole, holeFxDuration);
        }
        // A kick of 10 with a kickScale of 0.5 pushes with 5; a zero or negative product pushes
        // nothing.
        var force = damageInfo.kick * kickScale;
        if (force <= 0f) return;
        var body = physRigidbody;
        // The search result replaces physRigidbody even when it is null, and then nothing is
        // pushed.
        if (findParentRigidbody && damageInfo.hitCollider is not null) body = damageInfo.hitCollider.GetComponentInParent<Rigidbody>();
        body?.AddForceAtPosition(damageInfo.dir * force, damageInfo.hitPoint);
    }
}
