/*
 * Sends a small rigged model through the glTF writer and back, and checks the file itself, the
 * imported asset and the instantiated object. Rig builds the model from the two-bone mesh in
 * SkinningTests, and Glb writes it to bytes in memory. One test reads those bytes with SharpGLTF
 * directly, one with the importer, and one from a content folder through Resources, after which an
 * animator plays the clip. Expected values come from the numbers in Rig, so changing it changes
 * what the tests must expect.
 */
using System.Numerics;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Engine.Models;
using Quarry.Engine.Tests.Content;
using SharpGLTF.Schema2;

namespace Quarry.Engine.Tests.Models;

public sealed class GltfTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Root "Rig" holding the mesh, bones A (offset in X, so the mirror shows) and B; a clip bending B.</summary>
    private static ModelAsset Rig()
    {
        var mesh = SkinningTests.TwoBoneMesh();
        // These cancel the bones' positions: A stands at (0.3, 0, 0) and B at (0.3, 1, 0) from the
        // root.
        mesh.bindposes = [Matrix4x4.CreateTranslation(-0.3f, 0, 0), Matrix4x4.CreateTranslation(-0.3f, -1, 0)];
        mesh.colors = [Color.red, Color.green, Color.blue];
        mesh.materials.Add(new ModelMaterial { name = "hide", color = new Color(0.5f, 0.4f, 0.3f, 1f) });
        mesh.RecalculateBounds();
        var bend = new AnimationClip { name = "bend", length = 1f };
        // Curve paths start below the root, so bone B is "A/B" and "Rig" does not appear in them.
        bend.SetCurve("A/B", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 90f));
        bend.SetCurve("A", "localPosition.y", AnimationCurve.Linear(0f, 0f, 1f, 0.5f));
        return new ModelAsset
        {
            name = "rig",
            nodes =
            [
                new ModelNode { name = "Rig", mesh = 0 },
                new ModelNode { name = "A", parent = 0, localPosition = new Vector3(0.3f, 0, 0) },
                new ModelNode { name = "B", parent = 1, localPosition = new Vector3(0, 1, 0), localRotation = Quat.Euler(0, 30, 0) },
            ],
            meshes = [mesh],
            clips = [bend],
        };
    }

    private static byte[] Glb(ModelAsset asset)
    {
        using var ms = new MemoryStream();
        // The stream is read only after the writer has returned, so the array holds the complete
        // file.
        GltfWriter.Write(asset, ms);
        return ms.ToArray();
    }

    [Fact]
    public void WrittenFile_IsGltfSpace_RightHandedWithXMirrored()
    {
        // Read with the library and not with the importer: a mirror missing from both writer and
        // importer would cancel out in a round trip.
        var raw = ModelRoot.ParseGLB(Glb(Rig()));
        var a = raw.LogicalNodes.First(n => n.Name == "A");
        // A stands at x = 0.3 in the engine, so the file must hold -0.3. The first vertex likewise
        // goes from 1 to -1.
        Assert.Equal(-0.3f, a.LocalMatrix.Translation.X, 5);
        Assert.Single(raw.LogicalSkins);
        Assert.Equal(["A", "B"], raw.LogicalSkins[0].Joints.Select(j => j.Name));
        var pos = raw.LogicalMeshes[0].Primitives[0].GetVertexAccessor("POSITION").AsVector3Array();
        Assert.Equal(-1f, pos[0].X, 5);
        Assert.Equal("bend", raw.LogicalAnimations[0].Name);
    }

    [Fact]
    public void Import_GivesBackNodesMeshSkinMaterialsAndClips()
    {
        var src = Rig();
        var back = GltfImporter.Read(new MemoryStream(Glb(src)), "rig");

        Assert.Equal(["Rig", "A", "B"], back.nodes.Select(n => n.name));
        // A parent of -1 marks the root. The others are indices into the same node list.
        Assert.Equal([-1, 0, 1], back.nodes.Select(n => n.parent));
        SkinningTests.AssertNear(new Vector3(0.3f, 0, 0), back.nodes[1].localPosition);
        Assert.True(Quat.Angle(src.nodes[2].localRotation, back.nodes[2].localRotation) < 0.01f);
        Assert.Equal("A/B", back.PathOf(2));

        var m = back.meshes[0];
        Assert.Equal(0, back.nodes[0].mesh);
        for (var i = 0; i < 3; i++) SkinningTests.AssertNear(src.meshes[0].vertices[i], m.vertices[i]);
        Assert.Equal(src.meshes[0].triangles, m.triangles); // winding survives both mirrors
        Assert.Equal(["A", "B"], m.boneNames);
        Assert.Equal(0.5f, m.boneWeights[1].weight1, 4);
        Assert.Equal(1, m.boneWeights[2].boneIndex0);
        // Only the translation part of the difference between the bind poses is measured.
        for (var i = 0; i < 2; i++)
            Assert.True(Matrix4x4.Subtract(src.meshes[0].bindposes[i], m.bindposes[i]).Translation.Length() < 1e-4f);
        Assert.Equal(Color.blue, m.colors[2]);
        Assert.Equal(0.4f, m.materials[0].color.g, 3);

        var clip = Assert.Single(back.clips);
        Assert.Equal(1f, clip.EffectiveLength, 3);
        var z = clip.curves.Single(c => c.path == "A/B" && c.property == "localEulerAngles.z").curve;
        // glTF stores rotations as quaternions, so the Euler curve is rebuilt on import. Halfway
        // from 0 to 90 must still read 45.
        Assert.Equal(45f, z.Evaluate(0.5f), 1);
        var y = clip.curves.Single(c => c.path == "A" && c.property == "localPosition.y").curve;
        Assert.Equal(0.25f, y.Evaluate(0.5f), 3);
    }

    [Fact]
    public void Instantiate_BindsBones_AndAnimatorPlaysTheFileClipFromContent()
    {
        using var folder = new ContentFolder();
        var path = Path.Combine(folder.Root, "Resources", "Models");
        Directory.CreateDirectory(path);
        File.WriteAllBytes(Path.Combine(path, "rig.glb"), Glb(Rig()));
        // The library has to point at the folder before the first load below.
        _host.World.Service<ContentLibrary>().Root = folder.Root;

        var model = Resources.Load<ModelAsset>("Models/rig")!;
        // The part after # picks a clip by its name inside the model file, and an unknown name
        // gives null.
        var clip = Resources.Load<AnimationClip>("Models/rig#bend");
        Assert.NotNull(clip);
        // The same path asked for as a mesh gives the very object the model holds, not a second
        // import of it.
        Assert.Same(model.meshes[0], Resources.Load<SkinnedMesh>("Models/rig"));
        Assert.Null(Resources.Load<AnimationClip>("Models/rig#nothing"));

        var go = model.Instantiate();
        var r = go.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(["A", "B"], r.bones.Select(b => b!.name));
        var controller = new AnimatorController { name = "c", defaultState = "Bend" };
        // The clip lasts one second and does not loop, so after the two seconds stepped below the
        // bone rests on the last key, 90°.
        controller.states.Add(new AnimatorState { name = "Bend", clip = clip, loop = false });
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        _host.StepSeconds(2f);
        var b = go.transform.Find("A/B")!;
        Assert.Equal(90f, Quat.ToEuler(b.localRotation).Z, 0);
        // Baking skins the mesh from the bones as they stand now, so it has to follow the
        // animation steps.
        r.Bake();
        // Tip vertex (1,2,0) rides B: A raised by 0.5 and B turned 90° about Z around its pivot.
        var pivot = b.position;
        // The tip in B's own space is its vertex minus B's bind position: (1, 2, 0) - (0.3, 1, 0)
        // = (0.7, 1, 0).
        var expected = pivot + Vector3.Transform(new Vector3(0.7f, 1, 0), b.rotation);
        SkinningTests.AssertNear(expected, r.skinnedPositions[2], 1e-3f);
    }
}
