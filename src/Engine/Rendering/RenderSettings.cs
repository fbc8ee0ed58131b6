namespace Quarry.Engine.Rendering;

/// <summary>
/// A scene's atmosphere: hemisphere ambient light, distance fog and the sky gradient. One per scene;
/// the renderer uses the most recently enabled one and falls back to <see cref="Defaults"/>.
/// </summary>
public sealed class RenderSettings : Behaviour
{
    public Color ambientSkyColor = new(0.55f, 0.62f, 0.72f);

    public Color ambientGroundColor = new(0.30f, 0.27f, 0.22f);

    public Color fogColor = new(0.74f, 0.80f, 0.86f);

    /// <summary>Density of exp² fog per metre; 0 turns fog off.</summary>
    public float fogDensity = 0.012f;

    public Color skyTopColor = new(0.32f, 0.50f, 0.78f);

    public Color skyHorizonColor = new(0.74f, 0.80f, 0.86f);

    /// <summary>Values used when a scene has no settings of its own.</summary>
    public static RenderSettings Defaults { get; } = GameObject.CreateTemplate("RenderSettings").AddComponent<RenderSettings>();

    protected override void OnEnable() => RenderRegistry.Of(gameObject).Settings.Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject).Settings.Remove(this);
}
