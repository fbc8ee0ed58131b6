using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The physics of one world: the enabled colliders, the rigid bodies (stepped before <c>Update</c>), gravity
/// and the trigger setting. Colliders live in a bounding-volume tree; a collider whose transform changed is
/// queued (as is one whose shape property is set) and placed again at the end of the frame, after animators
/// and agents moved everything, or by an earlier query, so a shot early in the next frame only walks the tree.
/// A query takes
/// the colliders whose tree boxes it meets (and the few kept outside the tree, such as terrain), puts them in
/// registration order, rejects each by its exact world bounds and tests the exact shape only for the
/// survivors; none allocates once its buffers have grown.
/// </summary>
public sealed class PhysicsWorld : IWorldService
{
    private Collider[] _colliders = new Collider[256];
    private int _count;
    private readonly List<Rigidbody> _bodies = new(32);
    private World? _world;
    private readonly AabbTree _tree = new();
    private readonly List<Collider> _moved = new(256);
    private readonly List<Collider> _loose = new(4);
    private Collider[] _candidates = new Collider[64];
    private int[] _candidateKeys = new int[64];

    /// <summary>Gravity for rigid bodies and <see cref="CharacterController.SimpleMove"/>.</summary>
    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries that say <see cref="QueryTriggerInteraction.UseGlobal"/> strike trigger colliders.</summary>
    public bool queriesHitTriggers { get; set; } = true;

    internal int ColliderCount => _count;

    public Collider GetCollider(int index) => (uint)index < (uint)_count ? _colliders[index] : throw new ArgumentOutOfRangeException(nameof(index));

    void IWorldService.Attach(World world)
    {
        _world = world;
        world.AddSystem(SystemPhase.PreUpdate, StepBodies);
        // Whatever moved this frame is placed in the tree now, once, so the next frame's queries start clean.
        world.AddSystem(SystemPhase.EndOfFrame, SyncBroadPhase);
    }

    internal void Add(Collider c)
    {
        if (c._physics == this) return;
        if (_count == _colliders.Length) Array.Resize(ref _colliders, _count * 2);
        c._physics = this;
        c._index = _count;
        _colliders[_count++] = c;
        c._proxy = -1;
        Moved(c);
    }

    internal void Remove(Collider c)
    {
        if (c._physics != this) return;
        var i = c._index;
        var last = _colliders[--_count];
        _colliders[i] = last;
        last._index = i;
        _colliders[_count] = null!;
        c._physics = null;
        c._index = -1;
        if (c._proxy >= 0) _tree.Remove(c._proxy);
        c._proxy = -1;
        if (c._loose) _loose.Remove(c);
        c._loose = false;
    }

    // ---- broad phase ----------------------------------------------------------------------------

    /// <summary>Queues a collider to be placed in the tree again before the next query.</summary>
    internal void Moved(Collider c)
    {
        if (c._queued) return;
        c._queued = true;
        _moved.Add(c);
    }

    internal AabbTree Tree => _tree;

    /// <summary>Colliders waiting to be placed in the tree again.</summary>
    internal int PendingPlacements => _moved.Count;

