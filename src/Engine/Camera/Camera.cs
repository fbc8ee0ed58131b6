using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A view into the world. Looks along its transform's +Z (left-handed, Y up). Every projection is computed
/// from the current fields and transform when asked, so a field-of-view change (a scope zoom) is seen by the
/// very next call. Screen coordinates are pixels with the origin at the bottom left of the window; viewport
/// coordinates are 0..1 over the camera's <see cref="rect"/>; the z of a screen or viewport point is the
/// distance in front of the camera along its view axis.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public bool orthographic;

    /// <summary>Half the vertical extent of the view in world units (orthographic cameras).</summary>
    public float orthographicSize = 5f;

    /// <summary>Drawing order: cameras with a lower depth draw first.</summary>
    public float depth;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Layers this camera draws.</summary>
    public LayerMask cullingMask = LayerMask.Everything;

    /// <summary>The part of the window the camera draws into, normalized 0..1 from the bottom left.</summary>
    public Rect rect = new(0f, 0f, 1f, 1f);

    /// <summary>A fixed aspect set by code; 0 follows the window.</summary>
    [SerializeField] private float _aspectOverride;

    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The main camera of the current world: the enabled camera tagged "MainCamera", else the first enabled camera; null without one.</summary>
    public static Camera? main => World.CurrentOrNull?.Service<CameraSet>().Main;

    /// <summary>The enabled cameras of the current world (a new array: use <see cref="GetAllCameras"/> per frame).</summary>
    public static Camera[] allCameras => World.CurrentOrNull?.Service<CameraSet>().ToArray() ?? [];

    public static int allCamerasCount => World.CurrentOrNull?.Service<CameraSet>().Count ?? 0;

    /// <summary>Fills <paramref name="cameras"/> with the enabled cameras; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] cameras) => World.CurrentOrNull?.Service<CameraSet>().CopyTo(cameras) ?? 0;

    /// <summary>Width over height of the view: set by code, or from the camera's pixel rectangle.</summary>
    public float aspect
    {
        get
        {
            if (_aspectOverride > 0f) return _aspectOverride;
            var h = pixelRectSize.Y;
            return h > 0f ? pixelRectSize.X / h : 1f;
        }
        set => _aspectOverride = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Makes the aspect follow the window again.</summary>
    public void ResetAspect() => _aspectOverride = 0f;

    public int pixelWidth => (int)MathF.Round(pixelRectSize.X);

    public int pixelHeight => (int)MathF.Round(pixelRectSize.Y);

    /// <summary>The camera's rectangle on the screen, in pixels from the bottom left.</summary>
    public Rect pixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            var r = ClampedRect();
            return new Rect(r.x * w, r.y * h, r.width * w, r.height * h);
        }
    }

    private Vector2 pixelRectSize
    {
        get
        {
            var (w, h) = ScreenSize();
            var r = ClampedRect();
            return new Vector2(r.width * w, r.height * h);
        }
    }

    /// <summary>World to camera space (no scale): camera at the origin looking along +Z.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(cameraToWorld, out var inv);
            return inv;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>
    /// Camera space to clip space, row-vector convention (clip = view × P), left-handed: view z in
    /// [near, far] maps to NDC z in [-1, 1], w = view z for perspective.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var n = nearClipPlane;
            var f = farClipPlane;
            var range = MathF.Abs(f - n) < 1e-6f ? 1e-6f : f - n;
            if (orthographic)
            {
                var sy = 1f / MathF.Max(orthographicSize, 1e-6f);
                return new Matrix4x4(
                    sy / aspect, 0, 0, 0,
                    0, sy, 0, 0,
                    0, 0, 2f / range, 0,
                    0, 0, -(f + n) / range, 1);
            }
            var ty = 1f / TanHalfFov();
            return new Matrix4x4(
                ty / aspect, 0, 0, 0,
                0, ty, 0, 0,
                0, 0, (f + n) / range, 1,
                0, 0, -2f * f * n / range, 0);
        }
    }

    // ---- projections ----------------------------------------------------------------------------

    /// <summary>Viewport point (0..1 over the camera rect, z = distance along the view) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var t = transform;
        var v = Vector3.Transform(position - t.position, Quaternion.Conjugate(t.rotation));
        if (orthographic)
        {
            var h = MathF.Max(orthographicSize, 1e-6f);
            return new Vector3(0.5f + 0.5f * v.X / (h * aspect), 0.5f + 0.5f * v.Y / h, v.Z);
        }
        var tan = TanHalfFov();
        // Points behind the camera divide by a negative depth and come out mirrored, as projections do.
        var z = MathF.Abs(v.Z) < 1e-7f ? (v.Z < 0f ? -1e-7f : 1e-7f) : v.Z;
        return new Vector3(0.5f + 0.5f * v.X / (z * tan * aspect), 0.5f + 0.5f * v.Y / (z * tan), v.Z);
    }

    /// <summary>World point of a viewport point whose z is the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        Vector3 local;
        if (orthographic)
        {
            var h = orthographicSize;
            local = new Vector3((position.X * 2f - 1f) * h * aspect, (position.Y * 2f - 1f) * h, position.Z);
        }
        else
        {
            var tan = TanHalfFov();
            local = new Vector3((position.X * 2f - 1f) * position.Z * tan * aspect, (position.Y * 2f - 1f) * position.Z * tan, position.Z);
        }
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(
            r.width > 0f ? (position.X - r.x) / r.width : 0f,
            r.height > 0f ? (position.Y - r.y) / r.height : 0f,
            position.Z);
    }

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.X, position.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    /// <summary>A ray from the near plane through a screen point (pixels, bottom-left origin).</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));

    // ---- lifecycle ------------------------------------------------------------------------------

    protected override void OnEnable() => gameObject.World?.Service<CameraSet>().Add(this);

    protected override void OnDisable() => gameObject.World?.Service<CameraSet>().Remove(this);

    private float TanHalfFov() => MathF.Tan(Math.Clamp(fieldOfView, 1e-3f, 179f) * (MathF.PI / 360f));

    private Rect ClampedRect()
    {
        var x0 = Math.Clamp(rect.x, 0f, 1f);
        var y0 = Math.Clamp(rect.y, 0f, 1f);
        var x1 = Math.Clamp(rect.x + rect.width, 0f, 1f);
        var y1 = Math.Clamp(rect.y + rect.height, 0f, 1f);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private (float W, float H) ScreenSize()
    {
        var screen = (gameObject.World ?? World.CurrentOrNull)?.Screen;
        return screen is null ? (1280f, 720f) : (screen.width, screen.height);
    }
}
