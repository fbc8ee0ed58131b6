using System.Numerics;

namespace Quarry.Engine.Rendering;

/// <summary>The procedural shapes a <see cref="ShapeRenderer"/> can draw.</summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
}

/// <summary>
/// Draws one lit, flat-coloured shape at its transform. Content builds animals, props and markers from
/// these instead of model files. Box and Plane use <see cref="size"/>; the round shapes use
/// <see cref="radius"/> and <see cref="height"/>. Disabled renderers and inactive objects draw nothing.
/// </summary>
public sealed class ShapeRenderer : Behaviour
{
    public PrimitiveShape shape = PrimitiveShape.Box;

    /// <summary>Box edge lengths; for a plane only X and Z count.</summary>
    public Vector3 size = Vector3.One;

    public float radius = 0.5f;

    /// <summary>Full height of a cylinder, cone or capsule (a capsule includes its caps).</summary>
    public float height = 1f;

    public Color color = Color.white;

    /// <summary>The shape's local scale before the transform: the unit shape is 1 m across.</summary>
    internal Vector3 ShapeScale => shape switch
    {
        PrimitiveShape.Box => size,
        PrimitiveShape.Plane => new Vector3(size.X, 1f, size.Z),
        PrimitiveShape.Sphere => new Vector3(radius * 2f),
        PrimitiveShape.Capsule => Vector3.One,
        _ => new Vector3(radius * 2f, height, radius * 2f),
    };

    protected override void OnEnable() => RenderRegistry.Of(gameObject).Shapes.Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject).Shapes.Remove(this);
}
