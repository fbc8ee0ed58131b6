/*
 * Keeps a list of enabled joints and corrects the bodies they tie together in every PreUpdate with
 * a positive time step. Joint calls Add and Remove as it is enabled and disabled, and Attach
 * registers Solve with the world. Gather copies bodies into _bodies and each joint's indices and
 * anchors into _state; SolveLimit and SolveAnchor then work on those copies, and WriteBack hands
 * the result to transforms and velocities once. Entry k of _state belongs to entry k of _joints,
 * and A and B index _bodies, so these lists must keep their order from Gather to WriteBack.
 */
using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Solves the world's joints right after the rigid bodies moved (before <c>Update</c>): a few passes that turn
/// each body back inside its joint's limits and pull the two anchors together, sharing every correction by the
/// bodies' inverse masses and inertias about their centres of mass. What a pass moved is added to the bodies'
/// velocities, so a jointed chain swings instead of being dragged. Bodies are placed back parents first, so
/// limbs nested under each other in a ragdoll keep their own solved placement.
/// </summary>
public sealed class JointSystem : IWorldService
{
    /// <summary>Solver passes per frame.</summary>
    public int iterations = 8;

    private readonly List<Joint> _joints = new();
    private readonly List<BodyState> _bodies = new();
    private readonly Dictionary<Rigidbody, int> _index = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Outlives the frame, unlike _index, so a body's colliders are measured on first use and not
    /// in every step.
    /// </summary>
    private readonly Dictionary<Rigidbody, float> _extent = new(ReferenceEqualityComparer.Instance);
    private readonly List<Collider> _colliders = new();
    private JointState[] _state = new JointState[16];
    private int[] _order = new int[16];
    private World? _world;

    public int jointCount => _joints.Count;

    void IWorldService.Attach(World world)
    {
        _world = world;
        world.Service<PhysicsWorld>(); // the bodies step first
        world.AddSystem(SystemPhase.PreUpdate, Solve);
    }

    internal void Add(Joint j)
    {
        // A joint listed twice would be solved twice in each pass.
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void Remove(Joint j) => _joints.Remove(j);

    /// <summary>
    /// Working copy of one body. Com and Q hold the placement solved so far; Moved and Turned sum
    /// the corrections in world space. Zero InvMass and InvInertia make the body immovable.
    /// </summary>
    private struct BodyState
    {
        public Rigidbody Body;
        public Transform T;
        public Vector3 Com;
        public Quaternion Q;
        public Vector3 OriginFromCom; // in the body's frame
        public float InvMass;
        public float InvInertia;
        public Vector3 Moved;
        public Vector3 Turned;
        public int Depth;
    }

    private struct JointState
    {
        public int A;
        public int B; // -1: the world
        public Vector3 AnchorA; // from A's centre of mass, in A's frame
        public Vector3 AnchorB; // from B's centre of mass in B's frame, or a world point
    }

    private void Solve()
    {
        if (_joints.Count == 0 || _world is null) return;
        var dt = _world.Clock.deltaTime;
        // The negated test turns away NaN as well as zero and negative steps; WriteBack divides by
        // dt.
        if (!(dt > 0f)) return;
        Gather();
        if (_bodies.Count == 0) return;
        // The span looks straight into the list's storage so the solvers can change entries by
        // reference. Adding to _bodies could move that storage, so Gather must be finished first.
        var bodies = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_bodies);
        for (var pass = 0; pass < iterations; pass++)
        {
            for (var k = 0; k < _joints.Count; k++)
            {
                if (_state[k].A < 0) continue;
                // The limit goes first because turning a body about its centre of mass shifts its
                // anchor, and the anchor step then closes that gap too.
                SolveLimit(_joints[k], ref _state[k], bodies);
                SolveAnchor(ref _state[k], bodies);
            }
        }
        WriteBack(bodies, dt);
    }

