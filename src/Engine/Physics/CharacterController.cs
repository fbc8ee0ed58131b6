using System.Numerics;

namespace Quarry.Engine;

/// <summary>Which sides a <see cref="CharacterController.Move"/> touched.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// An upright capsule (<see cref="center"/>, <see cref="radius"/>, <see cref="height"/>, local space) moved by
/// <see cref="Move"/>: the motion is split into steps no longer than half the radius, and after each step the
/// capsule is pushed out of every solid collider and the terrain it overlaps, so it slides along walls and
/// never passes through them. It is also a collider that queries strike.
/// </summary>
public sealed class CharacterController : Collider
{
    [SerializeField] private Vector3 _center;

    public Vector3 center { get => _center; set => SetShape(ref _center, value); }

    [SerializeField] private float _radius = 0.5f;

    public float radius { get => _radius; set => SetShape(ref _radius, value); }

    [SerializeField] private float _height = 2f;

    public float height { get => _height; set => SetShape(ref _height, value); }

    /// <summary>Steepest ground, in degrees, that counts as standing on something.</summary>
    public float slopeLimit = 45f;

    public float stepOffset = 0.3f;

    public float skinWidth = 0.08f;

    /// <summary>Moves shorter than this are ignored.</summary>
    public float minMoveDistance = 0.001f;

    private Vector3 _builtCenter;
    private float _builtRadius;
    private float _builtHeight;
    private Vector3 _a;
    private Vector3 _b;
    private float _r;
    private Vector3 _velocity;
    private float _fallSpeed;
    private bool _grounded;
    private CollisionFlags _flags;
    private static readonly Collider[] Nearby = new Collider[64];

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded => _grounded;

    /// <summary>The speed of the last move (distance actually moved over the frame's time step).</summary>
    public Vector3 velocity => _velocity;

    public CollisionFlags collisionFlags => _flags;

