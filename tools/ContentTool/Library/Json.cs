/*
 * Builds content JSON as System.Text.Json nodes and saves it with a comment header. The small
 * helpers make plain objects, arrays and rounded vectors; the component, object, shape and
 * placement builders are stacked on them and leave optional fields out when the caller gives
 * nothing. A JsonNode can have just one parent, so a node passed to a builder belongs to the
 * result afterwards and must be cloned before it is used elsewhere. Write is the last step: it
 * turns a finished tree into text and reports the path to the context.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarry.ContentTool.Library;

/// <summary>Small builders for content JSON: objects, components, vectors.</summary>
internal static class Json
{
    public static JsonObject O(params (string Key, JsonNode? Value)[] fields)
    {
        var o = new JsonObject();
        // Assigning through the indexer means a repeated key replaces the earlier value instead of
        // throwing.
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    public static JsonArray A(params JsonNode?[] items) => new(items);

    public static JsonArray V(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    public static JsonArray V(float x, float y, float z) => V(new Vector3(x, y, z));

    /// <summary>
    /// Four decimals keep float noise out of the generated files: 2.7712813 is written as 2.7713.
    /// </summary>
    private static JsonNode Round(float f) => JsonValue.Create(MathF.Round(f, 4))!;

    public static JsonObject C(string type, params (string Key, JsonNode? Value)[] fields)
    {
        // The type goes in first because JsonObject keeps insertion order, so it leads the
        // component in the file.
        var o = new JsonObject { ["$type"] = type };
        foreach (var (k, v) in fields) o[k] = v;
        return o;
    }

    /// <summary>An object entry: name, placement, components and children.</summary>
    public static JsonObject Obj(string name, Vector3? position = null, Vector3? rotation = null, JsonArray? components = null, JsonArray? children = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        if (!active) o["active"] = false;
        if (position is not null || rotation is not null)
        {
            // A given zero vector is still written as [0,0,0]; only null leaves a key out.
            var t = new JsonObject();
            if (position is { } p) t["position"] = V(p);
            if (rotation is { } r) t["rotation"] = V(r);
            o["transform"] = t;
        }
        // Empty lists are dropped like null ones, so a leaf bone gets no "children" key.
        if (components is { Count: > 0 }) o["components"] = components;
        if (children is { Count: > 0 }) o["children"] = children;
        return o;
    }

    /// <summary>A placed copy of another template.</summary>
    public static JsonObject Place(string template, string name, Vector3 position, Vector3? rotation = null, JsonObject? set = null)
    {
        var o = Obj(name, position, rotation);
        o["template"] = template;
        if (set is not null) o["set"] = set;
        return o;
    }

    public static JsonObject Shape(string shape, string color, Vector3? size = null, float? radius = null, float? height = null)
    {
        var c = C("ShapeRenderer", ("shape", shape), ("color", color));
        if (size is { } s) c["size"] = V(s);
        if (radius is { } r) c["radius"] = r;
        if (height is { } h) c["height"] = h;
        return c;
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes a generated content file with its comment and the command that wrote it.</summary>
    public static void Write(ToolContext context, string relativePath, JsonNode node, string comment, string command = "library")
    {
        var path = context.Resource(relativePath);
        // Each line break in the comment gets its own "// ", otherwise the second line would be
        // read as JSON. Readers of the file have to accept comments.
        var text = "// " + comment.Replace("\n", "\n// ") + "\n// Written by `quarry-content " + command + "`; edit the generator, not this file.\n" + node.ToJsonString(Indented) + "\n";
        File.WriteAllText(path, text);
        context.Wrote(path);
    }
}
