namespace Quarry.Engine.Models;

/// <summary>
/// Makes <c>.glb</c> and <c>.gltf</c> resources load as models, and as their first mesh where a mesh is
/// asked for. Both come from one read of the file, so "@Models/zebra" as a mesh is the model's own mesh.
/// </summary>
internal static class ModelImport
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, (DateTime Written, WeakReference<ModelAsset> Model)> Recent = new();

    public static void Register()
    {
        foreach (var ext in (string[])[".glb", ".gltf"])
        {
            Content.ResourceImporters.Register(ext, Load);
            Content.ResourceImporters.Register<SkinnedMesh>(ext, path => Load(path).meshes.FirstOrDefault()
                                                                 ?? throw new InvalidDataException("the model has no mesh"));
        }
    }

    private static ModelAsset Load(string fullPath)
    {
        var written = File.GetLastWriteTimeUtc(fullPath);
        lock (Gate)
        {
            if (Recent.TryGetValue(fullPath, out var seen) && seen.Written == written && seen.Model.TryGetTarget(out var model)) return model;
        }
        var loaded = GltfImporter.Load(fullPath);
        lock (Gate) Recent[fullPath] = (written, new WeakReference<ModelAsset>(loaded));
        return loaded;
    }
}