    /// <summary>Moves by <paramref name="motion"/> (world units, not scaled by time), sliding along what it meets.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        _flags = CollisionFlags.None;
        var t = transform;
        var start = t.position;
        var len = motion.Length();
        if (!float.IsFinite(len)) return _flags;
        var grounded = false;
        if (len >= minMoveDistance)
        {
            var stepLen = MathF.Max(0.01f, MathF.Abs(radius) * 0.5f);
            var steps = Math.Clamp((int)MathF.Ceiling(len / stepLen), 1, 256);
            var step = motion / steps;
            for (var i = 0; i < steps; i++)
            {
                t.position += step;
                for (var iter = 0; iter < 3; iter++)
                    if (!Depenetrate(ref grounded)) break;
            }
        }
        else
        {
            Depenetrate(ref grounded);
        }
        _grounded = grounded;
        var dt = gameObject.World?.Clock.deltaTime ?? 0f;
        _velocity = dt > 0f ? (t.position - start) / dt : Vector3.Zero;
        return _flags;
    }

    /// <summary>Moves at <paramref name="speed"/> (per second) over the ground with gravity; the vertical part of the speed is ignored.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var world = gameObject.World;
        var dt = world?.Clock.deltaTime ?? 0f;
        var g = world?.Service<PhysicsWorld>().gravity.Y ?? -9.81f;
        _fallSpeed = _grounded ? g * dt : _fallSpeed + g * dt;
        Move(new Vector3(speed.X, _fallSpeed, speed.Z) * dt);
        if (_grounded) _fallSpeed = 0f;
        return _grounded;
    }

    /// <summary>One pass of pushing the capsule out of what it overlaps; false when nothing was touched.</summary>
    private bool Depenetrate(ref bool grounded)
    {
        var physics = _physics;
        if (physics is null) return false;
        Refresh();
        var cos = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathF.PI / 180f);
        var touched = false;
        var n = physics.GatherSolid(_min, _max, Nearby, transform, false);
        for (var i = 0; i < n; i++)
        {
            if (!Penetration(Nearby[i], out var normal, out var depth)) continue;
            touched = true;
            transform.position += normal * depth;
            Refresh();
            if (normal.Y >= cos - 1e-4f)
            {
                grounded = true;
                _flags |= CollisionFlags.Below;
            }
            else if (normal.Y < -0.7f) _flags |= CollisionFlags.Above;
            else _flags |= CollisionFlags.Sides;
        }
        return touched;
    }

    private bool Penetration(Collider other, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        switch (other)
        {
            case TerrainCollider tc:
            {
                var t = tc.Resolved;
                var low = _a.Y <= _b.Y ? _a : _b;
                if (t is null || !t.Covers(low)) return false;
                var gap = t.SignedDistance(low, out var sn);
                if (gap >= _r) return false;
                // Push straight up so that walking across slopes keeps its heading.
                normal = Vector3.UnitY;
                depth = (_r - gap) / MathF.Max(sn.Y, 0.2f);
                if (sn.Y < MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * MathF.PI / 180f))
                {
                    normal = Vector3.Normalize(new Vector3(sn.X, 0f, sn.Z) + Vector3.UnitY * 1e-3f);
                    depth = _r - gap;
                }
                return depth > 1e-5f;
            }
            case SphereCollider s:
            {
                var p = Geometry.ClosestPointOnSegment(s.worldCenter, _a, _b);
                return Separate(p, s.worldCenter, _r + s.worldRadius, out normal, out depth);
            }
            case CapsuleCollider cap:
            {
                cap.GetWorldCapsule(out var a, out var b, out var r);
                Geometry.ClosestPointsSegments(_a, _b, a, b, out var c1, out var c2);
                return Separate(c1, c2, _r + r, out normal, out depth);
            }
            case CharacterController cc:
            {
                cc.Refresh();
                Geometry.ClosestPointsSegments(_a, _b, cc._a, cc._b, out var c1, out var c2);
                return Separate(c1, c2, _r + cc._r, out normal, out depth);
            }
            case BoxCollider box:
            {
                box.GetWorldBox(out var bc, out _, out _, out _, out _);
                var p = Geometry.ClosestPointOnSegment(bc, _a, _b);
                var q = p;
                for (var k = 0; k < 4; k++)
                {
                    q = box.ClosestPointWorld(p);
                    p = Geometry.ClosestPointOnSegment(q, _a, _b);
                }
                q = box.ClosestPointWorld(p);
                if (Vector3.DistanceSquared(p, q) > 1e-12f) return Separate(p, q, _r, out normal, out depth);
                if (!box.PushOut(p, out normal, out var d)) return false;
                depth = d + _r;
                return true;
            }
            default:
            {
                var center = (_a + _b) * 0.5f;
                var q = other.ClosestPointWorld(center);
                var p = Geometry.ClosestPointOnSegment(q, _a, _b);
                return Separate(p, q, _r, out normal, out depth);
            }
        }
    }

    private static bool Separate(Vector3 mine, Vector3 theirs, float reach, out Vector3 normal, out float depth)
    {
        var d = mine - theirs;
        var dist = d.Length();
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        depth = reach - dist;
        return depth > 1e-5f;
    }

    // ---- collider shape -------------------------------------------------------------------------

    internal override bool ShapeChanged() => center != _builtCenter || radius != _builtRadius || height != _builtHeight;

    internal override void UpdateWorldShape()
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        ReadPlacement(out var u0, out var u1, out var u2, out var scale, out var m);
        CapsuleShape.Build(Vector3.Transform(center, m), u0, u1, u2, scale, radius, height, 1, out _a, out _b, out _r);
        CapsuleShape.Bounds(_a, _b, _r, out _min, out _max);
    }

    internal override bool RayShape(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        CapsuleShape.Ray(_a, _b, _r, origin, dir, maxDistance, out distance, out normal);

    internal override bool SweepSphereShape(Vector3 origin, Vector3 dir, float r, float maxDistance, out float distance) =>
        Geometry.RayCapsule(origin, dir, _a, _b, _r + r, out distance) && distance <= maxDistance;

    internal override Vector3 ClosestPointWorld(Vector3 position) => CapsuleShape.Closest(_a, _b, _r, position);
}
