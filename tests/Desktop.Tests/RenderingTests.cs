/*
 * Checks the logic behind drawing, start-up and key mapping in-process, without opening a window.
 * Geometry, statistics and coordinate tests call plain objects or static functions directly and
 * compare the results with values worked out by hand. Tests whose components must register with a
 * world create a HeadlessHost first, add game objects to it and dispose it at the end. The tests
 * share no changing state, so they can run in any order.
 */
using System.Numerics;
using Quarry.Desktop.Hosting;
using Quarry.Desktop.Overlay;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Rendering;

namespace Quarry.Desktop.Tests;

/// <summary>The window-free parts of drawing: geometry, placement, registries, coordinates, statistics.</summary>
public class RenderingTests
{
    [Fact]
    public void AddTriangle_AnyOrder_FacesAlongTheVertexNormals()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        var a = m.AddVertex(Vector3.Zero, n);
        var b = m.AddVertex(Vector3.UnitX, n);
        var c = m.AddVertex(Vector3.UnitZ, n);
        // The cross product of X and Z points down, so this order faces against the normals and
        // has to be turned round by AddTriangle. The next call, with b and c swapped, already
        // faces up and must be left alone.
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, b);
        for (var t = 0; t < 6; t += 3)
        {
            var p0 = m.Positions[m.Indices[t]];
            var face = Vector3.Cross(m.Positions[m.Indices[t + 1]] - p0, m.Positions[m.Indices[t + 2]] - p0);
            Assert.True(Vector3.Dot(face, n) > 0f);
        }
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("capsule")]
    public void ShapeMeshes_UnitShapes_AreClosedOutwardFacingAndFitTheUnitCube(string shape)
    {
        var m = shape switch
        {
            "box" => ShapeMeshes.Box(),
            "sphere" => ShapeMeshes.Sphere(),
            "cylinder" => ShapeMeshes.Cylinder(),
            "cone" => ShapeMeshes.Cone(),
            _ => ShapeMeshes.Capsule(0.5f, 1f),
        };
        Assert.True(m.VertexCount < MeshData.MaxVertices);
        // The unit cube runs from -0.5 to 0.5 on each axis. The extra 0.0001 allows for rounding
        // in the curved shapes.
        foreach (var p in m.Positions) Assert.True(MathF.Abs(p.X) <= 0.5001f && MathF.Abs(p.Y) <= 0.5001f && MathF.Abs(p.Z) <= 0.5001f, shape + " leaves the unit cube at " + p);
        // Outward: every non-degenerate face points away from the centre (all these shapes are convex).
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            var p0 = m.Positions[m.Indices[t]];
            var p1 = m.Positions[m.Indices[t + 1]];
            var p2 = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(p1 - p0, p2 - p0);
            // Where a triangle has collapsed to a line or a point, the cross product is close to
            // zero and has no usable direction.
            if (face.LengthSquared() < 1e-10f) continue;
            // The shapes are centred on the origin, so the mean of the three corners is itself the
            // direction outward from the centre.
            Assert.True(Vector3.Dot(face, (p0 + p1 + p2) / 3f) > 0f, shape + " has an inward face at triangle " + t / 3);
        }
    }

    [Fact]
    public void Append_MirroringMatrix_KeepsFacesOutward()
    {
        var merged = new MeshData();
        // The negative X scale mirrors the box, which would turn its triangles inside out unless
        // Append reverses their order. The scale applies before the translation, so the box spans
        // x from 9 to 11.
        merged.Append(ShapeMeshes.Box(), Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(10, 0, 0), 0xFFFFFFFF);
        var centre = new Vector3(10, 0, 0);
        for (var t = 0; t < merged.Indices.Count; t += 3)
        {
            var p0 = merged.Positions[merged.Indices[t]];
            var face = Vector3.Cross(merged.Positions[merged.Indices[t + 1]] - p0, merged.Positions[merged.Indices[t + 2]] - p0);
            Assert.True(Vector3.Dot(face, p0 - centre) > 0f);
        }
    }

    [Fact]
    public void GenerateInstances_SameSeed_SamePlacesInsideTheAreaOutsideTheClearing()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Forest");
        go.transform.position = new Vector3(50, 0, 50);
        var s = go.AddComponent<Scatter>();
        s.seed = 42;
        s.count = 200;
        s.area = new Vector2(40, 20);
        s.clearRadius = 5;
        s.kinds = [new ScatterKind { weight = 3, minScale = 1, maxScale = 2 }, new ScatterKind { weight = 1 }];
        var first = new List<ScatterInstance>();
        var second = new List<ScatterInstance>();

        // The second argument gives the ground height at a place. A constant 7 makes the expected
        // Y easy to check.
        s.GenerateInstances(first, p => 7f);
        s.GenerateInstances(second, p => 7f);

        Assert.Equal(200, first.Count);
        Assert.Equal(first, second);
        foreach (var i in first)
        {
            // The area is centred on the object at (50, 50): 40 wide gives X from 30 to 70, and 20
            // deep gives Z from 40 to 60.
            Assert.InRange(i.Position.X, 30f, 70f);
            Assert.InRange(i.Position.Z, 40f, 60f);
            Assert.Equal(7f, i.Position.Y);
            // The clearing is a circle on the ground around the object, so the distance leaves out
            // the height.
            Assert.True(Vector2.Distance(new Vector2(i.Position.X, i.Position.Z), new Vector2(50, 50)) >= 5f);
            Assert.InRange(i.Scale, 1f, 2f);
        }
        // Weights 3 and 1 give the first kind about 150 of the 200 places. The range of 30 either
        // way allows for chance.
        var firstKind = first.Count(i => i.Kind == 0);
        Assert.InRange(firstKind, 120, 180); // three quarters by weight
        s.seed = 43;
        // The list still holds the places from seed 42. GenerateInstances has to replace them
        // rather than append, or second[0] would stay equal to first[0]. A null height function is
        // allowed.
        s.GenerateInstances(second, null);
        Assert.NotEqual(first[0].Position.X, second[0].Position.X);
    }

    [Fact]
    public void SceneryRebuild_NewScenery_WaitsUntilItHoldsForAFrameButNeverPastTheThird()
    {
        var rebuild = new SceneryRebuild();
        // Only the identity of this object matters here, so a plain object can stand for the list
        // that owns the scenery.
        var registry = new object();
        // Frame by frame: the scenery's version, whether anything is built, whether a rebuild is due.
        (int Version, bool Built, bool Due)[] frames =
        [
            (1, false, true),  // the first scenery is built at once
            (1, true, false),
            (2, true, false),  // a scene swap: the old scenery stays for this heavy frame
            (3, true, false),  // the new scene's first frame places more
            (3, true, true),   // unchanged for a frame: rebuilt now
            (3, true, false),
            (4, true, false),  // scenery that changes every frame
            (5, true, false),
            (6, true, true),   // is rebuilt by the third frame anyway
            (7, false, true),  // nothing built (an empty scene before): at once
        ];
        for (var i = 0; i < frames.Length; i++)
        {
            var (version, built, due) = frames[i];
            Assert.True(due == rebuild.Due(registry, version, built), $"frame {i}: version {version} should {(due ? "" : "not ")}be rebuilt");
            // Built records which version is now on display. Without it the next frame would still
            // find the same version new.
            if (due) rebuild.Built(registry, version);
        }
        // Another world's list is new scenery too.
        Assert.False(rebuild.Due(new object(), 7, anythingBuilt: true));
    }

    [Fact]
    public void RenderRegistry_InactiveOrDisabled_LeavesTheLists()
    {
        using var host = new HeadlessHost();
        var registry = host.World.Service<RenderRegistry>();
        var go = new GameObject("Deer");
        var shape = go.AddComponent<ShapeRenderer>();
        // Read after the shape was added and before the scatter, so the change checked below comes
        // from the scatter alone.
        var version = registry.StaticVersion;
        var scatter = go.AddComponent<Scatter>();
        Assert.Contains(shape, registry.Shapes);
        Assert.NotEqual(version, registry.StaticVersion);

        shape.enabled = false;
        Assert.DoesNotContain(shape, registry.Shapes);
        shape.enabled = true;
        // Deactivating the object must take out all its components at once, though each is still
        // enabled itself. Activating it again must bring them back.
        go.SetActive(false);
        Assert.DoesNotContain(shape, registry.Shapes);
        Assert.DoesNotContain(scatter, registry.Scatters);
        go.SetActive(true);
        Assert.Contains(shape, registry.Shapes);
    }

    [Theory]
    [InlineData(0f, 0f, 0.36f)]     // flat, low: grass
    [InlineData(60f, 0f, 0.45f)]    // steep: rock
    [InlineData(0f, 2000f, 0.93f)]  // high: snow
    public void Evaluate_SlopeAndHeight_PickGrassRockOrSnow(float slope, float height, float expectedRed)
    {
        // A template is enough, since Evaluate works from its arguments and the component's own
        // settings. It takes the height first and the slope second, the reverse of the order in
        // the test data.
        var r = GameObject.CreateTemplate("T").AddComponent<TerrainRenderer>();
        Assert.Equal(expectedRed, r.Evaluate(height, slope, 0f).r, 2);
    }

    [Fact]
    public void ToTopLeft_BottomLeftRect_FlipsAgainstTheScreenHeight()
    {
        // The new top is the screen height less the rectangle's bottom and height: 720 - 20 - 50 =
        // 650. X and the size stay as they are.
        var r = CanvasRenderer.ToTopLeft(new Rect(10, 20, 100, 50), 720);
        Assert.Equal((10f, 650f, 100f, 50f), (r.X, r.Y, r.Width, r.Height));
    }

    [Fact]
    public void Summary_FrameTimes_PercentilesAndRateAfterWarmUp()
    {
        var stats = new FrameStats { WarmupFrames = 2 };
        // These two slow frames fall into the warm-up. If they counted, they would raise the 99th
        // percentile and lower the frame rate.
        stats.Add(500);
        stats.Add(500);
        for (var i = 1; i <= 100; i++) stats.Add(i);

        // Percentiles come from 0.5 %-wide buckets; the rate from the exact sum.
        Assert.InRange(stats.Percentile(50), 49.8, 50.2);
        Assert.InRange(stats.Percentile(99), 98.6, 99.4);
        // The times 1 to 100 ms add up to 5050 ms, so 100 frames make about 19.8 per second.
        Assert.Equal(100 * 1000.0 / 5050, stats.FramesPerSecond, 3);
        Assert.Contains("frames: 100 (after 2 warm-up)", stats.Summary());
    }

    [Fact]
    public void Summary_ShortRun_KeepsEveryFrame_LongRun_KeepsTheSameMemory()
    {
        var shortRun = new FrameStats { WarmupFrames = 10 };
        // Fifteen frames are too few to give up ten for warm-up, so the summary must count them
        // all and report a warm-up of 0.
        for (var i = 0; i < 15; i++) shortRun.Add(10);
        Assert.Contains("frames: 15 (after 0 warm-up)", shortRun.Summary());

        var longRun = new FrameStats();
        // These calls come before the measurement so that one-time allocations on first use are
        // not counted in it.
        for (var i = 0; i < 20; i++) longRun.Add(16, 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1_000_000; i++) longRun.Add(16 + i % 3, 1);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The times cycle through 16, 17 and 18 ms in equal shares, so the 99th percentile falls
        // among the 18s.
        Assert.InRange(longRun.Percentile(99), 17.8, 18.2);
    }

    [Fact]
    public void Start_GameOptions_ReachTheWorldUntouched()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quarry-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The data folder option and its value are used up by the parser, while the two
            // options it does not know must reach the game in their original order. The game is
            // disposed when the try block ends, before the finally deletes its folder.
            using var game = GameBootstrap.Start(DesktopOptions.Parse(["-fps=30", "--data-dir", dir, "-x"]), window: false);
            Assert.Equal(["-fps=30", "-x"], game.World.Arguments);
            Assert.Equal(Path.GetFullPath(dir), game.Application.PersistentDataPath);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}

