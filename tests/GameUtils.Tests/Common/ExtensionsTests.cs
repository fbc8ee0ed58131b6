/*
 * Checks collection, random, vector, transform and component helpers through small inputs with
 * known answers. xUnit builds a new instance of the class for every test case, so each case gets
 * its own headless host, which Dispose releases afterwards. Tests of random draws can't name one
 * result, so they draw many times and check which values turned up or how often a draw won. The
 * transform tests build their trees through Child, and AssertClose compares vectors whose parts
 * come out of trigonometry.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils;
using Quillon.GameUtils.Misc;

namespace Quarry.GameUtils.Tests.Common;

public sealed class ExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void GetRandom_NoneOrEmpty_GivesNone_OtherwiseEveryElementTurnsUp()
    {
        // The cast gives the null a type, without which the compiler could not choose an extension
        // method for it.
        Assert.Null(((List<string>?)null).GetRandom());
        Assert.Null(new List<string>().GetRandom());
        Assert.Null(Array.Empty<string>().GetRandom());
        // For a value type "none" is default(int), so a caller can't tell an empty list from a
        // drawn 0.
        Assert.Equal(0, new List<int>().GetRandom());

        var list = new List<string> { "a", "b", "c" };
        var seen = new HashSet<string>();
        // With three elements, the chance that 200 fair draws miss one of them is about 3 *
        // (2/3)^200, so a failure here means an element can't be reached.
        for (var i = 0; i < 200; i++) seen.Add(list.GetRandom()!);
        Assert.Equal(3, seen.Count);
        var array = new[] { 1, 2 };
        Assert.Contains(array.GetRandom(), array);
    }

    [Fact]
    public void Shuffle_WithSeed_IsRepeatableAndReseedsTheGlobalGenerator()
    {
        var first = Enumerable.Range(0, 20).ToList();
        first.Shuffle(42);
        // The draw comes straight after the shuffle because it depends on the state the shuffle
        // left in the global generator. Any other draw in between would have to be repeated after
        // the second shuffle too.
        var drawAfterFirst = GameRandom.Range(0, 1_000_000);
        var second = Enumerable.Range(0, 20).ToList();
        second.Shuffle(42);
        var drawAfterSecond = GameRandom.Range(0, 1_000_000);

        Assert.Equal(first, second);
        Assert.Equal(drawAfterFirst, drawAfterSecond);
        // Sorting back to 0..19 proves that the shuffle lost and doubled nothing. The next check
        // proves that the order did change.
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), first);
    }

    [Fact]
    public void FindOrAdd_AppendsTheFactoryValueOnlyWhenNothingMatches()
    {
        var list = new List<int> { 1, 2 };
        Assert.Equal(2, list.FindOrAdd(x => x == 2, () => 99));
        // A count of still 2 shows that the 99 from the factory was not appended when a match
        // existed.
        Assert.Equal(2, list.Count);
        Assert.Equal(7, list.FindOrAdd(x => x > 5, () => 7));
        Assert.Equal([1, 2, 7], list);
    }

    [Fact]
    public void GetOrDefault_MissingKey_IsAddedWithTheDefault()
    {
        var counts = new Dictionary<string, int> { ["Head"] = 2 };
        Assert.Equal(2, counts.GetOrDefault("Head", 0));
        Assert.Equal(0, counts.GetOrDefault("Neck", 0));
        // The lookup writes as well as reads: asking for "Neck" stored it with 0, so code that
        // only wants to peek changes the dictionary.
        Assert.True(counts.ContainsKey("Neck"));

        // Counts factory runs. The first lookup creates and stores the list, the second finds that
        // same instance, so the count stays at 1.
        var calls = 0;
        var lists = new Dictionary<int, List<int>>();
        var made = lists.GetOrDefault(1, () => { calls++; return new List<int>(); });
        Assert.Same(made, lists.GetOrDefault(1, () => { calls++; return new List<int>(); }));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void DictionaryGetRandom_EmptyGivesDefault_OtherwiseAnyValue()
    {
        Assert.Equal("none", new Dictionary<int, string>().GetRandom("none"));
        var d = new Dictionary<int, string> { [1] = "a", [2] = "b", [3] = "c" };
        var seen = new HashSet<string>();
        for (var i = 0; i < 200; i++) seen.Add(d.GetRandom("none"));
        Assert.Equal(["a", "b", "c"], seen.Order());
    }

    [Fact]
    public void RandomVal_NoneOneOrMany()
    {
        Assert.Null(RndUtils.RandomVal((IList<string>?)null));
        Assert.Null(RndUtils.RandomVal(new List<string>()));
        for (var i = 0; i < 20; i++) Assert.Equal("only", RndUtils.RandomVal(new List<string> { "only" }));
        Assert.Contains(RndUtils.RandomVal(new[] { 4, 5, 6 }), new[] { 4, 5, 6 });
    }

    [Fact]
    public void RandomVal_DrawnFromManyThreadsAtOnce_StaysRandomOnEach()
    {
        // Worlds run side by side in tests; one generator shared by their threads broke and kept returning one value.
        var values = Enumerable.Range(0, 100).ToArray();
        // One slot per worker, written only under its own index, so the threads need no lock to
        // report their counts.
        var distinct = new int[8];
        Parallel.For(0, distinct.Length, new ParallelOptions { MaxDegreeOfParallelism = distinct.Length }, t =>
        {
            // These draws are thrown away. They keep the threads drawing at the same time for long
            // enough that damage to shared generator state would show in the sample below.
            for (var i = 0; i < 200_000; i++) RndUtils.RandomVal(values);
            var seen = new HashSet<int>();
            for (var i = 0; i < 1000; i++) seen.Add(RndUtils.RandomVal(values));
            distinct[t] = seen.Count;
        });
        // 1000 fair draws from 100 values find nearly all of them, while a stuck generator finds
        // one, so 50 separates the two cases with a wide margin.
        Assert.All(distinct, n => Assert.True(n > 50, $"only {n} of 100 values drawn"));
    }

    /// <summary>
    /// The expected chances fit (currentTry mod 5) / 4: try 2 gives 0.5, try 4 gives 1, try 5
    /// starts over at 0 and try 9 is certain again.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(2, 0.5)]
    [InlineData(4, 1.0)]
    [InlineData(5, 0.0)]
    [InlineData(9, 1.0)]
    public void Luck_ChanceGrowsTowardTheGuaranteedTry(long currentTry, double expectedChance)
    {
        var wins = 0;
        const int trials = 4000;
        for (var i = 0; i < trials; i++)
            if (RndUtils.Luck(currentTry, 5)) wins++;
        // At a chance of 0.5 the standard deviation over 4000 trials is about 0.008, so a band of
        // 0.05 is over six deviations wide and chance failures are very unlikely.
        Assert.InRange(wins / (double)trials, expectedChance - 0.05, expectedChance + 0.05);
    }

    [Fact]
    public void VectorHelpers_GroundPlaneAndDirections()
    {
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 0, 3), v.XZ());
        Assert.Equal(new Vector3(1, 0, 2), new Vector2(1, 2).XZ());
        Assert.Equal(new Vector2(1, 3), v.XZ2D());
        // The result is (z, 0, -x): for (1, 2, 3) that is (3, 0, -1), at right angles to (1, 0, 3)
        // on the ground plane.
        Assert.Equal(new Vector3(3, 0, -1), v.RightXZ());
        // The radius equals the distance, about 3.742, so a point on the surface counts as inside;
        // a radius of 3 leaves it out.
        Assert.True(v.InSphere(Vector3.Zero, v.Length()));
        Assert.False(v.InSphere(Vector3.Zero, 3f));

        // The angle is the full opening of the cone, 30 degrees to either side. The first point
        // lies about 16.7 degrees off the axis and the second 45, which a 60 degree half angle
        // would have let in.
        Assert.True(new Vector3(0.3f, 0, 1).InCone(Vector3.Zero, Vector3.UnitZ, 60f));
        Assert.False(new Vector3(1, 0, 1).InCone(Vector3.Zero, Vector3.UnitZ, 60f));

        // Yaw gives 90 for +Z, while FromYaw below turns 90 into +X, so the two count from
        // different axes and one does not undo the other.
        Assert.Equal(90f, new Vector3(0, 0, 1).Yaw(), 3);
        Assert.Equal(30f, Vector3.Normalize(new Vector3(0, 0.5f, MathF.Sqrt(0.75f))).Pitch(), 3);
        AssertClose(new Vector3(1, 0, 0), VectorExtensions.FromYaw(90f));
        // Positive pitch points down here, whereas Pitch above reports an upward vector as
        // positive 30.
        AssertClose(new Vector3(0, -1, 0), VectorExtensions.FromYawPitch(0f, 90f));

        var (ray, dist) = Vector3.Zero.DistRayTo(new Vector3(0, 0, 4));
        Assert.Equal(4f, dist);
        Assert.Equal(Vector3.UnitZ, ray.direction);
        // The point's offset of 5 along X is at right angles to the ray and drops out, leaving 2
        // along Z.
        Assert.Equal(2f, ray.ProjectionDist(new Vector3(5, 0, 2)));
        Assert.Equal(new Vector3(0, 0, 2), ray.ProjectionPoint(new Vector3(5, 0, 2)));
    }

    [Fact]
    public void TransformSearches_ByNameByPathAndPathTo()
    {
        // The tree holds two nodes named Aim, Root/Body/Head/Aim and Root/Other/Aim, so the
        // searches below have to pick between them.
        var root = new GameObject("Root").transform;
        var body = Child(root, "Body");
        var head = Child(body, "Head");
        var aim = Child(head, "Aim");
        var other = Child(root, "Other");
        Child(other, "Aim");

        // Given an ancestor, the path leaves that ancestor out; without one it starts at the
        // topmost transform and includes it.
        Assert.Equal("Body", body.PathTo(root));
        Assert.Equal("Body/Head/Aim", aim.PathTo(root));
        Assert.Equal("Root/Body/Head/Aim", aim.PathTo());
        // The search goes depth first in child order: it returns the Aim three levels down under
        // Body, though the one under Other is only two levels down.
        Assert.Same(aim, root.FindInHierarchy("Aim"));
        Assert.Same(head, root.FindInHierarchy("Head"));
        Assert.Null(root.FindInHierarchy("Tail"));
        Assert.Same(other.GetChild(0), root.FindWithSubPath("Other/Aim"));
        // The path may begin at any depth, since Head is not a direct child of the root.
        Assert.Same(aim, root.FindWithSubPath("Head/Aim"));
        Assert.Null(root.FindWithSubPath("Tail/Aim"));
        Assert.Equal([body], root.ChildrenToList(t => t.name == "Body"));
        Assert.Equal(2, root.ChildrenToQueue().Count);
        Assert.Empty(((Transform?)null).ChildrenToList());
    }

    [Fact]
    public void ComponentUtils_FillEmptyReferencesAndAddMissing()
    {
        var go = new GameObject("Holder");
        var t = go.transform;
        Transform? found = null;
        t.CheckInit(ref found);
        Assert.Same(t, found);
        // The array form collects the matching components, here just the holder's own transform.
        Transform[]? all = null;
        t.CheckInit(ref all);
        Assert.Single(all!);
        var added = t.GetOrAdd(out Probe probe);
        Assert.Same(added, probe);
        // The second call finds the Probe added above instead of adding another.
        Assert.Same(probe, t.GetOrAdd(out Probe _));
    }

    private sealed class Probe : Component
    {
    }

    private static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// Sines and cosines of 90 degrees in float leave tiny remainders where 0 is expected, so exact
    /// equality would fail.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
