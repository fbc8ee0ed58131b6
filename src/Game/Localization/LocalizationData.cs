/// <summary>
/// The texts of one language, by key, and the keys that were asked for and not found (each once, in the
/// order they were first asked for), for the report written when the game ends.
/// </summary>
public sealed class LocalizationData
{
    public string language = "en";

    public readonly Dictionary<string, LocalizationStringElement> data = new(StringComparer.Ordinal);

    private readonly List<string> _unknownKeys = new();
    private readonly HashSet<string> _unknownSet = new(StringComparer.Ordinal);

    /// <summary>Keys asked for and not found, each once, in the order of their first request.</summary>
    public IReadOnlyList<string> UnknownKeys => _unknownKeys;

    /// <summary>
    /// The translation of <paramref name="key"/> (looked up trimmed); a key the language lacks comes back
    /// trimmed and is remembered as unknown. An empty key gives the empty string.
    /// </summary>
    public string Localize(string? key)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        var trimmed = key.Trim();
        if (data.TryGetValue(trimmed, out var element)) return element.translation ?? string.Empty;
        if (_unknownSet.Add(key)) _unknownKeys.Add(key);
        return trimmed;
    }

    /// <summary>Sets or replaces the entry of <paramref name="key"/>.</summary>
    public void AddEntry(string key, LocalizationStringElement element) => data[key] = element;

    /// <summary>Sets or replaces the entry of <paramref name="key"/> with <paramref name="val"/>; an empty key is ignored.</summary>
    public void AddEntry(string key, string val)
    {
        if (string.IsNullOrEmpty(key)) return;
        data[key] = new LocalizationStringElement(val);
    }
}
