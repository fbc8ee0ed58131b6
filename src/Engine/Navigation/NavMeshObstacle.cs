using System.Numerics;

namespace Quarry.Engine;

public enum NavMeshObstacleShape
{
    Box,
    Capsule,
}

/// <summary>
/// Marks ground that navigation agents walk around: a box (<see cref="center"/>, <see cref="size"/>) or an
/// upright cylinder (<see cref="center"/>, <see cref="radius"/>) in the object's local space. Moving or
/// resizing it replans the agents' paths on the next frame.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    public NavMeshObstacleShape shape = NavMeshObstacleShape.Box;

    public Vector3 center;

    public Vector3 size = Vector3.One;

    public float radius = 0.5f;

    public float height = 2f;

    internal int _seenVersion = -1;
    private NavMeshObstacleShape _seenShape;
    private Vector3 _seenCenter;
    private Vector3 _seenSize;
    private float _seenRadius;

    /// <summary>Whether the obstacle moved or changed since the grid last saw it (and marks it seen).</summary>
    internal bool ConsumeChange()
    {
        var v = transform._changeVersion;
        if (v == _seenVersion && shape == _seenShape && center == _seenCenter && size == _seenSize && radius == _seenRadius) return false;
        _seenVersion = v;
        _seenShape = shape;
        _seenCenter = center;
        _seenSize = size;
        _seenRadius = radius;
        return true;
    }

    /// <summary>World x/z bounds (as x and y of the vectors) of the area it blocks, grown by <paramref name="margin"/>.</summary>
    internal void GetFootprint(float margin, out Vector2 min, out Vector2 max)
    {
        var t = transform;
        var c = t.TransformPoint(center);
        var s = Vector3.Abs(t.lossyScale);
        float ex, ez;
        if (shape == NavMeshObstacleShape.Capsule)
        {
            ex = ez = MathF.Abs(radius) * MathF.Max(s.X, s.Z) + margin;
        }
        else
        {
            var half = Vector3.Abs(size * s) * 0.5f;
            var r = t.right;
            var f = t.forward;
            var u = t.up;
            ex = MathF.Abs(r.X) * half.X + MathF.Abs(u.X) * half.Y + MathF.Abs(f.X) * half.Z + margin;
            ez = MathF.Abs(r.Z) * half.X + MathF.Abs(u.Z) * half.Y + MathF.Abs(f.Z) * half.Z + margin;
        }
        min = new Vector2(c.X - ex, c.Z - ez);
        max = new Vector2(c.X + ex, c.Z + ez);
    }

    /// <summary>Whether the x/z of <paramref name="p"/> lies within the blocked area grown by <paramref name="margin"/>.</summary>
    internal bool CoversPoint(Vector3 p, float margin)
    {
        var t = transform;
        var c = t.TransformPoint(center);
        var s = Vector3.Abs(t.lossyScale);
        var dx = p.X - c.X;
        var dz = p.Z - c.Z;
        if (shape == NavMeshObstacleShape.Capsule)
        {
            var r = MathF.Abs(radius) * MathF.Max(s.X, s.Z) + margin;
            return dx * dx + dz * dz <= r * r;
        }
        // Box: distance from the point to the box's footprint (its local x/z axes flattened onto the ground).
        var half = Vector3.Abs(size * s) * 0.5f;
        var ax = Flat(t.right);
        var az = Flat(t.forward);
        var lx = MathF.Abs(dx * ax.X + dz * ax.Y) - half.X;
        var lz = MathF.Abs(dx * az.X + dz * az.Y) - half.Z;
        var ox = MathF.Max(lx, 0f);
        var oz = MathF.Max(lz, 0f);
        return ox * ox + oz * oz <= margin * margin;

        static Vector2 Flat(Vector3 v)
        {
            var f = new Vector2(v.X, v.Z);
            var l = f.Length();
            return l > 1e-6f ? f / l : Vector2.UnitX;
        }
    }

    protected override void OnEnable() => gameObject.World?.Service<NavigationWorld>().AddObstacle(this);

    protected override void OnDisable() => gameObject.World?.Service<NavigationWorld>().RemoveObstacle(this);
}
