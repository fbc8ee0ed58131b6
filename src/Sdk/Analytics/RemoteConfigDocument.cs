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

    public string abTestingId = "";
    public string abTestingVariantId = "";
    public Dictionary<string, JsonElement> values = new();

    /// <summary>The values as text: strings as they are, other JSON values in their JSON form.</summary>
    public Dictionary<string, string> ValuesAsText()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, v) in values)
            result[key] = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
        return result;
    }
}
