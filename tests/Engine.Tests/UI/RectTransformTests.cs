/*
 * Checks RectTransform geometry: how anchors, pivot, offsets and canvas scale give a screen
 * rectangle, and how transform position and anchored position stay two views of one value. Screen
 * y grows upwards, and screen pixels are canvas units times the scale factor. Some tests step the
 * host or force a canvas update before reading; others read straight after a write, to prove that
 * no layout pass is needed. The last test repeats hits, conversions and drawing for a canvas
 * confined to a camera's part of the screen.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Engine.Tests.UI.UITestKit;

namespace Quarry.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares to two decimals, since scaled edges come out of a square root and are rarely exact.
    /// Checking the four values separately also shows which one is off.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    /// <summary>
    /// The reference size, then a narrower shape and an upright one, so that the width and height
    /// ratios differ and a scale taken from one of them alone would fail.
    /// </summary>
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
        // On a stretched rectangle the offsets are measured from the anchored edges, so the upper
        // right one must be negative to move inwards.
        band.offsetMin = new Vector2(10, 10);
        band.offsetMax = new Vector2(-10, -10);
        // Centre anchor with a bottom-left pivot: its corner sits on the screen's centre; a child fills its right half.
        var centre = Rect("Centre", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(300, 60), Vector2.Zero);
        // Anchors from half to full width of a 300-unit parent give 150 units, starting 150 to the
        // right of the parent's left edge.
        var half = Rect("Half", centre.transform, new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        // The size changes after the tree is built, so the rectangles have to follow the screen
        // and cannot be fixed at creation.
        _host.World.Screen.Resize(width, height);
        _host.Step();

        // Geometric mean of the width and height ratios, so both count equally. For 1280 x 1024
        // that is the root of 0.667 * 0.948, about 0.795.
        var s = MathF.Sqrt(width / 1920f * (height / 1080f));
        Assert.Equal(s, canvas.scaleFactor, 4);
        // The left edge is 10 units of inset plus 200 of width from the right, the bottom edge 20
        // plus 100 from the top. At scale 1 this is (1710, 960, 200, 100).
        AssertRect(new Rect(width - 210 * s, height - 120 * s, 200 * s, 100 * s), RectTransformUtility.GetScreenRect(corner));
        AssertRect(new Rect(10 * s, 10 * s, width - 20 * s, height / 2f - 20 * s), RectTransformUtility.GetScreenRect(band));
        AssertRect(new Rect(width / 2f, height / 2f, 300 * s, 60 * s), RectTransformUtility.GetScreenRect(centre));
        AssertRect(new Rect(width / 2f + 150 * s, height / 2f, 150 * s, 60 * s), RectTransformUtility.GetScreenRect(half));
        Assert.Equal(new Vector2(-10, -20), corner.anchoredPosition);

        // The draw list carries the same rectangles.
        var cmd = Assert.Single(Images(_host.World.Service<UICanvasSystem>().drawList));
        // The corner holds the one Image in the tree, which is why a single command is expected.
        Assert.Same(corner.GetComponent<Image>(), cmd.graphic);
        AssertRect(new Rect(width - 210 * s, height - 120 * s, 200 * s, 100 * s), cmd.rect);
        // One unit inside the corner's top right. The next point is 5 units from the screen edge,
        // within the 10-unit margin, and must miss.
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
        // 1920 - 10 and 1080 - 20, because the pivot is the rectangle's own top-right corner.
        Assert.Equal(new Vector3(1910, 1060, 0), before);

        // Wider window, height decides: the canvas gets wider in units, the corner follows the right edge.
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        _host.World.Screen.Resize(2160, 1080);
        // Lays the canvases out without running a frame. Scale stays 1080 / 1080 = 1, so the extra
        // 240 pixels of width become 240 units and x moves from 1910 to 2150.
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
        // A layout pass must not pull the box back to its old anchored place, so the position is
        // read again after a frame.
        _host.Step();
        Assert.Equal(new Vector3(100, 200, 0), box.transform.position);

        var corners = new Vector3[4];
        box.GetWorldCorners(corners);
        // Index 0 is the bottom-left corner and index 2 the top-right, here 50 units either side
        // of the new position.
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

        // The box's pivot is at pixel (50, 50), being 100 units at scale 0.5. The point is (50,
        // 25) pixels from it, and dividing by the scale gives (100, 50) units.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(100, 75), null, out var local));

        Assert.Equal(new Vector2(100, 50), local);
    }

    [Fact]
    public void SetSizeWithCurrentAnchors_StretchedRect_SetsSizeDeltaForWantedSize()
    {
        var canvas = CreateCanvas();
        var bar = Rect("Bar", canvas.transform, new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0.5f), new Vector2(0, 50), Vector2.Zero);

        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);

        // The anchors span half of 1920, so 960 units come from stretching and the size delta has
        // to make up the difference: 500 - 960 = -460.
        Assert.Equal(500 - 960, bar.sizeDelta.X, 3);
        Assert.Equal(500, bar.rect.width, 3);
    }

    [Fact]
    public void Position_OneSourceOfTruth_TransformAndAnchoredPositionAgreeAtEveryRead()
    {
        var canvas = CreateCanvas();
        _host.Step();
        var panel = Rect("Panel", canvas.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 400), Vector2.Zero);
        // The item is anchored to the panel's top-right corner, (200, 200) from the panel's
        // centre. Its anchored position is therefore its local position minus 200 on both axes as
        // long as the panel is 400 wide and high.
        var item = Rect("Item", panel.transform, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(10, 10), new Vector2(-20, -20));

        // A write of the transform is the anchored position at once.
        item.transform.localPosition = new Vector3(150, 100, 3);
        Assert.Equal(new Vector2(-50, -100), item.anchoredPosition);
        Assert.Equal(3f, item.anchoredPosition3D.Z);

        // A write of the world position too, read back within the same frame.
        item.transform.position = new Vector3(960, 540, 0);
        // World (960, 540) is the panel's centre, so the local position is zero and the distance
        // from the anchor is -200 each way.
        Assert.Equal(new Vector2(-200, -200), item.anchoredPosition);

        // A bigger parent keeps the anchored position and moves the transform with the anchors, read before any layout pass.
        panel.sizeDelta = new Vector2(600, 600);
        Assert.Equal(new Vector2(-200, -200), item.anchoredPosition);
        // The anchor is now at 300, and 300 - 200 = 100. The depth is zero since the world write
        // above replaced the 3.
        Assert.Equal(new Vector3(100, 100, 0), item.transform.localPosition);
        Assert.Equal(new Vector3(1060, 640, 0), item.transform.position);

        // Moving under another parent keeping the world position finds the anchored position that keeps it.
        var other = Rect("Other", canvas.transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(10, 10));
        item.transform.SetParent(other.transform, true);
        Assert.Equal(new Vector3(1060, 640, 0), item.transform.position);
        // The new parent starts at (10, 10) and is 100 units wide and high, which puts the item's
        // anchor at (110, 110).
        Assert.Equal(new Vector2(1060 - 110, 640 - 110), item.anchoredPosition);

        // Keeping the local values keeps the anchored position.
        item.transform.SetParent(panel.transform, false);
        Assert.Equal(new Vector2(1060 - 110, 640 - 110), item.anchoredPosition);
    }

    [Fact]
    public void RectTransform_IsAddedWithUIComponents_AndNeverByARead()
    {
        var plain = new GameObject("Plain");
        plain.AddComponent<PlainProbe>();
        // Read only for its possible side effect: asking for the transform must not attach a
        // RectTransform to an object without UI.
        _ = plain.transform.position;
        Assert.Null(plain.GetComponent<RectTransform>());

        var image = new GameObject("Image").AddComponent<Image>();
        var rt = image.GetComponent<RectTransform>();
        Assert.NotNull(rt);
        Assert.Same(rt, image.rectTransform);
        // The image already brought one, and a second is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => image.gameObject.AddComponent<RectTransform>());
    }

    /// <summary>
    /// An empty behaviour with no UI part, the counter-example to Image in the test above.
    /// </summary>
    private sealed class PlainProbe : Behaviour
    {
    }

    [Fact]
    public void CameraCanvas_ConversionsHitsAndDrawing_UseTheCamerasRectangle()
    {
        _host.World.Screen.Resize(1920, 1080);
        var cam = new GameObject("Cam").AddComponent<Quarry.Engine.Camera>();
        cam.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f); // the top-right quarter: 960 x 540 from (960, 540)
        // Matching height alone gives 540 / 1080 = 0.5 from the camera's quarter, not from the
        // whole screen. The canvas is then 960 / 0.5 = 1920 units wide.
        var canvas = CreateCanvas(match: 1f);
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        var box = Box("Box", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        _host.Step();

        Assert.Equal(0.5f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(1920, 1080), canvas.canvasSize);
        Assert.Equal(new Vector2(960, 540), canvas.CanvasToScreenPoint(Vector2.Zero));
        // From the quarter's lower left corner the point is (480, 270) pixels away, and twice that
        // in units.
        Assert.Equal(new Vector2(960, 540), canvas.ScreenToCanvasPoint(new Vector2(1440, 810)));
        AssertRect(new Rect(1440 - 50, 810 - 50, 100, 100), RectTransformUtility.GetScreenRect(box.rectTransform));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box.rectTransform, new Vector2(1440, 810), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box.rectTransform, new Vector2(960, 540), cam));
        // No camera is passed here and the canvas's own is still applied: 25 pixels from the box's
        // centre become 50 units. A camera belonging to something else is refused below.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box.rectTransform, new Vector2(1465, 835), null, out var local));
        Assert.Equal(new Vector2(50, 50), local);
        Assert.Throws<ArgumentException>(() => RectTransformUtility.RectangleContainsScreenPoint(box.rectTransform, Vector2.Zero, new GameObject("Other").AddComponent<Quarry.Engine.Camera>()));

        var ui = _host.World.Service<UICanvasSystem>();
        Assert.True(ui.Raycast(new Vector2(1440, 810), out var hit));
        Assert.Same(box, hit.graphic);
        var image = Images(ui.drawList).Single();
        AssertRect(new Rect(1390, 760, 100, 100), image.rect);

        // A full-screen panel of the same canvas is clipped to the camera's quarter: nothing hits outside it.
        var full = Rect("Full", canvas.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(400, 400), Vector2.Zero);
        full.gameObject.AddComponent<Image>();
        _host.Step();
        Assert.False(ui.Raycast(new Vector2(900, 500), out _));
        Assert.Equal(UIDrawKind.ClipPush, ui.drawList.Commands[0].kind);
        AssertRect(new Rect(960, 540, 960, 540), ui.drawList.Commands[0].rect);
    }
}
