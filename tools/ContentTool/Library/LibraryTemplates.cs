/*
 * Builds the humanoid's templates from one description of its bones. Skeleton turns the bone list
 * into nested objects, and Character, Ragdoll and Skin all go through it, so their bone names and
 * paths agree; callbacks add what differs per bone. The ragdoll takes its colliders, masses and
 * joints from Parts, matched to the skeleton by bone name. Animator describes the two looping
 * states that the character's Animator refers to.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using static Quarry.ContentTool.Library.Json;

namespace Quarry.ContentTool.Library;

/// <summary>The templates of the library's humanoid: the character, its ragdoll and its two skins.</summary>
internal static class LibraryTemplates
{
    internal const string Model = "@Models/Library/humanoid";

    /// <summary>The skeleton as object entries, with extra components or children per bone.</summary>
    internal static JsonObject Skeleton(Func<Humanoid.Bone, JsonArray?>? components = null, Func<Humanoid.Bone, JsonArray?>? children = null) =>
        BoneEntry(Humanoid.Get("Pelvis"), components, children);

    /// <summary>
    /// Searches the whole bone list for children of this bone and recurses, so the list may be in
    /// any order as long as parents form no cycle. Extra children from the callback follow the
    /// bones.
    /// </summary>
    private static JsonObject BoneEntry(Humanoid.Bone bone, Func<Humanoid.Bone, JsonArray?>? components, Func<Humanoid.Bone, JsonArray?>? children)
    {
        var kids = new JsonArray();
        foreach (var b in Humanoid.Bones)
            if (b.Parent == bone.Name) kids.Add(BoneEntry(b, components, children));
        // The extras already belong to the callback's array, so each is removed there before it is
        // added here; the copy made by ToArray keeps the loop steady meanwhile.
        if (children?.Invoke(bone) is { } extra)
            foreach (var e in extra.ToArray())
            {
                extra.Remove(e);
                kids.Add(e);
            }
        return Obj(bone.Name, bone.Local, components: components?.Invoke(bone), children: kids);
    }

    /// <summary>
    /// The root bone is found as "#Pelvis", so whatever template uses this renderer must also
    /// contain a Skeleton.
    /// </summary>
    private static JsonObject Renderer(string mesh) => C("SkinnedMeshRenderer", ("sharedMesh", Model + "#" + mesh), ("rootBone", "#Pelvis"), ("updateWhenOffscreen", true));

    /// <summary>
    /// The lantern hangs under the right hand through the children callback, which returns null for
    /// other bones. Its path in "rebindToRagdoll" is composed from the same bone name plus
    /// "/Lantern", so renaming the object breaks that reference.
    /// </summary>
    internal static JsonObject Character() => Obj("Humanoid", components: A(
            C("Animator", ("runtimeAnimatorController", "@Library/Animators/humanoid")),
            C("RagdollHelper",
                ("ragdollPrefab", "@Library/Characters/humanoid_ragdoll"),
                ("renderersRoot", "#Renderers"),
                ("pelvisTransform", "#Pelvis"),
                ("rebindToRagdoll", A("#" + Humanoid.PathOf("Hand_R") + "/Lantern")),
                ("destroyRagdollWithMe", false)),
            C("SkinSetup", ("skeletonRoot", "#Pelvis"), ("renderersRoot", "#Renderers")),
            C("RagdollReceiver", ("ragdollHelper", "#"))),
        children: A(
            Skeleton(children: b => b.Name == "Hand_R"
                ? A(Obj("Lantern", new Vector3(0, -0.1f, 0.06f), components: A(Shape("Cylinder", "#5A4632FF", radius: 0.05f, height: 0.22f)),
                    children: A(Obj("Glow", new Vector3(0, -0.02f, 0), components: A(Shape("Sphere", "#FFD27AFF", radius: 0.06f))))))
                : null),
            Obj("Renderers", children: A(Obj("Body", components: A(Renderer("body")))))));

    /// <summary>
    /// The mesh name with a capital first letter names the renderer's object: "armour" becomes
    /// "Armour". An empty mesh name would throw at mesh[0].
    /// </summary>
    internal static JsonObject Skin(string name, string mesh) => Obj(name, children: A(
        Skeleton(),
        Obj(char.ToUpperInvariant(mesh[0]) + mesh[1..], components: A(Renderer(mesh)))));

    /// <summary>
    /// Parent is the body the joint connects to, which is looked up separately from the bone's
    /// parent in the skeleton; an empty Parent marks the root body, whose Joint is ignored.
    /// </summary>
    private sealed record BodyPart(string Bone, string Parent, float Mass, JsonObject Collider, Vector3 Center, JsonObject Joint);

    private static JsonObject Capsule(Vector3 center, float radius, float height) =>
        C("CapsuleCollider", ("center", V(center)), ("radius", radius), ("height", height), ("direction", 1));

    private static JsonObject Box(Humanoid.Bone b) => C("BoxCollider", ("center", V(b.BoxCenter)), ("size", V(b.BoxSize)));

    /// <summary>
    /// The twist range is symmetric: a twist of 15 is written as the limits -15 and 15. The two
    /// swing values are written as given.
    /// </summary>
    private static JsonObject Ball(float swingForward, float swingSide, float twist) => C("CharacterJoint",
        ("axis", V(0, 1, 0)), ("swingAxis", V(1, 0, 0)),
        ("lowTwistLimit", O(("limit", -twist))), ("highTwistLimit", O(("limit", twist))),
        ("swing1Limit", O(("limit", swingForward))), ("swing2Limit", O(("limit", swingSide))));

    private static JsonObject Hinge(float min, float max) => C("HingeJoint",
        ("axis", V(1, 0, 0)), ("useLimits", true), ("limits", O(("min", min), ("max", max))));

    /// <summary>Fifteen bodies: pelvis, chest, head, and per side upper and lower arm, hand, upper and lower leg, foot.</summary>
    private static IEnumerable<BodyPart> Parts()
    {
        Humanoid.Bone B(string n) => Humanoid.Get(n);
        // The masses add up to 60: 24 for pelvis, chest and head, and 18 for each side. Bone names
        // must be unique, since Ragdoll puts them in a dictionary.
        yield return new("Pelvis", "", 10, Box(B("Pelvis")), B("Pelvis").BoxCenter, new JsonObject());
        yield return new("Chest", "Pelvis", 10, Box(B("Chest")), B("Chest").BoxCenter, Ball(25, 15, 15));
        yield return new("Head", "Chest", 4, C("SphereCollider", ("center", V(0, 0.12f, 0.01f)), ("radius", 0.13f)), new Vector3(0, 0.12f, 0), Ball(35, 25, 40));
        foreach (var s in new[] { "L", "R" })
        {
            yield return new("UpperArm_" + s, "Chest", 3, Capsule(new Vector3(0, -0.14f, 0), 0.06f, 0.3f), new Vector3(0, -0.14f, 0), Ball(70, 60, 30));
            // Elbows and knees share the X axis but bend opposite ways, hence -130 to 0 here and 0
            // to 130 for the lower leg.
            yield return new("LowerArm_" + s, "UpperArm_" + s, 2, Capsule(new Vector3(0, -0.13f, 0), 0.05f, 0.27f), new Vector3(0, -0.13f, 0), Hinge(-130, 0));
            yield return new("Hand_" + s, "LowerArm_" + s, 1, Box(B("Hand_" + s)), B("Hand_" + s).BoxCenter, Hinge(-40, 40));
            yield return new("UpperLeg_" + s, "Pelvis", 7, Capsule(new Vector3(0, -0.21f, 0), 0.075f, 0.44f), new Vector3(0, -0.21f, 0), Ball(60, 25, 15));
            yield return new("LowerLeg_" + s, "UpperLeg_" + s, 4, Capsule(new Vector3(0, -0.21f, 0), 0.06f, 0.42f), new Vector3(0, -0.21f, 0), Hinge(0, 130));
            yield return new("Foot_" + s, "LowerLeg_" + s, 1, Box(B("Foot_" + s)), B("Foot_" + s).BoxCenter, Hinge(-30, 30));
        }
    }

    internal static int BodyCount => Parts().Count();

    internal static JsonObject Ragdoll()
    {
        var parts = Parts().ToDictionary(p => p.Bone);
        return Obj("HumanoidRagdoll", children: A(Skeleton(components: b =>
        {
            // A bone without a part stays in the hierarchy with no components, so paths below it
            // still match the character's.
            if (!parts.TryGetValue(b.Name, out var p)) return null;
            var list = A(p.Collider.DeepClone(), C("Rigidbody", ("mass", p.Mass), ("centerOfMass", V(p.Center)), ("drag", 0.15f), ("angularDrag", 1.5f), ("friction", 0.8f)));
            if (p.Parent.Length > 0)
            {
                // The part's joint is cloned before the body reference is added, so the part
                // itself stays unchanged and the copy has no parent yet.
                var joint = (JsonObject)p.Joint.DeepClone();
                // The full path is used because the connected body may sit several levels away in
                // the skeleton.
                joint["connectedBody"] = "#" + Humanoid.PathOf(p.Parent);
                list.Add(joint);
            }
            return list;
        })));
    }

    internal static JsonObject Animator() => O(
        ("name", "humanoid"),
        ("defaultState", "Walk"),
        ("parameters", A(O(("name", "Idle"), ("type", "Trigger")), O(("name", "Walk"), ("type", "Trigger")))),
        ("states", A(
            O(("name", "Walk"), ("clip", Model + "#walk"), ("loop", true)),
            O(("name", "Idle"), ("clip", Model + "#idle"), ("loop", true)))));
}
