/*
 * Generates vertex and triangle data for basic solids. The public methods each start an empty
 * MeshData and compose it from sphere bands, side walls and discs, while Box and Plane add their
 * quads directly. The private helpers append to the mesh they are given, so they note its vertex
 * count first and offset their indices by it. Triangle order is left to MeshData.AddTriangle,
 * which flips a triangle against its vertex normals; those normals must therefore point outwards.
 */
using System.Numerics;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Unit shapes (1 m across, centred on the origin; planes at y = 0) with smooth normals, built once.
/// Segment counts are low on purpose: software GL pays for every triangle.
/// </summary>
internal static class ShapeMeshes
{
    /// <summary>
    /// Each face gets its own four vertices, 24 in all, because corners shared between faces would
    /// need one normal for three directions and lose the hard edges.
    /// </summary>
    public static MeshData Box()
    {
        var m = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product is zero and
            // the face collapses. The top and bottom therefore use X and the sides use Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            var c = n * 0.5f;
            var a = m.AddVertex(c - u * 0.5f - w * 0.5f, n);
            var b = m.AddVertex(c + u * 0.5f - w * 0.5f, n);
            var d = m.AddVertex(c + u * 0.5f + w * 0.5f, n);
            var e = m.AddVertex(c - u * 0.5f + w * 0.5f, n);
            m.AddQuad(a, b, d, e);
        }
        return m;
    }

    /// <summary>
    /// One quad that faces up only; there are no triangles for the underside.
    /// </summary>
    public static MeshData Plane()
    {
        var m = new MeshData();
        var n = Vector3.UnitY;
        m.AddQuad(m.AddVertex(new(-0.5f, 0, -0.5f), n), m.AddVertex(new(0.5f, 0, -0.5f), n),
                  m.AddVertex(new(0.5f, 0, 0.5f), n), m.AddVertex(new(-0.5f, 0, 0.5f), n));
        return m;
    }

    public static MeshData Sphere(int rings = 10, int segments = 14)
    {
        var m = new MeshData();
        AddSphereBand(m, 0.5f, 0f, 0f, MathF.PI, rings, segments);
        return m;
    }

    /// <summary>A capsule of the given radius and full height (caps included), centred on the origin.</summary>
    public static MeshData Capsule(float radius, float height, int segments = 14)
    {
        var m = new MeshData();
        // Half the length of the straight wall: radius 0.5 and height 2 give 0.5. Height 1 gives
        // 0, so the two caps meet as a sphere and no wall is added. A height below twice the
        // radius also clamps to 0, which leaves a full sphere of that radius.
        var half = Math.Max(0f, height / 2f - radius);
        AddSphereBand(m, radius, half, 0f, MathF.PI / 2f, 5, segments);
        AddSphereBand(m, radius, -half, MathF.PI / 2f, MathF.PI, 5, segments);
        if (half > 0f) AddTube(m, radius, radius, -half, half, segments, smoothSlope: 0f);
        return m;
    }

    public static MeshData Cylinder(int segments = 14)
    {
        var m = new MeshData();
        AddTube(m, 0.5f, 0.5f, -0.5f, 0.5f, segments, 0f);
        AddDisc(m, 0.5f, 0.5f, segments, up: true);
        AddDisc(m, 0.5f, -0.5f, segments, up: false);
        return m;
    }

    public static MeshData Cone(int segments = 14)
    {
        var m = new MeshData();
        // The radius shrinks by 0.5 over a height of 1, so a normal of one part outwards to 0.5 up
        // is perpendicular to the side.
        AddTube(m, 0.5f, 0f, -0.5f, 0.5f, segments, 0.5f);
        AddDisc(m, 0.5f, -0.5f, segments, up: false);
        return m;
    }

    /// <summary>Latitude band of a sphere from polar angle <paramref name="from"/> to <paramref name="to"/> (0 = top).</summary>
    private static void AddSphereBand(MeshData m, float r, float centreY, float from, float to, int rings, int segments)
    {
        var start = m.VertexCount;
        for (var i = 0; i <= rings; i++)
        {
            var theta = from + (to - from) * i / rings;
            var y = MathF.Cos(theta);
            var s = MathF.Sin(theta);
            // The last column repeats the first at a full turn, so the triangle loop can use a + 1
            // without wrapping round.
            for (var j = 0; j <= segments; j++)
            {
                var phi = MathF.Tau * j / segments;
                var n = new Vector3(s * MathF.Cos(phi), y, s * MathF.Sin(phi));
                m.AddVertex(n * r + new Vector3(0, centreY, 0), n);
            }
        }
        var row = segments + 1;
        for (var i = 0; i < rings; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = start + i * row + j;
                var b = a + row;
                // At a pole a whole ring falls on one point, so one triangle of each quad there
                // would have no area. The first test skips it at the top, the second at the
                // bottom; a capsule's bands each touch just one pole. Sphere(5, 7) gives 70 - 14 =
                // 56 triangles.
                if (i > 0 || from > 0f) m.AddTriangle(a, a + 1, b + 1);
                if (i < rings - 1 || to < MathF.PI) m.AddTriangle(a, b + 1, b);
            }
        }
    }

    /// <summary>A side wall between two radii; <paramref name="smoothSlope"/> tilts normals for a cone.</summary>
    private static void AddTube(MeshData m, float r0, float r1, float y0, float y1, int segments, float smoothSlope)
    {
        var start = m.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var phi = MathF.Tau * j / segments;
            var dir = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            var n = Vector3.Normalize(dir + new Vector3(0, smoothSlope, 0));
            m.AddVertex(dir * r0 + new Vector3(0, y0, 0), n);
            m.AddVertex(dir * r1 + new Vector3(0, y1, 0), n);
        }
        // Vertices alternate bottom and top, so each segment advances by two: a and a + 1 are one
        // column, a + 2 and a + 3 the next.
        for (var j = 0; j < segments; j++)
        {
            var a = start + j * 2;
            m.AddQuad(a, a + 2, a + 3, a + 1);
        }
    }

    /// <summary>
    /// The rim gets its own vertices instead of sharing the wall's, which keeps the edge between
    /// cap and side sharp. The same index order serves both directions, since AddTriangle turns it
    /// to match the normal.
    /// </summary>
    private static void AddDisc(MeshData m, float r, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = m.AddVertex(new Vector3(0, y, 0), n);
        var first = m.VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var phi = MathF.Tau * j / segments;
            m.AddVertex(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r), n);
        }
        for (var j = 0; j < segments; j++) m.AddTriangle(centre, first + j, first + j + 1);
    }
}