public class RaylibInputTests
{
    /// <summary>
    /// The last row covers a key with no counterpart in the map: it must give None instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(Raylib_cs.KeyboardKey.A, KeyCode.A)]
    [InlineData(Raylib_cs.KeyboardKey.Z, KeyCode.Z)]
    [InlineData(Raylib_cs.KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(Raylib_cs.KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(Raylib_cs.KeyboardKey.F12, KeyCode.F12)]
    [InlineData(Raylib_cs.KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(Raylib_cs.KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(Raylib_cs.KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(Raylib_cs.KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(Raylib_cs.KeyboardKey.Kp5, KeyCode.None)]
    public void Map_RaylibKey_GivesTheEngineKey(Raylib_cs.KeyboardKey key, KeyCode expected) =>
        Assert.Equal(expected, Quarry.Desktop.Input.RaylibInput.Map(key));
}

public class ViewVolumeTests
{
    // A camera at the origin looking along +Z, 60° vertical field of view, 16:9, clip planes 0.1..100.
    private static readonly ViewVolume View = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 60f, 16f / 9f, 0.1f, 100f);

    /// <summary>
    /// At a depth of 10 the view reaches 10 × tan 30° ≈ 5.8 up and, times 16/9, about 10.3
    /// sideways. A centre at x 10.5 is outside but its radius of 0.5 reaches back in, while one at
    /// y 8 is too far up. At z -0.3 the sphere extends to 0.2, past the near plane at 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, 0.5f, false)]   // behind
    [InlineData(0f, 0f, -0.3f, 0.5f, true)]   // behind, but reaching past the near plane
    [InlineData(0f, 0f, 150f, 0.5f, false)]   // beyond the far plane
    [InlineData(30f, 0f, 10f, 0.5f, false)]   // far off to the right
    [InlineData(10.5f, 0f, 10f, 0.5f, true)]  // just outside the right edge but overlapping it
    [InlineData(0f, 8f, 10f, 0.5f, false)]    // above the top edge
    public void MaySee_SphereAgainstTheFrustum(float x, float y, float z, float radius, bool expected) =>
        Assert.Equal(expected, View.MaySee(new Vector3(x, y, z), radius));

    [Fact]
    public void BoundingRadius_ScaledAndPlaced_CoversTheShape()
    {
        // A unit cube's centre is √3/2 from its corners, and the scale of 2 makes that √3. Turning
        // and moving the shape must not change it.
        var model = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationY(1f) * Matrix4x4.CreateTranslation(5, 0, 0);
        Assert.Equal(MathF.Sqrt(3f), ViewVolume.BoundingRadius(Vector3.One, model), 4);
    }
}
