namespace Quarry.Engine.Rendering;

/// <summary>
/// What the renderer needs from a camera: where it is and how wide it looks. The renderer reads it every
/// frame, so a field-of-view change (a scope zooming) shows on the same frame.
/// </summary>
public interface IRenderCamera
{
    Transform transform { get; }

    /// <summary>Vertical field of view in degrees.</summary>
    float fieldOfView { get; }

    float nearClipPlane { get; }

    float farClipPlane { get; }
}
