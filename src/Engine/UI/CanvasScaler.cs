using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>
/// Sets its canvas's scale factor from the window size, so that screens laid out for a reference
/// resolution fit any window: with <see cref="ScaleMode.ScaleWithScreenSize"/> the factor blends the width
/// ratio and the height ratio by <see cref="matchWidthOrHeight"/> (0 width, 1 height) on a log scale.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize,
        ScaleWithScreenSize,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight,
        Expand,
        Shrink,
    }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    public Vector2 referenceResolution = new(1920f, 1080f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0: the width decides the scale; 1: the height decides; between: a blend.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    private (Vector2 Screen, Vector2 Reference, float Match, ScaleMode Mode, ScreenMatchMode MatchMode, float Constant) _cacheKey;
    private float _cached = -1f;

    /// <summary>Pixels per canvas unit for a screen of <paramref name="screenSize"/> pixels (cached while nothing changes).</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        var key = (screenSize, referenceResolution, matchWidthOrHeight, uiScaleMode, screenMatchMode, scaleFactor);
        if (_cached > 0f && key == _cacheKey) return _cached;
        _cached = Compute(screenSize);
        _cacheKey = key;
        return _cached;
    }

    private float Compute(Vector2 screenSize)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            return scaleFactor > 0f ? scaleFactor : 1f;
        if (screenSize.X <= 0f || screenSize.Y <= 0f) return 1f;
        var wr = screenSize.X / referenceResolution.X;
        var hr = screenSize.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(wr, hr),
            ScreenMatchMode.Shrink => MathF.Max(wr, hr),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(wr), MathF.Log2(hr), Mathf.Clamp01(matchWidthOrHeight))),
        };
    }

    protected override void OnEnable() => GetComponent<Canvas>()?.SetScaler(this);

    protected override void OnDisable() => GetComponent<Canvas>()?.SetScaler(this);
}
