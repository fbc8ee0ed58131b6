/*
 * Places props by appending transformed copies of the shared low-detail shapes from ShapeLibrary
 * into MeshData batches. Build fills the caller's list and leaves it uncleared, so terrain chunks
 * already in it stay; the caller uploads the result.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Rendering;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Bakes a scatter's props into a few world-space meshes at load: one draw call per 65,536 vertices
/// instead of one per trunk and crown.
/// </summary>
internal static class ScatterMeshBuilder
{
    public static void Build(Scatter scatter, Func<Vector3, float>? ground, ShapeLibrary shapes, List<MeshData> output)
    {
        var instances = new List<ScatterInstance>();
        scatter.GenerateInstances(instances, ground);
        var current = new MeshData();
        foreach (var inst in instances)
        {
            var kind = scatter.kinds[inst.Kind];
            var place = Matrix4x4.CreateScale(inst.Scale) * Matrix4x4.CreateRotationY(inst.YawDegrees * Mathf.Deg2Rad) * Matrix4x4.CreateTranslation(inst.Position);
            foreach (var part in kind.parts)
            {
                var unit = shapes.Scenery(part.shape);
                // The check runs before each part is appended, so a part's vertices and the
                // indices into them stay in one mesh. Parts of the same prop may still land in
                // different batches.
                if (current.VertexCount + unit.VertexCount > MeshData.MaxVertices)
                {
                    output.Add(current);
                    current = new MeshData();
                }
                // Row vectors apply the left matrix first: the part is sized and offset within the
                // prop, then the prop is scaled, turned and moved.
                var local = Matrix4x4.CreateScale(part.size) * Matrix4x4.CreateTranslation(part.offset);
                var tint = part.color;
                tint = new Color(tint.r * inst.Shade, tint.g * inst.Shade, tint.b * inst.Shade, tint.a);
                current.Append(unit, local * place, MeshData.Pack(tint));
            }
        }
        if (current.VertexCount > 0) output.Add(current);
    }
}
