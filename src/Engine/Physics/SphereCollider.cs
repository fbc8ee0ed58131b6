/*
 * Keeps a world-space sphere and its bounds, built by UpdateWorldShape from the local values and
 * the placement. Ray, sweep and closest-point queries read only that cached sphere, so after a
 * change they answer for the old one until it is rebuilt.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>A sphere at <see cref="center"/> (local); the radius grows with the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;

    public Vector3 center { get => _center; set => SetShape(ref _center, value); }

    [SerializeField] private float _radius = 0.5f;

    public float radius { get => _radius; set => SetShape(ref _radius, value); }

    private Vector3 _builtCenter;
    private float _builtRadius;
    private Vector3 _c;
    private float _r;

    internal Vector3 worldCenter => _c;

    internal float worldRadius => _r;

    /// <summary>
    /// Compares the local values only; a moved transform doesn't show here.
    /// </summary>
    internal override bool ShapeChanged() => center != _builtCenter || radius != _builtRadius;

    internal override void UpdateWorldShape()
    {
        _builtCenter = center;
        _builtRadius = radius;
        ReadPlacement(out _, out _, out _, out var scale, out var m);
        _c = Vector3.Transform(center, m);
        // One radius serves all axes: 0.5 at scale (1, 3, 2) gives 1.5.
        _r = MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var e = new Vector3(_r);
        _min = _c - e;
        _max = _c + e;
    }

    internal override bool RayShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (!Geometry.RaySphere(origin, direction, _c, _r, out distance) || distance > maxDistance) return false;
        var n = origin + direction * distance - _c;
        // A hit at the centre has no direction to normalise, so the normal faces back along the
        // ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction;
        return true;
    }

    /// <summary>
    /// Casts a ray against the sphere grown by the moving radius.
    /// </summary>
    internal override bool SweepSphereShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance) =>
        Geometry.RaySphere(origin, direction, _c, _r + radius, out distance) && distance <= maxDistance;

    internal override Vector3 ClosestPointWorld(Vector3 position)
    {
        var d = position - _c;
        var len = d.Length();
        // Outside, d shrinks to the radius: len 4 with _r 1 keeps a quarter.
        return len <= _r ? position : _c + d * (_r / len);
    }
}
