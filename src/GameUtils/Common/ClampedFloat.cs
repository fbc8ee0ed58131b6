namespace Quillon.GameUtils.Misc;

/// <summary>A float kept within its bounds (<see cref="ClampedValue{T}"/>).</summary>
public class ClampedFloat : ClampedValue<float>
{
    public ClampedFloat(float max) : base(max) { }

    public ClampedFloat(float min, float max) : base(min, max) { }

    public ClampedFloat(float val, float min, float max) : base(val, min, max) { }

    public ClampedFloat(ClampedFloat other) : base(other) { }

    /// <summary>(value − min) / max; 0 when max is 0, rather than an infinity that breaks a bar's fill.</summary>
    public override float normalized => max == 0f ? 0f : (value - min) / max;

    public override void Change(float delta) => value = value + delta;

    public override bool IsChangeInRange(float delta) => min <= value + delta && value + delta <= max;
}
