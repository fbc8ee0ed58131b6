using System.Numerics;

namespace Quarry.Engine;

/// <summary>One live particle as the renderer reads it. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;

    /// <summary>Current size (start size times size over lifetime).</summary>
    public float size;

    /// <summary>Current colour (start colour times colour over lifetime).</summary>
    public Color color;

    /// <summary>Rotation about the view axis, degrees.</summary>
    public float rotation;

    public float startSize;
    public Color startColor;
    public float startLifetime;
    public float remainingLifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float normalizedAge => startLifetime <= 0f ? 1f : 1f - remainingLifetime / startLifetime;
}