    private void Gather()
    {
        _bodies.Clear();
        _index.Clear();
        if (_state.Length < _joints.Count) Array.Resize(ref _state, _joints.Count * 2);
        for (var k = 0; k < _joints.Count; k++)
        {
            var j = _joints[k];
            // Marked as skipped before the checks, since the slot still holds older values and
            // each continue below leaves it untouched.
            _state[k].A = -1;
            if (j.isDestroyed || !j.isActiveAndEnabled || j._body is null || j._body.isDestroyed) continue;
            var a = BodyIndex(j._body);
            var b = j.connectedBody is not null && !j.connectedBody.isDestroyed ? BodyIndex(j.connectedBody) : -1;
            if (_bodies[a].InvMass == 0f && (b < 0 || _bodies[b].InvMass == 0f)) continue;
            _state[k].A = a;
            _state[k].B = b;
            var ba = _bodies[a];
            // Stored in the body's frame so that SolveAnchor can turn it with the changing Q; the
            // transform stays as it was until WriteBack.
            _state[k].AnchorA = Vector3.Transform(j.worldAnchor - ba.Com, Quaternion.Inverse(ba.Q));
            if (b >= 0)
            {
                var bb = _bodies[b];
                _state[k].AnchorB = Vector3.Transform(j.worldConnectedAnchor - bb.Com, Quaternion.Inverse(bb.Q));
            }
            else
            {
                _state[k].AnchorB = j.connectedAnchor;
            }
        }
    }

    private int BodyIndex(Rigidbody rb)
    {
        // Joints that share a body get the same index, so their corrections build on one state.
        if (_index.TryGetValue(rb, out var i)) return i;
        var t = rb.transform;
        var com = rb.worldCenterOfMass;
        var q = t.rotation;
        var fixedBody = rb.isKinematic || !rb.isActiveAndEnabled;
        var m = rb.mass > 1e-6f && float.IsFinite(rb.mass) ? rb.mass : 1e-6f;
        var e = Extent(rb);
        var depth = 0;
        for (var p = t.parent; p is not null; p = p.parent) depth++;
        // The inertia is that of a solid sphere with radius e: mass 2 and extent 0.5 give 0.4 * 2
        // * 0.25 = 0.2, so InvInertia is 5.
        _bodies.Add(new BodyState
        {
            Body = rb,
            T = t,
            Com = com,
            Q = q,
            OriginFromCom = Vector3.Transform(t.position - com, Quaternion.Inverse(q)),
            InvMass = fixedBody ? 0f : 1f / m,
            InvInertia = fixedBody ? 0f : 1f / (0.4f * m * e * e),
            Depth = depth,
        });
        return _index[rb] = _bodies.Count - 1;
    }

    /// <summary>Half the largest size of the body's own colliders (at least 0.25), as the body's own step measures it.</summary>
    private float Extent(Rigidbody rb)
    {
        if (_extent.TryGetValue(rb, out var e)) return e;
        e = 0.25f;
        rb.gameObject.GetComponentsInChildren(_colliders, false);
        foreach (var c in _colliders)
        {
            // A nested limb's colliders turn up in this search too, but count only towards the
            // body they are attached to.
            if (c.isTrigger || c.attachedRigidbody != rb) continue;
            var s = c.bounds.size;
            e = MathF.Max(e, MathF.Max(s.X, MathF.Max(s.Y, s.Z)) * 0.5f);
        }
        if (_extent.Count > 4096) _extent.Clear();
        return _extent[rb] = e;
    }

