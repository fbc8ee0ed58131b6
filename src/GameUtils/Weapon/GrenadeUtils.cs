using System.Numerics;
using Quarry.Engine;

namespace Quillon.GameUtils.Weapon;

/// <summary>Explosion targets and delivery, and the angles of a throw.</summary>
public static class GrenadeUtils
{
    /// <summary>Each damageable with a non-trigger collider in the sphere, once, in collider order; produced lazily.</summary>
    public static IEnumerable<IDamageable> GetExplosionTargets(Vector3 pos, float radius, int targetsMask)
    {
        var colliders = Physics.OverlapSphere(pos, radius, targetsMask, QueryTriggerInteraction.Ignore);
        var seen = new HashSet<IDamageable>(ReferenceEqualityComparer.Instance);
        foreach (var c in colliders)
        {
            if (c.isTrigger || !EngineObject.Exists(c)) continue;
            var d = c.GetComponentInParent<IDamageable>();
            if (d is not null && seen.Add(d)) yield return d;
        }
    }

    /// <summary>Delivers <paramref name="damageFunc"/> of its distance to every target the centre can see.</summary>
    public static void Explode(Vector3 center, IEnumerable<IDamageable> targets, int obstacleMask, Func<float, DamageInfo> damageFunc)
    {
        foreach (var target in targets)
        {
            var p = target.damagePoint;
            if (Physics.Linecast(center, p, obstacleMask, QueryTriggerInteraction.Ignore)) continue;
            var record = damageFunc(Vector3.Distance(p, center));
            record.origin = center;
            record.hitPoint = p;
            var d = p - center;
            record.hitNormal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
            target.Damage(record);
        }
    }

    /// <summary>The lower launch angle (radians) that reaches <paramref name="target"/>; false and 0 when out of reach.</summary>
    public static bool CalcThrowAngleRad(Vector3 origin, Vector3 target, float speed, float gravity, out float angle)
    {
        var delta = target - origin;
        var x = new Vector2(delta.X, delta.Z).Length();
        var y = delta.Y;
        var v2 = speed * speed;
        var g = MathF.Abs(gravity);
        var disc = v2 * v2 - g * (2f * y * v2 + g * x * x);
        if (disc < 0f)
        {
            angle = 0f;
            return false;
        }
        angle = MathF.Atan((v2 - MathF.Sqrt(disc)) / (g * x));
        return true;
    }

    /// <summary>The unit launch direction toward <paramref name="target"/>; at <paramref name="failAngle"/> degrees when out of reach.</summary>
    public static bool CalcThrowVector(Vector3 origin, Vector3 target, float speed, float gravity, out Vector3 throwVec, float failAngle)
    {
        var ok = CalcThrowAngleRad(origin, target, speed, gravity, out var angle);
        if (!ok) angle = failAngle * Mathf.Deg2Rad;
        var flat = new Vector3(target.X - origin.X, 0f, target.Z - origin.Z);
        flat = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Vector3.Zero;
        throwVec = flat * MathF.Cos(angle) + new Vector3(0f, MathF.Sin(angle), 0f);
        return ok;
    }
}
