using System.Numerics;
using Quarry.Engine.Models;

namespace Quarry.Engine;

/// <summary>Up to four bones that move a vertex, with weights that add up to 1.</summary>
public struct BoneWeight
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    public BoneWeight(int bone, float weight = 1f)
    {
        this = default;
        boneIndex0 = bone;
        weight0 = weight;
    }
}

/// <summary>A run of <see cref="SkinnedMesh.triangles"/> drawn with one material.</summary>
public struct SubMesh
{
    public int indexStart;
    public int indexCount;
    public int material;
}

/// <summary>
/// Geometry that bends with a skeleton. Positions and normals are in the model's space at bind time;
/// each vertex names up to four bones (indices into <see cref="boneNames"/> and <see cref="bindposes"/>).
/// Triangles are wound so that the cross product of their edges (b−a)×(c−a) points along the vertex
/// normals. A mesh without <see cref="boneWeights"/> is rigid and follows its renderer's transform.
/// Shared by every renderer that draws it: never change it while it is drawn.
/// </summary>
public sealed class SkinnedMesh
{
    public string name = string.Empty;
    public Vector3[] vertices = [];
    public Vector3[] normals = [];

    /// <summary>Per-vertex colours multiplied with the material's; empty: white.</summary>
    public Color[] colors = [];

    public BoneWeight[] boneWeights = [];
    public int[] triangles = [];

    /// <summary>Material runs of <see cref="triangles"/>; empty: one run with material 0.</summary>
    public SubMesh[] subMeshes = [];

    /// <summary>Names of the bones, in the order <see cref="BoneWeight"/> indexes them.</summary>
    public string[] boneNames = [];

    /// <summary>Per bone: model space at bind time → the bone's space (the inverse of the bone's bind pose).</summary>
    public Matrix4x4[] bindposes = [];

    /// <summary>The materials the file gave the mesh (a renderer without its own uses these).</summary>
    public List<ModelMaterial> materials = new();

    /// <summary>Box around <see cref="vertices"/> in model space.</summary>
    public Bounds bounds;

    public int vertexCount => vertices.Length;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        var lo = vertices[0];
        var hi = vertices[0];
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        bounds = new Bounds((lo + hi) * 0.5f, hi - lo);
    }

    /// <summary>The material index of every triangle's first index, from <see cref="subMeshes"/>.</summary>
    public int MaterialOfIndex(int index)
    {
        foreach (var s in subMeshes)
            if (index >= s.indexStart && index < s.indexStart + s.indexCount) return s.material;
        return 0;
    }
}
