using System.Numerics;

namespace Quarry.Engine.Models;

/// <summary>A material of a model: a name and a base colour that multiplies the vertex colours.</summary>
[Serializable]
public sealed class ModelMaterial
{
    public string name = string.Empty;
    public Color color = Color.white;
}

/// <summary>One transform of a model's tree, at its rest pose.</summary>
public sealed class ModelNode
{
    public string name = string.Empty;

    /// <summary>Index of the parent in <see cref="ModelAsset.nodes"/>; -1 only for the root (index 0).</summary>
    public int parent = -1;

    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    /// <summary>Index into <see cref="ModelAsset.meshes"/> drawn at this node; -1: none.</summary>
    public int mesh = -1;
}

/// <summary>A resource that holds named parts, loaded as "@Path#part" (a model's clips and meshes).</summary>
public interface ISubAssets
{
    object? FindSubAsset(string name, Type type);
}

/// <summary>
/// A model read from a glTF file (<c>.glb</c>): a tree of nodes with one root (index 0, the object the model
/// is placed as), skinned or rigid meshes on some nodes, and animation clips keyed on node paths below the
/// root, ready for an <see cref="Animator"/>. In engine space (left-handed, Y up, Z forward); the importer
/// and writer convert from and to glTF's right-handed space by mirroring X.
/// Content names a clip or mesh of a model as "@Models/zebra#walk".
/// </summary>
public sealed class ModelAsset : ISubAssets
{
    public string name = string.Empty;
    public List<ModelNode> nodes = new();
    public List<SkinnedMesh> meshes = new();
    public List<AnimationClip> clips = new();

    public AnimationClip? Clip(string clipName) => clips.Find(c => c.name == clipName);

    public SkinnedMesh? Mesh(string meshName) => meshes.Find(m => m.name == meshName);

    public object? FindSubAsset(string partName, Type type)
    {
        if (type.IsAssignableFrom(typeof(AnimationClip)) && Clip(partName) is { } clip) return clip;
        if (type.IsAssignableFrom(typeof(SkinnedMesh)) && Mesh(partName) is { } mesh) return mesh;
        return null;
    }

    /// <summary>Index of the node named <paramref name="nodeName"/>, or -1.</summary>
    public int IndexOf(string nodeName) => nodes.FindIndex(n => n.name == nodeName);

    /// <summary>The node's path below the root as the animator and <see cref="Transform.Find"/> take it ("" for the root).</summary>
    public string PathOf(int node)
    {
        if (node <= 0) return string.Empty;
        var parts = new List<string>();
        for (var i = node; i > 0; i = nodes[i].parent) parts.Add(nodes[i].name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>
    /// Builds the model's objects: the root becomes a new object named after the model (or
    /// <paramref name="objectName"/>), each node a child at its rest pose, each mesh a
    /// <see cref="SkinnedMeshRenderer"/> bound to the new bones.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null, string? objectName = null)
    {
        if (nodes.Count == 0) throw new InvalidOperationException("Model " + name + " has no nodes.");
        var made = new Transform[nodes.Count];
        for (var i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            var go = new GameObject(i == 0 ? objectName ?? name : n.name);
            var t = go.transform;
            t.SetParent(i == 0 ? parent : made[n.parent], false);
            t.localPosition = n.localPosition;
            t.localRotation = n.localRotation;
            t.localScale = n.localScale;
            made[i] = t;
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].mesh < 0) continue;
            var mesh = meshes[nodes[i].mesh];
            var holder = made[i].gameObject;
            var wasActive = holder.activeSelf;
            // Bones first, then enable: the renderer must not look them up by name.
            holder.SetActive(false);
            var r = holder.AddComponent<SkinnedMeshRenderer>();
            r.sharedMesh = mesh;
            r.rootBone = made[0];
            r.bones = new Transform?[mesh.boneNames.Length];
            for (var b = 0; b < mesh.boneNames.Length; b++)
            {
                var at = IndexOf(mesh.boneNames[b]);
                r.bones[b] = at >= 0 ? made[at] : null;
            }
            holder.SetActive(wasActive);
        }
        return made[0].gameObject;
    }
}