    /// <summary>
    /// The rotation vector is a world-space axis scaled by radians, hence the multiplication on the
    /// left of Q.
    /// </summary>
    private static void Turn(ref BodyState b, Vector3 rotation)
    {
        var angle = rotation.Length();
        if (angle < 1e-9f) return;
        b.Q = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(rotation / angle, angle) * b.Q);
        b.Turned += rotation;
    }

    private static void SolveLimit(Joint j, ref JointState s, Span<BodyState> bodies)
    {
        ref var a = ref bodies[s.A];
        var qB = s.B >= 0 ? bodies[s.B].Q : Quaternion.Identity;
        var invRest = Quaternion.Inverse(j._restRelative);
        var d = Quaternion.Normalize(invRest * Quaternion.Inverse(qB) * a.Q);
        var allowed = j.Limit(d);
        // Undoes the formula for d: qB * rest * d gives back a.Q, so putting the allowed deviation
        // in its place gives the rotation A should have.
        var target = qB * j._restRelative * allowed;
        var error = target * Quaternion.Inverse(a.Q);
        // A quaternion and its negative are the same rotation; a positive W picks the shorter way
        // round.
        if (error.W < 0) error = -error;
        var sinHalf = new Vector3(error.X, error.Y, error.Z);
        var len = sinHalf.Length();
        if (len < 1e-5f) return;
        var phi = sinHalf / len * (2f * MathF.Atan2(len, error.W));
        var wB = s.B >= 0 ? bodies[s.B].InvInertia : 0f;
        var sum = a.InvInertia + wB;
        if (sum <= 0f) return;
        // Each body turns by its share of the inverse inertia, in opposite directions. With 5 for
        // A and 15 for B, an error of 20 degrees turns A by 5 and B by 15.
        Turn(ref a, phi * (a.InvInertia / sum));
        if (s.B >= 0) Turn(ref bodies[s.B], -phi * (wB / sum));
    }

    private static void SolveAnchor(ref JointState s, Span<BodyState> bodies)
    {
        ref var a = ref bodies[s.A];
        var rA = Vector3.Transform(s.AnchorA, a.Q);
        var pA = a.Com + rA;
        Vector3 pB, rB = default;
        if (s.B >= 0)
        {
            rB = Vector3.Transform(s.AnchorB, bodies[s.B].Q);
            pB = bodies[s.B].Com + rB;
        }
        else
        {
            pB = s.AnchorB;
        }
        var e = pA - pB;
        var c = e.Length();
        if (c < 1e-5f) return;
        var n = e / c;
        // How readily the anchor gives way along n: the body's shift plus its turn, which adds
        // more the farther the pull passes from the centre of mass.
        var wA = a.InvMass + a.InvInertia * Vector3.Cross(rA, n).LengthSquared();
        var wB = 0f;
        if (s.B >= 0) wB = bodies[s.B].InvMass + bodies[s.B].InvInertia * Vector3.Cross(rB, n).LengthSquared();
        if (wA + wB <= 0f) return;
        // Points from A's anchor towards B's. A gap of 0.1 with wA and wB both 1 gives a length of
        // 0.05, closing about half the gap from each side.
        var impulse = n * (-c / (wA + wB));
        var moveA = impulse * a.InvMass;
        a.Com += moveA;
        a.Moved += moveA;
        Turn(ref a, Vector3.Cross(rA, impulse) * a.InvInertia);
        if (s.B >= 0)
        {
            ref var b = ref bodies[s.B];
            var moveB = -impulse * b.InvMass;
            b.Com += moveB;
            b.Moved += moveB;
            Turn(ref b, Vector3.Cross(rB, -impulse) * b.InvInertia);
        }
    }

    private void WriteBack(Span<BodyState> bodies, float dt)
    {
        if (_order.Length < bodies.Length) Array.Resize(ref _order, bodies.Length * 2);
        for (var i = 0; i < bodies.Length; i++) _order[i] = i;
        // Parents are placed before their children (insertion sort: few bodies, mostly in order already).
        for (var i = 1; i < bodies.Length; i++)
        {
            var v = _order[i];
            var k = i - 1;
            while (k >= 0 && bodies[_order[k]].Depth > bodies[v].Depth)
            {
                _order[k + 1] = _order[k];
                k--;
            }
            _order[k + 1] = v;
        }
        for (var o = 0; o < bodies.Length; o++)
        {
            var i = _order[o];
            ref var b = ref bodies[i];
            // The limits are squared: moves under 0.00001 units together with turns under 0.0001
            // radians are dropped.
            if (b.InvMass == 0f || (b.Moved.LengthSquared() < 1e-10f && b.Turned.LengthSquared() < 1e-8f)) continue;
            // The solver tracks the centre of mass, so the origin is found again from its stored
            // offset, turned by the new rotation.
            b.T.SetPositionAndRotation(b.Com + Vector3.Transform(b.OriginFromCom, b.Q), b.Q);
            // A correction of 0.01 units in a step of 0.02 seconds adds 0.5 units per second.
            b.Body.velocity += b.Moved / dt;
            b.Body.angularVelocity += b.Turned / dt;
        }
    }
}
