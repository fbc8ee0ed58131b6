namespace Quarry.Sdk.Attribution;

/// <summary>The attribution settings of the build (<c>content/Settings/attribution.json</c>).</summary>
public sealed class AttributionSettings
{
    public const string FileName = "attribution.json";

    /// <summary>The game's API key: 32 upper-case letters and digits. A secret: never logged or shown.</summary>
    public string apiKey = "";

    public static bool IsValidKey(string? key)
    {
        if (key is null || key.Length != 32) return false;
        foreach (var c in key)
            if (!(c is >= 'A' and <= 'Z' or >= '0' and <= '9')) return false;
        return true;
    }
}
