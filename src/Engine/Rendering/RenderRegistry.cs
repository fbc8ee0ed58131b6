namespace Quarry.Engine.Rendering;

/// <summary>
/// What a world has to draw: render components add themselves when enabled and leave when disabled or
/// destroyed, so a renderer walks short lists every frame instead of the whole object tree, and
/// inactive objects are never visited.
/// </summary>
public sealed class RenderRegistry
{
    public List<ShapeRenderer> Shapes { get; } = new();

    public List<Light> Lights { get; } = new();

    public List<RenderSettings> Settings { get; } = new();

    public List<TerrainRenderer> Terrains { get; } = new();

    public List<Scatter> Scatters { get; } = new();

    /// <summary>Bumped whenever static scenery (terrains, scatters) comes or goes, so merged meshes are rebuilt.</summary>
    public int StaticVersion { get; private set; }

    internal void StaticChanged() => StaticVersion++;

    /// <summary>The registry of the world an object lives in (the current world for templates, which never enable).</summary>
    public static RenderRegistry Of(GameObject gameObject) => (gameObject.World ?? World.Current).Service<RenderRegistry>();

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < Lights.Count; i++)
                if (Lights[i].type == LightType.Directional) return Lights[i];
            return null;
        }
    }

    /// <summary>The most recently enabled scene settings, or the defaults.</summary>
    public RenderSettings ActiveSettings => Settings.Count > 0 ? Settings[^1] : RenderSettings.Defaults;
}
