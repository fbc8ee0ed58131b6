using Quarry.Engine;

namespace Quillon.GameUtils.Misc;

/// <summary>Random picks and shuffles over the engine's global generator (<see cref="GameRandom"/>).</summary>
public static class ListExtensions
{
    /// <summary>A uniformly drawn element; the default (none) for a missing or empty list.</summary>
    public static T? GetRandom<T>(this IList<T>? list)
    {
        if (list is null || list.Count == 0) return default;
        return list[GameRandom.Range(0, list.Count)];
    }

    /// <summary>A uniformly drawn element; the default (none) for a missing or empty array.</summary>
    public static T? GetRandom<T>(this T[]? array)
    {
        if (array is null || array.Length == 0) return default;
        return array[GameRandom.Range(0, array.Length)];
    }

    /// <summary>Shuffles in place (Fisher–Yates from the end) and returns the same list.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        for (var n = list.Count; n > 1; n--)
        {
            var k = GameRandom.Range(0, n);
            (list[n - 1], list[k]) = (list[k], list[n - 1]);
        }
        return list;
    }

    /// <summary>Re-seeds the global generator with <paramref name="seed"/> (every later draw of the game follows it), then shuffles.</summary>
    public static IList<T> Shuffle<T>(this IList<T> list, int seed)
    {
        GameRandom.InitState(seed);
        return list.Shuffle();
    }

    /// <summary>The first element matching <paramref name="predicate"/>; otherwise a new one from the factory, appended first.</summary>
    public static T FindOrAdd<T>(this IList<T> list, Predicate<T> predicate, Func<T> valFactory)
    {
        for (var i = 0; i < list.Count; i++)
            if (predicate(list[i])) return list[i];
        var created = valFactory();
        list.Add(created);
        return created;
    }
}
