using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quarry.ContentTool.Models;

/// <summary>JSON the way content files are laid out: one line per small object or array, indented otherwise.</summary>
internal static class CompactJson
{
    private static readonly JsonSerializerOptions Flat = new() { WriteIndented = false };

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>A content file's root object and its leading comment lines ("// …", empty when there are none).</summary>
    public static (JsonObject Root, string Header) ReadFile(string path)
    {
        var text = File.ReadAllText(path);
        var header = string.Join('\n', text.Split('\n').TakeWhile(l => l.StartsWith("//", StringComparison.Ordinal)));
        return (JsonNode.Parse(text, documentOptions: Lenient)!.AsObject(), header);
    }

    /// <summary>Writes <paramref name="root"/> under its <paramref name="header"/> comment lines.</summary>
    public static void WriteFile(string path, JsonObject root, string header) =>
        File.WriteAllText(path, header + (header.Length > 0 ? "\n" : "") + Write(root) + "\n");

    public static string Write(JsonNode? node, int indent = 0)
    {
        var flat = node?.ToJsonString(Flat) ?? "null";
        flat = flat.Replace(",\"", ", \"").Replace("\":", "\": ").Replace(",[", ", [").Replace(",{", ", {");
        flat = System.Text.RegularExpressions.Regex.Replace(flat, @",(?=[-\d])", ", ");
        if (flat.Length + indent * 2 <= 110 || node is not (JsonObject or JsonArray)) return flat;
        var pad = new string(' ', (indent + 1) * 2);
        var end = new string(' ', indent * 2);
        if (node is JsonArray arr)
            return "[\n" + string.Join(",\n", arr.Select(x => pad + Write(x, indent + 1))) + "\n" + end + "]";
        var obj = (JsonObject)node;
        return "{\n" + string.Join(",\n", obj.Select(kv => pad + JsonSerializer.Serialize(kv.Key) + ": " + Write(kv.Value, indent + 1))) + "\n" + end + "}";
    }
}
