using System.Numerics;
using Quarry.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Draws the world's <see cref="SkinnedMeshRenderer"/>s: each is skinned on the CPU into world space and its
/// positions and normals streamed into a dynamic raylib mesh of its own (colours, material colours baked in,
/// and triangles are uploaded once). Meshes of renderers that went away are freed.
/// </summary>
internal sealed class SkinnedMeshDrawer : IDisposable
{
    private sealed class Gpu
    {
        public Mesh Mesh;
        public SkinnedMesh Source = null!;
        public int SeenFrame;
    }

    private readonly Dictionary<SkinnedMeshRenderer, Gpu> _gpu = new();
    private readonly List<SkinnedMeshRenderer> _gone = new();
    private int _frame;

    public int Culled { get; private set; }

    /// <summary>Draws every visible renderer with <paramref name="material"/> inside BeginMode3D; returns the draw calls made.</summary>
    public unsafe int Draw(World world, in ViewVolume view, int cullingMask, LitShader shader, Matrix4x4 mirror)
    {
        _frame++;
        Culled = 0;
        var calls = 0;
        if (!world.TryGetService<SkinnedMeshRenderers>(out var list)) return 0;
        var mirrorT = Matrix4x4.Transpose(mirror);
        foreach (var r in list.All)
        {
            var mesh = r.sharedMesh;
            if (mesh is null || mesh.vertexCount == 0 || !r.isActiveAndEnabled || r.color.a <= 0f) continue;
            if ((cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var b = r.worldBounds;
            if (!view.MaySee(b.center, b.extents.Length()))
            {
                Culled++;
                continue;
            }
            if (mesh.vertexCount > MeshData.MaxVertices) continue;
            if (!_gpu.TryGetValue(r, out var gpu) || !ReferenceEquals(gpu.Source, mesh))
            {
                if (gpu is not null) Raylib.UnloadMesh(gpu.Mesh);
                gpu = new Gpu { Source = mesh, Mesh = Create(mesh, r) };
                _gpu[r] = gpu;
            }
            gpu.SeenFrame = _frame;
            r.Bake();
            // The skinned vertices go to the GPU straight from the renderer's arrays; the mesh's own CPU copy
            // (used only at creation) is not refreshed every frame.
            var bytes = mesh.vertexCount * sizeof(Vector3);
            fixed (Vector3* pos = r.skinnedPositions)
            fixed (Vector3* nrm = r.skinnedNormals)
            {
                Raylib.UpdateMeshBuffer(gpu.Mesh, 0, pos, bytes, 0);
                Raylib.UpdateMeshBuffer(gpu.Mesh, 2, nrm, bytes, 0);
            }
            shader.SetTint(WorldRenderer.ToRaylib(r.color));
            Raylib.DrawMesh(gpu.Mesh, shader.Material, mirrorT);
            calls++;
        }
        Sweep();
        return calls;
    }

    private static Mesh Create(SkinnedMesh source, SkinnedMeshRenderer r)
    {
        var data = new MeshData();
        var mats = r.effectiveMaterials;
        var colors = new uint[source.vertexCount];
        for (var i = 0; i < source.vertexCount; i++)
            colors[i] = MeshData.Pack(i < source.colors.Length ? source.colors[i] : Quarry.Engine.Color.white);
        // The material colour of the run a vertex is first used in multiplies its own colour.
        var done = new bool[source.vertexCount];
        var subs = source.subMeshes.Length > 0 ? source.subMeshes : [new SubMesh { indexStart = 0, indexCount = source.triangles.Length }];
        foreach (var s in subs)
        {
            var mc = s.material >= 0 && s.material < mats.Count ? mats[s.material].color : Quarry.Engine.Color.white;
            for (var k = s.indexStart; k < s.indexStart + s.indexCount && k < source.triangles.Length; k++)
            {
                var v = source.triangles[k];
                if (done[v]) continue;
                done[v] = true;
                var c = v < source.colors.Length ? source.colors[v] : Quarry.Engine.Color.white;
                colors[v] = MeshData.Pack(new Quarry.Engine.Color(c.r * mc.r, c.g * mc.g, c.b * mc.b, c.a * mc.a));
            }
        }
        for (var i = 0; i < source.vertexCount; i++) data.Positions.Add(source.vertices[i]);
        for (var i = 0; i < source.vertexCount; i++) data.Normals.Add(i < source.normals.Length ? source.normals[i] : Vector3.UnitY);
        data.Colors.AddRange(colors);
        data.Indices.AddRange(source.triangles);
        return data.Upload(dynamic: true);
    }

    private void Sweep()
    {
        _gone.Clear();
        foreach (var (r, gpu) in _gpu)
            if (gpu.SeenFrame != _frame && (!r || !r.isActiveAndEnabled)) _gone.Add(r);
        foreach (var r in _gone)
        {
            Raylib.UnloadMesh(_gpu[r].Mesh);
            _gpu.Remove(r);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _gpu.Values) Raylib.UnloadMesh(gpu.Mesh);
        _gpu.Clear();
    }
}
