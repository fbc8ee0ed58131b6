/*
 * Answers ray, swept-sphere, closest-point and push-out queries for a box that may be turned any
 * way. UpdateWorldShape caches a world centre, three unit axes and half extents; the queries
 * project their input onto those axes, so they can treat the box as axis-aligned around the
 * origin. They read that cache as it stands, so Refresh has to run before them; GetWorldBox does
 * this itself.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>A box: <see cref="center"/> and <see cref="size"/> in the object's local space, rotated and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;

    public Vector3 center { get => _center; set => SetShape(ref _center, value); }

    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 size { get => _size; set => SetShape(ref _size, value); }

    /// <summary>
    /// Values the cache was built from; comparing with them catches a backing field written without
    /// its setter.
    /// </summary>
    private Vector3 _builtCenter;
    private Vector3 _builtSize;
    private Vector3 _c;
    private Vector3 _u0 = Vector3.UnitX, _u1 = Vector3.UnitY, _u2 = Vector3.UnitZ;
    private Vector3 _half;

    internal override bool ShapeChanged() =>
        center.X != _builtCenter.X || center.Y != _builtCenter.Y || center.Z != _builtCenter.Z ||
        size.X != _builtSize.X || size.Y != _builtSize.Y || size.Z != _builtSize.Z;

    internal override void UpdateWorldShape()
    {
        _builtCenter = center;
        _builtSize = size;
        ReadPlacement(out _u0, out _u1, out _u2, out var scale, out var m);
        _c = Vector3.Transform(center, m);
        // The scale holds axis lengths and is not negative, so Abs is there for a negative size.
        // Size (2, 4, 2) at scale (1, 0.5, 3) gives (1, 1, 3).
        _half = Vector3.Abs(size * scale) * 0.5f;
        // Sums each half axis's reach along the world axes: a unit half extent cube turned 45
        // degrees about Y reaches 0.707 + 0.707 = 1.414 along X.
        var ext = Vector3.Abs(_u0) * _half.X + Vector3.Abs(_u1) * _half.Y + Vector3.Abs(_u2) * _half.Z;
        _min = _c - ext;
        _max = _c + ext;
    }

    /// <summary>World centre, unit axes and half extents of the box (after a refresh).</summary>
    internal void GetWorldBox(out Vector3 c, out Vector3 u0, out Vector3 u1, out Vector3 u2, out Vector3 half)
    {
        Refresh();
        c = _c;
        u0 = _u0;
        u1 = _u1;
        u2 = _u2;
        half = _half;
    }

    /// <summary>
    /// Removes position and rotation but not scale, so lengths stay in world units and radii and
    /// ray distances need no conversion.
    /// </summary>
    private Vector3 ToLocal(Vector3 p)
    {
        var r = p - _c;
        return new Vector3(Vector3.Dot(r, _u0), Vector3.Dot(r, _u1), Vector3.Dot(r, _u2));
    }

    private Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, _u0), Vector3.Dot(d, _u1), Vector3.Dot(d, _u2));

    private Vector3 ToWorld(Vector3 l) => _c + _u0 * l.X + _u1 * l.Y + _u2 * l.Z;

    internal override bool RayShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = Vector3.UnitY;
        if (!Geometry.RayLocalBox(ToLocal(origin), DirToLocal(direction), _half, out distance, out var axis, out var sign)) return false;
        normal = (axis == 0 ? _u0 : axis == 1 ? _u1 : _u2) * sign;
        return distance <= maxDistance;
    }

    internal override bool SweepSphereShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance)
    {
        distance = float.PositiveInfinity;
        var o = ToLocal(origin);
        var d = DirToLocal(direction);
        var h = _half;
        // A sphere that starts touching or overlapping is no hit. This also rules out starts
        // inside any grown box or edge capsule below.
        if (Vector3.DistanceSquared(Vector3.Clamp(o, -h, h), o) <= radius * radius) return false;
        // The swept volume is the box grown by the radius: three boxes grown along one axis each, and a capsule per edge.
        var found = false;
        for (var i = 0; i < 3; i++)
        {
            // Growing all axes at once would hit too early at corners: with half extents 1 and
            // radius 0.5, its corner lies 0.87 from the real one.
            var grown = h + (i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ) * radius;
            if (Geometry.RayLocalBox(o, d, grown, out var t, out _, out _) && t < distance)
            {
                distance = t;
                found = true;
            }
        }
        // Three axes times two signs twice gives the 12 edges; the capsules' round ends also cover
        // the corners.
        for (var axis = 0; axis < 3; axis++)
        {
            for (var s1 = -1; s1 <= 1; s1 += 2)
            {
                for (var s2 = -1; s2 <= 1; s2 += 2)
                {
                    Vector3 a, b;
                    switch (axis)
                    {
                        case 0:
                            a = new Vector3(-h.X, s1 * h.Y, s2 * h.Z);
                            b = new Vector3(h.X, s1 * h.Y, s2 * h.Z);
                            break;
                        case 1:
                            a = new Vector3(s1 * h.X, -h.Y, s2 * h.Z);
                            b = new Vector3(s1 * h.X, h.Y, s2 * h.Z);
                            break;
                        default:
                            a = new Vector3(s1 * h.X, s2 * h.Y, -h.Z);
                            b = new Vector3(s1 * h.X, s2 * h.Y, h.Z);
                            break;
                    }
                    if (Geometry.RayCapsule(o, d, a, b, radius, out var t) && t < distance)
                    {
                        distance = t;
                        found = true;
                    }
                }
            }
        }
        return found && distance <= maxDistance;
    }

    internal override Vector3 ClosestPointWorld(Vector3 position)
    {
        var l = ToLocal(position);
        var c = Vector3.Clamp(l, -_half, _half);
        // Clamp leaves an inside point unchanged, so exact equality is enough, and returning the
        // input avoids rounding from the trip back.
        return c == l ? position : ToWorld(c);
    }

    /// <summary>Whether a world point lies inside, with the face to push it out through (for contacts).</summary>
    internal bool PushOut(Vector3 p, out Vector3 normal, out float depth)
    {
        // Does not refresh; the character controller calls GetWorldBox first.
        var l = ToLocal(p);
        normal = Vector3.UnitY;
        depth = 0f;
        // Depth below each axis's nearer face: negative is outside, zero on the face still counts
        // as inside.
        var dx = _half.X - MathF.Abs(l.X);
        var dy = _half.Y - MathF.Abs(l.Y);
        var dz = _half.Z - MathF.Abs(l.Z);
        if (dx < 0f || dy < 0f || dz < 0f) return false;
        // The shallowest axis wins, ties going to Y, then X. With half extents 1, local (0.9,
        // -0.2, 0) leaves 0.1, 0.8 and 1, so it exits through +X by 0.1.
        if (dy <= dx && dy <= dz)
        {
            depth = dy;
            normal = _u1 * (l.Y >= 0f ? 1f : -1f);
        }
        else if (dx <= dz)
        {
            depth = dx;
            normal = _u0 * (l.X >= 0f ? 1f : -1f);
        }
        else
        {
            depth = dz;
            normal = _u2 * (l.Z >= 0f ? 1f : -1f);
        }
        return true;
    }
}
