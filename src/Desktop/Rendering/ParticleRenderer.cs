using System.Numerics;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Live particles as camera-facing quads with a soft round texture, alpha-blended after the opaque world
/// without writing depth (so puffs don't cut holes in each other). Drawn inside the 3D pass.
/// </summary>
internal sealed class ParticleRenderer : IDisposable
{
    private readonly List<ParticleSystem> _systems = new();
    private Texture2D _soft;

    public ParticleRenderer()
    {
        var image = Raylib.GenImageGradientRadial(64, 64, 0.35f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        _soft = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
    }

    public int Drawn { get; private set; }

    /// <summary>Draws every live particle; <paramref name="right"/> and <paramref name="up"/> are the camera's axes in GL space.</summary>
    public void Draw(World world, Vector3 right, Vector3 up)
    {
        Drawn = 0;
        if (!world.TryGetService<ParticleSimulation>(out var simulation)) return;
        simulation.GetSystems(_systems);
        if (_systems.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_soft.Id); // after Begin: a change of draw mode resets the batch's texture
        for (var s = 0; s < _systems.Count; s++)
        {
            var ps = _systems[s];
            if (!ps.isActiveAndEnabled || ps.particleCount == 0) continue;
            var toWorld = ps.simulationToWorld;
            var particles = ps.particles;
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (p.color.a <= 0f || p.size <= 0f) continue;
                var centre = WorldRenderer.ToGl(Vector3.Transform(p.position, toWorld));
                var half = p.size * 0.5f;
                var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
                var r = (right * cos + up * sin) * half;
                var u = (up * cos - right * sin) * half;
                var c = WorldRenderer.ToRaylib(p.color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Corner(centre - r + u, 0f, 0f);
                Corner(centre - r - u, 0f, 1f);
                Corner(centre + r - u, 1f, 1f);
                Corner(centre + r + u, 1f, 0f);
                Drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _systems.Clear();
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => Raylib.UnloadTexture(_soft);
}
