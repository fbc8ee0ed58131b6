using System.Numerics;

namespace Quarry.Engine;

/// <summary>A joint that turns only about its axis, within <see cref="limits"/> when <see cref="useLimits"/>.</summary>
public sealed class HingeJoint : Joint
{
    public bool useLimits;

    public JointLimits limits = new() { min = -90, max = 90 };

    /// <summary>The present angle about the axis, in degrees from the rest.</summary>
    public float angle
    {
        get
        {
            SwingTwist(deviation, UnitOr(axis, Vector3.UnitX), out _, out var twist);
            return twist;
        }
    }

    protected internal override Quaternion Limit(Quaternion deviation)
    {
        var a = UnitOr(axis, Vector3.UnitX);
        SwingTwist(deviation, a, out _, out var twist);
        if (useLimits) twist = Math.Clamp(twist, MathF.Min(limits.min, limits.max), MathF.Max(limits.min, limits.max));
        return Quaternion.CreateFromAxisAngle(a, twist * Mathf.Deg2Rad);
    }
}
