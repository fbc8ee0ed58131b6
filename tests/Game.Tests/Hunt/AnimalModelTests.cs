/*
 * Checks that the model assets, the templates drawing them and the colliders on their bones agree
 * with one another. The first test compares names, clips and weights, then poses an instance as
 * the file has it and compares skinned vertices with the mesh. The second covers rigid guns and
 * the stand, and the third plays the walk frame by frame to see that the head collider keeps
 * covering the skull. Tests step the shared headless host themselves, and call Bake before reading
 * skinned positions.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Models;

namespace Quarry.Game.Tests.Hunt;

/// <summary>The animal models as they ship: skeleton, clips, skin and the colliders that ride the bones.</summary>
public sealed class AnimalModelTests : IDisposable
{
    /// <summary>
    /// The order matters: it must equal the mesh's bone order, and Head is addressed below by its
    /// index, 2.
    /// </summary>
    private static readonly string[] Bones = ["Body", "Neck", "Head", "LegFL", "LegFR", "LegBL", "LegBR"];
    /// <summary>
    /// The order is free here, as both sides are sorted before they are compared.
    /// </summary>
    private static readonly string[] Clips = ["idle", "graze", "walk", "run", "charge", "death", "hit"];

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static IEnumerable<object[]> Kinds() => HuntContentTests.Kinds.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Model_HasItsBonesClipsAndASkinTheTemplateDraws(string kind)
    {
        var model = Resources.Load<ModelAsset>("Models/" + kind)!;
        Assert.NotNull(model);
        // Greater than zero rather than not negative: index 0 is the root, where AnimalPivot
        // stops, so no listed bone may sit there.
        foreach (var bone in Bones) Assert.True(model.IndexOf(bone) > 0, $"{kind} has no bone {bone}");
        Assert.Equal(Clips.Order(), model.clips.Select(c => c.name).Order());
        var mesh = Assert.Single(model.meshes);
        Assert.Equal(Bones, mesh.boneNames);
        Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
        Assert.True(mesh.vertexCount is > 300 and < 4000, $"{kind}: {mesh.vertexCount} vertices");

        var animal = EngineObject.Instantiate(Resources.Load<GameObject>("Animals/" + kind)!);
        _host.Step();
        // The shared state machine plays the model's own clips.
        var overrides = Assert.IsType<AnimatorOverrideController>(animal.GetComponent<Animator>()!.runtimeAnimatorController);
        Assert.Same(model.Clip("walk"), overrides["Walk"]);
        Assert.Same(model.Clip("graze"), overrides["Eat"]);
        // Counts override entries that point at one of the model's own clips. The model has seven
        // clips, so at least one of them is not reached through the overrides.
        Assert.Equal(6, overrides.overrides.Count(o => o.clip is not null && model.clips.Contains(o.clip)));
        var skin = animal.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(mesh, skin.sharedMesh);
        Assert.All(skin.bones, b => Assert.NotNull(b));
        Assert.Same(animal.transform.Find("Body/Neck/Head"), skin.bones[2]);
        // The template's rig stands where the model was bound: at rest every vertex is where the file has it.
        var rest = animal.GetComponent<Animator>()!;
        // Switched off so that no animation writes over the rest pose set by hand below.
        rest.enabled = false;
        foreach (var (bone, i) in Bones.Select((b, i) => (b, i)))
        {
            var node = model.nodes[model.IndexOf(bone)];
            skin.bones[i]!.localPosition = node.localPosition;
            skin.bones[i]!.localRotation = node.localRotation;
        }
        // With the instance at the origin and unrotated, baked positions can be compared directly
        // with the mesh's own coordinates.
        animal.transform.position = Vector3.Zero;
        animal.transform.rotation = Quaternion.Identity;
        skin.Bake();
        // Samples every 37th vertex (0, 37, 74 and so on), which spreads the check over the mesh
        // without testing all of it.
        for (var v = 0; v < mesh.vertexCount; v += 37)
            Assert.True(Vector3.Distance(mesh.vertices[v], skin.skinnedPositions[v]) < 1e-3f, $"{kind}: vertex {v} moved at rest");
    }

    /// <summary>
    /// The second value is the child that carries the mesh; an empty one means the template's root
    /// carries it.
    /// </summary>
    [Theory]
    [InlineData("Guns/shotgun", "Model")]
    [InlineData("Guns/sniper_rifle", "Model")]
    [InlineData("Guns/sniper_rifle_2", "Model")]
    [InlineData("Turrets/stand", "")]
    public void GunsAndStand_DrawTheirRigidModel(string template, string holder)
    {
        var go = EngineObject.Instantiate(Resources.Load<GameObject>(template)!);
        var at = holder.Length == 0 ? go.transform : go.transform.Find(holder)!;
        var skin = at.GetComponent<SkinnedMeshRenderer>()!;
        Assert.NotNull(skin.sharedMesh);
        Assert.Empty(skin.sharedMesh!.boneNames);
        Assert.True(skin.sharedMesh.vertexCount > 50);
        // Looks for direct children that draw a primitive shape and have no children of their own;
        // one left beside the model would be drawn along with it.
        Assert.Empty(Enumerable.Range(0, at.childCount).Select(at.GetChild).Where(c => c.GetComponent<Quarry.Engine.Rendering.ShapeRenderer>() is not null && c.childCount == 0));
    }

    [Theory]
    [InlineData("zebra")]
    [InlineData("gazelle")]
    [InlineData("bear")]
    public void HeadCollider_FollowsTheSkinnedHead_ThroughTheWalk(string kind)
    {
        var model = Resources.Load<ModelAsset>("Models/" + kind)!;
        var animal = EngineObject.Instantiate(Resources.Load<GameObject>("Animals/" + kind)!);
        // Disabled so the animal's own behaviour does not interfere with the walk played below.
        animal.GetComponent<HuntTarget>()!.enabled = false;
        var animator = animal.GetComponent<Animator>()!;
        // A controller with one looping state keeps the animal walking for the whole test,
        // whatever its usual state machine would choose.
        var controller = new AnimatorController { name = "walk", defaultState = "walk" };
        controller.states.Add(new AnimatorState { name = "walk", clip = model.Clip("walk"), loop = true });
        animator.runtimeAnimatorController = controller;
        var skin = animal.GetComponent<SkinnedMeshRenderer>()!;
        var head = animal.transform.Find("Body/Neck/Head")!;
        var collider = head.GetComponent<SphereCollider>()!;
        var mesh = skin.sharedMesh!;
        // The skull at rest: head vertices inside the collider as the file places them.
        var restCentre = AnimalPivot(model, "Head") + collider.center;
        // Allows 30 percent beyond the collider: a radius of 0.2 gives a reach of 0.26. The same
        // reach selects the vertices and judges them later, with 0.01 added for the moving pose.
        var reach = collider.radius * 1.3f;
        // Takes vertices bound wholly to bone 2, the head. Those shared with the neck bend away
        // from it and would fail for reasons unrelated to the collider.
        var skull = Enumerable.Range(0, mesh.vertexCount)
            .Where(i => mesh.boneWeights[i] is { boneIndex0: 2, weight0: 1f } && Vector3.Distance(mesh.vertices[i], restCentre) <= reach).ToArray();
        // An empty selection would make the loop below pass without checking anything.
        Assert.True(skull.Length > 20, $"{kind}: {skull.Length} skull vertices inside the head collider");

        var centres = new List<Vector3>();
        for (var f = 0; f < 80; f++)
        {
            _host.Step();
            // Baked after the step, so the vertices and the head transform belong to the same
            // frame.
            skin.Bake();
            var centre = head.TransformPoint(collider.center);
            centres.Add(centre);
            var outside = skull.Count(i => Vector3.Distance(skin.skinnedPositions[i], centre) > reach + 0.01f);
            Assert.True(outside == 0, $"{kind} frame {f}: {outside} of {skull.Length} skull vertices left the head collider");
        }
        // If the clip never ran, the skull would stay inside the collider trivially; this demands
        // visible vertical movement.
        Assert.True(centres.Max(c => c.Y) - centres.Min(c => c.Y) > 0.01f, "the walk moves the head");
    }

    /// <summary>
    /// Adds up local positions from the bone to just below the root, for Head those of Head, Neck
    /// and Body. Rotations are ignored, so the sum is right as long as the parent nodes are
    /// unrotated at rest.
    /// </summary>
    private static Vector3 AnimalPivot(ModelAsset model, string bone)
    {
        var p = Vector3.Zero;
        for (var i = model.IndexOf(bone); i > 0; i = model.nodes[i].parent) p += model.nodes[i].localPosition;
        return p;
    }
}
