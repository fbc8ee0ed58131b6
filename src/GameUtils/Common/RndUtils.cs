namespace Quillon.GameUtils;

/// <summary>
/// Draws from the library's own generator (seeded from the clock), for picks that must not disturb the engine's
/// global sequence. Each thread has its own: one generator drawn from by two threads at once (two worlds
/// running side by side) can break and return the same number ever after.
/// </summary>
public static class RndUtils
{
    [ThreadStatic] private static Random? _rng;

    internal static Random Rng => _rng ??= new Random((int)(DateTime.UtcNow.Ticks & 0x7FFFFFFF) ^ Environment.CurrentManagedThreadId);

    /// <summary>None for no elements, the only element for one (without a draw), else a drawn element.</summary>
    public static T? RandomVal<T>(IList<T>? args)
    {
        if (args is null || args.Count == 0) return default;
        if (args.Count == 1) return args[0];
        return args[Rng.Next(0, args.Count)];
    }

    /// <summary>The array form of <see cref="RandomVal{T}(IList{T})"/>.</summary>
    public static T? RandomVal<T>(T[]? args) => RandomVal((IList<T>?)args);

    /// <summary>
    /// A chance that grows toward a guaranteed success: with <paramref name="garanteedTry"/> 5, tries 0 to 4
    /// succeed with chance 0, 1/4, 2/4, 3/4 and 1. A period of 1 or less always succeeds.
    /// </summary>
    public static bool Luck(long currentTry, long garanteedTry)
    {
        if (garanteedTry <= 1) return true;
        var r = Rng.NextInt64(1, garanteedTry);
        return r >= garanteedTry - currentTry % garanteedTry;
    }
}
