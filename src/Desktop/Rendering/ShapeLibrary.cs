using Quarry.Engine.Rendering;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The unit shapes on the GPU (one mesh each, capsules per radius/height pair) and low-detail CPU copies
/// for baking scenery. Meshes are uploaded on first use and freed with the library.
/// </summary>
internal sealed class ShapeLibrary : IDisposable
{
    private readonly Mesh?[] _unit = new Mesh?[6];
    private readonly MeshData?[] _scenery = new MeshData?[6];
    private readonly Dictionary<(float, float), Mesh> _capsules = new();

    public Mesh Get(ShapeRenderer renderer)
    {
        if (renderer.shape == PrimitiveShape.Capsule)
        {
            var key = (renderer.radius, renderer.height);
            if (!_capsules.TryGetValue(key, out var capsule))
            {
                capsule = ShapeMeshes.Capsule(renderer.radius, renderer.height).Upload();
                _capsules.Add(key, capsule);
            }
            return capsule;
        }
        var i = (int)renderer.shape;
        return _unit[i] ??= Detailed(renderer.shape).Upload();
    }

    /// <summary>A cheap version for props repeated hundreds of times.</summary>
    public MeshData Scenery(PrimitiveShape shape) => _scenery[(int)shape] ??= shape switch
    {
        PrimitiveShape.Box => ShapeMeshes.Box(),
        PrimitiveShape.Plane => ShapeMeshes.Plane(),
        PrimitiveShape.Sphere => ShapeMeshes.Sphere(5, 7),
        PrimitiveShape.Cylinder => ShapeMeshes.Cylinder(6),
        PrimitiveShape.Cone => ShapeMeshes.Cone(7),
        _ => ShapeMeshes.Capsule(0.5f, 1f, 7),
    };

    private static MeshData Detailed(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Box => ShapeMeshes.Box(),
        PrimitiveShape.Plane => ShapeMeshes.Plane(),
        PrimitiveShape.Sphere => ShapeMeshes.Sphere(),
        PrimitiveShape.Cylinder => ShapeMeshes.Cylinder(),
        PrimitiveShape.Cone => ShapeMeshes.Cone(),
        _ => ShapeMeshes.Capsule(0.5f, 1f),
    };

    public void Dispose()
    {
        foreach (var m in _unit) if (m is { } mesh) Raylib.UnloadMesh(mesh);
        foreach (var m in _capsules.Values) Raylib.UnloadMesh(m);
        Array.Clear(_unit);
        _capsules.Clear();
    }
}
