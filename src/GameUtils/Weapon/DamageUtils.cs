using System.Numerics;
using Quarry.Engine;
using Quillon.GameUtils.Misc;

namespace Quillon.GameUtils.Weapon;

/// <summary>Health arithmetic and damage to ragdoll parts.</summary>
public static class DamageUtils
{
    /// <summary>Takes <paramref name="damage"/> from a living health; true only for the hit that brings it to 0.</summary>
    public static bool Damage(ref float health, float damage)
    {
        if (health <= 0f) return false;
        health = MathF.Max(health - damage, 0f);
        return health <= 0f;
    }

    public static bool Damage(ref int health, int damage)
    {
        if (health <= 0) return false;
        health = Math.Max(health - damage, 0);
        return health <= 0;
    }

    /// <summary>The new health; <paramref name="dead"/> is true whenever it is 0, also when it already was.</summary>
    public static float Damage(float health, float damage, out bool dead)
    {
        if (health <= 0f)
        {
            dead = true;
            return 0f;
        }
        var r = MathF.Max(health - damage, 0f);
        dead = r <= 0f;
        return r;
    }

    public static int Damage(int health, int damage, out bool dead)
    {
        if (health <= 0)
        {
            dead = true;
            return 0;
        }
        var r = Math.Max(health - damage, 0);
        dead = r <= 0;
        return r;
    }

    /// <summary>The ragdoll part named like the struck collider (its point nearest the hit), else the part a trace along the damage finds.</summary>
    public static (Collider? collider, Vector3 point) GetRagdollDamageCollider(Transform ragdollRoot, DamageInfo damageInfo)
    {
        var named = damageInfo.hitCollider is null ? null : RagdollUtils.FindRagdollCollider(ragdollRoot, damageInfo.hitCollider.gameObject.name);
        if (named is not null) return (named, named.ClosestPoint(damageInfo.hitPoint));
        return RagdollUtils.TraceRagdollCollider(ragdollRoot, damageInfo.origin, damageInfo.dir);
    }

    /// <summary>Delivers the damage to the damageable on the ragdoll part it strikes, with that part as the hit.</summary>
    public static void DamageRagdoll(Transform ragdollRoot, ref DamageInfo damageInfo)
    {
        var (collider, point) = GetRagdollDamageCollider(ragdollRoot, damageInfo);
        if (collider is null) return;
        var damageable = collider.GetComponentInParent<IDamageable>();
        if (damageable is null) return;
        damageInfo.hitCollider = collider;
        damageInfo.hitPoint = point;
        damageable.Damage(damageInfo);
    }
}
