/*
 * Casts rays against box, sphere and capsule colliders and reports the nearest hit.
 * Physics.Raycast filters the live colliders, Collider.Raycast moves the ray into the collider's
 * local space, and the shape's LocalRay solves it there. The result is then carried back to world
 * space, where distances of different colliders can be compared.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>Stand-in: what a ray struck. Delete when the engine's physics lands.</summary>
public struct RaycastHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    /// <summary>
    /// Needs a hit from a successful cast; in a default one collider is null.
    /// </summary>
    public readonly Transform transform => collider.transform;
}

/// <summary>Stand-in collider base; casts are done in the collider's local space.</summary>
public abstract class Collider : Component
{
    public bool isTrigger;

    /// <summary>
    /// dir spans the whole cast, not a unit length, so t is a fraction of it: 0 at the origin, 1 at
    /// the far end.
    /// </summary>
    internal abstract bool LocalRay(Vector3 origin, Vector3 dir, out float t, out Vector3 normal);

    internal bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var inv = transform.worldToLocalMatrix;
        var o = Vector3.Transform(ray.origin, inv);
        // Transforming both end points, not just a direction, keeps t the same fraction in local
        // and world space even when the collider is scaled.
        var far = Vector3.Transform(ray.origin + ray.direction * maxDistance, inv);
        var d = far - o;
        if (!LocalRay(o, d, out var t, out var n) || t < 0f || t > 1f) return false;
        var p = transform.TransformPoint(o + d * t);
        hit = new RaycastHit { collider = this, point = p, normal = Vector3.Normalize(transform.TransformDirection(n)), distance = Vector3.Distance(ray.origin, p) };
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    /// <summary>
    /// Narrows the interval tmin to tmax by the box's two planes per axis; an empty interval is a
    /// miss. For a unit box at the origin, o.Z = -2 and d.Z = 4 give 0.375 to 0.625, so t = 0.375
    /// with normal -Z.
    /// </summary>
    internal override bool LocalRay(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        var min = center - size * 0.5f;
        var max = center + size * 0.5f;
        float tmin = 0f, tmax = 1f;
        normal = Vector3.Zero;
        t = 0f;
        for (var a = 0; a < 3; a++)
        {
            var oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            var da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            var mn = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            var mx = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // A ray parallel to these planes can't cross them: it misses if it starts outside
            // them, else the axis sets no limit.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            var t1 = (mn - oa) / da;
            var t2 = (mx - oa) / da;
            var sign = -1f;
            // Moving towards negative, the ray enters through the max face, so the normal points
            // to the positive side.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tmin)
            {
                tmin = t1;
                normal = a == 0 ? new Vector3(sign, 0, 0) : a == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // No plane was entered after the start, so the ray begins in or on the box: t stays 0 and
        // the normal faces back along the ray.
        if (normal == Vector3.Zero) normal = -Vector3.Normalize(d);
        t = tmin;
        return true;
    }
}

public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    internal override bool LocalRay(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.UnitY;
        var m = o - center;
        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(m, d);
        var c = Vector3.Dot(m, m) - radius * radius;
        // The origin is outside the sphere and the ray leads away from its centre.
        if (c > 0f && b > 0f) return false;
        // Quadratic with b halved, which drops the usual factors 4 and 2. Radius 0.5, o.Z = -2 and
        // d.Z = 4 give a = 16, b = -8, c = 3.75, disc = 4 and t = 6 / 16 = 0.375.
        var disc = b * b - a * c;
        if (disc < 0f || a < 1e-12f) return false;
        // From inside the sphere the nearer root is negative, so the hit is clamped to the origin.
        t = MathF.Max(0f, (-b - MathF.Sqrt(disc)) / a);
        var n = o + d * t - center;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        return true;
    }
}

/// <summary>Stand-in capsule along its local Y axis, cast as its bounding box.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    internal override bool LocalRay(Vector3 o, Vector3 d, out float t, out Vector3 normal)
    {
        // The height is never less than the diameter. Box corners outside the round ends count as
        // hits too.
        var box = new BoxCollider { center = center, size = new Vector3(radius * 2f, MathF.Max(height, radius * 2f), radius * 2f) };
        return box.LocalRay(o, d, out t, out normal);
    }
}

/// <summary>Stand-in physics queries over every live collider.</summary>
public static class Physics
{
    public static bool queriesHitTriggers = true;

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        var found = false;
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (c.isTrigger && !queriesHitTriggers) continue;
            // Layer n is bit n of the mask, so layer 3 needs the bit of value 8.
            if ((layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (!c.Raycast(ray, maxDistance, out var h)) continue;
            // Keeps the nearest hit whatever the search order; on equal distance the first one
            // found stays.
            if (found && h.distance >= hit.distance) continue;
            hit = h;
            found = true;
        }
        return found;
    }
}
