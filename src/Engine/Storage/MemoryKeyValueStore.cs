namespace Quarry.Engine.Storage;

/// <summary>A store that lives in memory only: the default of a fresh world and of unit tests, and the stand-in
/// for a store file that can't be used this run.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public MemoryKeyValueStore()
        : this(new StoreStatus())
    {
    }

    /// <summary>A memory store standing in for a disk store that can't be used; <paramref name="status"/> says so.</summary>
    public MemoryKeyValueStore(StoreStatus status) => Status = status;

    public StoreStatus Status { get; }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public object? GetStored(string key) => _values.TryGetValue(key, out var v) ? v : null;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string value) => _values[key] = value ?? string.Empty;

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    public void Save()
    {
    }

    public void Dispose()
    {
    }
}
