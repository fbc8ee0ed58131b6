using System.Numerics;
using Raylib_cs;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Geometry built on the CPU in engine space (left-handed, Y up): shapes, terrain chunks and merged
/// scenery. Triangles are wound so their normal points the way the vertex normals do, whatever order the
/// generator used; <see cref="Upload"/> hands raylib the winding it culls correctly after the Z mirror
/// that maps engine space onto OpenGL's right-handed space.
/// </summary>
internal sealed class MeshData
{
    /// <summary>raylib's indices are 16-bit.</summary>
    public const int MaxVertices = 65_536;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<uint> Colors = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, uint color = 0xFFFFFFFF)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the side its vertex normals point to.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends <paramref name="source"/> transformed by <paramref name="matrix"/> and tinted.</summary>
    public void Append(MeshData source, Matrix4x4 matrix, uint color)
    {
        var baseIndex = Positions.Count;
        Matrix4x4.Invert(matrix, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        for (var i = 0; i < source.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(source.Positions[i], matrix));
            Normals.Add(Vector3.Normalize(Vector3.TransformNormal(source.Normals[i], normalMatrix)));
            Colors.Add(color);
        }
        var flip = matrix.GetDeterminant() < 0f;
        for (var i = 0; i < source.Indices.Count; i += 3)
        {
            Indices.Add(baseIndex + source.Indices[i]);
            Indices.Add(baseIndex + source.Indices[i + (flip ? 2 : 1)]);
            Indices.Add(baseIndex + source.Indices[i + (flip ? 1 : 2)]);
        }
    }

    public static uint Pack(Quarry.Engine.Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.r) | B(c.g) << 8 | B(c.b) << 16 | B(c.a) << 24;
    }

    /// <summary>Copies the data into a raylib mesh on the GPU (<paramref name="dynamic"/>: its vertex buffers are rewritten per frame). Needs fewer than 65,536 vertices.</summary>
    public unsafe Mesh Upload(bool dynamic = false)
    {
        if (VertexCount > MaxVertices) throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices, not {VertexCount}.");
        var mesh = new Mesh(VertexCount, Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<uint>();
        for (var i = 0; i < VertexCount; i++)
        {
            v[i] = Positions[i];
            n[i] = Normals[i];
            c[i] = Colors[i];
        }
        var idx = mesh.IndicesAs<ushort>();
        // The Z mirror at draw time reverses every triangle's apparent winding: store them reversed.
        for (var i = 0; i < Indices.Count; i += 3)
        {
            idx[i] = (ushort)Indices[i];
            idx[i + 1] = (ushort)Indices[i + 2];
            idx[i + 2] = (ushort)Indices[i + 1];
        }
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }
}
