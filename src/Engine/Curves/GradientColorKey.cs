namespace Quarry.Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a time in 0..1 (its alpha is ignored; alpha has its own keys).</summary>
[Serializable]
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An opacity of a <see cref="Gradient"/> at a time in 0..1.</summary>
[Serializable]
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

/// <summary>How a <see cref="Gradient"/> goes from one key to the next.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>No blend: each key's value holds from the previous key's time up to its own.</summary>
    Fixed = 1,
}
