using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A ball joint for limbs: the twist about <see cref="Joint.axis"/> stays within [<see cref="lowTwistLimit"/>,
/// <see cref="highTwistLimit"/>] and the swing of that axis within an elliptic cone, <see cref="swing1Limit"/>
/// toward <see cref="swingAxis"/>'s turn and <see cref="swing2Limit"/> about the third axis.
/// </summary>
public sealed class CharacterJoint : Joint
{
    public Vector3 swingAxis = Vector3.UnitY;

    public SoftJointLimit lowTwistLimit = new() { limit = -20 };

    public SoftJointLimit highTwistLimit = new() { limit = 70 };

    public SoftJointLimit swing1Limit = new() { limit = 40 };

    public SoftJointLimit swing2Limit = new() { limit = 40 };

    protected internal override Quaternion Limit(Quaternion deviation)
    {
        var twistAxis = UnitOr(axis, Vector3.UnitX);
        var s1 = UnitOr(swingAxis - twistAxis * Vector3.Dot(swingAxis, twistAxis), MathF.Abs(twistAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        var s2 = Vector3.Cross(twistAxis, s1);
        SwingTwist(deviation, twistAxis, out var swing, out var twist);
        twist = Math.Clamp(twist, MathF.Min(lowTwistLimit.limit, highTwistLimit.limit), MathF.Max(lowTwistLimit.limit, highTwistLimit.limit));

        if (swing.W < 0) swing = -swing;
        var sv = new Vector3(swing.X, swing.Y, swing.Z);
        var sinHalf = sv.Length();
        if (sinHalf > 1e-6f)
        {
            var swingAngle = 2f * MathF.Atan2(sinHalf, swing.W) * Mathf.Rad2Deg;
            var dir = sv / sinHalf;
            var a = Vector3.Dot(dir, s1);
            var b = Vector3.Dot(dir, s2);
            var l1 = MathF.Max(0.1f, MathF.Abs(swing1Limit.limit));
            var l2 = MathF.Max(0.1f, MathF.Abs(swing2Limit.limit));
            var allowed = 1f / MathF.Sqrt(a * a / (l1 * l1) + b * b / (l2 * l2) + 1e-12f);
            if (swingAngle > allowed) swing = Quaternion.CreateFromAxisAngle(dir, allowed * Mathf.Deg2Rad);
        }
        return swing * Quaternion.CreateFromAxisAngle(twistAxis, twist * Mathf.Deg2Rad);
    }
}
