using System.Numerics;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Engine.Tests.UI.UITestKit;

namespace Quarry.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(800, 1200)]
    public void Layout_AnchorsAndPivots_PlaceRectanglesOnScreen(int width, int height)
    {
        var canvas = CreateCanvas();
        // Top-right corner, pivot at its top-right, 10 and 20 units in from the edges.
        var corner = Rect("Corner", canvas.transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-10, -20));
        // Lower half of the screen, inset by 10 units on every side.
        corner.gameObject.AddComponent<Image>();
        var band = Rect("Band", canvas.transform, Vector2.Zero, new Vector2(1f, 0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        band.offsetMin = new Vector2(10, 10);
        band.offsetMax = new Vector2(-10, -10);
        // Centre anchor with a bottom-left pivot: its corner sits on the screen's centre; a child fills its right half.
        var centre = Rect("Centre", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60), Vector2.Zero);
        var half = Rect("Half", centre.transform, new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        _host.World.Screen.Resize(width, height);
        _host.Step();

        var s = MathF.Sqrt(width / 1920f * (height / 1080f));
        Assert.Equal(s, canvas.scaleFactor, 4);
        AssertRect(new Rect(width - 210 * s, height - 120 * s, 200 * s, 100 * s), RectTransformUtility.GetScreenRect(corner));
        AssertRect(new Rect(10 * s, 10 * s, width - 20 * s, height / 2f - 20 * s), RectTransformUtility.GetScreenRect(band));
        AssertRect(new Rect(width / 2f, height / 2f, 300 * s, 60 * s), RectTransformUtility.GetScreenRect(centre));
        AssertRect(new Rect(width / 2f + 150 * s, height / 2f, 150 * s, 60 * s), RectTransformUtility.GetScreenRect(half));
        Assert.Equal(new Vector2(-10, -20), corner.anchoredPosition);

        // The draw list carries the same rectangles.
        var cmd = Assert.Single(Images(_host.World.Service<UICanvasSystem>().drawList));
        Assert.Same(corner.GetComponent<Image>(), cmd.graphic);
        AssertRect(new Rect(width - 210 * s, height - 120 * s, 200 * s, 100 * s), cmd.rect);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(width - 11 * s, height - 21 * s), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(width - 5 * s, height - 21 * s), null));
    }

    [Fact]
    public void Layout_WindowResized_KeepsAnchoredPositionAndMovesTransform()
    {
        var canvas = CreateCanvas();
        var corner = Rect("Corner", canvas.transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(200, 100), new Vector2(-10, -20));
        _host.Step();
        var before = corner.transform.position;
        Assert.Equal(new Vector3(1910, 1060, 0), before);

        // Wider window, height decides: the canvas gets wider in units, the corner follows the right edge.
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        _host.World.Screen.Resize(2160, 1080);
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector2(2160, 1080), canvas.rectTransform.rect.size);
        Assert.Equal(new Vector3(2150, 1060, 0), corner.transform.position);
        Assert.Equal(new Vector2(-10, -20), corner.anchoredPosition);
    }

    [Fact]
    public void AnchoredPosition_TransformMovedDirectly_FollowsTheTransform()
    {
        var canvas = CreateCanvas();
        var box = Rect("Box", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100), Vector2.Zero);
        _host.Step();
        Assert.Equal(new Vector3(960, 540, 0), box.transform.position);

        box.transform.position = new Vector3(100, 200, 0);

        Assert.Equal(new Vector2(100 - 960, 200 - 540), box.anchoredPosition);
        _host.Step();
        Assert.Equal(new Vector3(100, 200, 0), box.transform.position);

        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        Assert.Equal(new Vector3(50, 150, 0), corners[0]);
        Assert.Equal(new Vector3(150, 250, 0), corners[2]);
    }

    [Fact]
    public void ScreenPointToLocalPoint_ScaledCanvas_ReturnsUnitsFromPivot()
    {
        var canvas = CreateCanvas();
        var box = Rect("Box", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 200), new Vector2(100, 100));
        _host.World.Screen.Resize(960, 540); // scale 0.5
        _host.Step();

        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(100, 75), null, out var local));

        Assert.Equal(new Vector2(100, 50), local);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_StretchedRect_SetsSizeDeltaForWantedSize()
    {
        var canvas = CreateCanvas();
        var bar = Rect("Bar", canvas.transform, new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0.5f), new Vector2(0, 50), Vector2.Zero);

        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);

        Assert.Equal(500 - 960, bar.sizeDelta.X, 3);
        Assert.Equal(500, bar.rect.width, 3);
    }
}
