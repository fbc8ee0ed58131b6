using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Weapon;

/// <summary>One delivery of damage: amount, kinds, push, damage to props, and where it came from and struck.</summary>
public struct DamageInfo
{
    public object? weapon;
    public object? userData;
    public float damage;
    public DamageType damageType;
    public float kick;
    public float destruction;
    public Vector3 origin;
    public Vector3 hitPoint;
    public Vector3 hitNormal;
    public Collider? hitCollider;

    public readonly float distance => Vector3.Distance(hitPoint, origin);

    /// <summary>From the origin toward the hit point; zero when they coincide.</summary>
    public readonly Vector3 dir
    {
        get
        {
            var d = hitPoint - origin;
            var len = d.Length();
            return len > 1e-6f ? d / len : Vector3.Zero;
        }
    }

    public void SetHitInfo(RaycastHit hit)
    {
        hitPoint = hit.point;
        hitNormal = hit.normal;
        hitCollider = hit.collider;
    }

    public readonly bool HasFlag(DamageType flag) => (damageType & flag) != 0;
}
