/*
 * Builds a complete character model in code: a skeleton, two box-built skins and two looping
 * clips. The Bones table drives it all: Model turns its rows into nodes, SkinMesh turns them into
 * boxes, and PathOf turns them into the paths the clips animate. A bone's index in that table is
 * also its index in the skins' weights, bone names and bind poses, so these must keep one order.
 * Model is the entry point and assembles a new asset on each call.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Models;

namespace Quarry.ContentTool.Library;

/// <summary>
/// The library's humanoid: a 17-bone skeleton (pelvis at 1 m, +Z forward), two skins built of one box per bone
/// ("body": shirt and trousers; "armour": bulkier plates) and two clips ("walk" in place, "idle").
/// </summary>
internal static class Humanoid
{
    /// <summary>A bone: its parent, rest offset, and the box of the skins around it (centre and size in the bone's space).</summary>
    internal sealed record Bone(string Name, string? Parent, Vector3 Local, Vector3 BoxCenter, Vector3 BoxSize, string Body, string Armour);

    /// <summary>
    /// Hex colours with alpha last, parsed in SkinMesh. Each bone row ends with two of them, the
    /// body's and then the armour's.
    /// </summary>
    private const string Skin = "#E0AC86FF", Shirt = "#3A6EA5FF", Trousers = "#4A4036FF", Boots = "#2B2118FF";
    private const string Steel = "#9AA3ADFF", Crimson = "#A63232FF", Helmet = "#7D858FFF", Dark = "#3B3F45FF";

    /// <summary>
    /// Static initialisers run in textual order, so BuildBones must not read Faces, which is still
    /// null at this point.
    /// </summary>
    internal static readonly Bone[] Bones = BuildBones();

    /// <summary>
    /// Parents are listed before their children, because Model looks up a parent's node index while
    /// it is still adding nodes. Offsets are in metres from the parent's joint.
    /// </summary>
    private static Bone[] BuildBones()
    {
        var list = new List<Bone>
        {
            new("Pelvis", null, new(0, 1.0f, 0), new(0, 0, 0), new(0.34f, 0.18f, 0.2f), Trousers, Crimson),
            new("Spine", "Pelvis", new(0, 0.1f, 0), new(0, 0.08f, 0), new(0.3f, 0.16f, 0.18f), Shirt, Crimson),
            new("Chest", "Spine", new(0, 0.17f, 0), new(0, 0.14f, 0), new(0.38f, 0.3f, 0.22f), Shirt, Steel),
            new("Neck", "Chest", new(0, 0.3f, 0), new(0, 0.04f, 0), new(0.1f, 0.08f, 0.1f), Skin, Dark),
            new("Head", "Neck", new(0, 0.08f, 0), new(0, 0.12f, 0.01f), new(0.22f, 0.26f, 0.24f), Skin, Helmet),
        };
        // Only the joint offsets of the upper arm and upper leg are mirrored by x; the limb boxes
        // are centred on x = 0 and serve both sides unchanged.
        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            list.Add(new("UpperArm_" + side, "Chest", new(0.24f * x, 0.26f, 0), new(0, -0.14f, 0), new(0.1f, 0.3f, 0.1f), Shirt, Steel));
            list.Add(new("LowerArm_" + side, "UpperArm_" + side, new(0, -0.29f, 0), new(0, -0.13f, 0), new(0.09f, 0.27f, 0.09f), Skin, Steel));
            list.Add(new("Hand_" + side, "LowerArm_" + side, new(0, -0.27f, 0), new(0, -0.06f, 0), new(0.08f, 0.12f, 0.05f), Skin, Dark));
            list.Add(new("UpperLeg_" + side, "Pelvis", new(0.1f * x, -0.06f, 0), new(0, -0.21f, 0), new(0.14f, 0.44f, 0.14f), Trousers, Steel));
            list.Add(new("LowerLeg_" + side, "UpperLeg_" + side, new(0, -0.43f, 0), new(0, -0.21f, 0), new(0.11f, 0.42f, 0.11f), Trousers, Steel));
            // The ankle rests at 1 - 0.06 - 0.43 - 0.43 = 0.08, and the body's box reaches 0.075
            // below it, so the sole sits 0.005 above the ground. Changing a leg length means
            // rebalancing this sum.
            list.Add(new("Foot_" + side, "LowerLeg_" + side, new(0, -0.43f, 0), new(0, -0.04f, 0.05f), new(0.1f, 0.07f, 0.24f), Boots, Dark));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Needs an exact, existing bone name: a miss returns null, and PathOf and ModelPosition
    /// dereference the result at once.
    /// </summary>
    internal static Bone Get(string name) => Array.Find(Bones, b => b.Name == name)!;

    /// <summary>"Pelvis/Spine/Chest": the bone's path below the character's root.</summary>
    internal static string PathOf(string name)
    {
        // Collected from the bone up to the pelvis, then reversed. The "Humanoid" root is left
        // out, so "Head" gives "Pelvis/Spine/Chest/Neck/Head".
        var parts = new List<string>();
        for (var b = Get(name); ; b = Get(b.Parent!))
        {
            parts.Add(b.Name);
            if (b.Parent is null) break;
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The bone's rest placement relative to the character's root (no bone is turned at rest).</summary>
    internal static Vector3 ModelPosition(string name)
    {
        // Summing offsets is enough only while no bone has a rest rotation or scale. The head
        // comes to 1 + 0.1 + 0.17 + 0.3 + 0.08 = 1.65 m up.
        var p = Vector3.Zero;
        for (var b = Get(name); ; b = Get(b.Parent!))
        {
            p += b.Local;
            if (b.Parent is null) return p;
        }
    }

    /// <summary>
    /// Order matters, since nodes refer to each other and to meshes by index: the root must be node
    /// 0, and the body and armour must be meshes 0 and 1.
    /// </summary>
    internal static ModelAsset Model()
    {
        var asset = new ModelAsset { name = "humanoid" };
        asset.nodes.Add(new ModelNode { name = "Humanoid" });
        foreach (var b in Bones)
            asset.nodes.Add(new ModelNode { name = b.Name, parent = b.Parent is null ? 0 : asset.IndexOf(b.Parent), localPosition = b.Local });
        asset.meshes.Add(SkinMesh("body", 1f, 1f, b => b.Body));
        asset.meshes.Add(SkinMesh("armour", 1.3f, 1.12f, b => b.Armour));
        asset.nodes.Add(new ModelNode { name = "Body", parent = 0, mesh = 0 });
        asset.nodes.Add(new ModelNode { name = "Armour", parent = 0, mesh = 1 });
        asset.clips.Add(Walk());
        asset.clips.Add(Idle());
        return asset;
    }

    /// <summary>
    /// Vertices are placed in model space in the rest pose, with one box per bone and three more
    /// for the face. That makes 20 boxes, or 480 vertices, per skin.
    /// </summary>
    private static SkinnedMesh SkinMesh(string name, float bulk, float headBulk, Func<Bone, string> color)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        for (var i = 0; i < Bones.Length; i++)
        {
            var b = Bones[i];
            var scale = b.Name is "Head" ? headBulk : bulk;
            // Arm and leg segments grow in thickness but not in length, so bulk does not push them
            // past their joints: the armour's upper arm is 0.13 wide and still 0.3 long.
            var size = b.BoxSize * new Vector3(scale, b.Name.StartsWith("Upper") || b.Name.StartsWith("Lower") ? 1f : scale, scale);
            var center = ModelPosition(b.Name) + b.BoxCenter;
            Color.TryParseHtml(color(b), out var c);
            AddBox(center, size, c, i, vertices, normals, colors, weights, triangles);
            if (b.Name == "Head") AddFace(center, size, i, vertices, normals, colors, weights, triangles);
        }
        // Each bind pose subtracts the bone's rest position, taking vertices from model space to
        // bone space; in the rest pose this cancels the bone's own placement. The material is
        // white because the colours are stored per vertex.
        var mesh = new SkinnedMesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
            colors = colors.ToArray(),
            boneWeights = weights.ToArray(),
            triangles = triangles.ToArray(),
            boneNames = Bones.Select(b => b.Name).ToArray(),
            bindposes = Bones.Select(b => Matrix4x4.CreateTranslation(-ModelPosition(b.Name))).ToArray(),
            materials = [new ModelMaterial { name = name, color = Color.white }],
        };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Eyes and a nose on the front of the head, so the way the character faces reads at a glance.</summary>
    private static void AddFace(Vector3 head, Vector3 size, int bone, List<Vector3> vertices, List<Vector3> normals,
        List<Color> colors, List<BoneWeight> weights, List<int> triangles)
    {
        // Taken from the scaled head size, so the features also sit on the surface of the armour's
        // larger head instead of sinking into it.
        var front = head.Z + size.Z * 0.5f;
        var eye = new Color(0.12f, 0.1f, 0.09f);
        foreach (var x in new[] { -0.05f, 0.05f })
            AddBox(new Vector3(head.X + x, head.Y + 0.03f, front), new Vector3(0.035f, 0.03f, 0.02f), eye, bone, vertices, normals, colors, weights, triangles);
        var nose = new Color(0.8f, 0.55f, 0.45f);
        AddBox(new Vector3(head.X, head.Y - 0.02f, front + 0.015f), new Vector3(0.03f, 0.05f, 0.04f), nose, bone, vertices, normals, colors, weights, triangles);
    }

    /// <summary>
    /// In each row U × V equals the normal, which gives the corners in AddBox the same turning
    /// direction on all six faces.
    /// </summary>
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    /// <summary>
    /// Appends 24 vertices and 72 indices. The four vertex lists must grow together, as one index
    /// addresses them all.
    /// </summary>
    private static void AddBox(Vector3 center, Vector3 size, Color color, int bone, List<Vector3> vertices, List<Vector3> normals,
        List<Color> colors, List<BoneWeight> weights, List<int> triangles)
    {
        var h = size * 0.5f;
        foreach (var (n, u, v) in Faces)
        {
            // Corners are not shared between faces, because each face needs its own normal and
            // shade for hard edges.
            var start = vertices.Count;
            var shade = 1f - 0.06f * MathF.Abs(n.Y); // a touch of variation between faces
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // The sum has ±1 on each axis, and multiplying by the half size scales each axis
                // separately. For the body's pelvis, the first +X corner is (0.17, -0.09, -0.1)
                // from the centre.
                vertices.Add(center + (n + u * su + v * sv) * h);
                normals.Add(n);
                colors.Add(new Color(color.r * shade, color.g * shade, color.b * shade, 1f));
                weights.Add(new BoneWeight(bone));
            }
            // Both windings, so the box shows whichever way the renderer culls.
            triangles.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
            triangles.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
        }
    }

    private static AnimationCurve Keys(params (float T, float V)[] keys) => new(keys.Select(k => new Keyframe(k.T, k.V)).ToArray());

    /// <summary>
    /// One cycle of two steps in one second. Opposite signs put the legs half a cycle apart, and
    /// each arm swings against the leg on its side. First and last keys are equal, so the loop does
    /// not jump.
    /// </summary>
    private static AnimationClip Walk()
    {
        var clip = new AnimationClip { name = "walk", length = 1f };
        foreach (var (side, sign) in new[] { ("L", 1f), ("R", -1f) })
        {
            clip.SetCurve(PathOf("UpperLeg_" + side), "localEulerAngles.x", Keys((0, -28 * sign), (0.5f, 28 * sign), (1, -28 * sign)));
            // The knee bends to 45 degrees while its thigh returns from 28 × sign to -28 × sign or
            // the reverse, whichever runs toward -28: the right one at 0.25, the left one at 0.75.
            clip.SetCurve(PathOf("LowerLeg_" + side), "localEulerAngles.x", Keys((0, 8), (0.25f, sign > 0 ? 10 : 45), (0.5f, 8), (0.75f, sign > 0 ? 45 : 10), (1, 8)));
            clip.SetCurve(PathOf("UpperArm_" + side), "localEulerAngles.x", Keys((0, 22 * sign), (0.5f, -22 * sign), (1, 22 * sign)));
            clip.SetCurve(PathOf("LowerArm_" + side), "localEulerAngles.x", Keys((0, -25), (1, -25)));
        }
        // The curve holds absolute heights, so its base must equal the pelvis's rest height of 1.
        // It peaks twice a cycle, midway through each leg swing.
        clip.SetCurve("Pelvis", "localPosition.y", Keys((0, 1f), (0.25f, 1.035f), (0.5f, 1f), (0.75f, 1.035f), (1, 1f)));
        clip.SetCurve(PathOf("Chest"), "localEulerAngles.y", Keys((0, 6), (0.5f, -6), (1, 6)));
        return clip;
    }

    /// <summary>
    /// Chest, head and arms share the 2.4-second length and turn back at 1.2. The arm angles change
    /// sign by side, so both arms move as mirror images.
    /// </summary>
    private static AnimationClip Idle()
    {
        var clip = new AnimationClip { name = "idle", length = 2.4f };
        clip.SetCurve(PathOf("Chest"), "localEulerAngles.x", Keys((0, 0), (1.2f, 3), (2.4f, 0)));
        clip.SetCurve(PathOf("Head"), "localEulerAngles.y", Keys((0, -12), (1.2f, 12), (2.4f, -12)));
        foreach (var (side, sign) in new[] { ("L", 1f), ("R", -1f) })
            clip.SetCurve(PathOf("UpperArm_" + side), "localEulerAngles.z", Keys((0, -4 * sign), (1.2f, -7 * sign), (2.4f, -4 * sign)));
        return clip;
    }
}
