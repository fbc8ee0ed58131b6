using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Intersection primitives shared by the colliders. Every function takes a unit ray direction and
/// reports entry distances only (a ray that starts inside a shape does not hit it).
/// </summary>
internal static class Geometry
{
    /// <summary>Slab test of a ray against an axis-aligned box; true when [tEnter, tExit] overlaps [0, maxDistance].</summary>
    public static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float tEnter, out float tExit)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        if (!Slab(o.X, d.X, min.X, max.X, ref tEnter, ref tExit)) return false;
        if (!Slab(o.Y, d.Y, min.Y, max.Y, ref tEnter, ref tExit)) return false;
        if (!Slab(o.Z, d.Z, min.Z, max.Z, ref tEnter, ref tExit)) return false;
        return tExit >= 0f && tEnter <= maxDistance;
    }

    /// <summary>Reciprocal of a direction for <see cref="RayAabbInv"/>; zero components become huge, not infinite.</summary>
    public static Vector3 Inverse(Vector3 d) => new(
        1f / (MathF.Abs(d.X) < 1e-20f ? 1e-20f : d.X),
        1f / (MathF.Abs(d.Y) < 1e-20f ? 1e-20f : d.Y),
        1f / (MathF.Abs(d.Z) < 1e-20f ? 1e-20f : d.Z));

    /// <summary>Slab test with a precomputed reciprocal direction: whether the ray meets the box within [0, maxDistance].</summary>
    public static bool RayAabbInv(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxDistance)
    {
        // Plain comparisons: MathF.Min/Max handle NaN and signed zeros and cost far more in this hot loop.
        var a = (min.X - o.X) * inv.X;
        var b = (max.X - o.X) * inv.X;
        var enter = a < b ? a : b;
        var exit = a < b ? b : a;
        a = (min.Y - o.Y) * inv.Y;
        b = (max.Y - o.Y) * inv.Y;
        var lo = a < b ? a : b;
        var hi = a < b ? b : a;
        if (lo > enter) enter = lo;
        if (hi < exit) exit = hi;
        a = (min.Z - o.Z) * inv.Z;
        b = (max.Z - o.Z) * inv.Z;
        lo = a < b ? a : b;
        hi = a < b ? b : a;
        if (lo > enter) enter = lo;
        if (hi < exit) exit = hi;
        if (enter < 0f) enter = 0f;
        if (exit > maxDistance) exit = maxDistance;
        return enter <= exit;
    }

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        var inv = 1f / d;
        var t0 = (min - o) * inv;
        var t1 = (max - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) tEnter = t0;
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }

    /// <summary>Ray against a box given in its own frame (origin and direction already expressed in it).</summary>
    public static bool RayLocalBox(Vector3 o, Vector3 d, Vector3 half, out float t, out int axis, out float sign)
    {
        t = 0f;
        axis = 0;
        sign = 1f;
        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        for (var i = 0; i < 3; i++)
        {
            var oi = Get(o, i);
            var di = Get(d, i);
            var h = Get(half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -h || oi > h) return false;
                continue;
            }
            var inv = 1f / di;
            var t0 = (-h - oi) * inv;
            var t1 = (h - oi) * inv;
            var s = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                s = 1f;
            }
            if (t0 > tEnter)
            {
                tEnter = t0;
                axis = i;
                sign = s;
            }
            if (t1 < tExit) tExit = t1;
            if (tEnter > tExit) return false;
        }
        if (tEnter < 0f) return false; // starts inside or the box is behind
        t = tEnter;
        return true;
    }

    public static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>Entry distance of a ray into a sphere; false when it misses or starts inside.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0f) return false;
        var b = Vector3.Dot(m, d);
        if (b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Entry distance of a ray into a capsule (segment a-b, radius r); false when it misses or starts inside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        var ba = b - a;
        var baba = Vector3.Dot(ba, ba);
        if (baba < 1e-12f) return RaySphere(o, d, a, r, out t);
        if (DistanceSqToSegment(o, a, b) <= r * r) return false;
        var found = false;
        var oa = o - a;
        var bard = Vector3.Dot(ba, d);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(d, oa);
        var oaoa = Vector3.Dot(oa, oa);
        var qa = baba - bard * bard;
        if (qa > 1e-9f)
        {
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                var tc = (-qb - MathF.Sqrt(h)) / qa;
                var y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba)
                {
                    t = tc;
                    found = true;
                }
            }
        }
        if (RaySphere(o, d, a, r, out var ta) && ta < t)
        {
            t = ta;
            found = true;
        }
        if (RaySphere(o, d, b, r, out var tb) && tb < t)
        {
            t = tb;
            found = true;
        }
        return found;
    }

    /// <summary>One-sided ray/triangle test (Möller–Trumbore): hits only the side the winding's normal faces.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (det < 1e-12f) return false;
        var inv = 1f / det;
        var s = o - v0;
        var u = Vector3.Dot(s, p) * inv;
        if (u < -1e-6f || u > 1f + 1e-6f) return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < -1e-6f || u + v > 1f + 1e-6f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = Vector3.Dot(ab, ab);
        if (len < 1e-12f) return a;
        var k = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * k;
    }

    public static float DistanceSqToSegment(Vector3 p, Vector3 a, Vector3 b) => Vector3.DistanceSquared(p, ClosestPointOnSegment(p, a, b));

    /// <summary>Closest points between segments p1-q1 and p2-q2 (Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestPointsSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }
}
