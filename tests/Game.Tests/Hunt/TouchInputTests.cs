/*
 * Drives touch zones with scripted fingers or a mouse on a headless host and compares the exact
 * sequence of events they raise. Zone builds a zone and subscribes recorders that write each event
 * as text into the shared _events list. Touch and Lift change the input and then step the host, so
 * the zone sees one change per frame. Tests that need two fingers to change in the same frame set
 * the input themselves and step once.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Game.Tests.Hunt;

public sealed class TouchInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();

    public TouchInputTests() => _host.Input.touchSupported = true;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a rect no canvas is built and checkRect is left alone, and the tests then press
    /// anywhere on the screen.
    /// </summary>
    private T Zone<T>(Rect? rect = null) where T : TouchInputZone, new()
    {
        var go = new GameObject("Zone");
        var zone = go.AddComponent<T>();
        if (rect is not null)
        {
            // A screen canvas at the 1920 x 1080 reference size: one canvas unit per pixel.
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            go.transform.SetParent(canvas.transform, false);
            var r = go.AddComponent<RectTransform>();
            // Anchors and pivot at zero make anchoredPosition the lower-left corner, so Rect(100,
            // 100, 200, 200) spans 100 to 300 on both axes.
            r.anchorMin = Vector2.Zero;
            r.anchorMax = Vector2.Zero;
            r.pivot = Vector2.Zero;
            r.sizeDelta = rect.Value.size;
            r.anchoredPosition = rect.Value.position;
            zone.checkRect = r;
        }
        zone.onDown += p => _events.Add($"down {p.X},{p.Y}");
        zone.onUp += p => _events.Add($"up {p.X},{p.Y}");
        zone.onDrag += (a, b) => _events.Add($"drag {a.X},{a.Y}>{b.X},{b.Y}");
        zone.onClick += _ => _events.Add("click");
        zone.onDblClick += _ => _events.Add("dbl");
        zone.onZoom += z => _events.Add($"zoom {z:0.00}");
        return zone;
    }

    private void Touch(int finger, float x, float y)
    {
        _host.Input.SetTouch(finger, new Vector2(x, y));
        _host.Step();
    }

    private void Lift(int finger)
    {
        _host.Input.ReleaseTouch(finger);
        _host.Step();
    }

    [Fact]
    public void Finger_PressedOutsideThenDraggedIn_DownOnEntering_UpOnLeaving()
    {
        Zone<TouchInputZone>(new Rect(100, 100, 200, 200));
        Touch(0, 50, 150);
        Touch(0, 90, 150);
        Assert.Empty(_events);
        Touch(0, 120, 150);
        Touch(0, 150, 150);
        // 350 is past the right edge at 300, so the zone reports an up although the finger is
        // still held.
        Touch(0, 350, 150);
        Assert.Equal(["down 120,150", "drag 120,150>150,150", "up 350,150"], _events);
    }

    [Fact]
    public void Drag_JumpOfIgnoreSize_Dropped_TrackingGoesOn()
    {
        var zone = Zone<TouchInputZone>();
        Touch(3, 100, 100);
        // The 100 pixel jump raises no drag but still moves the tracked position, so the next drag
        // starts at 200 and not at 100.
        Touch(3, 200, 100);
        Touch(3, 250, 100);
        Assert.Equal(["down 100,100", "drag 200,100>250,100"], _events);
        Assert.False(zone.TouchLost);
    }

    /// <summary>
    /// When exclusive, the second tap gives only the double click; otherwise it gives a click and
    /// then the double click.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "click", "dbl" })]
    [InlineData(false, new[] { "click", "click", "dbl" })]
    public void Taps_TwoQuick_ClickThenDoubleClick(bool exclusive, string[] expected)
    {
        var zone = Zone<TouchInputZone>();
        zone.exclusiveDblClick = exclusive;
        for (var i = 0; i < 2; i++)
        {
            Touch(0, 500, 500);
            Lift(0);
        }
        Assert.Equal(expected, _events.Where(e => e is "click" or "dbl"));
    }

    [Fact]
    public void Taps_SlowerThanClickTime_NoClickAndSpacedTapsNoDouble()
    {
        Zone<TouchInputZone>();
        Touch(0, 500, 500);
        // Holding for 0.6 s exceeds the click time, so the release below is no click.
        _host.StepSeconds(0.6f);
        Lift(0);
        Assert.DoesNotContain("click", _events);
        Touch(0, 500, 500);
        Lift(0);
        // The same 0.6 s as a gap between two good taps leaves them as two clicks with no double.
        _host.StepSeconds(0.6f);
        Touch(0, 500, 500);
        Lift(0);
        Assert.Equal(["click", "click"], _events.Where(e => e is "click" or "dbl"));
    }

    [Fact]
    public void Release_AfterDragBeyondClickRadius_UpWithoutClick()
    {
        Zone<TouchInputZone>();
        Touch(0, 500, 500);
        // 15 pixels is enough to raise a drag and to leave the click radius, so lifting gives only
        // the up.
        Touch(0, 515, 500);
        Lift(0);
        Assert.Equal(["down 500,500", "drag 500,500>515,500", "up 515,500"], _events);
    }

    [Fact]
    public void Mouse_IsPointerTen_WhileButtonHeld()
    {
        _host.Input.touchSupported = false;
        Zone<TouchInputZone>();
        _host.MouseDown(new Vector2(10, 10));
        _host.Step();
        _host.MouseMove(new Vector2(20, 10));
        _host.Step();
        _host.MouseUp(new Vector2(20, 10));
        _host.Step();
        Assert.Equal(["down 10,10", "drag 10,10>20,10", "up 20,10"], _events);
    }

    [Fact]
    public void Pinch_FingersSpread_ZoomAboveOne_StillFingerGivesNoHelperStepButCounts()
    {
        new GameObject("Cam").AddComponent<Camera>();
        var helper = Zone<TouchInputHelper>();
        var steps = new List<Vector2>();
        var zooms = new List<float>();
        helper.dragStep += steps.Add;
        helper.zoomDelta += zooms.Add;
        _host.Input.SetTouch(0, new Vector2(500, 500));
        _host.Input.SetTouch(1, new Vector2(600, 500));
        _host.Step();
        // Only finger 1 moves. The gap grows from 100 to 200 pixels, so the zoom is 200 / 100 = 2,
        // while the still finger 0 raises a drag of zero length that the helper does not turn into
        // a step.
        _host.Input.SetTouch(1, new Vector2(700, 500));
        _host.Step();

        Assert.Equal(["down 500,500", "drag 500,500>500,500", "zoom 2.00"], _events);
        Assert.Empty(steps);
        Assert.Equal([2f], zooms);
    }

    [Fact]
    public void Helper_NoCamera_StepsAreZero()
    {
        var helper = Zone<TouchInputHelper>();
        var steps = new List<Vector2>();
        helper.dragStep += steps.Add;
        Touch(0, 100, 100);
        Touch(0, 150, 130);
        // With no Camera the step is still raised, but as zero; the exact delta keeps the pixels
        // moved, (150 - 100, 130 - 100).
        Assert.Equal([Vector2.Zero], steps);
        Assert.Equal(new Vector2(50, 30), helper.CurrentDragDeltaExact);
    }

    /// <summary>
    /// At sensitivity 1 a full-width drag sums to 1 and a full-height drag to 0.5. Sensitivity
    /// scales both axes, while the curve gain scales only x: a gain of 3 gives 3 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.5f)]
    [InlineData(2f, 1f, 2f, 1f)]
    [InlineData(1f, 3f, 3f, 0.5f)]
    public void Helper_FullWidthAndHeightDrags_ScaleToInputScale(float sensitivity, float curveGain, float sumX, float sumY)
    {
        new GameObject("Cam").AddComponent<Camera>();
        var helper = Zone<TouchInputHelper>();
        helper.sensitivity = sensitivity;
        helper.dragScaleCurve = AnimationCurve.Constant(0f, 1f, curveGain);
        var sum = Vector2.Zero;
        helper.dragStep += s => sum += s;
        Touch(0, 0, 0);
        for (var i = 1; i <= 40; i++) Touch(0, 48 * i, 27 * i); // 1920 x 1080 in 40 steps under the jump limit
        Assert.Equal(sumX, sum.X, 3);
        Assert.Equal(sumY, sum.Y, 3);
    }

    [Fact]
    public void Reset_FingerStillHeld_SeenAsNewPress()
    {
        var zone = Zone<TouchInputZone>();
        Touch(0, 100, 100);
        // Reset drops the finger without raising an up, so the next frame with it held reads as a
        // second down and not as a drag.
        zone.Reset();
        Assert.True(zone.TouchLost);
        Touch(0, 110, 100);
        Assert.Equal(["down 100,100", "down 110,100"], _events);
    }
}
