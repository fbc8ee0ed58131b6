using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The engine's global random generator: one per world, so each test world draws its own sequence and
/// <see cref="InitState"/> makes a run repeatable. Game code that wants "the" game-wide random draw
/// (list picks, key chances) uses this instead of a private <see cref="System.Random"/>.
/// Not named <c>Random</c> so that it never collides with <see cref="System.Random"/> under implicit usings.
/// </summary>
public static class GameRandom
{
    private static RandomState State => World.CurrentOrNull?.Service<RandomState>() ?? RandomState.Shared;

    /// <summary>Re-seeds the current world's generator; every later draw follows from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => State.Reseed(seed);

    /// <summary>A float in [0, 1].</summary>
    public static float value => State.NextFloatInclusive();

    /// <summary>An integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); <paramref name="minInclusive"/> when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : State.Generator.Next(minInclusive, maxExclusive);

    /// <summary>A float in [<paramref name="minInclusive"/>, <paramref name="maxInclusive"/>].</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * State.NextFloatInclusive();

    /// <summary>A point inside the unit circle, uniformly.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = State.NextFloatInclusive() * MathF.Tau;
            var r = MathF.Sqrt(State.NextFloatInclusive());
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }
}

/// <summary>A world's random generator (<see cref="GameRandom"/>).</summary>
public sealed class RandomState
{
    internal static readonly RandomState Shared = new();
    private static int _seedCounter = Environment.TickCount;

    public RandomState() => Generator = new System.Random(Interlocked.Increment(ref _seedCounter));

    public System.Random Generator { get; private set; }

    public void Reseed(int seed) => Generator = new System.Random(seed);

    internal float NextFloatInclusive() => Generator.Next(0, 16_777_217) / 16_777_216f;
}
