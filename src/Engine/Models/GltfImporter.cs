/*
 * Converts a glTF model into the engine's own ModelAsset, from a file path or a binary stream.
 * Load and Read both end in Convert, which works in a fixed order: AddNode lays out the node tree
 * and fills a map from glTF node numbers to asset indices, ConvertMesh turns the meshes of the
 * mapped nodes into vertex arrays, and ConvertClip comes last because its curve paths are built
 * from the finished tree. Positions, normals, rotations and bind matrices pass through
 * GltfSpace.Flip, and the triangle winding is reversed to match. No state is kept between calls.
 */
using System.Numerics;
using SharpGLTF.Schema2;
using GNode = SharpGLTF.Schema2.Node;

namespace Quarry.Engine.Models;

/// <summary>
/// Reads glTF 2.0 (<c>.glb</c>, or <c>.gltf</c> with its buffers beside it) into a <see cref="ModelAsset"/>:
/// the default scene's nodes, triangle meshes with normals, vertex colours, joints and weights, skins,
/// base colours of materials, and animations resampled at <see cref="SampleRate"/> into Euler curves.
/// </summary>
public static class GltfImporter
{
    /// <summary>Keys per second of imported clips.</summary>
    public const float SampleRate = 30f;

    /// <summary>
    /// ModelImport calls this for both extensions and remembers the result. The file name without
    /// its extension becomes the asset's name, so "zebra.glb" gives "zebra".
    /// </summary>
    public static ModelAsset Load(string path)
    {
        var root = ModelRoot.Load(path);
        return Convert(root, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Reads the binary form only. A stream has no file name, so the caller supplies the asset's
    /// name.
    /// </summary>
    public static ModelAsset Read(Stream glb, string name)
    {
        var root = ModelRoot.ReadGLB(glb);
        return Convert(root, name);
    }

    private static ModelAsset Convert(ModelRoot root, string name)
    {
        var asset = new ModelAsset { name = name };
        // A glTF file need not mark a default scene; the first one stands in for it. Nodes outside
        // the chosen scene never enter the map, so their meshes and animation channels are left
        // out.
        var scene = root.DefaultScene ?? (root.LogicalScenes.Count > 0 ? root.LogicalScenes[0] : null)
                    ?? throw new InvalidDataException("the file has no scene");
        var top = scene.VisualChildren.ToList();
        var map = new Dictionary<int, int>();
        // The asset must have a single root at index 0. A lone top node becomes that root; with
        // several, or none, an untransformed node named after the model is added first and the top
        // nodes hang below it.
        if (top.Count == 1)
        {
            AddNode(asset, top[0], -1, map);
        }
        else
        {
            asset.nodes.Add(new ModelNode { name = name });
            foreach (var n in top) AddNode(asset, n, 0, map);
        }

        var materials = new Dictionary<int, int>();
        // Conversion goes by node, not by glTF mesh, because the skin belongs to the node and
        // decides weights and bones. A mesh used by two nodes therefore gives two asset meshes.
        foreach (var (logical, index) in map)
        {
            var g = root.LogicalNodes[logical];
            if (g.Mesh is null) continue;
            // The count is read before the Add below, so it is the index the new mesh is about to
            // get.
            asset.nodes[index].mesh = asset.meshes.Count;
            asset.meshes.Add(ConvertMesh(g.Mesh, g.Skin, materials));
        }
        foreach (var anim in root.LogicalAnimations) asset.clips.Add(ConvertClip(asset, anim, map));
        return asset;
    }

    /// <summary>
    /// Adds a node and then its subtree, depth first, so a parent's index is lower than its
    /// children's. ModelAsset.Instantiate and GltfWriter.Build rely on that order: both look up the
    /// parent's finished object while walking the list once.
    /// </summary>
    private static void AddNode(ModelAsset asset, GNode g, int parent, Dictionary<int, int> map)
    {
        // The scale is taken over unflipped below, since mirroring X does not change scaling along
        // the axes.
        Matrix4x4.Decompose(g.LocalMatrix, out var s, out var r, out var t);
        var index = asset.nodes.Count;
        map[g.LogicalIndex] = index;
        // An unnamed node is called "node" plus its glTF number. ConvertMesh uses the same rule
        // for bone names, and the two must agree because bones are found by name.
        asset.nodes.Add(new ModelNode
        {
            name = string.IsNullOrEmpty(g.Name) ? "node" + g.LogicalIndex : g.Name,
            parent = parent,
            localPosition = GltfSpace.Flip(t),
            localRotation = GltfSpace.Flip(r),
            localScale = s,
        });
        foreach (var c in g.VisualChildren) AddNode(asset, c, index, map);
    }

    /// <summary>
    /// Merges the triangle primitives of one glTF mesh into a single set of vertex arrays, with one
    /// SubMesh per primitive. Positions, normals, colours and weights get one entry per vertex in
    /// the same pass, so they stay aligned. Primitives that are not plain triangle lists, or have
    /// no positions, are skipped.
    /// </summary>
    private static SkinnedMesh ConvertMesh(Mesh gm, Skin? skin, Dictionary<int, int> materialSlots)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var triangles = new List<int>();
        var subs = new List<SubMesh>();
        var mesh = new SkinnedMesh { name = string.IsNullOrEmpty(gm.Name) ? "mesh" + gm.LogicalIndex : gm.Name };
        var slots = new Dictionary<int, int>();
        foreach (var prim in gm.Primitives)
        {
            if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            var pos = prim.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (pos is null) continue;
            var start = positions.Count;
            foreach (var p in pos) positions.Add(GltfSpace.Flip(p));
            var nrm = prim.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var col = prim.GetVertexAccessor("COLOR_0")?.AsColorArray();
            var joints = prim.GetVertexAccessor("JOINTS_0")?.AsVector4Array();
            var wts = prim.GetVertexAccessor("WEIGHTS_0")?.AsVector4Array();
            for (var i = 0; i < pos.Count; i++)
            {
                // A zero normal marks a vertex the file gave none; FillMissingNormals looks for
                // that mark later.
                normals.Add(nrm is not null && i < nrm.Count ? GltfSpace.Flip(nrm[i]) : Vector3.Zero);
                var c = col is not null && i < col.Count ? col[i] : Vector4.One;
                colors.Add(new Color(c.X, c.Y, c.Z, c.W));
                // Joint numbers are kept unchanged because boneNames and bindposes below follow
                // the order of skin.Joints. A vertex of a skinned mesh without joint data is tied
                // fully to bone 0.
                if (skin is not null && joints is not null && wts is not null && i < joints.Count && i < wts.Count)
                {
                    var j = joints[i];
                    var w = wts[i];
                    weights.Add(new BoneWeight
                    {
                        boneIndex0 = (int)j.X, boneIndex1 = (int)j.Y, boneIndex2 = (int)j.Z, boneIndex3 = (int)j.W,
                        weight0 = w.X, weight1 = w.Y, weight2 = w.Z, weight3 = w.W,
                    });
                }
                else weights.Add(new BoneWeight(0, skin is null ? 0f : 1f));
            }
            var first = triangles.Count;
            // Mirroring X turns glTF's counter-clockwise fronts around: swap two corners.
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                // Indices count from the primitive's own first vertex, so start is added: with 100
                // vertices already stored, corners 0, 1, 2 become 100, 102, 101.
                triangles.Add(start + a);
                triangles.Add(start + c);
                triangles.Add(start + b);
            }
            var slot = 0;
            if (prim.Material is { } gmat)
            {
                // Primitives that share a glTF material share one slot. If three primitives use
                // materials 7, 4 and 7, their slots are 0, 1 and 0.
                if (!slots.TryGetValue(gmat.LogicalIndex, out slot))
                {
                    slot = mesh.materials.Count;
                    slots[gmat.LogicalIndex] = slot;
                    mesh.materials.Add(ConvertMaterial(gmat));
                }
            }
            else if (mesh.materials.Count == 0) mesh.materials.Add(new ModelMaterial { name = "default" });
            subs.Add(new SubMesh { indexStart = first, indexCount = triangles.Count - first, material = slot });
        }
        mesh.vertices = positions.ToArray();
        mesh.normals = normals.ToArray();
        mesh.colors = colors.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.subMeshes = subs.ToArray();
        // Needs the vertices and triangles set above. A normal stored as exactly zero counts as
        // missing too.
        if (normals.Any(n => n == Vector3.Zero)) FillMissingNormals(mesh);
        if (skin is not null)
        {
            mesh.boneWeights = weights.ToArray();
            var count = skin.Joints.Count;
            mesh.boneNames = new string[count];
            mesh.bindposes = new Matrix4x4[count];
            var ibm = skin.InverseBindMatrices;
            for (var i = 0; i < count; i++)
            {
                var joint = skin.Joints[i];
                mesh.boneNames[i] = string.IsNullOrEmpty(joint.Name) ? "node" + joint.LogicalIndex : joint.Name;
                // glTF lets a skin omit its inverse bind matrices, which then count as identity.
                mesh.bindposes[i] = GltfSpace.Flip(i < ibm.Count ? ibm[i] : Matrix4x4.Identity);
            }
        }
        mesh.RecalculateBounds();
        return mesh;
    }

