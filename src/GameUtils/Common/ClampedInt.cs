namespace Quillon.GameUtils.Misc;

/// <summary>An integer kept within its bounds (<see cref="ClampedValue{T}"/>).</summary>
public class ClampedInt : ClampedValue<int>
{
    public ClampedInt(int max) : base(max) { }

    public ClampedInt(int min, int max) : base(min, max) { }

    public ClampedInt(int val, int min, int max) : base(val, min, max) { }

    public ClampedInt(ClampedInt other) : base(other) { }

    /// <summary>(value − min) / max; 0 when max is 0, rather than an infinity that breaks a bar's fill.</summary>
    public override float normalized => max == 0 ? 0f : (value - min) / (float)max;

    public override void Change(int delta) => value = value + delta;

    public override bool IsChangeInRange(int delta) => min <= value + delta && value + delta <= max;
}
