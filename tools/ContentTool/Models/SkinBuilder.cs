using System.Numerics;
using Quarry.Engine;

namespace Quarry.ContentTool.Models;

/// <summary>
/// Builds a smooth low-poly skinned (or, without bones, rigid) mesh out of lofted tubes: each tube is a run of elliptic rings along a
/// path, closed at both ends, coloured and weighted per vertex. Normals are averaged over the faces a
/// vertex shares, so the rings read as one rounded surface.
/// </summary>
internal sealed class SkinBuilder
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Color> Colors = new();
    public readonly List<BoneWeight> Weights = new();
    public readonly List<int> Triangles = new();

    /// <summary>One ring of a tube: centre, half sizes across (x) and up (y) the path, and the ring's own frame.</summary>
    public readonly record struct Ring(Vector3 Center, float Rx, float Ry, Vector3 Side, Vector3 Up);

    /// <summary>
    /// Adds a tube through <paramref name="rings"/> with <paramref name="segments"/> vertices a ring. The colour and
    /// the bone weights of a vertex come from its position and its ring index.
    /// </summary>
    public void Tube(IReadOnlyList<Ring> rings, int segments, Func<Vector3, int, Color> color, Func<Vector3, int, BoneWeight> weight, float phase = 0f)
    {
        var start = Positions.Count;
        for (var r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            for (var s = 0; s < segments; s++)
            {
                var a = MathF.Tau * s / segments + phase;
                var p = ring.Center + ring.Side * (MathF.Cos(a) * ring.Rx) + ring.Up * (MathF.Sin(a) * ring.Ry);
                Add(p, color(p, r), weight(p, r));
            }
        }
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var c = (rings[r].Center + rings[r + 1].Center) * 0.5f;
            for (var s = 0; s < segments; s++)
            {
                var a = start + r * segments + s;
                var b = start + r * segments + (s + 1) % segments;
                var d = start + (r + 1) * segments + s;
                var e = start + (r + 1) * segments + (s + 1) % segments;
                Tri(a, b, e, c);
                Tri(a, e, d, c);
            }
        }
        Cap(rings[0], start, segments, color, weight, 0);
        Cap(rings[^1], start + (rings.Count - 1) * segments, segments, color, weight, rings.Count - 1);
    }

    private void Cap(Ring ring, int first, int segments, Func<Vector3, int, Color> color, Func<Vector3, int, BoneWeight> weight, int index)
    {
        var centre = Add(ring.Center, color(ring.Center, index), weight(ring.Center, index));
        var inside = ring.Center - Vector3.Cross(ring.Side, ring.Up) * (index == 0 ? -0.01f : 0.01f);
        for (var s = 0; s < segments; s++) Tri(centre, first + s, first + (s + 1) % segments, inside);
    }

    private int Add(Vector3 p, Color c, BoneWeight w)
    {
        Positions.Add(p);
        Colors.Add(c);
        Weights.Add(w);
        return Positions.Count - 1;
    }

    /// <summary>A triangle facing away from <paramref name="inside"/>.</summary>
    private void Tri(int a, int b, int c, Vector3 inside)
    {
        var pa = Positions[a];
        var face = Vector3.Cross(Positions[b] - pa, Positions[c] - pa);
        var centroid = (pa + Positions[b] + Positions[c]) / 3f;
        if (Vector3.Dot(face, centroid - inside) < 0f) (b, c) = (c, b);
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Rings along a straight or bent path: a centre, half sizes, and the path's direction at each.</summary>
    public static List<Ring> Along(IReadOnlyList<Vector3> centres, IReadOnlyList<Vector2> radii, Vector3 upHint)
    {
        var rings = new List<Ring>(centres.Count);
        for (var i = 0; i < centres.Count; i++)
        {
            var prev = centres[Math.Max(0, i - 1)];
            var next = centres[Math.Min(centres.Count - 1, i + 1)];
            var dir = Vector3.Normalize(next - prev);
            var hint = MathF.Abs(Vector3.Dot(dir, upHint)) > 0.95f ? Vector3.UnitZ : upHint;
            var side = Vector3.Normalize(Vector3.Cross(hint, dir));
            var up = Vector3.Cross(dir, side);
            rings.Add(new Ring(centres[i], radii[i].X, radii[i].Y, side, up));
        }
        return rings;
    }

    public SkinnedMesh Build(string name, string[] bones, Matrix4x4[] bindposes)
    {
        var mesh = new SkinnedMesh
        {
            name = name,
            vertices = Positions.ToArray(),
            colors = Colors.ToArray(),
            boneWeights = bones.Length > 0 ? Weights.ToArray() : [],
            triangles = Triangles.ToArray(),
            boneNames = bones,
            bindposes = bindposes,
        };
        var normals = new Vector3[mesh.vertices.Length];
        for (var i = 0; i < mesh.triangles.Length; i += 3)
        {
            var (a, b, c) = (mesh.triangles[i], mesh.triangles[i + 1], mesh.triangles[i + 2]);
            var face = Vector3.Cross(mesh.vertices[b] - mesh.vertices[a], mesh.vertices[c] - mesh.vertices[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (var i = 0; i < normals.Length; i++) normals[i] = normals[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(normals[i]);
        mesh.normals = normals;
        mesh.materials.Add(new Quarry.Engine.Models.ModelMaterial { name = name + "_hide" });
        mesh.RecalculateBounds();
        return mesh;
    }
}
