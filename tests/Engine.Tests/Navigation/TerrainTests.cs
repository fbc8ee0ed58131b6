/*
 * Checks that generated terrain is repeatable per seed, and that its height grid, sampled heights,
 * normals and covered area agree with each other. Ground, from the shared physics scene, builds
 * each terrain inside the headless host's world. xUnit makes a new instance per test, so the host
 * field starts a fresh world and Dispose ends it, and terrains do not carry over.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using static Quarry.Engine.Tests.Physics.PhysicsTestScene;

namespace Quarry.Engine.Tests.Navigation;

public sealed class TerrainTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Heights_SameSeed_SameGround_OtherSeed_OtherGround()
    {
        var a = Ground(seed: 42).GetHeightsGrid();
        var b = Ground(seed: 42).GetHeightsGrid();
        var c = Ground(seed: 43).GetHeightsGrid();

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Ground_BuiltAgainFromTheSameSettings_IsACopyThatChangesOnItsOwn()
    {
        var a = Ground(seed: 42);
        var first = a.GetHeightsGrid();
        var b = Ground(seed: 42);
        Assert.Equal(first, b.GetHeightsGrid());

        // Setting the seed alone must show in the next grid read, while a keeps the heights it
        // had.
        b.seed = 44;
        Assert.NotEqual(first, b.GetHeightsGrid());
        Assert.Equal(first, a.GetHeightsGrid());
    }

    [Fact]
    public void GetHeightsGrid_VerticesMatchSampleHeight_AndSpanTheTerrainFromItsPosition()
    {
        // With its corner at (-50, 3, 20), the terrain runs past x = 49 but not to 51. Heights
        // start from y = 3, hence the 3 to 9 range below.
        var t = Ground(position: new Vector3(-50, 3, 20));
        var grid = t.GetHeightsGrid();
        var n = t.gridResolution;
        var cs = t.cellSize;

        Assert.Equal(n, grid.GetLength(0));
        // The grid is indexed [z, x], and cellSize.Y is the spacing along Z.
        for (var z = 0; z < n; z += 7)
            for (var x = 0; x < n; x += 5)
                Assert.Equal(grid[z, x], t.SampleHeight(new Vector3(-50 + x * cs.X, 0, 20 + z * cs.Y)), 4);
        var min = grid.Cast<float>().Min();
        var max = grid.Cast<float>().Max();
        Assert.InRange(min, 3f, 3f + 6f);
        Assert.InRange(max, min + 0.5f, 3f + 6f);
        Assert.True(t.Covers(new Vector3(49, 0, 119)));
        Assert.False(t.Covers(new Vector3(51, 0, 50)));
    }

    [Fact]
    public void FlatArea_LevelsTheGroundAroundItsCentre()
    {
        var t = Ground(seed: 9, maxHeight: 20f);
        t.flatCenter = new Vector2(50, 50);
        t.flatRadius = 10f;

        var centre = t.SampleHeight(new Vector3(50, 0, 50));
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.PI / 8f;
            // Radius 9 stays inside the flat radius of 10, clear of its rim.
            var p = new Vector3(50 + MathF.Cos(a) * 9f, 0, 50 + MathF.Sin(a) * 9f);
            Assert.Equal(centre, t.SampleHeight(p), 3);
            Assert.True(t.GetNormal(p).Y > 0.9999f);
        }
    }

    [Fact]
    public void GetNormal_PointsAwayFromTheUphillSide()
    {
        var t = Ground(seed: 4, maxHeight: 10f);
        var p = new Vector3(33.3f, 0, 61.7f);
        var n = t.GetNormal(p);
        const float e = 0.05f;
        // Central differences give the slope, and a height field's normal is proportional to (-dx,
        // 1, -dz), so dividing by n.Y recovers the negated slopes.
        var dx = (t.SampleHeight(p + new Vector3(e, 0, 0)) - t.SampleHeight(p - new Vector3(e, 0, 0))) / (2 * e);
        var dz = (t.SampleHeight(p + new Vector3(0, 0, e)) - t.SampleHeight(p - new Vector3(0, 0, e))) / (2 * e);

        Assert.Equal(-dx, n.X / n.Y, 1);
        Assert.Equal(-dz, n.Z / n.Y, 1);
        Assert.Equal(1f, n.Length(), 4);
    }

    [Fact]
    public void ActiveTerrain_IsTheFirstEnabledOne()
    {
        Assert.Null(Terrain.activeTerrain);
        var first = Ground();
        var second = Ground(position: new Vector3(100, 0, 0));
        Assert.Same(first, Terrain.activeTerrain);
        first.enabled = false;
        Assert.Same(second, Terrain.activeTerrain);
    }
}
