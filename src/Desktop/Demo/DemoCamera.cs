using Quarry.Engine;
using Quarry.Engine.Rendering;

namespace Quarry.Desktop.Demo;

/// <summary>A plain perspective camera for the demo scene (the game's own camera replaces it).</summary>
public sealed class DemoCamera : Behaviour, IRenderCamera
{
    public float fov = 55f;

    public float near = 0.1f;

    public float far = 600f;

    public float fieldOfView => fov;

    public float nearClipPlane => near;

    public float farClipPlane => far;

    protected override void OnEnable() => RenderRegistry.Of(gameObject).Cameras.Add(this);

    protected override void OnDisable() => RenderRegistry.Of(gameObject).Cameras.Remove(this);
}
