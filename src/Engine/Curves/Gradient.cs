/*
 * Evaluation clamps the time, then looks up colour and opacity separately, so the two key arrays
 * may differ in length and times. Each lookup scans for the first key at or after the time and
 * mixes it with the key before it. The scan needs ascending times, so an array is checked, and
 * sorted in place if needed, when its reference differs from the one last checked.
 */
namespace Quarry.Engine;

/// <summary>
/// A colour ramp over 0..1 made of colour keys and alpha keys, blended or stepped. Times outside 0..1
/// are clamped; a gradient without colour keys is white and without alpha keys opaque. Loaded from
/// content by its fields (<c>colorKeys</c>, <c>alphaKeys</c>, <c>mode</c>); <see cref="Evaluate"/>
/// allocates nothing.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];

    public GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode mode = GradientMode.Blend;

    /// <summary>
    /// Last array checked for order, compared by reference: new key times are put in order only
    /// after a different array is assigned.
    /// </summary>
    [NonSerialized] private GradientColorKey[]? _checkedColors;
    [NonSerialized] private GradientAlphaKey[]? _checkedAlphas;

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // The array is kept, not copied, so a later sort also reorders the caller's array. Null
        // becomes empty.
        this.colorKeys = colorKeys ?? [];
        this.alphaKeys = alphaKeys ?? [];
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(time);
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (k is null || k.Length == 0) return Color.white;
        if (!ReferenceEquals(k, _checkedColors))
        {
            SortColors(k);
            _checkedColors = k;
        }
        if (t <= k[0].time) return k[0].color;
        for (var i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                if (mode == GradientMode.Fixed) return k[i].color;
                var span = k[i].time - k[i - 1].time;
                // The earlier comparisons failed, so t lies past key i - 1. With keys at 0.2 and
                // 0.6, t = 0.3 gives 0.1 / 0.4 = 0.25.
                var f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
                return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
            }
        }
        return k[^1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (k is null || k.Length == 0) return 1f;
        if (!ReferenceEquals(k, _checkedAlphas))
        {
            SortAlphas(k);
            _checkedAlphas = k;
        }
        if (t <= k[0].time) return k[0].alpha;
        for (var i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                if (mode == GradientMode.Fixed) return k[i].alpha;
                var span = k[i].time - k[i - 1].time;
                var f = span <= 0f ? 1f : (t - k[i - 1].time) / span;
                return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
            }
        }
        return k[^1].alpha;
    }

    private static void SortColors(GradientColorKey[] k)
    {
        for (var i = 1; i < k.Length; i++)
        {
            // Ordered arrays are left alone, so keys sharing a time keep their order, which the
            // unstable Array.Sort would not promise.
            if (k[i].time < k[i - 1].time)
            {
                Array.Sort(k, static (x, y) => x.time.CompareTo(y.time));
                return;
            }
        }
    }

    private static void SortAlphas(GradientAlphaKey[] k)
    {
        for (var i = 1; i < k.Length; i++)
        {
            if (k[i].time < k[i - 1].time)
            {
                Array.Sort(k, static (x, y) => x.time.CompareTo(y.time));
                return;
            }
        }
    }
}