    private static ModelMaterial ConvertMaterial(Material m)
    {
        // White leaves the vertex colours unchanged when the material has no base colour channel.
        var color = Vector4.One;
        var channel = m.FindChannel("BaseColor");
        if (channel is { } ch) color = ch.Color;
        return new ModelMaterial { name = m.Name ?? string.Empty, color = new Color(color.X, color.Y, color.Z, color.W) };
    }

    /// <summary>Smooth normals from the triangles, for vertices the file gave none.</summary>
    private static void FillMissingNormals(SkinnedMesh mesh)
    {
        var acc = new Vector3[mesh.vertices.Length];
        var t = mesh.triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var v = mesh.vertices;
            // The cross product is left unnormalised: its length is twice the triangle's area, so
            // larger faces weigh more in the sum. With the corners already swapped it points out
            // of the front face.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            acc[t[i]] += face;
            acc[t[i + 1]] += face;
            acc[t[i + 2]] += face;
        }
        // Normals from the file are kept. Where no triangle touches the vertex, or the faces
        // cancel out, there is nothing to normalise and the normal points up.
        for (var i = 0; i < acc.Length; i++)
            if (mesh.normals[i] == Vector3.Zero) mesh.normals[i] = acc[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(acc[i]);
    }

    private static AnimationClip ConvertClip(ModelAsset asset, Animation anim, Dictionary<int, int> map)
    {
        var clip = new AnimationClip { name = anim.Name ?? "clip" + anim.LogicalIndex, length = anim.Duration };
        // The small subtraction keeps a rounding error from adding a step. A clip of 0.5 s gives
        // 15 steps and 16 keys; one of 1.01 s gives 31 steps, so its keys sit slightly closer than
        // 1/30 s. A clip of zero length still gets one step, which avoids dividing by zero below.
        var steps = Math.Max(1, (int)MathF.Ceiling(anim.Duration * SampleRate - 1e-3f));
        var times = new float[steps + 1];
        for (var i = 0; i <= steps; i++) times[i] = anim.Duration * i / steps;
        foreach (var ch in anim.Channels)
        {
            // Channels for nodes outside the imported scene have no asset node to move. Targets
            // other than translation, rotation and scale, such as morph weights, match no case
            // below.
            if (ch.TargetNode is null || !map.TryGetValue(ch.TargetNode.LogicalIndex, out var node)) continue;
            var path = asset.PathOf(node);
            switch (ch.TargetNodePath)
            {
                case PropertyPath.translation:
                {
                    var s = Walker(ch.GetTranslationSampler(), Vector3.Lerp);
                    AddCurves(clip, path, "localPosition", times, t => GltfSpace.Flip(s(t)), false);
                    break;
                }
                case PropertyPath.rotation:
                {
                    var s = Walker(ch.GetRotationSampler(), Quaternion.Slerp);
                    // Interpolation can leave the quaternion slightly off unit length, so it is
                    // normalised before the conversion to angles.
                    AddCurves(clip, path, "localEulerAngles", times, t => Quat.ToEuler(GltfSpace.Flip(Quaternion.Normalize(s(t)))), true);
                    break;
                }
                case PropertyPath.scale:
                {
                    var s = Walker(ch.GetScaleSampler(), Vector3.Lerp);
                    AddCurves(clip, path, "localScale", times, s, false);
                    break;
                }
            }
        }
        return clip;
    }