    /// <summary>Brings layers, shapes and the tree up to date with what moved since the last query.</summary>
    private void SyncBroadPhase()
    {
        SyncLayers();
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c._queued = false;
            if (c._physics == this) Place(c);
        }
        _moved.Clear();
    }

    private void Place(Collider c)
    {
        c.Refresh();
        var min = c._min;
        var max = c._max;
        var finite = float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z) &&
                     float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z);
        if (!finite || c.AlwaysRefreshed)
        {
            if (c._proxy >= 0) _tree.Remove(c._proxy);
            c._proxy = -1;
            if (!c._loose) _loose.Add(c);
            c._loose = true;
            return;
        }
        if (c._loose) _loose.Remove(c);
        c._loose = false;
        if (c._proxy < 0) c._proxy = _tree.Insert(c, min, max);
        else _tree.Update(c._proxy, min, max);
    }

    /// <summary>Colliders whose tree box a ray (grown by <paramref name="grow"/>) enters, in registration order.</summary>
    private int RayCandidates(Vector3 origin, Vector3 inv, float maxDistance, Vector3 grow)
    {
        SyncBroadPhase();
        var n = 0;
        _tree.QueryRay(origin, inv, maxDistance, grow, ref _candidates, ref n);
        return Finish(n);
    }

    /// <summary>Colliders whose tree box touches the box, in registration order.</summary>
    private int BoxCandidates(Vector3 min, Vector3 max)
    {
        SyncBroadPhase();
        var n = 0;
        _tree.QueryBox(min, max, ref _candidates, ref n);
        return Finish(n);
    }

    private int Finish(int n)
    {
        for (var i = 0; i < _loose.Count; i++)
        {
            if (n == _candidates.Length) Array.Resize(ref _candidates, n * 2);
            _candidates[n++] = _loose[i];
        }
        if (_candidateKeys.Length < _candidates.Length) _candidateKeys = new int[_candidates.Length];
        if (n > 1)
        {
            for (var i = 0; i < n; i++) _candidateKeys[i] = _candidates[i]._index;
            Array.Sort(_candidateKeys, _candidates, 0, n);
        }
        return n;
    }

    internal void AddBody(Rigidbody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void RemoveBody(Rigidbody b) => _bodies.Remove(b);

    private static bool Accepts(Collider c, int layerMask, bool hitTriggers) =>
        (layerMask & c._layerBit) != 0 && (hitTriggers || !c.isTrigger);

    private int _layerVersion = -1;

    /// <summary>Re-reads the colliders' layers after any object's layer changed.</summary>
    private void SyncLayers()
    {
        var v = GameObject.LayerVersion;
        if (v == _layerVersion) return;
        for (var i = 0; i < _count; i++) _colliders[i]._layerBit = _colliders[i].LayerBit;
        _layerVersion = v;
    }

    private bool HitTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Collide => true,
        QueryTriggerInteraction.Ignore => false,
        _ => queriesHitTriggers,
    };

    private static bool ValidCast(ref Vector3 direction, ref float maxDistance)
    {
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    // ---- ray casts ------------------------------------------------------------------------------

    /// <summary>The nearest collider a ray strikes within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!ValidCast(ref direction, ref maxDistance)) return false;
        SyncLayers();
        var triggers = HitTriggers(q);
        var best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.UnitY;
        var inv = Geometry.Inverse(direction);
        var count = RayCandidates(origin, inv, maxDistance, Vector3.Zero);
        var arr = _candidates;
        for (var i = 0; i < count; i++)
        {
            var c = arr[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.Refresh();
            if (!Geometry.RayAabbInv(origin, inv, c._min, c._max, best)) continue;
            if (c.RayShape(origin, direction, best, out var t, out var n) && t <= best)
            {
                best = t;
                bestCollider = c;
                bestNormal = n;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + direction * best, bestNormal, best);
        return true;
    }

    /// <summary>Every collider a ray strikes, nearest first; keeps the nearest when <paramref name="results"/> is too short.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (results.Length == 0 || !ValidCast(ref direction, ref maxDistance)) return 0;
        SyncLayers();
        var triggers = HitTriggers(q);
        var n = 0;
        var inv = Geometry.Inverse(direction);
        var count = RayCandidates(origin, inv, maxDistance, Vector3.Zero);
        var arr = _candidates;
        for (var i = 0; i < count; i++)
        {
            var c = arr[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.Refresh();
            var limit = n == results.Length ? results[n - 1].distance : maxDistance;
            if (!Geometry.RayAabbInv(origin, inv, c._min, c._max, limit)) continue;
            if (!c.RayShape(origin, direction, limit, out var t, out var normal) || t > limit) continue;
            InsertSorted(results, ref n, new RaycastHit(c, origin + direction * t, normal, t));
        }
        return n;
    }

    private static void InsertSorted(RaycastHit[] results, ref int n, RaycastHit hit)
    {
        var pos = n < results.Length ? n : results.Length - 1;
        if (n < results.Length) n++;
        while (pos > 0 && results[pos - 1].distance > hit.distance)
        {
            results[pos] = results[pos - 1];
            pos--;
        }
        results[pos] = hit;
    }

    // ---- sphere casts and overlaps --------------------------------------------------------------

    /// <summary>The nearest collider a moving sphere touches; colliders it overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!ValidCast(ref direction, ref maxDistance) || !(radius >= 0f)) return false;
        SyncLayers();
        var triggers = HitTriggers(q);
        var best = maxDistance;
        Collider? bestCollider = null;
        var grow = new Vector3(radius);
        var inv = Geometry.Inverse(direction);
        var count = RayCandidates(origin, inv, maxDistance, grow);
        var arr = _candidates;
        for (var i = 0; i < count; i++)
        {
            var c = arr[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.Refresh();
            if (!Geometry.RayAabbInv(origin, inv, c._min - grow, c._max + grow, best)) continue;
            if (c.SweepSphereShape(origin, direction, radius, best, out var t) && t <= best)
            {
                best = t;
                bestCollider = c;
            }
        }
        if (bestCollider is null) return false;
        var center = origin + direction * best;
        var point = bestCollider.ClosestPointWorld(center);
        var normal = center - point;
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : -direction;
        hit = new RaycastHit(bestCollider, point, normal, best);
        return true;
    }

    /// <summary>Fills <paramref name="results"/> with colliders touching the sphere, in collider order; returns the count.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask, QueryTriggerInteraction q)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f)) return 0;
        SyncLayers();
        var triggers = HitTriggers(q);
        var n = 0;
        var count = BoxCandidates(position - new Vector3(radius), position + new Vector3(radius));
        var arr = _candidates;
        for (var i = 0; i < count && n < results.Length; i++)
        {
            var c = arr[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.Refresh();
            if (!SphereTouchesBox(position, radius, c._min, c._max)) continue;
            if (c.OverlapsSphere(position, radius)) results[n++] = c;
        }
        return n;
    }

    /// <summary>How many colliders touch the sphere (no limit); used to size the allocating variant.</summary>
    internal int CountOverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        if (!(radius >= 0f)) return 0;
        SyncLayers();
        var triggers = HitTriggers(q);
        var n = 0;
        var count = BoxCandidates(position - new Vector3(radius), position + new Vector3(radius));
        for (var i = 0; i < count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.Refresh();
            if (SphereTouchesBox(position, radius, c._min, c._max) && c.OverlapsSphere(position, radius)) n++;
        }
        return n;
    }

    internal int CountRaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (!ValidCast(ref direction, ref maxDistance)) return 0;
        SyncLayers();
        var triggers = HitTriggers(q);
        var n = 0;
        var count = RayCandidates(origin, Geometry.Inverse(direction), maxDistance, Vector3.Zero);
        for (var i = 0; i < count; i++)
        {
            var c = _candidates[i];
            if (!Accepts(c, layerMask, triggers)) continue;
            c.Refresh();
            if (Geometry.RayAabb(origin, direction, c._min, c._max, maxDistance, out _, out _) &&
                c.RayShape(origin, direction, maxDistance, out var t, out _) && t <= maxDistance) n++;
        }
        return n;
    }

    private static bool SphereTouchesBox(Vector3 p, float r, Vector3 min, Vector3 max) =>
        Vector3.DistanceSquared(Vector3.Clamp(p, min, max), p) <= r * r;

    // ---- rigid bodies ---------------------------------------------------------------------------

    private void StepBodies()
    {
        if (_bodies.Count == 0 || _world is null) return;
        var dt = _world.Clock.deltaTime;
        if (!(dt > 0f)) return;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isDestroyed) continue;
            try
            {
                b.Step(dt, gravity);
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, "Rigidbody step failed on " + b.DescribeForLog());
            }
        }
    }

    /// <summary>
    /// Solid colliders whose bounds touch the box and that lie outside <paramref name="ignoreRoot"/>, for contacts;
    /// with <paramref name="staticOnly"/> only those that stand still (no body, or a kinematic one).
    /// </summary>
    internal int GatherSolid(Vector3 min, Vector3 max, Collider[] buffer, Transform? ignoreRoot, bool staticOnly)
    {
        var n = 0;
        var count = BoxCandidates(min, max);
        for (var i = 0; i < count && n < buffer.Length; i++)
        {
            var c = _candidates[i];
            if (c.isTrigger) continue;
            c.Refresh();
            if (c._min.X > max.X || c._max.X < min.X || c._min.Y > max.Y || c._max.Y < min.Y || c._min.Z > max.Z || c._max.Z < min.Z) continue;
            if (ignoreRoot is not null && c.transform.IsChildOf(ignoreRoot)) continue;
            if (staticOnly && !c.IsStatic) continue;
            buffer[n++] = c;
        }
        return n;
    }
}
