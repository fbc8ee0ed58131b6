/*
 * Checks skinned vertex positions against values worked out by hand. A test builds a small bone
 * hierarchy, gives the renderer its mesh, calls BindBones to match bone names to transforms, moves
 * the bones and then calls Bake to compute the skinned positions. That order matters, since
 * binding looks for the bones and baking reads their current pose. The two-bone mesh and the
 * AssertNear helper also serve the glTF tests.
 */
using System.Numerics;
using Quarry.Engine.Hosting;

namespace Quarry.Engine.Tests.Models;

public sealed class SkinningTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Bone A at the origin, bone B one metre up as its child; three vertices weighted to A, B and half each.</summary>
    internal static SkinnedMesh TwoBoneMesh() => new()
    {
        name = "rod",
        vertices = [new(1, 0, 0), new(1, 1, 0), new(1, 2, 0)],
        normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
        triangles = [0, 1, 2],
        boneNames = ["A", "B"],
        bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        boneWeights =
        [
            new BoneWeight(0),
            new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
            new BoneWeight(1),
        ],
    };

    [Fact]
    public void Vertex_FollowsItsBones_AsComputedByHand()
    {
        var root = new GameObject("Rig");
        var a = new GameObject("A").transform;
        a.SetParent(root.transform, false);
        var b = new GameObject("B").transform;
        b.SetParent(a, false);
        b.localPosition = new Vector3(0, 1, 0);
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = TwoBoneMesh();
        // Binding searches by name, so the mesh and the child objects must be in place first.
        r.BindBones();
        Assert.Same(b, r.bones[1]);

        // B turns 90° about Z (left-handed: +X swings to +Y), the rig stands at x = 5.
        b.localRotation = Quat.Euler(0, 0, 90);
        root.transform.position = new Vector3(5, 0, 0);
        r.Bake();
        var p = r.skinnedPositions.ToArray();
        var bTip = Vector3.Transform(new Vector3(1, 1, 0), Quat.Euler(0, 0, 90)) + new Vector3(5, 1, 0); // (1,1,0) about B's pivot
        var bMid = Vector3.Transform(new Vector3(1, 0, 0), Quat.Euler(0, 0, 90)) + new Vector3(5, 1, 0);
        // Weighted to A alone, which has not turned, so the vertex only moves with the rig: (1, 0,
        // 0) + (5, 0, 0).
        AssertNear(new Vector3(6, 0, 0), p[0]);
        // Half of each bone's result: A gives (6, 1, 0), B gives (5, 2, 0), and the mean is (5.5,
        // 1.5, 0).
        AssertNear((new Vector3(6, 1, 0) + bMid) * 0.5f, p[1]);
        // (1, 1, 0) turned by 90° is (-1, 1, 0), and B's pivot at (5, 1, 0) takes it to (4, 2, 0).
        AssertNear(bTip, p[2]);
        // A normal takes the bone's rotation but not its position, so +X becomes +Y.
        AssertNear(Vector3.Transform(Vector3.UnitX, Quat.Euler(0, 0, 90)), r.skinnedNormals[2]);
    }

    [Fact]
    public void MissingBone_ThatVertexStaysWithTheRendererInsteadOfCollapsing()
    {
        var root = new GameObject("Rig");
        new GameObject("A").transform.SetParent(root.transform, false);
        root.transform.position = new Vector3(0, 0, 3);
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.sharedMesh = TwoBoneMesh();
        r.BindBones();
        // No object is called B, so its slot stays null and binding carries on.
        Assert.Null(r.bones[1]);
        r.Bake();
        // The vertex weighted only to B keeps its mesh position (1, 2, 0) and moves with the
        // renderer to z = 3.
        AssertNear(new Vector3(1, 2, 3), r.skinnedPositions[2]);
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the whole offset and not each axis on its own.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
