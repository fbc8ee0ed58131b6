namespace Quarry.Engine;

/// <summary>
/// A designer-drawn float function of time: keys joined by cubic Hermite segments. Outside the keyed
/// range the curve holds its end values unless <see cref="preWrapMode"/>/<see cref="postWrapMode"/> ask
/// for a loop or ping-pong; an empty curve is 0 everywhere. Loaded from content by its fields
/// (<c>keys</c>, <c>preWrapMode</c>, <c>postWrapMode</c>), and <see cref="Evaluate"/> allocates nothing.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    /// <summary>The keys, in time order (unsorted keys are sorted on the next evaluation).</summary>
    public Keyframe[] keys = [];

    public WrapMode preWrapMode = WrapMode.Clamp;

    public WrapMode postWrapMode = WrapMode.Clamp;

    // The key array last checked for order; a newly assigned array is checked (and sorted) once.
    [NonSerialized] private Keyframe[]? _checked;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = keys ?? [];
    }

    /// <summary>Number of keys.</summary>
    public int length => keys?.Length ?? 0;

    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        var slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped ease from start to end: flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>The value <paramref name="value"/> from <paramref name="timeStart"/> to <paramref name="timeEnd"/> (and, clamped, everywhere).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        var k = keys;
        if (k is null || k.Length == 0) return 0f;
        if (!ReferenceEquals(k, _checked)) EnsureSorted(k);
        if (k.Length == 1) return k[0].value;

        var first = k[0].time;
        var last = k[^1].time;
        var span = last - first;
        if (time < first)
        {
            if (span <= 0f) return k[0].value;
            time = Wrap(preWrapMode, time, first, span);
        }
        else if (time > last)
        {
            if (span <= 0f) return k[^1].value;
            time = Wrap(postWrapMode, time, first, span);
        }
        if (time <= first) return k[0].value;
        if (time >= last) return k[^1].value;

        // Binary search for the segment [i, i+1] that holds the time.
        int lo = 0, hi = k.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (k[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(in k[lo], in k[hi], time);
    }

    /// <summary>Adds a key with tangents smoothed against its neighbours; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value)
    {
        var index = AddKey(new Keyframe(time, value));
        if (index >= 0) SmoothTangents(index);
        return index;
    }

    /// <summary>Adds <paramref name="key"/> in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        var k = keys ?? [];
        if (!ReferenceEquals(k, _checked)) EnsureSorted(k);
        var index = 0;
        while (index < k.Length && k[index].time < key.time) index++;
        if (index < k.Length && k[index].time == key.time) return -1;
        var grown = new Keyframe[k.Length + 1];
        Array.Copy(k, 0, grown, 0, index);
        grown[index] = key;
        Array.Copy(k, index, grown, index + 1, k.Length - index);
        keys = grown;
        _checked = grown;
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index after re-sorting.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        return AddKey(key);
    }

    public void RemoveKey(int index)
    {
        var k = keys;
        if ((uint)index >= (uint)k.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[k.Length - 1];
        Array.Copy(k, 0, shrunk, 0, index);
        Array.Copy(k, index + 1, shrunk, index, k.Length - index - 1);
        keys = shrunk;
        _checked = shrunk;
    }

    /// <summary>Sets the key's in and out tangents to the slope between its neighbours (flat at the ends).</summary>
    public void SmoothTangents(int index)
    {
        var k = keys;
        if ((uint)index >= (uint)k.Length) throw new ArgumentOutOfRangeException(nameof(index));
        float slope = 0f;
        if (index > 0 && index < k.Length - 1)
        {
            var dt = k[index + 1].time - k[index - 1].time;
            slope = dt > 0f ? (k[index + 1].value - k[index - 1].value) / dt : 0f;
        }
        k[index].inTangent = slope;
        k[index].outTangent = slope;
    }

    private static float Wrap(WrapMode mode, float time, float first, float span) => mode switch
    {
        WrapMode.Loop => first + Mathf.Repeat(time - first, span),
        WrapMode.PingPong => first + Mathf.PingPong(time - first, span),
        _ => time, // clamp: the caller returns the end value
    };

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        var dt = b.time - a.time;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        var s = (time - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    private void EnsureSorted(Keyframe[] k)
    {
        for (var i = 1; i < k.Length; i++)
        {
            if (k[i].time < k[i - 1].time)
            {
                Array.Sort(k, static (x, y) => x.time.CompareTo(y.time));
                break;
            }
        }
        _checked = k;
    }
}
