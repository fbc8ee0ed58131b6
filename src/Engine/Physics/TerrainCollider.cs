using System.Numerics;

namespace Quarry.Engine;

/// <summary>The ground of a <see cref="Terrain"/> (by default the one on the same object) as a collider.</summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>The terrain whose heightfield this collider is; the same object's terrain when unset.</summary>
    public Terrain? terrain;

    private Terrain? _resolved;

    /// <summary>The terrain in use; looked up again whenever the collider's shape is refreshed (at every query).</summary>
    internal Terrain? Resolved => _resolved is not null && !_resolved.isDestroyed ? _resolved : _resolved = Find();

    private Terrain? Find() => terrain is not null && terrain ? terrain : GetComponent<Terrain>();

    // The heightfield may be rebuilt by its own settings, so the bounds are taken fresh at every query.
    internal override bool ShapeChanged() => true;

    internal override bool AlwaysRefreshed => true;

    internal override void UpdateWorldShape()
    {
        var t = _resolved = Find();
        if (t is null)
        {
            _min = new Vector3(float.PositiveInfinity);
            _max = new Vector3(float.NegativeInfinity);
            return;
        }
        var b = t.worldBounds;
        _min = b.min;
        _max = b.max;
    }

    internal override bool RayShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.UnitY;
        var t = Resolved;
        return t is not null && t.Raycast(origin, direction, maxDistance, out distance, out normal);
    }

    /// <summary>
    /// Marches the sphere's centre along the cast, in steps no longer than half a cell or the radius, until its
    /// height above the ground (along the normal) falls under the radius, then narrows the contact down.
    /// </summary>
    internal override bool SweepSphereShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance)
    {
        distance = 0f;
        var t = Resolved;
        if (t is null) return false;
        var b = t.worldBounds;
        var grow = new Vector3(radius);
        if (!Geometry.RayAabb(origin, direction, b.min - grow, b.max + grow, maxDistance, out var t0, out var t1)) return false;
        if (Gap(t, origin, radius) <= 0f) return false;
        var cs = t.cellSize;
        var step = MathF.Max(1e-3f, MathF.Min(MathF.Min(cs.X, cs.Y) * 0.5f, MathF.Max(radius, 0.05f)));
        var end = MathF.Min(t1, maxDistance);
        var prev = MathF.Max(t0, 0f);
        if (Gap(t, origin + direction * prev, radius) <= 0f)
        {
            distance = prev;
            return true;
        }
        for (var s = prev + step; ; s += step)
        {
            var last = s >= end;
            if (last) s = end;
            if (Gap(t, origin + direction * s, radius) <= 0f)
            {
                var lo = prev;
                var hi = s;
                for (var i = 0; i < 20; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Gap(t, origin + direction * mid, radius) <= 0f) hi = mid;
                    else lo = mid;
                }
                distance = hi;
                return true;
            }
            if (last) return false;
            prev = s;
        }
    }

    private static float Gap(Terrain t, Vector3 p, float radius) => t.Covers(p) ? t.SignedDistance(p, out _) - radius : 1f;

    internal override Vector3 ClosestPointWorld(Vector3 position)
    {
        var t = Resolved;
        if (t is null) return position;
        var h = t.SampleHeight(position);
        return position.Y <= h ? position : new Vector3(position.X, h, position.Z);
    }

    internal override bool OverlapsSphere(Vector3 center, float radius)
    {
        var t = Resolved;
        return t is not null && t.Covers(center) && t.SignedDistance(center, out _) <= radius;
    }
}
