/*
 * Pins down how numbers, booleans, vectors and transforms are turned into text and back.
 * Unreadable input gives 0, false or an untouched transform instead of an exception, and the
 * number format does not follow the current culture. Most cases are plain input and output pairs.
 * The transform tests also create a headless host first, because they need live game objects, and
 * dispose of it when the test ends.
 */
using System.Globalization;
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils;

namespace Quarry.GameUtils.Tests.Common;

public sealed class ParseUtilsTests
{
    /// <summary>
    /// "1,5" gives 0, so the comma is read neither as a decimal mark (1.5) nor as a thousands
    /// separator (15).
    /// </summary>
    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData("  -2.25 ", -2.25f)]
    [InlineData("1e3", 1000f)]
    [InlineData("1,5", 0f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    public void ToFloat_InvariantOrZero(string? text, float expected) => Assert.Equal(expected, ParseUtils.ToFloat(text));

    [Fact]
    public void ToFloat_IgnoresTheDeviceCulture()
    {
        // The culture belongs to the thread, which the test runner may use again, so it is put
        // back in the finally block even when an assertion throws.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the roles of point and comma: a parser that followed the culture would
            // read "1.5" as 15, and the formatter would write "0,25".
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(1.5f, ParseUtils.ToFloat("1.5"));
            Assert.Equal("0.25", ParseUtils.ToStringInvariant(0.25f));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The -2.9 case tells truncation from flooring, which would give -3.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2)]
    [InlineData("-2.9", -2)]
    [InlineData("7", 7)]
    [InlineData("x", 0)]
    public void ToInt_TruncatesTowardZero(string text, int expected) => Assert.Equal(expected, ParseUtils.ToInt(text));

    /// <summary>
    /// Case and surrounding spaces don't matter, but the word must be "true"; "1" and "yes" count
    /// as false.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ToBool_OnlyBooleanTrueText(string? text, bool expected) => Assert.Equal(expected, ParseUtils.ToBool(text));

    /// <summary>
    /// The third decimal is rounded, not cut: 1.23456 becomes 1.235. Trailing zeros and a bare
    /// point are dropped, so 3 stays "3".
    /// </summary>
    [Theory]
    [InlineData(0.25f, "0.25")]
    [InlineData(1.23456f, "1.235")]
    [InlineData(3f, "3")]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(2.1f, "2.1")]
    public void ToStringInvariant_AtMostThreeDecimals(float value, string expected) => Assert.Equal(expected, value.ToStringInvariant());

    [Fact]
    public void FloatLists_JoinSplitAndBuildVectors()
    {
        Assert.Equal("1;0.5;-2", ParseUtils.FloatArrayToString(";", 1f, 0.5f, -2f));
        // The comma followed by a space and the doubled semicolon leave empty pieces between
        // separators. They are skipped, or extra entries would appear between 1, 2.5 and 3.
        Assert.Equal([1f, 2.5f, 3f], ParseUtils.StringToFloatList("1, 2.5;;3", ',', ';', ' '));
        // Components without a number are filled with 0, and numbers beyond the vector's size are
        // ignored, as the fifth one is for Vec4.
        Assert.Equal(new Vector2(1, 0), ParseUtils.Vec2FromArray([1f]));
        Assert.Equal(new Vector3(1, 2, 0), ParseUtils.Vec3FromArray([1f, 2f]));
        Assert.Equal(new Vector4(1, 2, 3, 4), ParseUtils.Vec4FromArray([1f, 2f, 3f, 4f, 5f]));
        Assert.Equal(new Vector3(2, 2, 2), ParseUtils.Vec3Fill(2f));
        Assert.Equal([1f, 2f, 3f], new Vector3(1, 2, 3).ToArray());
    }

    /// <summary>
    /// Seven numbers make two full triples and leave 7, which is padded to (7,0,0). An empty input
    /// yields no vector at all, not a zero one.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 2, 3, 4, 5, 6, 7 }, "(1,2,3)|(4,5,6)|(7,0,0)")]
    [InlineData(new float[] { 1, 2, 3, 4, 5 }, "(1,2,3)|(4,5,0)")]
    [InlineData(new float[] { }, "")]
    public void Vec3FromStream_TriplesThenOnePaddedVector(float[] numbers, string expected)
    {
        var text = string.Join("|", ParseUtils.Vec3FromStream(numbers).Select(v => $"({v.X},{v.Y},{v.Z})"));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void TransformString_RoundTripsPositionRotationAndScale()
    {
        using var host = new HeadlessHost();
        var source = new GameObject("A").transform;
        source.position = new Vector3(1.5f, -2f, 3.25f);
        source.rotation = Quat.Euler(10f, 45f, 0f);
        source.localScale = new Vector3(2f, 2f, 2f);
        var text = ParseUtils.GetTransformString(source);
        // The text opens with the position and closes with a scale number. The rotation in between
        // is checked through the round trip below, not by its spelling.
        Assert.StartsWith("<1.5,-2,3.25,", text);
        Assert.EndsWith(",2>", text);

        var target = new GameObject("B").transform;
        Assert.True(ParseUtils.FillFromString(target, text));
        Assert.True(Vector3.Distance(source.position, target.position) < 1e-3f);
        // Rotations are compared by the angle between them, because writing and parsing may shift
        // the numbers slightly.
        Assert.True(Quat.Angle(source.rotation, target.rotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), target.localScale);

        Assert.Equal("<null>", ParseUtils.GetTransformString(null));
    }

    [Theory]
    [InlineData("<1,2,3>")]
    [InlineData("")]
    [InlineData(null)]
    public void FillFromString_MalformedText_LeavesTheTransformAlone(string? text)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T").transform;
        // A position away from the origin makes a partial write or a reset visible in the last
        // checks.
        t.position = new Vector3(9, 9, 9);
        Assert.False(ParseUtils.FillFromString(t, text));
        Assert.Equal(new Vector3(9, 9, 9), t.position);
        Assert.False(ParseUtils.FillFromString(null, "<1,2,3,4,5,6,7>"));
    }
}
