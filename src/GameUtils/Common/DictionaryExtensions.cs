using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Look-ups that insert the default when the key is missing, and a random value pick.</summary>
public static class DictionaryExtensions
{
    /// <summary>The stored value; a missing key is added with <paramref name="defaultVal"/>, which is returned.</summary>
    public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultVal)
    {
        if (dictionary.TryGetValue(key, out var v)) return v;
        dictionary.Add(key, defaultVal);
        return defaultVal;
    }

    /// <summary>The stored value; for a missing key the factory runs once and its value is added and returned.</summary>
    public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, Func<TValue> valFactory)
    {
        if (dictionary.TryGetValue(key, out var v)) return v;
        var created = valFactory();
        dictionary.Add(key, created);
        return created;
    }

    /// <summary>The value at a drawn position of the dictionary's value order; <paramref name="defaultValue"/> when empty.</summary>
    public static TValue GetRandom<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TValue defaultValue)
    {
        if (dictionary.Count == 0) return defaultValue;
        var index = GameRandom.Range(0, dictionary.Count);
        foreach (var v in dictionary.Values)
        {
            if (index-- == 0) return v;
        }
        return defaultValue;
    }
}
