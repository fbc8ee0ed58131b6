using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A shape that physics queries can strike. The world placement is read from the transform when a
/// query needs it and kept until the transform (or a shape property) changes, so colliders on moving
/// animals are always queried where they are now. Shape values are properties so that setting one
/// tells the broad phase at once; content and copies write their backing fields before the collider
/// is enabled, and a refresh still compares the shape with what it was built from. Registered with its world's physics while enabled
/// and active.
/// </summary>
public abstract class Collider : Behaviour, ITransformListener
{
    /// <summary>Triggers are seen by queries only when the query (or <see cref="Physics.queriesHitTriggers"/>) asks for them.</summary>
    public bool isTrigger;

    internal PhysicsWorld? _physics;
    internal Transform? _t;
    internal GameObject? _go;
    internal int _index = -1;
    internal int _proxy = -1;
    internal bool _queued;
    internal bool _loose;
    internal bool _placementDirty = true;
    internal bool _listening;
    internal int _layerBit;
    internal Vector3 _min;
    internal Vector3 _max;

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public Bounds bounds
    {
        get
        {
            Refresh();
            return new Bounds((_min + _max) * 0.5f, _max - _min);
        }
    }

    /// <summary>The rigid body on this object or its nearest ancestor, or null.</summary>
    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        Refresh();
        return ClosestPointWorld(position);
    }

    /// <summary>The point of <see cref="bounds"/> nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        Refresh();
        return Vector3.Clamp(position, _min, _max);
    }

    /// <summary>Casts a ray against this collider alone, ignoring layers, triggers and the enabled state.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!(maxDistance >= 0f)) return false;
        Refresh();
        if (!Geometry.RayAabb(ray.origin, ray.direction, _min, _max, maxDistance, out _, out _)) return false;
        if (!RayShape(ray.origin, ray.direction, maxDistance, out var t, out var normal) || t > maxDistance) return false;
        hitInfo = new RaycastHit(this, ray.origin + ray.direction * t, normal, t);
        return true;
    }

    // ---- shape interface for the physics world --------------------------------------------------

    /// <summary>Brings the cached world shape up to date when the transform or a shape field changed.</summary>
    internal void Refresh()
    {
        // While registered, the transform tells us when it changes; otherwise nothing is cached.
        if (_listening)
        {
            if (!_placementDirty && !ShapeChanged()) return;
            _placementDirty = false;
        }
        UpdateWorldShape();
    }

    void ITransformListener.TransformChanged() => PlacementChanged();

    /// <summary>A shape property's setter: the world shape is rebuilt and placed again before the next query.</summary>
    private protected void SetShape<T>(ref T field, T value)
    {
        field = value;
        PlacementChanged();
    }

    private void PlacementChanged()
    {
        _placementDirty = true;
        _physics?.Moved(this);
    }

    /// <summary>Whether the shape is rebuilt at every query (and so kept out of the broad phase).</summary>
    internal virtual bool AlwaysRefreshed => false;

    /// <summary>Layer bit of the object (read each time: layers may change at any moment).</summary>
    internal int LayerBit => 1 << (_go ?? gameObject).layer;

    /// <summary>Whether a shape field differs from what the cached world shape was built from.</summary>
    internal abstract bool ShapeChanged();

    /// <summary>Recomputes the world shape and <see cref="_min"/>/<see cref="_max"/>.</summary>
    internal abstract void UpdateWorldShape();

    /// <summary>Entry distance and surface normal of a ray (unit direction); no hit when it starts inside.</summary>
    internal abstract bool RayShape(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Entry distance of a sphere's centre moving along a unit direction; no hit when it starts overlapping.</summary>
    internal abstract bool SweepSphereShape(Vector3 origin, Vector3 direction, float radius, float maxDistance, out float distance);

    /// <summary>Closest point of the (refreshed) shape.</summary>
    internal abstract Vector3 ClosestPointWorld(Vector3 position);

    internal virtual bool OverlapsSphere(Vector3 center, float radius) =>
        Vector3.DistanceSquared(ClosestPointWorld(center), center) <= radius * radius;

    /// <summary>Whether this collider stands still for contacts: no rigid body, or a kinematic one.</summary>
    internal bool IsStatic
    {
        get
        {
            var rb = attachedRigidbody;
            return rb is null || rb.isKinematic;
        }
    }

    protected sealed override void OnEnable()
    {
        var world = gameObject.World;
        if (world is null) return;
        _t = transform;
        _go = gameObject;
        (_t._listeners ??= new List<ITransformListener>(1)).Add(this);
        _listening = true;
        _placementDirty = true;
        _layerBit = 1 << _go.layer;
        world.Service<PhysicsWorld>().Add(this);
    }

    protected sealed override void OnDisable()
    {
        if (_listening) _t?._listeners?.Remove(this);
        _listening = false;
        _physics?.Remove(this);
    }

    /// <summary>World axes (unit), scale per local axis and translation of the transform, from its matrix.</summary>
    internal void ReadPlacement(out Vector3 u0, out Vector3 u1, out Vector3 u2, out Vector3 scale, out Matrix4x4 m)
    {
        m = transform.localToWorldMatrix;
        u0 = new Vector3(m.M11, m.M12, m.M13);
        u1 = new Vector3(m.M21, m.M22, m.M23);
        u2 = new Vector3(m.M31, m.M32, m.M33);
        scale = new Vector3(u0.Length(), u1.Length(), u2.Length());
        u0 = scale.X > 1e-12f ? u0 / scale.X : Vector3.UnitX;
        u1 = scale.Y > 1e-12f ? u1 / scale.Y : Vector3.UnitY;
        u2 = scale.Z > 1e-12f ? u2 / scale.Z : Vector3.UnitZ;
    }
}
