using System.Text.Json;

namespace Quarry.Sdk.Analytics;

/// <summary>
/// The remote configuration as the local analytics service reads it from a file:
/// <c>{ "abTestingId": "…", "abTestingVariantId": "…", "values": { "ForceHouse": "false" } }</c>.
/// Values may be strings or plain JSON values (true, 3); they are handed out as text.
/// </summary>
public sealed class RemoteConfigDocument
{
    public const string FileName = "remote-config.json";

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string abTestingId = "";
    public string abTestingVariantId = "";

    /// <summary>The values as text: strings as they are, other JSON values in their JSON form.</summary>
    public Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>
    /// Reads a document. Every member is checked for its shape, so a malformed file is one clear error and
    /// never a half-read configuration.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or not of this shape; the message says where.</exception>
    public static RemoteConfigDocument Parse(string text)
    {
        using var json = JsonDocument.Parse(text, ReadOptions);
        var root = json.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new JsonException("expected an object with \"values\", got " + Describe(root));
        var doc = new RemoteConfigDocument();
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "abTestingId":
                    doc.abTestingId = Text(member);
                    break;
                case "abTestingVariantId":
                    doc.abTestingVariantId = Text(member);
                    break;
                case "values":
                    if (member.Value.ValueKind != JsonValueKind.Object)
                        throw new JsonException("\"values\" must be an object of key to value, got " + Describe(member.Value));
                    foreach (var v in member.Value.EnumerateObject())
                    {
                        if (v.Value.ValueKind is JsonValueKind.Null or JsonValueKind.Object or JsonValueKind.Array)
                            throw new JsonException($"the value of \"{v.Name}\" must be text, a number or true/false, got {Describe(v.Value)}");
                        doc.values[v.Name] = v.Value.ValueKind == JsonValueKind.String ? v.Value.GetString()! : v.Value.GetRawText();
                    }
                    break;
            }
        }
        return doc;
    }

    private static string Text(JsonProperty member) => member.Value.ValueKind switch
    {
        JsonValueKind.String => member.Value.GetString()!,
        _ => throw new JsonException($"\"{member.Name}\" must be text, got {Describe(member.Value)}"),
    };

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the text " + e.GetRawText(),
        _ => e.GetRawText(),
    };
}
