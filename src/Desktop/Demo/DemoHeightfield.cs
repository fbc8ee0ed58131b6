/*
 * Generates a square grid of terrain heights from a seed and answers height queries from it. Both
 * GetHeightsGrid and SampleHeight go through one lazily filled array, so set the fields before the
 * first call to either.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Rendering;

namespace Quarry.Desktop.Demo;

/// <summary>
/// Rolling hills from a seed for the demo scene, standing in until the engine's own terrain arrives:
/// a meadow in the middle, hills around it and higher ground at the edges.
/// </summary>
public sealed class DemoHeightfield : Component, IHeightfield
{
    public int seed = 7;

    public int resolution = 129;

    public Vector3 terrainSize = new(256f, 40f, 256f);

    private float[,]? _heights;

    public Vector3 size => terrainSize;

    /// <summary>
    /// Hands out the cached array itself, indexed [z, x], with heights relative to the object's own
    /// Y. Later changes to seed or resolution don't rebuild it.
    /// </summary>
    public float[,] GetHeightsGrid() => _heights ??= Generate();

    public float SampleHeight(Vector3 worldPosition)
    {
        var h = GetHeightsGrid();
        var n = h.GetLength(0) - 1;
        var local = worldPosition - transform.position;
        var fx = Math.Clamp(local.X / terrainSize.X * n, 0f, n);
        var fz = Math.Clamp(local.Z / terrainSize.Z * n, 0f, n);
        // At the far border fx equals n, so the cell is held at n - 1 and tx becomes 1, which
        // keeps x0 + 1 inside the grid.
        var x0 = Math.Min((int)fx, n - 1);
        var z0 = Math.Min((int)fz, n - 1);
        var tx = fx - x0;
        var tz = fz - z0;
        var a = h[z0, x0] + (h[z0, x0 + 1] - h[z0, x0]) * tx;
        var b = h[z0 + 1, x0] + (h[z0 + 1, x0 + 1] - h[z0 + 1, x0]) * tx;
        return transform.position.Y + a + (b - a) * tz;
    }

    private float[,] Generate()
    {
        // Two points are the least that give one cell to interpolate and a nonzero n - 1 to divide
        // by.
        var n = Math.Max(2, resolution);
        var heights = new float[n, n];
        var random = new Random(seed);
        var phases = new float[8];
        for (var i = 0; i < phases.Length; i++) phases[i] = (float)random.NextDouble() * MathF.Tau;
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = x / (float)(n - 1);
                var v = z / (float)(n - 1);
                var hills = 0.5f + 0.25f * MathF.Sin(u * 9f + phases[0]) * MathF.Cos(v * 7f + phases[1])
                            + 0.15f * MathF.Sin(u * 17f + v * 13f + phases[2]) + 0.06f * MathF.Sin(u * 41f + phases[3]) * MathF.Sin(v * 37f + phases[4]);
                var edge = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2f; // 0 in the middle, 1 at the border
                // Zero until edge passes 0.45, which keeps the middle low, then climbs to 1 at the
                // border.
                var rim = MathF.Pow(Math.Clamp((edge - 0.45f) / 0.55f, 0f, 1f), 1.6f);
                heights[z, x] = terrainSize.Y * (0.08f * hills + 0.9f * rim * (0.6f + 0.4f * hills));
            }
        }
        return heights;
    }
}
