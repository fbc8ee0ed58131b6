using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A body moved by physics: gravity, drag, forces and impulses, stepped before <c>Update</c> with the frame's
/// time step. Its colliders (on its object and children without a body of their own) rest on the terrain and on
/// colliders that stand still: each contact pushes the body out along the surface normal, removes the velocity
/// into the surface and applies friction, at the contact point so that a tipped box settles flat. Bodies do not
/// collide with each other. Angular velocity is in radians per second.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float mass = 1f;

    /// <summary>Linear damping per second.</summary>
    public float drag;

    /// <summary>Angular damping per second.</summary>
    public float angularDrag = 0.05f;

    public bool useGravity = true;

    /// <summary>Kinematic bodies are moved by code only; others treat them as standing still.</summary>
    public bool isKinematic;

    /// <summary>Friction of contacts, 0 (ice) to 1 (stops sliding at once).</summary>
    public float friction = 0.6f;

    /// <summary>Part of the speed into a surface given back on impact, 0..1.</summary>
    public float bounciness;

    /// <summary>
    /// Slowing of rolling and creeping along a surface, as a fraction of gravity: 0.2 stops a ball on slopes up
    /// to about 11°, so dropped parts come to lie instead of rolling on forever.
    /// </summary>
    public float rollingFriction = 0.2f;

    /// <summary>Centre of mass in local space.</summary>
    public Vector3 centerOfMass;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private Vector3 _force;
    private Vector3 _acceleration;
    private Vector3 _torque;
    private Vector3 _angularAcceleration;
    private bool _grounded;
    private bool _sleeping;
    private int _restSteps;
    private int _sleepVersion;
    private const int StepsBeforeSleep = 30;

    private readonly List<Collider> _own = new(4);
    private static readonly Collider[] Nearby = new Collider[64];
    private const int MaxContacts = 32;
    private static readonly Vector3[] ContactPoint = new Vector3[MaxContacts];
    private static readonly Vector3[] ContactNormal = new Vector3[MaxContacts];
    private static readonly float[] ContactDepth = new float[MaxContacts];

    public Vector3 velocity
    {
        get => _velocity;
        set
        {
            _velocity = Finite(value);
            WakeUp();
        }
    }

    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = Finite(value);
            WakeUp();
        }
    }

    /// <summary>
    /// A body that has lain still on something for half a second sleeps: it costs nothing until a force, a new
    /// velocity or a move of its transform wakes it.
    /// </summary>
    public bool IsSleeping() => _sleeping;

    public void Sleep()
    {
        _sleeping = true;
        _velocity = _angularVelocity = Vector3.Zero;
        _sleepVersion = transform._changeVersion;
    }

    public void WakeUp()
    {
        _sleeping = false;
        _restSteps = 0;
    }

    /// <summary>Whether the body touched the ground or a still collider in its last step.</summary>
    public bool isGrounded => _grounded;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    private float Mass => mass > 1e-6f && float.IsFinite(mass) ? mass : 1e-6f;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        force = Finite(force);
        if (force != Vector3.Zero) WakeUp();
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: _velocity += force / Mass; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    /// <summary>A force at a world point: pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - worldCenterOfMass, Finite(force)), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        torque = Finite(torque);
        if (torque != Vector3.Zero) WakeUp();
        var invI = 1f / Inertia();
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: _angularVelocity += torque * invI; break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
    }

    public void MovePosition(Vector3 position) => transform.position = position;

    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;

    protected override void OnEnable() => gameObject.World?.Service<PhysicsWorld>().AddBody(this);

    protected override void OnDisable() => gameObject.World?.Service<PhysicsWorld>().RemoveBody(this);

    private static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    /// <summary>A scalar moment of inertia from the colliders' size (a solid ball of that size).</summary>
    private float Inertia()
    {
        var extent = 0.25f;
        for (var i = 0; i < _own.Count; i++)
        {
            var size = _own[i].bounds.size;
            extent = MathF.Max(extent, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.5f);
        }
        return 0.4f * Mass * extent * extent;
    }

    internal void Step(float dt, Vector3 gravity)
    {
        if (_sleeping)
        {
            if (transform._changeVersion == _sleepVersion || isKinematic) return;
            WakeUp();
        }
        CollectOwnColliders();
        if (isKinematic)
        {
            _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
            _grounded = false;
            return;
        }
        var invI = 1f / Inertia();
        var m = Mass;
        _velocity += ((useGravity ? gravity : Vector3.Zero) + _force / m + _acceleration) * dt;
        _angularVelocity += (_torque * invI + _angularAcceleration) * dt;
        _force = _acceleration = _torque = _angularAcceleration = Vector3.Zero;
        _velocity *= 1f / (1f + MathF.Max(0f, drag) * dt);
        _angularVelocity *= 1f / (1f + MathF.Max(0f, angularDrag) * dt);

        var t = transform;
        var nested = HoldChildBodies();
        t.position += _velocity * dt;
        var w = _angularVelocity.Length();
        if (w > 1e-6f)
        {
            // Turn about the centre of mass, not the object's origin.
            var com = worldCenterOfMass;
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(_angularVelocity / w, w * dt) * t.rotation);
            if (centerOfMass != Vector3.Zero) t.position += com - worldCenterOfMass;
        }

        ResolveContacts(dt, m, invI, gravity);
        if (nested > 0) ReleaseChildBodies(nested);
        var still = _grounded && _velocity.LengthSquared() < 0.0025f && _angularVelocity.LengthSquared() < 0.0025f;
        _restSteps = still ? _restSteps + 1 : 0;
        if (_restSteps >= StepsBeforeSleep) Sleep();
    }

    private readonly List<Rigidbody> _childBodies = new(0);
    private static readonly List<(Vector3, Quaternion)> HeldPoses = new();

    /// <summary>
    /// Bodies below this one in the hierarchy (a ragdoll's limbs) move on their own: their world placement is
    /// noted before this body moves and put back afterwards.
    /// </summary>
    private int HoldChildBodies()
    {
        if (transform.childCount == 0) return 0;
        gameObject.GetComponentsInChildren(_childBodies, false);
        _childBodies.Remove(this);
        HeldPoses.Clear();
        foreach (var b in _childBodies) HeldPoses.Add((b.transform.position, b.transform.rotation));
        return _childBodies.Count;
    }

    private void ReleaseChildBodies(int count)
    {
        // Parents come before their children in the list, so a child's placement is set after its parent's.
        for (var i = 0; i < count && i < HeldPoses.Count; i++)
        {
            var bt = _childBodies[i].transform;
            if (bt.position != HeldPoses[i].Item1) bt.position = HeldPoses[i].Item1;
            if (bt.rotation != HeldPoses[i].Item2) bt.rotation = HeldPoses[i].Item2;
        }
    }

    private void CollectOwnColliders()
    {
        gameObject.GetComponentsInChildren(_own, false);
        for (var i = _own.Count - 1; i >= 0; i--)
            if (_own[i].isTrigger || !_own[i].isActiveAndEnabled || _own[i].attachedRigidbody != this) _own.RemoveAt(i);
    }

    private void ResolveContacts(float dt, float m, float invI, Vector3 gravity)
    {
        _grounded = false;
        var physics = WorldPhysics;
        if (_own.Count == 0 || physics is null) return;
        var count = 0;
        var bmin = new Vector3(float.PositiveInfinity);
        var bmax = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < _own.Count; i++)
        {
            var b = _own[i].bounds;
            bmin = Vector3.Min(bmin, b.min);
            bmax = Vector3.Max(bmax, b.max);
        }
        var nearby = physics.GatherSolid(bmin - new Vector3(0.01f), bmax + new Vector3(0.01f), Nearby, transform, true);
        for (var i = 0; i < _own.Count && count < MaxContacts; i++)
        {
            var c = _own[i];
            switch (c)
            {
                case SphereCollider s:
                    s.Refresh();
                    Probe(s.worldCenter, s.worldRadius, nearby, ref count);
                    break;
                case CapsuleCollider cap:
                    cap.GetWorldCapsule(out var a, out var bb, out var r);
                    Probe(a, r, nearby, ref count);
                    Probe(bb, r, nearby, ref count);
                    Probe((a + bb) * 0.5f, r, nearby, ref count);
                    break;
                case BoxCollider box:
                    box.GetWorldBox(out var bc, out var u0, out var u1, out var u2, out var h);
                    for (var k = 0; k < 8; k++)
                    {
                        var p = bc + u0 * ((k & 1) == 0 ? -h.X : h.X) + u1 * ((k & 2) == 0 ? -h.Y : h.Y) + u2 * ((k & 4) == 0 ? -h.Z : h.Z);
                        Probe(p, 0f, nearby, ref count);
                    }
                    break;
            }
        }
        if (count == 0) return;
        _grounded = true;

        // Positions: push out so that no contact stays deeper than the correction already made along its normal.
        // Ground-like contacts push straight up, so that a body resting on a slope does not creep down it.
        var correction = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var n = ContactNormal[i];
            var dir = n.Y > 0.7f ? Vector3.UnitY : n;
            var need = (ContactDepth[i] - Vector3.Dot(correction, n)) / Vector3.Dot(dir, n);
            if (need > 0f) correction += dir * need;
        }
        transform.position += correction;

        // Velocities: sequential impulses per contact against the speed into the surface, with friction along it.
        var com = worldCenterOfMass;
        var invM = 1f / m;
        for (var iter = 0; iter < 4; iter++)
        {
            for (var i = 0; i < count; i++)
            {
                var n = ContactNormal[i];
                var r = ContactPoint[i] - com;
                var vp = _velocity + Vector3.Cross(_angularVelocity, r);
                var vn = Vector3.Dot(vp, n);
                if (vn >= 0f) continue;
                var rn = Vector3.Cross(r, n);
                var k = invM + invI * Vector3.Dot(rn, rn);
                var e = iter == 0 && -vn > 1f ? Mathf.Clamp01(bounciness) : 0f;
                var j = -(1f + e) * vn / k;
                _velocity += n * (j * invM);
                _angularVelocity += rn * (j * invI);

                var vt = vp - n * vn;
                var vtLen = vt.Length();
                if (vtLen > 1e-6f)
                {
                    var tDir = vt / vtLen;
                    var rt = Vector3.Cross(r, tDir);
                    var kt = invM + invI * Vector3.Dot(rt, rt);
                    var jt = MathF.Min(vtLen / kt, Mathf.Clamp01(friction) * j);
                    _velocity -= tDir * (jt * invM);
                    _angularVelocity -= rt * (jt * invI);
                }
            }
        }
        // Rolling resistance along the mean contact normal, then bleed off what is left of small motions.
        var mean = Vector3.Zero;
        for (var i = 0; i < count; i++) mean += ContactNormal[i];
        if (mean.LengthSquared() > 1e-8f)
        {
            mean = Vector3.Normalize(mean);
            // What the impulses left of the speed into the surface (they share it with spin) goes too.
            var into = Vector3.Dot(_velocity, mean);
            if (into < 0f) _velocity -= mean * into;
            var along = _velocity - mean * Vector3.Dot(_velocity, mean);
            var speed = along.Length();
            if (speed > 1e-6f)
            {
                var keep = MathF.Max(0f, speed - MathF.Max(0f, rollingFriction) * gravity.Length() * dt) / speed;
                _velocity -= along * (1f - keep);
                _angularVelocity *= keep;
            }
        }
        if (_velocity.LengthSquared() < 0.01f) _velocity *= 0.5f;
        _angularVelocity *= MathF.Max(0f, 1f - 2f * dt);
        if (_angularVelocity.LengthSquared() < 0.01f) _angularVelocity *= 0.5f;
    }

    private static void Probe(Vector3 p, float r, int nearby, ref int count)
    {
        for (var i = 0; i < nearby && count < MaxContacts; i++)
        {
            if (Contact.SphereVs(Nearby[i], p, r, out var normal, out var depth, out var point))
            {
                ContactPoint[count] = point;
                ContactNormal[count] = normal;
                ContactDepth[count] = depth;
                count++;
            }
        }
    }

    private PhysicsWorld? WorldPhysics => gameObject.World?.Service<PhysicsWorld>();
}

/// <summary>Penetration of a sphere (radius 0 for a point) into a collider: the normal to push out along and how far.</summary>
internal static class Contact
{
    public static bool SphereVs(Collider c, Vector3 p, float r, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY;
        depth = 0f;
        point = p;
        switch (c)
        {
            case TerrainCollider tc:
            {
                var t = tc.Resolved;
                if (t is null || !t.Covers(p)) return false;
                var gap = t.SignedDistance(p, out normal);
                if (gap >= r) return false;
                depth = r - gap;
                point = p - normal * r;
                return true;
            }
            case BoxCollider box when box.PushOut(p, out var n, out var d):
                normal = n;
                depth = d + r;
                point = p;
                return true;
            default:
            {
                var q = c.ClosestPointWorld(p);
                var diff = p - q;
                var dist = diff.Length();
                if (dist >= r || r <= 0f) return false;
                if (dist < 1e-6f)
                {
                    var center = c.bounds.center;
                    diff = p - center;
                    dist = diff.Length();
                    normal = dist > 1e-6f ? diff / dist : Vector3.UnitY;
                    depth = r;
                }
                else
                {
                    normal = diff / dist;
                    depth = r - dist;
                }
                point = q;
                return true;
            }
        }
    }
}
