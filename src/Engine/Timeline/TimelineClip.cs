namespace Quarry.Engine.Timeline;

/// <summary>
/// A stretch of a track: from <see cref="start"/> for <see cref="duration"/> seconds, with fades in and out
/// when its asset blends. <see cref="asset"/> names its content in files with <c>"$type"</c>.
/// </summary>
[Serializable]
public sealed class TimelineClip
{
    public string displayName = string.Empty;

    public double start;

    public double duration;

    /// <summary>Seconds of the clip's own time skipped at its start.</summary>
    public double clipIn;

    public double timeScale = 1;

    /// <summary>Fade-in and fade-out lengths; they count only for blending assets.</summary>
    public double easeInDuration;

    public double easeOutDuration;

    public PlayableAsset? asset;

    public double end => start + duration;

    /// <summary>The clip's weight at timeline time <paramref name="t"/>: 0 outside, ramps over the fades.</summary>
    public float WeightAt(double t)
    {
        if (t < start || t > end) return 0f;
        if (asset is null || (asset.clipCaps & ClipCaps.Blending) == 0) return 1f;
        var w = 1.0;
        if (easeInDuration > 0) w = Math.Min(w, (t - start) / easeInDuration);
        if (easeOutDuration > 0) w = Math.Min(w, (end - t) / easeOutDuration);
        return (float)Math.Clamp(w, 0, 1);
    }

    /// <summary>Time inside the clip at timeline time <paramref name="t"/>.</summary>
    public double ToLocalTime(double t) => clipIn + (t - start) * timeScale;
}
