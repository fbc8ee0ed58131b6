namespace Quarry.Engine;

/// <summary>The enabled cameras of one world, in the order they were enabled.</summary>
public sealed class CameraSet
{
    private readonly List<Camera> _cameras = new(4);

    public int Count => _cameras.Count;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? Main
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].CompareTag(Camera.MainCameraTag)) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Add(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    public Camera[] ToArray() => _cameras.ToArray();

    public int CopyTo(Camera[] target)
    {
        var n = Math.Min(target.Length, _cameras.Count);
        for (var i = 0; i < n; i++) target[i] = _cameras[i];
        return n;
    }
}
