/*
 * Feeds touch, pointer and mouse input to three widgets and checks the vectors they report. The
 * constructor makes the shared canvas and turns touch support on; Rect builds the rectangles the
 * two sticks need. TouchInputStick and UIDragRotationPanel follow the host's input, so each change
 * is followed by a step. MobileStickUI is driven by calling its pointer handlers directly and
 * answers at once.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.EventSystems;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Game.Tests.Hunt;

public sealed class InputWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;

    public InputWidgetTests()
    {
        _canvas = new GameObject("Canvas").AddComponent<Canvas>();
        _host.Input.touchSupported = true;
    }

    public void Dispose() => _host.Dispose();

    private RectTransform Rect(string name, Vector2 centre, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(_canvas.transform, false);
        var r = go.AddComponent<RectTransform>();
        // With both anchors at zero nothing stretches with the canvas: sizeDelta is the real size,
        // and centre is measured from the parent's lower left corner.
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.Zero;
        r.sizeDelta = size;
        r.anchoredPosition = centre;
        return r;
    }

    [Fact]
    public void Stick_KnobDraggedBeyondCircle_StaysOnCircleAndReportsUnitVector_UpReportsZero()
    {
        var circle = Rect("Circle", new Vector2(100, 100), new Vector2(200, 200));
        var knob = Rect("Knob", new Vector2(100, 100), new Vector2(40, 40));
        var go = new GameObject("Stick");
        // The object stays inactive until its fields and listener are set, so the stick does not
        // start up without them.
        go.SetActive(false);
        var stick = go.AddComponent<TouchInputStick>();
        stick.parentCanvas = _canvas;
        stick.limitCircle = circle;
        stick.knob = knob;
        var reports = new List<Vector2>();
        stick.positionChanged += reports.Add;
        go.SetActive(true);

        _host.Input.SetTouch(0, new Vector2(500, 500));
        _host.Step();
        Assert.True(circle.gameObject.activeSelf);
        // The circle jumps from its layout place to wherever the finger lands.
        Assert.Equal(new Vector3(500, 500, 0), circle.transform.position);
        // The circle is 200 wide, so its radius is 100. A finger at 550 gives 50 / 100 = 0.5 and
        // one at 600 gives 1; at 650 and 700 the knob stays at 600 and the vector at (1, 0).
        foreach (var x in new[] { 550f, 600f, 650f, 700f })
        {
            _host.Input.SetTouch(0, new Vector2(x, 500));
            _host.Step();
        }
        // The first report already holds 0.5, so putting the finger down reported nothing.
        Assert.Equal(0.5f, reports[0].X, 4);
        Assert.Equal(new Vector2(1, 0), reports[^1]);
        Assert.Equal(600f, knob.transform.position.X, 3);

        _host.Input.ReleaseTouch(0);
        _host.Step();
        Assert.Equal(Vector2.Zero, reports[^1]);
        Assert.False(circle.gameObject.activeSelf);
        Assert.False(knob.gameObject.activeSelf);
    }

    [Fact]
    public void MobileStick_PressBeyondRange_Normalised_ReleaseRecentres()
    {
        var bg = Rect("Background", new Vector2(300, 300), new Vector2(200, 200));
        var knob = Rect("Knob", new Vector2(300, 300), new Vector2(50, 50));
        var stick = new GameObject("Stick").AddComponent<MobileStickUI>();
        stick.Background = bg;
        stick.Knob = knob;
        var reports = new List<Vector2>();
        stick.HandleStickEvents(reports.Add);

        stick.OnPointerDown(new PointerEventData(0) { position = new Vector2(450, 300) });
        Assert.Equal(new Vector2(1, 0), stick.PointPosition);
        // The knob's travel is (200 - 50) / 2 = 75, which keeps it inside the background. A press
        // 150 to the right is therefore held at 300 + 75 = 375.
        Assert.Equal(new Vector3(375, 300, 0), knob.transform.position);
        stick.OnDrag(new PointerEventData(0) { position = new Vector2(450, 300) });
        // Pressing and then dragging at the same point gives one report, not two.
        Assert.Single(reports);

        // 37.5 of the 75 units of travel gives 0.5.
        stick.OnDrag(new PointerEventData(0) { position = new Vector2(300, 337.5f) });
        Assert.Equal(new Vector2(0, 0.5f), stick.PointPosition);
        stick.OnPointerUp(new PointerEventData(0));
        Assert.Equal(Vector2.Zero, reports[^1]);
        Assert.Equal(new Vector3(300, 300, 0), knob.transform.position);
    }

    [Fact]
    public void DragPanel_FollowsMouse_StepGrowsAtMostThirtyPercentPerFrame()
    {
        _host.Input.touchSupported = false;
        var panel = new GameObject("Panel").AddComponent<UIDragRotationPanel>();
        var steps = new List<Vector2>();
        panel.HandleDragEvents(steps.Add, null, null, null);
        // The mouse is placed and stepped before the press, so the first drag step is measured
        // from 100 and not from an older position.
        _host.MouseMove(new Vector2(100, 100));
        _host.Step();
        panel.OnPointerDown(new PointerEventData(0) { position = new Vector2(100, 100) });

        _host.MouseMove(new Vector2(110, 100));
        _host.Step();
        _host.MouseMove(new Vector2(210, 100));
        _host.Step();
        panel.OnPointerUp(new PointerEventData(0));
        _host.MouseMove(new Vector2(400, 100));
        _host.Step();

        Assert.Equal(10f / 1920f, steps[0].X, 6);
        Assert.Equal(13f / 1920f, steps[1].X, 6); // 100 px asked, 1.3 x the previous 10 px given
        // The move to 400 comes after the pointer went up and must add no third step.
        Assert.Equal(2, steps.Count);
    }
}
