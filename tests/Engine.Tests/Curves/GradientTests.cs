/*
 * Checks the colour and alpha a gradient gives at a time, with colour keys and alpha keys held as
 * two separate lists. Cases cover blending, fixed steps, empty key lists and loading from JSON
 * through FieldJson.
 */
namespace Quarry.Engine.Tests.Curves;

public class GradientTests
{
    /// <summary>
    /// Colour runs red to blue while alpha runs 1 to 0, so a quarter of the way gives red 0.75,
    /// blue 0.25 and alpha 0.75.
    /// </summary>
    private static Gradient RedToBlueFading() => new()
    {
        colorKeys = [new(Color.red, 0f), new(Color.blue, 1f)],
        alphaKeys = [new(1f, 0f), new(0f, 1f)],
    };

    [Theory]
    [InlineData(-2f, 1f, 0f, 1f)]   // clamped to the start
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0.75f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(5f, 0f, 1f, 0f)]    // clamped to the end
    public void Evaluate_Blend_InterpolatesColourAndAlpha(float time, float r, float b, float a)
    {
        var c = RedToBlueFading().Evaluate(time);

        Assert.Equal(r, c.r, 5);
        Assert.Equal(b, c.b, 5);
        Assert.Equal(a, c.a, 5);
    }

    [Fact]
    public void Evaluate_Fixed_TakesTheNextKey()
    {
        var g = new Gradient
        {
            mode = GradientMode.Fixed,
            colorKeys = [new(Color.red, 0.3f), new(Color.green, 0.6f), new(Color.blue, 1f)],
        };

        // Fixed mode takes the first key at or after the time without blending: 0.1 gives the key
        // at 0.3, and 0.61 has just passed green at 0.6.
        Assert.Equal(Color.red, g.Evaluate(0.1f));
        Assert.Equal(Color.green, g.Evaluate(0.5f));
        Assert.Equal(Color.blue, g.Evaluate(0.61f));
    }

    [Fact]
    public void Evaluate_NoKeys_IsOpaqueWhite()
    {
        var g = new Gradient();
        g.SetKeys([], []);

        Assert.Equal(Color.white, g.Evaluate(0.5f));
    }

    [Fact]
    public void Fields_LoadFromJson()
    {
        var g = FieldJson.Parse<Gradient>("""
            { "colorKeys": [ { "color": { "r": 1, "g": 1, "b": 0, "a": 1 }, "time": 0 },
                             { "color": { "r": 0, "g": 0, "b": 0, "a": 1 }, "time": 1 } ],
              "alphaKeys": [ { "alpha": 0.5, "time": 0 } ],
              "mode": "Blend" }
            """);

        var c = g.Evaluate(0.5f);
        Assert.Equal(0.5f, c.r, 5);
        // A lone alpha key holds its 0.5 over the whole range, while red is halfway from 1 to 0.
        Assert.Equal(0.5f, c.a, 5);
    }
}
