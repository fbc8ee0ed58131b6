namespace Quarry.Engine;

/// <summary>What a curve or clip does outside its keyed time range.</summary>
public enum WrapMode
{
    /// <summary>Use the owner's default (clamp for curves).</summary>
    Default = 0,

    /// <summary>Hold the end value.</summary>
    Clamp = 1,

    /// <summary>Another name for <see cref="Clamp"/>.</summary>
    Once = 1,

    /// <summary>Start again from the first key.</summary>
    Loop = 2,

    /// <summary>Run back and forth between the first and the last key.</summary>
    PingPong = 4,

    /// <summary>Hold the end value (same as <see cref="Clamp"/> for curves).</summary>
    ClampForever = 8,
}
