/*
 * Checks how a ragdoll is built from a character's pose, dressed, struck and removed, and how
 * skinned meshes move to another skeleton by bone name. Character builds the posed hero and takes
 * its prefab from RagdollTemplate; both use Bone, and the names the two skeletons share are what
 * lets pose and skins carry over. Tests call the helpers directly and inspect the resulting
 * hierarchy. They step the host in 0.02 s frames only where physics or removal of objects has to
 * take effect.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Timeline;
using Quillon.GameUtils.Common;
using Quillon.GameUtils.Misc;
using Quillon.GameUtils.Timeline;

namespace Quarry.GameUtils.Tests.Misc;

/// <summary>Ragdolls made in the character's pose, the struck part found and kicked, skins moved between skeletons.</summary>
public sealed class RagdollTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.02f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Parents first, without keeping the world position, and then sets the local one, so the given
    /// point is an offset in the parent's space.
    /// </summary>
    private static Transform Bone(string name, Transform parent, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = at;
        return t;
    }

    /// <summary>
    /// Gives each bone one vertex tied to it by index, with names, bind poses and weights in the
    /// same order, so position i in a renderer's bones must match name i. There are no triangles
    /// because only the binding is tested.
    /// </summary>
    private static SkinnedMesh Mesh(params string[] bones) => new()
    {
        name = "body",
        vertices = bones.Select((_, i) => new Vector3(0.2f, i * 0.5f, 0)).ToArray(),
        normals = bones.Select(_ => Vector3.UnitX).ToArray(),
        triangles = [],
        boneNames = bones,
        bindposes = bones.Select(_ => Matrix4x4.Identity).ToArray(),
        boneWeights = bones.Select((_, i) => new BoneWeight(i)).ToArray(),
    };

    /// <summary>A character: Pelvis/Spine/Head bones, a sword in the spine, a visible skin and a hidden one.</summary>
    private static (RagdollHelper Helper, Transform Pelvis, Transform Sword) Character()
    {
        var root = new GameObject("Hero");
        root.SetActive(false);
        root.transform.position = new Vector3(10, 0, 0);
        var pelvis = Bone("Pelvis", root.transform, new Vector3(0, 1, 0));
        var spine = Bone("Spine", pelvis, new Vector3(0, 0.5f, 0));
        Bone("Head", spine, new Vector3(0, 0.5f, 0));
        var sword = Bone("Sword", spine, new Vector3(0.3f, 0.1f, 0));
        // These rotations differ from the template's unrotated pelvis and spine, so a ragdoll that
        // merely kept its template pose would fail the comparison.
        pelvis.localRotation = Quat.Euler(0, 0, 20);
        spine.localRotation = Quat.Euler(30, 0, 0);
        var renderers = Bone("Renderers", root.transform, Vector3.Zero);
        // The inactive Cape is there to show that a ragdoll takes over only the skins in use.
        foreach (var (name, active) in new[] { ("Skin", true), ("Cape", false) })
        {
            var go = Bone(name, renderers, Vector3.Zero).gameObject;
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.sharedMesh = Mesh("Pelvis", "Spine", "Head");
            r.rootBone = pelvis;
            r.BindBones();
            go.SetActive(active);
        }
        var helper = root.AddComponent<RagdollHelper>();
        helper.ragdollPrefab = RagdollTemplate();
        helper.renderersRoot = renderers;
        helper.pelvisTransform = pelvis;
        // The sword hangs from the spine but has no counterpart in the template, so it has to be
        // moved across rather than matched by name.
        helper.rebindToRagdoll = [sword];
        root.SetActive(true);
        return (helper, pelvis, sword);
    }

    /// <summary>Templates wait in an inactive holder, as content templates are never awake; their copies are active.</summary>
    private static GameObject Template(string name)
    {
        var holder = new GameObject("Templates");
        holder.SetActive(false);
        var t = new GameObject(name);
        t.transform.SetParent(holder.transform, false);
        return t;
    }

    private static GameObject RagdollTemplate()
    {
        var root = Template("Ragdoll");
        var pelvis = Bone("Pelvis", root.transform, new Vector3(0, 1, 0));
        var spine = Bone("Spine", pelvis, new Vector3(0, 0.5f, 0));
        var head = Bone("Head", spine, new Vector3(0, 0.5f, 0));
        // Only the template has a Tail, so its 45 degree tilt shows whether unmatched bones keep
        // their own pose.
        var tail = Bone("Tail", pelvis, new Vector3(0, 0, -0.3f));
        tail.localRotation = Quat.Euler(45, 0, 0);
        // The loop runs from the pelvis outward, so each part is joined to the body made just
        // before it: spine to pelvis, head to spine. The pelvis comes first and gets no joint; the
        // tail gets neither collider nor body.
        Rigidbody? parentBody = null;
        foreach (var t in new[] { pelvis, spine, head })
        {
            t.gameObject.AddComponent<BoxCollider>().size = new Vector3(0.3f, 0.4f, 0.3f);
            var rb = t.gameObject.AddComponent<Rigidbody>();
            if (parentBody is not null) t.gameObject.AddComponent<CharacterJoint>().connectedBody = parentBody;
            parentBody = rb;
        }
        return root;
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the absolute dot product is compared
    /// with 1. The limit of 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"{expected} vs {actual}");

    [Fact]
    public void CreateRagdoll_TakesThePose_RebindsAttachments_AndWearsTheActiveSkins()
    {
        var (helper, pelvis, sword) = Character();
        var template = helper.ragdollPrefab!;
        // Read before the call, which gives the sword a new parent; an unchanged local offset
        // keeps it in the same place relative to the spine.
        var swordLocal = sword.localPosition;

        var ragdoll = helper.CreateRagdoll()!;

        Assert.Same(ragdoll, helper.ragdoll);
        Assert.Equal(new Vector3(10, 0, 0), ragdoll.transform.position);
        var rPelvis = ragdoll.transform.Find("Pelvis")!;
        Assert.Equal(pelvis.position, rPelvis.position);
        AssertNear(pelvis.localRotation, rPelvis.localRotation);
        AssertNear(pelvis.Find("Spine")!.localRotation, rPelvis.Find("Spine")!.localRotation);
        AssertNear(Quat.Euler(45, 0, 0), rPelvis.Find("Tail")!.localRotation); // no such bone on the character
        Assert.Same(rPelvis.Find("Spine"), sword.parent);
        Assert.Equal(swordLocal, sword.localPosition);

        var skins = ragdoll.GetComponentsInChildren<SkinnedMeshRenderer>(true);
        var skin = Assert.Single(skins);
        Assert.Equal("Skin", skin.name);
        // Bones follow the mesh's name order Pelvis, Spine, Head, so index 2 must be the head of
        // the ragdoll and not that of the character.
        Assert.Same(rPelvis.Find("Spine/Head"), skin.bones[2]);
        Assert.Same(rPelvis, skin.rootBone);
        Assert.True(EngineObject.Exists(template));
    }

    [Fact]
    public void CreateRagdoll_Again_RemovesTheFirst_AndDestroyingTheCharacterRemovesTheLast()
    {
        var (helper, _, _) = Character();
        var first = helper.CreateRagdoll()!;
        var second = helper.CreateRagdoll()!;
        // The step lets the removal take effect before existence is checked.
        _host.Step();
        Assert.False(EngineObject.Exists(first));

        EngineObject.Destroy(helper.gameObject);
        _host.Step();
        Assert.False(EngineObject.Exists(second));
    }

    [Fact]
    public void Ragdoll_FallsAndSettlesOnTheGround()
    {
        var ground = new GameObject("Ground");
        // The box is 1 high, so its top face lies at y = 0, and it reaches 25 units each way,
        // which covers the character at x = 10.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        var (helper, _, _) = Character();
        // Without this the ragdoll would be removed along with the character, which is destroyed
        // before the fall begins.
        helper.destroyRagdollWithMe = false;
        var ragdoll = helper.CreateRagdoll()!;
        EngineObject.Destroy(helper.gameObject);

        _host.StepSeconds(6f);

        var head = ragdoll.transform.Find("Pelvis/Spine/Head")!;
        // The unrotated head starts near y = 2 (1 + 0.5 + 0.5). A height up to 0.6 means the body
        // has collapsed, and one below 0 would mean it sank into the ground.
        Assert.InRange(head.position.Y, 0f, 0.6f);
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody>()) Assert.True(rb.velocity.Length() < 0.1f, rb.name);
    }

    [Fact]
    public void MoveSkin_BoneMissingFromTheTarget_IsLoggedAndTheMeshStillCopied()
    {
        var source = new GameObject("Coat").AddComponent<SkinnedMeshRenderer>();
        var rig = new GameObject("Rig").transform;
        var a = Bone("A", rig, Vector3.Zero);
        Bone("B", a, Vector3.UnitY);
        source.sharedMesh = Mesh("A", "B");
        source.rootBone = a;
        source.BindBones();
        // This skeleton consists of a lone A, so the mesh's second bone cannot be resolved.
        var skeleton = SkinTransferUtils.Skeleton(Bone("A", new GameObject("Other").transform, Vector3.Zero));
        var target = new GameObject("Copy").AddComponent<SkinnedMeshRenderer>();

        SkinTransferUtils.MoveSkinnedMeshRenderer(source, target, skeleton);

        Assert.True(_host.Capture.Contains("SkinTransferUtils: bone [B] not found for mesh [Coat]", LogLevel.Error));
        Assert.Same(source.sharedMesh, target.sharedMesh);
        Assert.Same(skeleton[0], target.bones[0]);
        // The missing bone leaves an empty slot instead of shortening the array; otherwise later
        // bones would shift and no longer match the indices in the mesh's weights.
        Assert.Null(target.bones[1]);
    }

    [Fact]
    public void ApplySkin_ReplacesTheRenderersWithTheSkinsOwn_BoundToThisSkeleton()
    {
        var (helper, pelvis, _) = Character();
        var setup = helper.gameObject.AddComponent<SkinSetup>();
        setup.skeletonRoot = pelvis;
        setup.renderersRoot = helper.renderersRoot;
        var skin = Template("SkinB");
        var skinPelvis = Bone("Pelvis", skin.transform, Vector3.Zero);
        Bone("Spine", skinPelvis, Vector3.Zero);
        var armour = Bone("Armour", skin.transform, Vector3.Zero).gameObject.AddComponent<SkinnedMeshRenderer>();
        armour.sharedMesh = Mesh("Pelvis", "Spine");
        // BindBones is not called here, unlike in Character: ApplySkin has to resolve the names,
        // and against the character's skeleton rather than the skin's own.
        armour.rootBone = skinPelvis;

        setup.ApplySkin(skin);
        _host.Step();

        // The search includes inactive objects, so a single result proves that the hidden Cape was
        // removed as well as the visible Skin.
        var r = Assert.Single(helper.renderersRoot!.GetComponentsInChildren<SkinnedMeshRenderer>(true));
        Assert.Equal("Armour", r.name);
        Assert.Same(pelvis.Find("Spine"), r.bones[1]);
    }

    [Fact]
    public void Trace_FindsTheStruckPart_OrTheNearestOneWhenItMisses()
    {
        var (helper, _, _) = Character();
        var ragdoll = helper.CreateRagdoll()!.transform;
        var head = RagdollUtils.FindRagdollCollider(ragdoll, "Head")!;
        Assert.Null(RagdollUtils.FindRagdollCollider(ragdoll, ""));

        // The ray starts five units on the -z side and travels along +z, so it enters the head
        // through its near face and the hit lies at a smaller z than the centre.
        var (struck, point) = RagdollUtils.TraceRagdollCollider(ragdoll, head.bounds.center + new Vector3(0, 0, -5), Vector3.UnitZ);
        Assert.Same(head, struck);
        Assert.True(point.Z < head.bounds.center.Z);

        // From three units above the head a ray along +x touches nothing. The fallback then picks
        // the part closest to the start and the nearest point on it, here on the head's top.
        var above = head.bounds.center + new Vector3(0, 3, 0);
        var (nearest, closest) = RagdollUtils.TraceRagdollCollider(ragdoll, above, Vector3.UnitX);
        Assert.Same(head, nearest);
        Assert.Equal(head.bounds.max.Y, closest.Y, 2);

        // With no colliders there is no nearest part either: the result is null together with the
        // unchanged start point.
        Assert.Equal((null, above), RagdollUtils.TraceRagdollCollider(new GameObject("Empty").transform, above, Vector3.UnitX));
    }

    [Fact]
    public void Kick_PushesTheStruckBody()
    {
        var (helper, _, _) = Character();
        var ragdoll = helper.CreateRagdoll()!.transform;
        var head = RagdollUtils.FindRagdollCollider(ragdoll, "Head")!;
        // With gravity off, the kick is the only outside push on the bodies.
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody>()) rb.useGravity = false;

        RagdollUtils.KickRagdoll(ragdoll, head.bounds.center + new Vector3(0, 0, -5), Vector3.UnitZ, 100f);
        _host.Step();

        Assert.True(head.attachedRigidbody!.velocity.Z > 0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RagdollMarker_CreatesTheRagdoll_RemovesTheBody_AndPushesAListedPart(bool withHit)
    {
        var (helper, _, _) = Character();
        // The marker removes the character, and the ragdoll has to outlive it.
        helper.destroyRagdollWithMe = false;
        var receiver = helper.gameObject.AddComponent<RagdollReceiver>();
        receiver.ragdollHelper = helper;
        // Both ends of the hit range are equal, so a random blend between them still gives (0, 0,
        // 4) and the outcome stays repeatable.
        var marker = new RagdollMarker
        {
            randomHits = withHit ? [new RagdollMarker.Hit { bodyPart = "Head", hitVectorA = new Vector3(0, 0, 4), hitVectorB = new Vector3(0, 0, 4) }] : [],
        };

        receiver.OnNotify(null!, marker, null);
        var ragdoll = helper.ragdoll!;
        var head = ragdoll.transform.Find("Pelvis/Spine/Head")!.GetComponent<Rigidbody>()!;
        _host.Step();

        Assert.False(EngineObject.Exists(helper.gameObject));
        Assert.True(EngineObject.Exists(ragdoll));
        // One comparison serves both cases: the head must exceed 1 along z with a hit, and must
        // not without one.
        Assert.Equal(withHit, head.velocity.Z > 1f);
    }

    [Fact]
    public void HitVectors_BlendAlongTheSphere()
    {
        // The lengths blend linearly to (2 + 4) / 2 = 3 while the direction turns halfway, to 45
        // degrees, so x and z are both about 2.12. A straight blend would give (1, 0, 2), only
        // about 2.24 long.
        var v = RagdollReceiver.Slerp(new Vector3(2, 0, 0), new Vector3(0, 0, 4), 0.5f);
        Assert.Equal(3f, v.Length(), 3);
        Assert.Equal(v.X, v.Z, 3);
    }
}
