/*
 * Reduces a capsule to a world segment and a radius, and answers queries from those.
 * UpdateWorldShape has CapsuleShape build the segment and its bounds from the transform; the ray,
 * sweep and closest-point overrides then use the cached result without refreshing it. CapsuleShape
 * keeps no state, which lets the character controller run the same maths on its own segment.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A capsule: a segment with a radius. <see cref="height"/> is the full length tip to tip along
/// <see cref="direction"/> (0 = X, 1 = Y, 2 = Z) in local space.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;

    public Vector3 center { get => _center; set => SetShape(ref _center, value); }

    [SerializeField] private float _radius = 0.5f;

    public float radius { get => _radius; set => SetShape(ref _radius, value); }

    [SerializeField] private float _height = 2f;

    public float height { get => _height; set => SetShape(ref _height, value); }

    [SerializeField] private int _direction = 1;

    /// <summary>The local axis the capsule runs along: 0 = X, 1 = Y, 2 = Z.</summary>
    public int direction { get => _direction; set => SetShape(ref _direction, value); }

    private Vector3 _builtCenter;
    private float _builtRadius;
    private float _builtHeight;
    private int _builtDirection;
    private Vector3 _a;
    private Vector3 _b;
    private float _r;

    internal override bool ShapeChanged() =>
        center != _builtCenter || radius != _builtRadius || height != _builtHeight || direction != _builtDirection;

    internal override void UpdateWorldShape()
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
        ReadPlacement(out var u0, out var u1, out var u2, out var scale, out var m);
        CapsuleShape.Build(Vector3.Transform(center, m), u0, u1, u2, scale, radius, height, direction, out _a, out _b, out _r);
        CapsuleShape.Bounds(_a, _b, _r, out _min, out _max);
    }

    internal override bool RayShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        CapsuleShape.Ray(_a, _b, _r, origin, dir, maxDistance, out distance, out normal);

    /// <summary>
    /// Sweeping a sphere equals casting a ray at a capsule fattened by its radius: radii 0.5 and
    /// 0.25 make a ray test against 0.75.
    /// </summary>
    internal override bool SweepSphereShape(Vector3 origin, Vector3 dir, float radius, float maxDistance, out float distance) =>
        Geometry.RayCapsule(origin, dir, _a, _b, _r + radius, out distance) && distance <= maxDistance;

    internal override Vector3 ClosestPointWorld(Vector3 position) => CapsuleShape.Closest(_a, _b, _r, position);

    internal void GetWorldCapsule(out Vector3 a, out Vector3 b, out float r)
    {
        Refresh();
        a = _a;
        b = _b;
        r = _r;
    }
}

/// <summary>Capsule maths shared by the capsule collider and the character controller.</summary>
internal static class CapsuleShape
{
    public static void Build(Vector3 worldCenter, Vector3 u0, Vector3 u1, Vector3 u2, Vector3 scale, float radius, float height,
        int direction, out Vector3 a, out Vector3 b, out float r)
    {
        // Any direction other than 0 or 2 falls to Y, here and in the scales below.
        var axis = direction == 0 ? u0 : direction == 2 ? u2 : u1;
        var axisScale = direction == 0 ? scale.X : direction == 2 ? scale.Z : scale.Y;
        // The larger cross scale is used so that the section stays round: scale (1, 2, 3) along Y
        // multiplies the radius by 3.
        var radiusScale = direction == 0 ? MathF.Max(scale.Y, scale.Z) : direction == 2 ? MathF.Max(scale.X, scale.Y) : MathF.Max(scale.X, scale.Z);
        r = MathF.Abs(radius) * radiusScale;
        // Half the segment, without the caps: height 2 and radius 0.5 give 1 - 0.5 = 0.5. A height
        // under twice the radius clamps to 0, so both ends meet and the shape is a sphere.
        var half = MathF.Max(0f, MathF.Abs(height) * axisScale * 0.5f - r);
        a = worldCenter - axis * half;
        b = worldCenter + axis * half;
    }

    public static void Bounds(Vector3 a, Vector3 b, float r, out Vector3 min, out Vector3 max)
    {
        var e = new Vector3(r);
        // The segment lies between its end points, so their box grown by the radius encloses the
        // whole capsule.
        min = Vector3.Min(a, b) - e;
        max = Vector3.Max(a, b) + e;
    }

    public static bool Ray(Vector3 a, Vector3 b, float r, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (!Geometry.RayCapsule(origin, dir, a, b, r, out distance) || distance > maxDistance) return false;
        var p = origin + dir * distance;
        // The normal points from the nearest point of the segment to the hit, which suits both the
        // side and the round caps.
        var n = p - Geometry.ClosestPointOnSegment(p, a, b);
        // With a radius near zero the hit falls on the segment itself and has no outward
        // direction, so the normal faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    public static Vector3 Closest(Vector3 a, Vector3 b, float r, Vector3 position)
    {
        var s = Geometry.ClosestPointOnSegment(position, a, b);
        var d = position - s;
        var len = d.Length();
        // Past the first branch len exceeds r, which Build keeps non-negative, so the division
        // cannot be by zero. At len 2 and r 0.5, d shrinks to a quarter and ends on the surface.
        return len <= r ? position : s + d * (r / len);
    }
}
