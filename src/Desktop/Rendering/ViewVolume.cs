using System.Numerics;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The camera's view as a frustum for cheap sphere tests, so shapes behind the camera or off to the side
/// cost no draw call (each costs tens of microseconds on software GL).
/// </summary>
internal readonly struct ViewVolume
{
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _near;
    private readonly float _far;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _secX;
    private readonly float _secY;

    public ViewVolume(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        _eye = eye;
        _forward = forward;
        _right = right;
        _up = up;
        _near = near;
        _far = far;
        _tanY = MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
    }

    /// <summary>Whether a sphere may be seen (conservative: true when in doubt).</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - _eye;
        var z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius) return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        if (x - z * _tanX > radius * _secX) return false;
        var y = MathF.Abs(Vector3.Dot(d, _up));
        return y - z * _tanY <= radius * _secY;
    }

    /// <summary>Radius of a sphere around a unit shape scaled by <paramref name="shapeScale"/> and placed by <paramref name="model"/>.</summary>
    public static float BoundingRadius(Vector3 shapeScale, in Matrix4x4 model)
    {
        var sx = new Vector3(model.M11, model.M12, model.M13).Length();
        var sy = new Vector3(model.M21, model.M22, model.M23).Length();
        var sz = new Vector3(model.M31, model.M32, model.M33).Length();
        return 0.5f * (shapeScale * new Vector3(sx, sy, sz)).Length();
    }
}
