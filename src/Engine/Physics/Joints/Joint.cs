using System.Numerics;

namespace Quarry.Engine;

/// <summary>An angle limit in degrees.</summary>
[Serializable]
public struct SoftJointLimit
{
    public float limit;
}

/// <summary>A hinge's range in degrees about its axis.</summary>
[Serializable]
public struct JointLimits
{
    public float min;
    public float max;
}

/// <summary>
/// Holds its object's rigid body to <see cref="connectedBody"/> (or to a fixed point in the world when there is
/// none): the two anchor points stay together and the body's turn relative to the other, measured from how the
/// two stood when the joint was created, stays inside the joint's limits. Solved by the world's
/// <see cref="JointSystem"/> right after the bodies moved.
/// </summary>
public abstract class Joint : Behaviour
{
    [SerializeField] private Rigidbody? _connectedBody;

    /// <summary>The body this one hangs on; setting it takes the present placement as the joint's rest.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            _configured = false;
            if (_hasAwoken) Configure();
        }
    }

    private bool _hasAwoken;

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 anchor;

    /// <summary>The joint's main axis in this object's local space (a hinge's axis, a character joint's twist axis).</summary>
    public Vector3 axis = Vector3.UnitX;

    /// <summary>Whether <see cref="connectedAnchor"/> is taken from where <see cref="anchor"/> lies when the joint is created.</summary>
    public bool autoConfigureConnectedAnchor = true;

    /// <summary>The pivot in the connected body's local space (world space without a connected body).</summary>
    public Vector3 connectedAnchor;

    internal Quaternion _restRelative = Quaternion.Identity;
    internal bool _configured;
    internal Rigidbody? _body;

    /// <summary>Where the pivot is now on this body, in world space.</summary>
    public Vector3 worldAnchor => transform.TransformPoint(anchor);

    /// <summary>Where the pivot is now on the connected body (or in the world), in world space.</summary>
    public Vector3 worldConnectedAnchor => connectedBody is not null ? connectedBody.transform.TransformPoint(connectedAnchor) : connectedAnchor;

    /// <summary>The body's turn away from its rest relative to the connected body, in its own rest frame.</summary>
    public Quaternion deviation
    {
        get
        {
            var qB = connectedBody?.transform.rotation ?? Quaternion.Identity;
            return Quaternion.Normalize(Quaternion.Inverse(_restRelative) * Quaternion.Inverse(qB) * transform.rotation);
        }
    }

    protected override void Awake()
    {
        _hasAwoken = true;
        Configure();
    }

    protected override void OnEnable()
    {
        Configure();
        gameObject.World?.Service<JointSystem>().Add(this);
    }

    protected override void OnDisable() => gameObject.World?.Service<JointSystem>().Remove(this);

    /// <summary>Takes the present placement of the two bodies as the joint's rest.</summary>
    public void Configure()
    {
        if (_configured) return;
        _configured = true;
        _body = GetComponent<Rigidbody>();
        var qB = connectedBody?.transform.rotation ?? Quaternion.Identity;
        _restRelative = Quaternion.Normalize(Quaternion.Inverse(qB) * transform.rotation);
        if (autoConfigureConnectedAnchor)
        {
            var p = transform.TransformPoint(anchor);
            connectedAnchor = connectedBody is not null ? connectedBody.transform.InverseTransformPoint(p) : p;
        }
    }

    /// <summary>The nearest allowed deviation to <paramref name="deviation"/> (both in this body's rest frame).</summary>
    protected internal abstract Quaternion Limit(Quaternion deviation);

    /// <summary>Splits <paramref name="q"/> into a turn about <paramref name="twistAxis"/> and the swing after it (q = swing · twist).</summary>
    public static void SwingTwist(Quaternion q, Vector3 twistAxis, out Quaternion swing, out float twistDegrees)
    {
        var v = new Vector3(q.X, q.Y, q.Z);
        var p = twistAxis * Vector3.Dot(v, twistAxis);
        var twist = new Quaternion(p, q.W);
        if (twist.LengthSquared() < 1e-12f) twist = Quaternion.Identity;
        twist = Quaternion.Normalize(twist);
        if (twist.W < 0) twist = -twist;
        swing = q * Quaternion.Inverse(twist);
        twistDegrees = 2f * MathF.Atan2(Vector3.Dot(new Vector3(twist.X, twist.Y, twist.Z), twistAxis), twist.W) * Mathf.Rad2Deg;
    }

    protected static Vector3 UnitOr(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
