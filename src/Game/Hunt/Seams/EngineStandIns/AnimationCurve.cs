/*
 * Evaluates a value over time from a list of keys, held in ascending time order by the caller
 * because nothing here sorts or checks them. Linear and Constant build two-key curves that go
 * through the same Evaluate lookup.
 */
namespace Quarry.Engine;

/// <summary>Stand-in key of a curve.</summary>
[Serializable]
public struct Keyframe
{
    public float time;
    public float value;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}

/// <summary>Stand-in curve: straight lines between keys, clamped at the ends. Delete when the engine's curves land.</summary>
[Serializable]
public sealed class AnimationCurve
{
    public Keyframe[] keys;

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public AnimationCurve() : this([])
    {
    }

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    /// <summary>
    /// An empty curve gives 0, and a time outside the keys gives the nearest end value. Otherwise
    /// the first key at or after t closes the segment: keys (0, 0) and (2, 10) at t = 0.5 give 10 *
    /// 0.25 = 2.5.
    /// </summary>
    public float Evaluate(float t)
    {
        if (keys.Length == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.time - a.time;
            return span <= 0f ? b.value : a.value + (b.value - a.value) * ((t - a.time) / span);
        }
        return keys[^1].value;
    }
}
