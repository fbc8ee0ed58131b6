/*
 * Converts a terrain's height grid into strips of rows, one MeshData per strip, with positions
 * already in world space. Neighbouring strips both contain the row they share, and normals and
 * colours are computed from the whole grid, so the borders match without a visible seam.
 * WorldRenderer uploads the strips and draws them with only the mirror as transform.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Rendering;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Turns a heightfield into indexed, vertex-coloured chunks (each under raylib's 65,536-vertex limit),
/// with smooth normals from neighbouring samples and colours by height and slope.
/// </summary>
internal static class TerrainMeshBuilder
{
    public static List<MeshData> Build(TerrainRenderer renderer, Terrain field)
    {
        // The grid holds world heights; colours go by height above the terrain's own origin.
        var heights = field.GetHeightsGrid();
        var position = field.transform.position;
        // Y stays 0 because the sampled heights already include the terrain's height; adding it
        // again would lift the mesh twice.
        var origin = new Vector3(position.X, 0f, position.Z);
        var rows = heights.GetLength(0);
        var cols = heights.GetLength(1);
        var chunks = new List<MeshData>();
        // Fewer than two samples in a direction make no cell, and the spacing below would divide
        // by zero.
        if (rows < 2 || cols < 2) return chunks;
        var size = field.size;
        var dx = size.X / (cols - 1);
        var dz = size.Z / (rows - 1);
        // Counts rows of cells, which need one more row of vertices. With 257 columns, 65,536 /
        // 257 is 255, so a chunk has 254 cell rows and 255 * 257 = 65,535 vertices. The lower
        // bound of 1 keeps the loop advancing.
        var rowsPerChunk = Math.Max(1, MeshData.MaxVertices / cols - 1);

        for (var r0 = 0; r0 < rows - 1; r0 += rowsPerChunk)
        {
            var r1 = Math.Min(rows - 1, r0 + rowsPerChunk);
            var m = new MeshData();
            for (var r = r0; r <= r1; r++)
            {
                for (var c = 0; c < cols; c++)
                {
                    var h = heights[r, c];
                    var hl = heights[r, Math.Max(0, c - 1)];
                    var hr = heights[r, Math.Min(cols - 1, c + 1)];
                    var hd = heights[Math.Max(0, r - 1), c];
                    var hu = heights[Math.Min(rows - 1, r + 1), c];
                    // Inside the grid the span covers two cells; at an edge the clamped neighbour
                    // is the sample itself, so it covers one and the slope stays right.
                    var spanX = (Math.Min(cols - 1, c + 1) - Math.Max(0, c - 1)) * dx;
                    var spanZ = (Math.Min(rows - 1, r + 1) - Math.Max(0, r - 1)) * dz;
                    var normal = Vector3.Normalize(new Vector3(-(hr - hl) / spanX, 1f, -(hu - hd) / spanZ));
                    var slope = MathF.Acos(Math.Clamp(normal.Y, -1f, 1f)) * Mathf.Rad2Deg;
                    var color = renderer.Evaluate(h - position.Y, slope, Variation(c, r));
                    m.AddVertex(origin + new Vector3(c * dx, h, r * dz), normal, MeshData.Pack(color));
                }
            }
            for (var r = 0; r < r1 - r0; r++)
            {
                for (var c = 0; c < cols - 1; c++)
                {
                    // Indices are local to the chunk, so r starts at 0 here and not at r0.
                    var a = r * cols + c;
                    m.AddQuad(a, a + cols, a + cols + 1, a + 1);
                }
            }
            chunks.Add(m);
        }
        return chunks;
    }

    /// <summary>Smooth low-frequency patchiness so the grass isn't one flat colour.</summary>
    private static float Variation(int x, int z)
    {
        // The sum lies within -1.5 to 1.5, which maps to -0.025 to 1.025, hence the clamp. It
        // depends on grid indices alone, so the pattern is the same on every build and runs on
        // across chunks.
        var v = MathF.Sin(x * 0.11f + 1.3f) * MathF.Cos(z * 0.09f - 0.7f) + 0.5f * MathF.Sin((x + z) * 0.23f);
        return Math.Clamp(0.5f + 0.35f * v, 0f, 1f);
    }
}
