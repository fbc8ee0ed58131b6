namespace Quarry.Engine.Rendering;

/// <summary>
/// Draws the <see cref="Terrain"/> on the same object, coloured by height and slope: grass on gentle ground, rock on steep slopes, snow above a height.
/// </summary>
public sealed class TerrainRenderer : Behaviour
{
    public Color grassColor = new(0.36f, 0.50f, 0.22f);

    public Color dryGrassColor = new(0.55f, 0.52f, 0.30f);

    public Color rockColor = new(0.45f, 0.42f, 0.38f);

    public Color snowColor = new(0.93f, 0.94f, 0.96f);

    /// <summary>Slope in degrees where grass has turned to rock.</summary>
    public float rockSlope = 35f;

    /// <summary>Height in metres (above the terrain's origin) where snow starts.</summary>
    public float snowHeight = 1000f;

    /// <summary>Grass → rock blend width in degrees and grass → snow width in metres.</summary>
    public float blend = 8f;

    public Terrain? terrain => GetComponent<Terrain>();

    /// <summary>Colour of the ground at a height (metres above the origin) and slope (degrees).</summary>
    public Color Evaluate(float height, float slopeDegrees, float variation)
    {
        var grass = Color.Lerp(grassColor, dryGrassColor, variation);
        var rockT = Mathf.Clamp01((slopeDegrees - (rockSlope - blend)) / Math.Max(blend, 0.01f));
        var c = Color.Lerp(grass, rockColor, rockT);
        var snowT = Mathf.Clamp01((height - snowHeight) / Math.Max(blend, 0.01f));
        return Color.Lerp(c, snowColor, snowT);
    }

    protected override void OnEnable()
    {
        var registry = RenderRegistry.Of(gameObject);
        registry.Terrains.Add(this);
        registry.StaticChanged();
    }

    protected override void OnDisable()
    {
        var registry = RenderRegistry.Of(gameObject);
        registry.Terrains.Remove(this);
        registry.StaticChanged();
    }
}