    /// <summary>
    /// A channel's value at a time, for times that mostly grow (the resampling walks its keys forward once, where the
    /// library's own sampler searches them from the start at every time). Linear keys are interpolated with
    /// <paramref name="lerp"/>, step keys hold; cubic-spline channels keep the library's sampler.
    /// </summary>
    private static Func<float, T> Walker<T>(IAnimationSampler<T> sampler, Func<T, T, float, T> lerp)
    {
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE) return sampler.CreateCurveSampler().GetPoint;
        var keys = sampler.GetLinearKeys().ToArray();
        var step = sampler.InterpolationMode == AnimationInterpolationMode.STEP;
        // The returned function remembers this key index between calls, so each channel needs its
        // own walker.
        var i = 0;
        return t =>
        {
            if (keys.Length == 0) return default!;
            if (keys.Length == 1 || t <= keys[0].Key) return keys[0].Value;
            // A time earlier than the current key restarts the search. The loop then stops at the
            // last key not later than t: with keys at 0, 1 and 2 and t = 1.25, i is 1 and the
            // blend factor is 0.25.
            if (t < keys[i].Key) i = 0;
            while (i + 1 < keys.Length && keys[i + 1].Key <= t) i++;
            if (i + 1 == keys.Length) return keys[i].Value;
            var (ta, a) = keys[i];
            var (tb, b) = keys[i + 1];
            return step || tb <= ta ? a : lerp(a, b, (t - ta) / (tb - ta));
        };
    }

    /// <summary>Three linear curves (x, y, z) sampled at <paramref name="times"/>; angles are unwrapped so no key jumps by 360°.</summary>
    internal static void AddCurves(AnimationClip clip, string path, string property, float[] times, Func<float, Vector3> sample, bool angles)
    {
        // All values are sampled before any key is made, because a key's tangents need both its
        // neighbours.
        var values = new Vector3[times.Length];
        for (var i = 0; i < times.Length; i++)
        {
            var v = sample(times[i]);
            if (angles && i > 0)
            {
                // The previous value is already unwrapped, so a steady spin keeps growing past 360
                // instead of starting over.
                var p = values[i - 1];
                v = new Vector3(Unwrap(p.X, v.X), Unwrap(p.Y, v.Y), Unwrap(p.Z, v.Z));
            }
            values[i] = v;
        }
        for (var axis = 0; axis < 3; axis++)
        {
            var keys = new Keyframe[times.Length];
            for (var i = 0; i < times.Length; i++)
            {
                var v = Axis(values[i], axis);
                // Each tangent is the slope of the straight line to the neighbouring key, which
                // makes the segments linear. The first and last keys reuse their one known slope.
                // The lower bound on the time difference guards against keys at equal times.
                var inT = i > 0 ? (v - Axis(values[i - 1], axis)) / MathF.Max(1e-6f, times[i] - times[i - 1]) : 0f;
                var outT = i + 1 < times.Length ? (Axis(values[i + 1], axis) - v) / MathF.Max(1e-6f, times[i + 1] - times[i]) : 0f;
                keys[i] = new Keyframe(times[i], v, i > 0 ? inT : outT, i + 1 < times.Length ? outT : inT);
            }
            // Axes 0, 1 and 2 give the suffixes ".x", ".y" and ".z", the names GltfWriter looks up
            // when it writes a clip.
            clip.SetCurve(path, property + "." + (char)('x' + axis), new AnimationCurve(keys));
        }
    }

    private static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Adds or removes full turns until the step from the previous angle is at most 180°. From 170
    /// to -170 the difference is -340, so the value becomes 190.
    /// </summary>
    private static float Unwrap(float previous, float value)
    {
        while (value - previous > 180f) value -= 360f;
        while (value - previous < -180f) value += 360f;
        return value;
    }
}
