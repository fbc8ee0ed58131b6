/*
 * Renders a frame through Draw: sky, merged scenery, single shapes, skinned meshes and finally
 * particles. Scenery lives in a list of GPU meshes that SceneryRebuild decides when to replace;
 * RebuildStatic then runs the terrain and scatter builders and uploads their output. Drawing the
 * solid geometry shares one LitShader, whose frame values are set once and whose tint is set again
 * before each kind of draw. Camera, culling and placement are worked out in engine space and
 * converted to GL space when handed to raylib or the shader.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Rendering;
using Raylib_cs;
using Color = Quarry.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Draws a world from its main camera: the sky gradient, then terrain and scattered scenery (merged at
/// load into a few meshes), then every enabled shape renderer, lit by the sun and fogged with distance.
/// Engine space is left-handed and OpenGL's is right-handed: every matrix ends with a Z mirror, which is
/// also why <see cref="MeshData.Upload"/> reverses winding.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    /// <summary>
    /// Negates Z. With row vectors it has to be the last factor, after the object has been placed
    /// in the world.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitShader _shader = new();
    private readonly ShapeLibrary _shapes = new();
    private readonly ParticleRenderer _particles = new();
    private readonly SkinnedMeshDrawer _skinned = new();
    private readonly List<Mesh> _static = new();
    private readonly List<MeshData> _buildBuffer = new();
    private readonly SceneryRebuild _rebuild = new();

    /// <summary>Draw calls of the last frame (for --stats and the baseline comparison).</summary>
    public int DrawCalls { get; private set; }

    public int StaticMeshCount => _static.Count;

    /// <summary>Shapes left out of the last frame because the camera couldn't see them.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Without a main camera just the sky is drawn, and the scenery check is not reached.
    /// </summary>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        DrawCalls = 0;
        var registry = world.Service<RenderRegistry>();
        var settings = registry.ActiveSettings;
        var camera = Camera.main;
        DrawSky(settings, camera, screenWidth, screenHeight);
        if (camera is null) return;

        // Due counts stale frames, so call it once per frame. A scene without scenery keeps the
        // list empty but is not rebuilt each frame, because RebuildStatic records the version it
        // built.
        if (_rebuild.Due(registry, registry.StaticVersion, _static.Count > 0)) RebuildStatic(registry);

        var ct = camera.transform;
        var eye = ct.position;
        // For an orthographic camera raylib reads FovY as the height of the view in world units,
        // while orthographicSize is half of it: size 5 becomes 10.
        var cam = new Camera3D
        {
            Position = ToGl(eye),
            Target = ToGl(eye + ct.forward),
            Up = ToGl(ct.up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : Math.Clamp(camera.fieldOfView, 1f, 179f),
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // Must come before BeginMode3D, which builds the projection from these planes. The limits
        // keep near above zero and far beyond near.
        Rlgl.SetClipPlanes(Math.Max(0.01f, camera.nearClipPlane), Math.Max(camera.nearClipPlane + 0.1f, camera.farClipPlane));

        var sun = registry.Sun;
        // With no sun in the scene, a white light slanting downwards stands in.
        var sunDir = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.3f)) : sun.transform.forward;
        var sunColor = sun is null ? Vector3.One : Rgb(sun.color) * sun.intensity;
        _shader.SetFrame(ToGl(sunDir), sunColor, Rgb(settings.ambientSkyColor), Rgb(settings.ambientGroundColor),
                         Rgb(settings.fogColor), Math.Max(0f, settings.fogDensity), ToGl(eye));

        Raylib.BeginMode3D(cam);
        // Static vertices already carry their colours, so the tint must be neutral; otherwise the
        // last tint set on the shared shader would colour the scenery.
        _shader.SetTint(RColor.White);
        // System.Numerics keeps translation in the last row and raylib expects it in the last
        // column, so matrices are transposed on the way out. Scenery is baked in world space and
        // needs no transform but the mirror.
        var mirrorT = Matrix4x4.Transpose(Mirror);
        for (var i = 0; i < _static.Count; i++)
        {
            Raylib.DrawMesh(_static[i], _shader.Material, mirrorT);
            DrawCalls++;
        }
        var shapes = registry.Shapes;
        var mask = camera.cullingMask.value;
        var view = new ViewVolume(eye, ct.forward, ct.right, ct.up, cam.FovY, screenWidth / (float)Math.Max(1, screenHeight),
                                  Math.Max(0.01f, camera.nearClipPlane), camera.farClipPlane);
        Culled = 0;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            // The camera's mask has one bit per layer: layer 3 is drawn if the bit worth 8 is set.
            if (!s.isActiveAndEnabled || s.color.a <= 0f || (mask & (1 << s.gameObject.layer)) == 0) continue;
            var scale = s.ShapeScale;
            var world4 = s.transform.localToWorldMatrix;
            // Capsule meshes are built at their real radius and height, so their extent comes from
            // those values. Radius 0.5 and height 2 give (1, 2, 1), a bounding radius of about
            // 1.22 before the transform's scale.
            var extent = s.shape == PrimitiveShape.Capsule ? new Vector3(s.radius * 2f, s.height, s.radius * 2f) : scale;
            // The volume widens with distance like a perspective view, so shapes under an
            // orthographic camera skip this test.
            if (!camera.orthographic && !view.MaySee(world4.Translation, ViewVolume.BoundingRadius(extent, world4)))
            {
                Culled++;
                continue;
            }
            var model = Matrix4x4.CreateScale(scale) * world4 * Mirror;
            _shader.SetTint(ToRaylib(s.color));
            Raylib.DrawMesh(_shapes.Get(s), _shader.Material, Matrix4x4.Transpose(model));
            DrawCalls++;
        }
        DrawCalls += _skinned.Draw(world, view, mask, _shader, Mirror);
        Culled += _skinned.Culled;
        // Particles come last because they blend over what is already drawn and are hidden by its
        // depth. Their quads are not added to DrawCalls.
        _particles.Draw(world, ToGl(ct.right), ToGl(ct.up));
        Raylib.EndMode3D();
    }

    private static void DrawSky(RenderSettings settings, Camera? camera, int w, int h)
    {
        var horizon = ToRaylib(settings.skyHorizonColor);
        Raylib.ClearBackground(horizon);
        var horizonY = h * 0.5f;
        if (camera is not null)
        {
            var f = camera.transform.forward;
            var pitch = MathF.Asin(Math.Clamp(f.Y, -1f, 1f));
            var halfFov = Math.Clamp(camera.fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad;
            // Projects the camera's pitch onto the screen, where Y grows downwards. At 720 pixels
            // and a 60 degree field of view, looking up 30 degrees gives 360 + 360 = 720, the
            // bottom edge; looking down 30 degrees gives 0.
            horizonY = h * 0.5f + MathF.Tan(pitch) * (h * 0.5f) / MathF.Tan(halfFov);
        }
        // The gradient spans at least one screen height. A level view at 720 pixels starts it at
        // -360, so the screen's top edge shows the halfway colour. With the horizon at or above
        // the top edge, just the cleared horizon colour remains.
        var top = Math.Min(0f, horizonY - h);
        if (horizonY > 0f)
            Raylib.DrawRectangleGradientV(0, (int)top, w, (int)(horizonY - top) + 1, ToRaylib(settings.skyTopColor), horizon);
    }

    /// <summary>
    /// Frees the old meshes, then gathers CPU meshes in the build buffer and uploads them together.
    /// Terrains go first because scatter needs the ground.
    /// </summary>
    private void RebuildStatic(RenderRegistry registry)
    {
        UnloadStatic();
        _rebuild.Built(registry, registry.StaticVersion);
        _buildBuffer.Clear();
        Terrain? ground = null;
        foreach (var t in registry.Terrains)
        {
            var field = t.terrain;
            if (field is null)
            {
                Debug.LogWarning("TerrainRenderer on " + t.transform.GetPath() + " has no Terrain to draw.");
                continue;
            }
            // The first terrain that has a field supplies the ground height for every scatter,
            // even when there are several.
            ground ??= field;
            _buildBuffer.AddRange(TerrainMeshBuilder.Build(t, field));
        }
        Func<Vector3, float>? groundHeight = ground is null ? null : ground.SampleHeight;
        foreach (var s in registry.Scatters) ScatterMeshBuilder.Build(s, groundHeight, _shapes, _buildBuffer);
        foreach (var m in _buildBuffer) _static.Add(m.Upload());
        // Drops the references to the CPU copies, which are not needed once uploaded.
        _buildBuffer.Clear();
    }

    private void UnloadStatic()
    {
        foreach (var m in _static) Raylib.UnloadMesh(m);
        // Clearing the list keeps a later rebuild or Dispose from freeing the same meshes twice.
        _static.Clear();
    }

    /// <summary>
    /// The vector form of Mirror, valid for both points and directions because it has no
    /// translation.
    /// </summary>
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    private static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    /// <summary>
    /// Channels outside 0 to 1 are clamped before the cast, since a byte would wrap: 1.2 gives 306,
    /// which becomes 255.
    /// </summary>
    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    /// <summary>
    /// Call it while the raylib window is still open, because freeing meshes and textures needs its
    /// GL context.
    /// </summary>
    public void Dispose()
    {
        UnloadStatic();
        _shapes.Dispose();
        _particles.Dispose();
        _skinned.Dispose();
        _shader.Dispose();
    }
}
