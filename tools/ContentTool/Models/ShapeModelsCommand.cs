/*
 * Merges the primitive shapes of a fixed list of props into one mesh per prop and swaps them for a
 * renderer in the template. For each prop, Run has ReadShapes rebuild the shapes as scene objects,
 * Build turn them into rings and tubes, and Dress edit the JSON. ReadShapes and Dress share Holder
 * and IsShape, so the shapes removed are the ones that were merged. The model is saved before the
 * template is stripped, since the template is where the shapes are read from.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Models;
using Quarry.Engine.Rendering;

namespace Quarry.ContentTool.Models;

/// <summary>
/// <c>quarry-content shapemodels</c>: turns the shape-built props (the guns' models and the hunter's stand) into
/// smooth low-poly models: every shape directly under the prop's model object becomes rounded geometry in one rigid mesh
/// (Resources/Models/NAME.glb), and the template draws that mesh with a SkinnedMeshRenderer instead.
/// </summary>
public sealed class ShapeModelsCommand : IContentCommand
{
    public string Name => "shapemodels";

    public string Summary => "guns and the stand as smooth rigid models";

    /// <summary>Template, the object whose shapes are merged ("" the root), and the model's name.</summary>
    private static readonly (string Template, string Holder, string Model)[] Props =
    [
        ("Guns/shotgun", "Model", "gun_shotgun"),
        ("Guns/sniper_rifle", "Model", "gun_sniper_rifle"),
        ("Guns/sniper_rifle_2", "Model", "gun_sniper_rifle_2"),
        ("Turrets/stand", "", "stand"),
    ];

    public int Run(string[] args, ToolContext context)
    {
        using var host = new HeadlessHost();
        foreach (var (template, holderPath, modelName) in Props)
        {
            var file = context.Resource(template + ".json");
            // This stand-alone parent does not take over the transform of the template's holder.
            // The mesh therefore stays in the holder's local space, which fits because Dress puts
            // the renderer on that same holder.
            var holder = new GameObject(modelName).transform;
            var shapes = ReadShapes(file, holderPath, holder);
            // A second run ends here for a finished prop, leaving its model and template
            // untouched.
            if (shapes.Count == 0)
            {
                context.Output.WriteLine($"shapemodels: {template} has no shapes left (already a model)");
                continue;
            }
            var mesh = Build(modelName, holder, shapes);
            var asset = new ModelAsset { name = modelName };
            asset.nodes.Add(new ModelNode { name = modelName, mesh = 0 });
            asset.meshes.Add(mesh);
            var glb = context.Resource($"Models/{modelName}.glb");
            GltfWriter.Save(asset, glb);
            context.Wrote(glb);
            Dress(file, holderPath, modelName);
            context.Wrote(file);
        }
        return 0;
    }

    /// <summary>
    /// Walks down by child name; an empty path has no parts and gives the root, and a name that is
    /// not found throws.
    /// </summary>
    private static JsonObject Holder(JsonObject root, string holderPath)
    {
        var holder = root;
        foreach (var part in holderPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            holder = holder["children"]!.AsArray().Select(c => c!.AsObject()).First(c => (string?)c["name"] == part);
        return holder;
    }

    /// <summary>
    /// Only a leaf counts: an object with a children array, even an empty one, is left in the
    /// template and out of the mesh.
    /// </summary>
    private static bool IsShape(JsonObject o) =>
        o["components"] is JsonArray cs && cs.Any(c => (string?)c!["$type"] == "ShapeRenderer") && o["children"] is null;

    private static Vector3 V3(JsonNode? n, Vector3 fallback) =>
        n is JsonArray a ? new Vector3((float)a[0]!, (float)a[1]!, (float)a[2]!) : fallback;

    /// <summary>
    /// The holder's own shape children (shapes below moving parts, the stand's swivel, keep moving), rebuilt as
    /// shape renderers under <paramref name="holder"/> so their sizes read as the game reads them.
    /// </summary>
    private static List<ShapeRenderer> ReadShapes(string file, string holderPath, Transform holder)
    {
        var list = new List<ShapeRenderer>();
        if (Holder(CompactJson.ReadFile(file).Root, holderPath)["children"] is not JsonArray kids) return list;
        foreach (var k in kids.Select(c => c!.AsObject()).Where(IsShape))
        {
            var c = k["components"]!.AsArray().First(x => (string?)x!["$type"] == "ShapeRenderer")!.AsObject();
            var go = new GameObject("Shape");
            go.transform.SetParent(holder, false);
            var t = k["transform"];
            // Parts missing from the JSON fall back to no offset, no rotation and unit scale.
            go.transform.localPosition = V3(t?["position"], Vector3.Zero);
            go.transform.localRotation = Quat.Euler(V3(t?["rotation"], Vector3.Zero));
            go.transform.localScale = V3(t?["scale"], Vector3.One);
            var r = go.AddComponent<ShapeRenderer>();
            // A missing shape name means Box and an unknown one throws. Colour, radius and height
            // keep the component's own defaults when absent.
            r.shape = Enum.Parse<PrimitiveShape>((string?)c["shape"] ?? "Box");
            if (c["color"] is JsonNode col && Color.TryParseHtml((string)col!, out var cc)) r.color = cc;
            r.size = V3(c["size"], Vector3.One);
            if (c["radius"] is JsonNode rad) r.radius = (float)rad;
            if (c["height"] is JsonNode h) r.height = (float)h;
            list.Add(r);
        }
        return list;
    }

    internal static SkinnedMesh Build(string name, Transform holder, IEnumerable<ShapeRenderer> shapes)
    {
        var sb = new SkinBuilder();
        Matrix4x4.Invert(holder.localToWorldMatrix, out var toHolder);
        foreach (var s in shapes)
        {
            // Row-vector order, so the leftmost matrix acts first: size, then placement, then into
            // holder space. With a ShapeScale of (2, 1, 1) and a local position of x = 3, a point
            // at x = 0.5 goes to 1 and then to 4.
            var m = Matrix4x4.CreateScale(s.ShapeScale) * s.transform.localToWorldMatrix * toHolder;
            var color = s.color;
            Shape(sb, s, m, color);
        }
        return sb.Build(name, [], []);
    }

    /// <summary>Adds one shape, built in its unit space and moved by <paramref name="m"/>.</summary>
    private static void Shape(SkinBuilder sb, ShapeRenderer s, Matrix4x4 m, Color color)
    {
        var centres = new List<Vector3>();
        var radii = new List<Vector2>();
        int segments;
        var phase = 0f;
        // Rings are added from the bottom up along Y; Emit later joins them into one tube.
        void Ring(float y, float r) { centres.Add(new Vector3(0, y, 0)); radii.Add(new Vector2(r, r)); }
        switch (s.shape)
        {
            case PrimitiveShape.Box:
            case PrimitiveShape.Plane:
            {
                // A square tube with bevelled ends along the box's longest side.
                segments = 4;
                // Four corners turned by 45 degrees at radius 0.707 land on (±0.5, ±0.5), so the
                // tube's flat sides match a unit cube's faces.
                phase = MathF.PI / 4;
                var size = s.ShapeScale;
                // Ties prefer X, then Y: (1, 1, 1) gives 0 and (0.2, 0.2, 0.9) gives 2.
                var axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
                var bevel = 0.08f;
                var half = MathF.Sqrt(2f) * 0.5f;
                // The end rings shrink to 0.84 of full width, which is reached at ±0.46. These are
                // unit-space figures, so the bevel stretches with the box.
                Ring(-0.5f, half * (1 - bevel * 2));
                Ring(-0.5f + bevel * 0.5f, half);
                Ring(0.5f - bevel * 0.5f, half);
                Ring(0.5f, half * (1 - bevel * 2));
                // The tube is built along Y: turn Y onto the chosen axis.
                var turn = axis switch
                {
                    0 => Matrix4x4.CreateRotationZ(-MathF.PI / 2),
                    2 => Matrix4x4.CreateRotationX(MathF.PI / 2),
                    _ => Matrix4x4.Identity,
                };
                // The turn comes first, while the tube still fills the unit cube, so the scale
                // inside m meets the right axes.
                Emit(sb, centres, radii, segments, phase, turn * m, color);
                return;
            }
            case PrimitiveShape.Sphere:
                segments = 12;
                for (var i = 0; i <= 8; i++)
                {
                    // The angle runs from pole to pole: i = 0 is the bottom, i = 4 the equator at
                    // radius 0.5. The 0.02 minimum keeps the pole rings from collapsing to a
                    // point.
                    var a = MathF.PI * i / 8;
                    Ring(-0.5f * MathF.Cos(a), MathF.Max(0.02f, 0.5f * MathF.Sin(a)));
                }
                break;
            case PrimitiveShape.Cone:
                segments = 12;
                Ring(-0.5f, 0.5f);
                Ring(0.0f, 0.25f);
                Ring(0.5f, 0.01f);
                break;
            case PrimitiveShape.Capsule:
            {
                segments = 12;
                var r = s.radius;
                // The height includes both caps, so it is raised to at least 2r to keep them from
                // overlapping. With r = 0.5 and h = 2 the caps cover -1 to -0.5 and 0.5 to 1, and
                // the straight side lies between.
                var h = MathF.Max(s.height, 2 * r);
                for (var i = 0; i <= 4; i++)
                {
                    var a = MathF.PI / 2 * i / 4;
                    Ring(-h / 2 + r - r * MathF.Cos(a), MathF.Max(0.01f, r * MathF.Sin(a)));
                }
                for (var i = 0; i <= 4; i++)
                {
                    var a = MathF.PI / 2 * i / 4;
                    Ring(h / 2 - r + r * MathF.Sin(a), MathF.Max(0.01f, r * MathF.Cos(a)));
                }
                break;
            }
            default: // cylinder
                segments = 14;
                Ring(-0.5f, 0.46f);
                Ring(-0.48f, 0.5f);
                Ring(0.48f, 0.5f);
                Ring(0.5f, 0.46f);
                break;
        }
        Emit(sb, centres, radii, segments, phase, m, color);
    }

    private static void Emit(SkinBuilder sb, List<Vector3> centres, List<Vector2> radii, int segments, float phase, Matrix4x4 m, Color color)
    {
        // The radii are baked into the side and up vectors and then set to 1, so an uneven scale
        // in m can turn a round ring into an ellipse. Centres are moved as points, the vectors
        // without translation.
        var rings = SkinBuilder.Along(centres, radii, Vector3.UnitZ)
            .Select(r => new SkinBuilder.Ring(Vector3.Transform(r.Center, m), 1f, 1f,
                                              Vector3.TransformNormal(r.Side * r.Rx, m), Vector3.TransformNormal(r.Up * r.Ry, m)))
            .ToList();
        sb.Tube(rings, segments, (_, _) => color, (_, _) => default, phase);
    }

    /// <summary>Takes the shapes out of the template and puts the model's renderer on the holder.</summary>
    private static void Dress(string path, string holderPath, string modelName)
    {
        var (root, header) = CompactJson.ReadFile(path);
        var holder = Holder(root, holderPath);
        if (holder["children"] is JsonArray kids)
            for (var i = kids.Count - 1; i >= 0; i--)
                if (IsShape(kids[i]!.AsObject())) kids.RemoveAt(i);
        // An existing component list is kept and extended; a holder without one gets a new list.
        var comps = holder["components"] as JsonArray ?? new JsonArray();
        holder["components"] = comps;
        comps.Add(new JsonObject { ["$type"] = "SkinnedMeshRenderer", ["sharedMesh"] = "@Models/" + modelName });
        CompactJson.WriteFile(path, root, header);
    }
}
