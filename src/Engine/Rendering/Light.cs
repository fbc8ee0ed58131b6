namespace Quarry.Engine.Rendering;

public enum LightType
{
    Directional,
}

/// <summary>
/// The sun. Its transform's forward is the direction the light travels; the renderer uses the first
/// enabled directional light.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;

    public Color color = Color.white;

    public float intensity = 1f;

    protected override void OnEnable() => RenderRegistry.Of(gameObject).Lights.Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject).Lights.Remove(this);
}
