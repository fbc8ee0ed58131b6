/*
 * Builds a glTF model in memory from a ModelAsset and writes it out in binary form, reversing the
 * conversion GltfImporter makes. Build first creates the nodes, then attaches meshes and skins,
 * since a skin may refer to nodes anywhere in the tree, and finally hands each clip to WriteClip.
 * WriteMesh packs vertex data through Vertex into accessors that the primitives of a mesh share.
 * Because GltfSpace.Flip undoes itself, the same mirror used on import leads back to glTF space,
 * and the triangle corners are swapped again.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using GNode = SharpGLTF.Schema2.Node;

namespace Quarry.Engine.Models;

/// <summary>
/// Writes a <see cref="ModelAsset"/> as binary glTF (<c>.glb</c>) that modelling tools open: nodes, meshes
/// (positions, normals, vertex colours, joints and weights), skins, materials by base colour, and clips
/// sampled at <see cref="GltfImporter.SampleRate"/> into translation, rotation and scale channels.
/// </summary>
public static class GltfWriter
{
    /// <summary>
    /// An existing file at the path is replaced.
    /// </summary>
    public static void Save(ModelAsset asset, string path)
    {
        using var file = File.Create(path);
        Write(asset, file);
    }

    /// <summary>
    /// The model is complete before the first byte is written, so an exception from Build leaves
    /// the stream untouched.
    /// </summary>
    public static void Write(ModelAsset asset, Stream glb) => Build(asset).WriteGLB(glb);

    private static ModelRoot Build(ModelAsset asset)
    {
        if (asset.nodes.Count == 0) throw new InvalidOperationException("Model " + asset.name + " has no nodes.");
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(asset.name.Length > 0 ? asset.name : "Scene");
        var made = new GNode[asset.nodes.Count];
        for (var i = 0; i < asset.nodes.Count; i++)
        {
            var n = asset.nodes[i];
            // A parent must come before its children in the list, or its entry in made is still
            // null here. The importer's depth-first order meets this rule.
            var g = n.parent < 0 ? scene.CreateNode(n.name) : made[n.parent].CreateNode(n.name);
            // System.Numerics multiplies row vectors, so the leftmost factor acts first: scale,
            // then rotation, then translation. The importer's Decompose takes the matrix apart in
            // the same terms.
            g.LocalMatrix = Matrix4x4.CreateScale(n.localScale)
                            * Matrix4x4.CreateFromQuaternion(GltfSpace.Flip(n.localRotation))
                            * Matrix4x4.CreateTranslation(GltfSpace.Flip(n.localPosition));
            made[i] = g;
        }
        for (var i = 0; i < asset.nodes.Count; i++)
        {
            var mi = asset.nodes[i].mesh;
            if (mi < 0) continue;
            var mesh = asset.meshes[mi];
            made[i].Mesh = WriteMesh(model, mesh);
            // This must stay the same test as the one for skinned in WriteMesh, so that a node
            // gets a skin exactly when its mesh carries joints and weights.
            if (mesh.boneNames.Length > 0 && mesh.boneWeights.Length == mesh.vertexCount)
            {
                var skin = model.CreateSkin(mesh.name);
                var joints = new (GNode, Matrix4x4)[mesh.boneNames.Length];
                for (var b = 0; b < joints.Length; b++)
                {
                    // Bones are bound by name and the first node with that name wins. Order is
                    // kept, because the joint numbers in the vertices index this array.
                    var at = asset.IndexOf(mesh.boneNames[b]);
                    if (at < 0) throw new InvalidOperationException($"Mesh {mesh.name} names bone {mesh.boneNames[b]}, which is not a node of {asset.name}.");
                    joints[b] = (made[at], GltfSpace.Flip(mesh.bindposes[b]));
                }
                skin.BindJoints(joints);
                made[i].Skin = skin;
            }
        }
        foreach (var clip in asset.clips) WriteClip(model, asset, made, clip);
        return model;
    }

    private static Mesh WriteMesh(ModelRoot model, SkinnedMesh mesh)
    {
        var gm = model.CreateMesh(mesh.name);
        var n = mesh.vertexCount;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var col = new Vector4[n];
        for (var i = 0; i < n; i++)
        {
            pos[i] = GltfSpace.Flip(mesh.vertices[i]);
            // A vertex without a normal gets one pointing up, and one without a colour gets white,
            // so both attributes cover all the vertices.
            nrm[i] = GltfSpace.Flip(i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY);
            var c = i < mesh.colors.Length ? mesh.colors[i] : Color.white;
            col[i] = new Vector4(c.r, c.g, c.b, c.a);
        }
        var skinned = mesh.boneNames.Length > 0 && mesh.boneWeights.Length == n;
        // Joints are stored flat, four numbers per vertex: vertex 2 fills entries 8 to 11. Both
        // arrays stay empty for a rigid mesh.
        var joints = new ushort[skinned ? n * 4 : 0];
        var weights = new Vector4[skinned ? n : 0];
        for (var i = 0; skinned && i < n; i++)
        {
            var w = mesh.boneWeights[i];
            joints[i * 4] = (ushort)w.boneIndex0;
            joints[i * 4 + 1] = (ushort)w.boneIndex1;
            joints[i * 4 + 2] = (ushort)w.boneIndex2;
            joints[i * 4 + 3] = (ushort)w.boneIndex3;
            weights[i] = new Vector4(w.weight0, w.weight1, w.weight2, w.weight3);
        }
        var posAcc = Vertex(model, pos, DimensionType.VEC3, EncodingType.FLOAT);
        var nrmAcc = Vertex(model, nrm, DimensionType.VEC3, EncodingType.FLOAT);
        var colAcc = Vertex(model, col, DimensionType.VEC4, EncodingType.FLOAT);
        var jointAcc = skinned ? Vertex(model, joints, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT) : null;
        var weightAcc = skinned ? Vertex(model, weights, DimensionType.VEC4, EncodingType.FLOAT) : null;

        // There is at least one material, so the clamp below has a valid slot to choose even when
        // the mesh lists none.
        var materials = new Material[Math.Max(1, mesh.materials.Count)];
        for (var i = 0; i < materials.Length; i++)
        {
            var src = i < mesh.materials.Count ? mesh.materials[i] : new ModelMaterial { name = "default" };
            var m = model.CreateMaterial(src.name);
            // The base colour channel exists only after this call, and the lookup below depends on
            // it.
            m.InitializePBRMetallicRoughness();
            var ch = m.FindChannel("BaseColor")!.Value;
            ch.Color = new Vector4(src.color.r, src.color.g, src.color.b, src.color.a);
            var rough = m.FindChannel("MetallicRoughness");
            // glTF takes a missing metallic factor as 1, fully metal, so zero is written out.
            if (rough is { } r) r.SetFactor("MetallicFactor", 0f);
            materials[i] = m;
        }
        // A mesh without submeshes is written as a single primitive over all its triangles.
        var subs = mesh.subMeshes.Length > 0 ? mesh.subMeshes : [new SubMesh { indexStart = 0, indexCount = mesh.triangles.Length }];
        foreach (var s in subs)
        {
            var prim = gm.CreatePrimitive();
            // Primitives point at the same vertex accessors and differ only in indices and
            // material. The indices therefore need no offset, unlike on import.
            prim.SetVertexAccessor("POSITION", posAcc);
            prim.SetVertexAccessor("NORMAL", nrmAcc);
            prim.SetVertexAccessor("COLOR_0", colAcc);
            if (jointAcc is not null) prim.SetVertexAccessor("JOINTS_0", jointAcc);
            if (weightAcc is not null) prim.SetVertexAccessor("WEIGHTS_0", weightAcc);
            var idx = new uint[s.indexCount];
            for (var i = 0; i + 2 < s.indexCount; i += 3)
            {
                // Back to glTF's counter-clockwise fronts after the mirror.
                idx[i] = (uint)mesh.triangles[s.indexStart + i];
                // The second and third corners change places: triangle 4, 5, 6 is written as 4, 6,
                // 5.
                idx[i + 1] = (uint)mesh.triangles[s.indexStart + i + 2];
                idx[i + 2] = (uint)mesh.triangles[s.indexStart + i + 1];
            }
            var bytes = MemoryMarshal.AsBytes(idx.AsSpan()).ToArray();
            var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
            var acc = model.CreateAccessor();
            acc.SetIndexData(view, 0, idx.Length, IndexEncodingType.UNSIGNED_INT);
            prim.SetIndexAccessor(acc);
            // A slot outside the list is moved to the nearest valid one instead of failing.
            prim.Material = materials[Math.Clamp(s.material, 0, materials.Length - 1)];
        }
        return gm;
    }

    /// <summary>
    /// Copies an array byte for byte into its own buffer view and describes it with an accessor.
    /// The unmanaged constraint guarantees that the elements hold no references, which the cast to
    /// bytes requires.
    /// </summary>
    private static Accessor Vertex<T>(ModelRoot model, T[] data, DimensionType dim, EncodingType enc) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(data.AsSpan()).ToArray();
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var acc = model.CreateAccessor();
        // The accessor counts vertices, not array entries. Joints arrive as single ushorts, so 40
        // of them make 10 elements; the vector arrays already hold one entry per vertex.
        acc.SetVertexData(view, 0, enc == EncodingType.UNSIGNED_SHORT ? data.Length / 4 : data.Length, new SharpGLTF.Memory.AttributeFormat(dim, enc, false));
        return acc;
    }

    /// <summary>
    /// Resamples a clip's curves at even steps, using the importer's formula for their number, and
    /// writes up to three channels per node. Curves for properties other than position, Euler
    /// angles and scale are not written.
    /// </summary>
    private static void WriteClip(ModelRoot model, ModelAsset asset, GNode[] made, AnimationClip clip)
    {
        var anim = model.CreateAnimation(clip.name);
        var length = clip.EffectiveLength;
        var steps = Math.Max(1, (int)MathF.Ceiling(length * GltfImporter.SampleRate - 1e-3f));
        var byPath = clip.curves.GroupBy(c => c.path);
        foreach (var group in byPath)
        {
            var node = FindByPath(asset, group.Key);
            // Curves whose path matches no node have nothing to drive and are dropped.
            if (node < 0) continue;
            var rest = asset.nodes[node];
            var curves = group.ToList();
            AnimationCurve? Curve(string property) => curves.Find(c => c.property == property)?.curve;
            Vector3? Sampled(string property, Vector3 restValue, float t)
            {
                var x = Curve(property + ".x");
                var y = Curve(property + ".y");
                var z = Curve(property + ".z");
                // With no curve on any axis the property gets no channel. If only some axes are
                // animated, the others hold the rest pose: a lone "localPosition.y" curve keeps
                // the node's resting x and z.
                if (x is null && y is null && z is null) return null;
                return new Vector3(x?.Evaluate(t) ?? restValue.X, y?.Evaluate(t) ?? restValue.Y, z?.Evaluate(t) ?? restValue.Z);
            }
            var restEuler = Quat.ToEuler(rest.localRotation);
            var pos = new Dictionary<float, Vector3>();
            var rot = new Dictionary<float, Quaternion>();
            var scale = new Dictionary<float, Vector3>();
            for (var i = 0; i <= steps; i++)
            {
                // Setting by key lets equal times overwrite each other, so a clip of zero length,
                // which visits t = 0 twice, ends up with one key.
                var t = length * i / steps;
                if (Sampled("localPosition", rest.localPosition, t) is { } p) pos[t] = GltfSpace.Flip(p);
                // The angles are evaluated first and turned into a quaternion afterwards, since
                // glTF stores rotations as quaternions.
                if (Sampled("localEulerAngles", restEuler, t) is { } e) rot[t] = GltfSpace.Flip(Quat.Euler(e));
                if (Sampled("localScale", rest.localScale, t) is { } s) scale[t] = s;
            }
            if (pos.Count > 0) anim.CreateTranslationChannel(made[node], pos, true);
            if (rot.Count > 0) anim.CreateRotationChannel(made[node], rot, true);
            if (scale.Count > 0) anim.CreateScaleChannel(made[node], scale, true);
        }
    }

    /// <summary>
    /// Compares with the same PathOf text the importer gives its curves; the empty path finds the
    /// root. If siblings share a name, the first one is taken.
    /// </summary>
    private static int FindByPath(ModelAsset asset, string path)
    {
        for (var i = 0; i < asset.nodes.Count; i++)
            if (asset.PathOf(i) == path) return i;
        return -1;
    }
}
