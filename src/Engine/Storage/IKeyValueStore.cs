namespace Quarry.Engine.Storage;

/// <summary>
/// The player's persistent preferences: typed 32-bit ints, 32-bit floats and strings by key.
/// A key holds one type at a time; reading it as another type gives the default.
/// Every write is durable when the call returns. A write that can't reach the disk never throws: the value is
/// kept in memory for the run, logged once, and <see cref="Status"/> says progress can't be saved.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes are already durable; this exists for callers that flush explicitly.</summary>
    void Save();

    /// <summary>
    /// The key's value as stored, whatever its type: an int, a float or a string; null when the key is absent.
    /// For readers that make sense of a value of the wrong type instead of taking the default.
    /// </summary>
    object? GetStored(string key)
    {
        if (!HasKey(key)) return null;
        if (GetString(key, null!) is { } text) return text;
        // A value read the same with two different defaults is really there.
        if (GetInt(key, 0) == GetInt(key, 1)) return GetInt(key);
        if (GetFloat(key, 0f).Equals(GetFloat(key, 1f))) return GetFloat(key);
        return null;
    }

    /// <summary>Whether writes reach the disk; a store that has no disk always says they do.</summary>
    StoreStatus Status => StoreStatus.Untracked;
}
