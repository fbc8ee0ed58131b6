using System.Numerics;

namespace Quarry.Engine.Rendering;

/// <summary>One shape of a scattered prop (a trunk, a crown), relative to the prop's foot at unit scale.</summary>
[Serializable]
public sealed class ScatterPart
{
    public PrimitiveShape shape = PrimitiveShape.Cylinder;

    /// <summary>Scale of the unit shape (1 m across): for a cylinder (diameter, height, diameter).</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the shape above the prop's foot.</summary>
    public Vector3 offset;

    public Color color = Color.white;
}

/// <summary>A kind of prop scattered over the ground (a pine, a rock, a grass tuft).</summary>
[Serializable]
public sealed class ScatterKind
{
    public string name = "";

    /// <summary>Relative share of the count.</summary>
    public float weight = 1f;

    public float minScale = 1f;

    public float maxScale = 1f;

    /// <summary>How far the colour may darken at random (0..1), so a forest isn't one flat green.</summary>
    public float colorVariation = 0.15f;

    public List<ScatterPart> parts = new();
}

/// <summary>Where one scattered prop stands.</summary>
public readonly record struct ScatterInstance(int Kind, Vector3 Position, float YawDegrees, float Scale, float Shade);

/// <summary>
/// Static scenery scattered from a seed over an area centred on the transform and dropped onto the
/// terrain. Placement is deterministic for a seed, so every run and every test sees the same forest;
/// the renderer merges the props into a few meshes when they appear.
/// </summary>
public sealed class Scatter : Behaviour
{
    public int seed = 1;

    public int count = 100;

    /// <summary>Width (X) and depth (Z) of the area, centred on the transform.</summary>
    public Vector2 area = new(100f, 100f);

    /// <summary>No prop closer than this to the transform's position (a clearing for the player).</summary>
    public float clearRadius;

    public List<ScatterKind> kinds = new();

    /// <summary>
    /// Fills <paramref name="results"/> with the props' places. <paramref name="groundHeight"/> gives the
    /// world height under an (x, z) point, or null to stand on the transform's height.
    /// </summary>
    public void GenerateInstances(List<ScatterInstance> results, Func<Vector3, float>? groundHeight)
    {
        results.Clear();
        if (kinds.Count == 0 || count <= 0) return;
        var totalWeight = 0f;
        foreach (var k in kinds) totalWeight += Math.Max(0f, k.weight);
        if (totalWeight <= 0f) return;

        var random = new Random(seed);
        var centre = transform.position;
        var attempts = 0;
        while (results.Count < count && attempts < count * 4)
        {
            attempts++;
            var p = new Vector3(centre.X + ((float)random.NextDouble() - 0.5f) * area.X, centre.Y,
                                centre.Z + ((float)random.NextDouble() - 0.5f) * area.Y);
            var pick = (float)random.NextDouble() * totalWeight;
            var yaw = (float)random.NextDouble() * 360f;
            var s = (float)random.NextDouble();
            var shade = (float)random.NextDouble();
            if (clearRadius > 0f && Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z)) < clearRadius) continue;
            var kind = 0;
            for (; kind < kinds.Count - 1; kind++)
            {
                pick -= Math.Max(0f, kinds[kind].weight);
                if (pick < 0f) break;
            }
            var k = kinds[kind];
            if (groundHeight is not null) p.Y = groundHeight(p);
            results.Add(new ScatterInstance(kind, p, yaw, k.minScale + (k.maxScale - k.minScale) * s, 1f - k.colorVariation * shade));
        }
    }

    protected override void OnEnable()
    {
        var registry = RenderRegistry.Of(gameObject);
        registry.Scatters.Add(this);
        registry.StaticChanged();
    }

    protected override void OnDisable()
    {
        var registry = RenderRegistry.Of(gameObject);
        registry.Scatters.Remove(this);
        registry.StaticChanged();
    }
}
