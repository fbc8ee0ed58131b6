/*
 * Pins down how an animation curve turns a time into a value. Tests build a curve from a factory,
 * from loose keyframes or from JSON through FieldJson, then compare Evaluate with values worked
 * out by hand. They cover interpolation inside a segment, wrap modes outside the key range, and
 * the edge cases of zero keys, one key, unsorted keys and duplicate times. No state is shared, so
 * each case builds its own curve.
 */
namespace Quarry.Engine.Tests.Curves;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]     // before the first key: first value
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]      // after the last key: last value
    public void Evaluate_LinearCurve_FollowsLineAndClampsEnds(float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Theory]
    [InlineData(0.25f, 0.15625f)] // smoothstep 3t²-2t³
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Evaluate_EaseInOut_IsSmoothStep(float time, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Evaluate_Tangents_ShapeTheSegment()
    {
        // A hump: rising out of the first key, falling into the last, back to 0 at both ends.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 0f, -4f, 0f));

        Assert.Equal(1f, curve.Evaluate(0.5f), 5); // h10*4 + h11*(-4) at s=0.5: 0.125*4 + 0.125*4
        // At s=0.1 the tangents give 0.081*4 + 0.009*4 = 0.36. Both key values are 0, so the whole
        // height comes from the tangents.
        Assert.True(curve.Evaluate(0.1f) > 0.2f);
        Assert.Equal(0f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void Evaluate_InfiniteTangent_Steps()
    {
        // An infinite out tangent holds the left key's value through the segment, so 0.99 still
        // reads 2 and the jump to 5 comes exactly at the second key.
        var curve = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));

        Assert.Equal(2f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    public void Evaluate_PostWrapMode_WrapsPastTheEnd(WrapMode mode, float time, float expected)
    {
        // The keys span 0 to 1, so 1.25 loops to 0.25 and ping-pongs back to 2 - 1.25 = 0.75,
        // while 2.5 loops to 0.5.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.postWrapMode = mode;

        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Evaluate_PreWrapLoop_WrapsBeforeTheStart()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.preWrapMode = WrapMode.Loop;

        // Looping backwards enters from the end: -0.25 + 1 = 0.75, not the mirrored 0.25.
        Assert.Equal(0.75f, curve.Evaluate(-0.25f), 4);
    }

    [Fact]
    public void Evaluate_EmptyAndSingleKey_GiveZeroAndTheConstant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2f, 7f)).Evaluate(-5f));
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f));
    }

    [Fact]
    public void Evaluate_UnsortedKeys_AreSortedFirst()
    {
        var curve = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));

        Assert.Equal(0f, curve.Evaluate(0f));
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Fact]
    public void AddKey_InsertsInOrderAndRejectsDuplicateTime()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 2f, 2f);

        // AddKey returns the index the key landed on, here between times 0 and 2. A time already
        // taken gives -1 and leaves the old key, so the value stays 5 and the length 3.
        Assert.Equal(1, curve.AddKey(1f, 5f));
        Assert.Equal(-1, curve.AddKey(1f, 6f));
        Assert.Equal(3, curve.length);
        Assert.Equal(5f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void Fields_LoadFromJson()
    {
        var curve = FieldJson.Parse<AnimationCurve>("""
            { "keys": [ { "time": 0, "value": 1 }, { "time": 0.5, "value": 1.3 }, { "time": 1, "value": 1 } ],
              "postWrapMode": "Loop" }
            """);

        Assert.Equal(3, curve.length);
        Assert.Equal(1.3f, curve.Evaluate(0.5f), 5);
        // Shows that the enum was read by name: looping takes 1.5 back to 0.5, the peak, where
        // clamping would give 1.
        Assert.Equal(1.3f, curve.Evaluate(1.5f), 5);
    }
}
