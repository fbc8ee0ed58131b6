using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Linear blend skinning on the CPU: each vertex is moved by up to four bone matrices, each matrix being
/// the bone's bind pose inverse followed by where the bone is now (row vectors, so v · bindpose · boneToWorld).
/// </summary>
public static class Skinning
{
    /// <summary>Per bone: <c>bindposes[i] * bones[i].localToWorldMatrix</c>; a missing bone keeps <paramref name="fallback"/>.</summary>
    public static void SkinMatrices(SkinnedMesh mesh, IReadOnlyList<Transform?> bones, Matrix4x4 fallback, Span<Matrix4x4> into)
    {
        for (var i = 0; i < into.Length; i++)
        {
            var bone = i < bones.Count ? bones[i] : null;
            var bind = i < mesh.bindposes.Length ? mesh.bindposes[i] : Matrix4x4.Identity;
            into[i] = bone is null ? fallback : bind * bone.localToWorldMatrix;
        }
    }

    /// <summary>
    /// Writes the skinned positions and normals of every vertex. Without bone weights every vertex is moved
    /// by <paramref name="rigid"/>. Weights of bones past the end of <paramref name="skin"/> are left out.
    /// </summary>
    public static void Skin(SkinnedMesh mesh, ReadOnlySpan<Matrix4x4> skin, Matrix4x4 rigid, Span<Vector3> positions, Span<Vector3> normals)
    {
        var verts = mesh.vertices;
        var norms = mesh.normals;
        var weights = mesh.boneWeights;
        var n = verts.Length;
        if (weights.Length < n)
        {
            for (var i = 0; i < n; i++)
            {
                positions[i] = Vector3.Transform(verts[i], rigid);
                if (i < norms.Length) normals[i] = Vector3.Normalize(Vector3.TransformNormal(norms[i], rigid));
            }
            return;
        }
        for (var i = 0; i < n; i++)
        {
            var w = weights[i];
            var m = Blend(skin, w);
            positions[i] = Vector3.Transform(verts[i], m);
            if (i < norms.Length)
            {
                var nn = Vector3.TransformNormal(norms[i], m);
                var len = nn.Length();
                normals[i] = len > 1e-8f ? nn / len : norms[i];
            }
        }
    }

    private static Matrix4x4 Blend(ReadOnlySpan<Matrix4x4> skin, BoneWeight w)
    {
        var m = default(Matrix4x4);
        var total = 0f;
        Add(ref m, ref total, skin, w.boneIndex0, w.weight0);
        Add(ref m, ref total, skin, w.boneIndex1, w.weight1);
        Add(ref m, ref total, skin, w.boneIndex2, w.weight2);
        Add(ref m, ref total, skin, w.boneIndex3, w.weight3);
        if (total <= 0f) return skin.Length > 0 ? skin[0] : Matrix4x4.Identity;
        return MathF.Abs(total - 1f) < 1e-4f ? m : m * (1f / total);
    }

    private static void Add(ref Matrix4x4 m, ref float total, ReadOnlySpan<Matrix4x4> skin, int bone, float weight)
    {
        if (weight <= 0f || (uint)bone >= (uint)skin.Length) return;
        m += skin[bone] * weight;
        total += weight;
    }
}
