using System.Diagnostics;
using System.Numerics;
using Quarry.Desktop.Overlay;
using Quarry.Desktop.Hosting;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Rendering;
using Quarry.Engine.UI;
using Raylib_cs;

// Usage: RaylibBaseline [frames] [screenshot.png] [--scene NAME] [--size WxH]   (run under xvfb-run like the game; prints the same statistics line)
// Builds the scene (the demo title unless named) once, snapshots every mesh, matrix and colour, then draws them in a plain raylib
// loop: no world update, no registry walk, the canvas's commands built once. The difference to `quarry --frames N --stats`
// is what the engine and the host add per frame.
var sceneAt = Array.IndexOf(args, "--scene");
var sceneName = sceneAt >= 0 && sceneAt + 1 < args.Length ? args[sceneAt + 1] : "demo";
var sizeAt = Array.IndexOf(args, "--size");
var size = sizeAt >= 0 && sizeAt + 1 < args.Length ? args[sizeAt + 1].Split('x') : ["1280", "720"];
var (width, height) = (int.Parse(size[0]), int.Parse(size[1]));
var positional = args.Where((_, i) => (sceneAt < 0 || i != sceneAt && i != sceneAt + 1) && (sizeAt < 0 || i != sizeAt && i != sizeAt + 1)).ToArray();
var frames = positional.Length > 0 && int.TryParse(positional[0], out var n) ? n : 600;
var screenshot = positional.Length > 1 ? Path.GetFullPath(positional[1]) : null;
var memoryTuning = NativeMemoryTuning.Apply(); // the same C library settings as the game, so the comparison is like for like
if (memoryTuning is not null) Console.WriteLine(memoryTuning);
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Quarry baseline");
Raylib.SetTargetFPS(0);

var world = World.Create();
world.Screen.Resize(width, height);
ContentLibrary.Install(world);
var load = world.Scenes.LoadSceneAsync(sceneName); // completes at the end of the next frame
world.Step(1f / 60f);
if (!load.isDone || load.task.IsFaulted)
{
    Console.Error.WriteLine("baseline: scene '" + sceneName + "' couldn't be loaded.");
    Raylib.CloseWindow();
    return 1;
}
var registry = world.Service<RenderRegistry>();
var settings = registry.ActiveSettings;
var camera = Camera.main!;
var sun = registry.Sun!;
var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

var shader = new LitShader();
var library = new ShapeLibrary();
var statics = new List<Mesh>();
var data = new List<MeshData>();
var field = registry.Terrains[0].terrain!;
data.AddRange(TerrainMeshBuilder.Build(registry.Terrains[0], field));
foreach (var s in registry.Scatters) ScatterMeshBuilder.Build(s, field.SampleHeight, library, data);
foreach (var d in data) statics.Add(d.Upload());
var shapes = new List<(Mesh Mesh, Matrix4x4 Matrix, Raylib_cs.Color Color)>();
foreach (var s in registry.Shapes)
    shapes.Add((library.Get(s), Matrix4x4.Transpose(Matrix4x4.CreateScale(s.ShapeScale) * s.transform.localToWorldMatrix * mirror), WorldRenderer.ToRaylib(s.color)));
var fonts = new FontLibrary(null);
var measurer = new RaylibTextMeasurer(fonts);
var ui = world.Service<UICanvasSystem>();
ui.textMeasurer = measurer;
// Five seconds of game time: the canvas is laid out with the real font and the smoke is at full size;
// from here on nothing moves, so every frame draws the same meshes, particles and canvas commands.
for (var i = 0; i < 300; i++) world.Step(1f / 60f);
var canvas = new CanvasRenderer(fonts, measurer);
var particles = new ParticleRenderer();

var ct = camera.transform;
var cam = new Camera3D(WorldRenderer.ToGl(ct.position), WorldRenderer.ToGl(ct.position + ct.forward), WorldRenderer.ToGl(ct.up), camera.fieldOfView, CameraProjection.Perspective);
var sunDir = WorldRenderer.ToGl(sun.transform.forward);
var sunColor = new Vector3(sun.color.r, sun.color.g, sun.color.b) * sun.intensity;
static Vector3 Rgb(Quarry.Engine.Color c) => new(c.r, c.g, c.b);
var mirrorT = Matrix4x4.Transpose(mirror);

var times = new List<double>(frames);
var last = Stopwatch.GetTimestamp();
for (var f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(WorldRenderer.ToRaylib(settings.skyHorizonColor));
    Raylib.DrawRectangleGradientV(0, -height * 433 / 720, width, height, WorldRenderer.ToRaylib(settings.skyTopColor), WorldRenderer.ToRaylib(settings.skyHorizonColor));
    Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
    shader.SetFrame(sunDir, sunColor, Rgb(settings.ambientSkyColor), Rgb(settings.ambientGroundColor), Rgb(settings.fogColor), settings.fogDensity, cam.Position);
    Raylib.BeginMode3D(cam);
    shader.SetTint(Raylib_cs.Color.White);
    foreach (var m in statics) Raylib.DrawMesh(m, shader.Material, mirrorT);
    foreach (var (mesh, matrix, color) in shapes)
    {
        shader.SetTint(color);
        Raylib.DrawMesh(mesh, shader.Material, matrix);
    }
    particles.Draw(world, WorldRenderer.ToGl(ct.right), WorldRenderer.ToGl(ct.up));
    Raylib.EndMode3D();
    canvas.Draw(ui.drawList, width, height); // the same commands every frame: no UI update
    if (screenshot is not null && f == frames - 1)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, screenshot);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
    var now = Stopwatch.GetTimestamp();
    times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
    last = now;
}

var stats = new FrameStats();
foreach (var t in times) stats.Add(t);
Console.WriteLine($"draw calls: {statics.Count + shapes.Count} ({statics.Count} merged static, {shapes.Count} shapes), {particles.Drawn} particles");
Console.WriteLine(stats.Summary());
canvas.Dispose();
particles.Dispose();
fonts.Dispose();
foreach (var m in statics) Raylib.UnloadMesh(m);
library.Dispose();
shader.Dispose();
world.Dispose();
Raylib.CloseWindow();
return 0;
