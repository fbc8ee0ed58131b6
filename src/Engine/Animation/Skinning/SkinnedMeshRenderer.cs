using System.Numerics;
using Quarry.Engine.Models;

namespace Quarry.Engine;

/// <summary>
/// Draws a <see cref="SkinnedMesh"/> bent by a skeleton of transforms. <see cref="bones"/> lines up with the
/// mesh's <see cref="SkinnedMesh.boneNames"/>; left empty, the bones are found by name at or below
/// <see cref="rootBone"/> (else this object) when the renderer is enabled, so a template only names its
/// mesh and root bone. Animators, ragdolls and colliders move the bone transforms; the renderer follows.
/// The desktop draws every enabled renderer of a world from <see cref="SkinnedMeshRenderers"/>.
/// </summary>
public sealed class SkinnedMeshRenderer : Behaviour
{
    public SkinnedMesh? sharedMesh;

    /// <summary>Materials by sub-mesh; empty: the mesh's own.</summary>
    public List<ModelMaterial> materials = new();

    public Transform?[] bones = [];

    /// <summary>The bone the bounds are relative to, and where bones are looked for by name.</summary>
    public Transform? rootBone;

    /// <summary>Box around the posed mesh in <see cref="rootBone"/>'s space; a size of zero takes the mesh's bounds, padded.</summary>
    public Bounds localBounds;

    /// <summary>
    /// Whether the bounds follow the bones instead of <see cref="localBounds"/>: for meshes whose bones fly apart
    /// from the root bone (a ragdoll's limbs), so they are not culled while still in view.
    /// </summary>
    public bool updateWhenOffscreen;

    /// <summary>Multiplies every material (a hit flash, a fade).</summary>
    public Color color = Color.white;

    private Matrix4x4[] _skin = [];
    private Vector3[] _positions = [];
    private Vector3[] _normals = [];

    /// <summary>The materials drawn: <see cref="materials"/>, or the mesh's when that list is empty.</summary>
    public IReadOnlyList<ModelMaterial> effectiveMaterials =>
        materials.Count > 0 ? materials : sharedMesh?.materials ?? (IReadOnlyList<ModelMaterial>)Array.Empty<ModelMaterial>();

    protected override void OnEnable()
    {
        if (bones.Length == 0) BindBones();
        SkinnedMeshRenderers.Of(gameObject).Add(this);
    }

    protected override void OnDisable() => SkinnedMeshRenderers.Of(gameObject).Remove(this);

    /// <summary>Finds each of the mesh's bones by name at or below <see cref="rootBone"/> (else this object); a name not found stays null and is reported once.</summary>
    public void BindBones()
    {
        var names = sharedMesh?.boneNames ?? [];
        var search = rootBone ?? transform;
        bones = new Transform?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            bones[i] = FindByName(search, names[i]);
            if (bones[i] is null) Debug.LogWarning("SkinnedMeshRenderer on " + transform.GetPath() + ": no bone '" + names[i] + "' below " + search.GetPath() + ".");
        }
    }

    private static Transform? FindByName(Transform t, string name)
    {
        if (t.gameObject.name == name) return t;
        for (var i = 0; i < t.childCount; i++)
        {
            var found = FindByName(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Box around the posed mesh in world space (from <see cref="localBounds"/> about the root bone).</summary>
    public Bounds worldBounds
    {
        get
        {
            var b = localBounds;
            var space = rootBone ?? transform;
            if (b.size == Vector3.Zero && sharedMesh is not null)
            {
                // Mesh bounds are in model space; moved into the root bone's space at bind time and padded
                // so a stretched pose stays inside.
                space = transform;
                b = sharedMesh.bounds;
                b.size *= 1.5f;
            }
            var m = space.localToWorldMatrix;
            var c = Vector3.Transform(b.center, m);
            var e = b.extents;
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            var bounds = new Bounds(c, ext * 2f);
            if (updateWhenOffscreen) EncloseBones(ref bounds);
            return bounds;
        }
    }

    private void EncloseBones(ref Bounds bounds)
    {
        var min = bounds.min;
        var max = bounds.max;
        var pad = new Vector3(0.5f);
        foreach (var bone in bones)
        {
            if (bone is null) continue;
            var p = bone.position;
            min = Vector3.Min(min, p - pad);
            max = Vector3.Max(max, p + pad);
        }
        bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>World-space positions of the last <see cref="Bake"/>.</summary>
    public ReadOnlySpan<Vector3> skinnedPositions => _positions;

    /// <summary>World-space normals of the last <see cref="Bake"/>.</summary>
    public ReadOnlySpan<Vector3> skinnedNormals => _normals;

    /// <summary>Skins the mesh into world space at the bones' current pose (the desktop calls it once per drawn frame).</summary>
    public void Bake()
    {
        var mesh = sharedMesh;
        if (mesh is null) return;
        if (_positions.Length != mesh.vertexCount)
        {
            _positions = new Vector3[mesh.vertexCount];
            _normals = new Vector3[mesh.vertexCount];
        }
        var boneCount = mesh.boneNames.Length;
        if (_skin.Length != boneCount) _skin = new Matrix4x4[boneCount];
        var rigid = transform.localToWorldMatrix;
        Skinning.SkinMatrices(mesh, bones, rigid, _skin);
        Skinning.Skin(mesh, _skin, rigid, _positions, _normals);
    }
}

/// <summary>The enabled skinned renderers of a world, for the renderer to walk.</summary>
public sealed class SkinnedMeshRenderers
{
    public List<SkinnedMeshRenderer> All { get; } = new();

    internal void Add(SkinnedMeshRenderer r) => All.Add(r);

    internal void Remove(SkinnedMeshRenderer r) => All.Remove(r);

    public static SkinnedMeshRenderers Of(GameObject gameObject) => (gameObject.World ?? World.Current).Service<SkinnedMeshRenderers>();
}
