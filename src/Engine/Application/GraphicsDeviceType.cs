namespace Quarry.Engine;

/// <summary>The kind of graphics device the host draws with; <see cref="Null"/> when nothing is drawn.</summary>
public enum GraphicsDeviceType
{
    Null,
    OpenGLCore,
    OpenGLES3,
    Vulkan,
    Direct3D11,
    Direct3D12,
    Metal,
}
