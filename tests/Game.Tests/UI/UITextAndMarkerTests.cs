/*
 * Covers the UI parts that change over time or follow the world: counters, tooltips, flying icons,
 * progress trails, markers, revealed text and slides, together with number formatting and icon
 * paths. The tests put a component on a small object, start it, step the host and read back the
 * label, image or transform. Marker tests share the Marker helper, which builds the camera, the
 * canvas and a live marker. Expected values depend on the host's fixed time step, so changing that
 * step shifts the timings checked.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Game.Tests.UI.UITree;

namespace Quarry.Game.Tests.UI;

public sealed class UITextAndMarkerTests : IDisposable
{
    /// <summary>
    /// At 0.01 s a frame, StepSeconds(0.45f) is about 45 frames, fine enough to check a moment just
    /// before or after a deadline.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.01f });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void StartCount_ShowsElevenValues_FirstEmptyForZero()
    {
        var label = Node("Coins").AddComponent<Text>();
        var counter = label.gameObject.AddComponent<UITextCounter>();
        var shown = new List<string>();
        var task = counter.StartCount(0f, 100f);
        // Samples the label each frame and keeps only changes. The frame limit ends the loop if
        // the count never completes.
        while (!task.IsCompleted && _host.FrameCount < 200)
        {
            if (shown.Count == 0 || shown[^1] != label.text) shown.Add(label.text);
            _host.Step();
        }
        // The last value can appear in the same step that completes the task, after which the loop
        // no longer samples.
        if (shown[^1] != label.text) shown.Add(label.text);
        Assert.Equal(["", "10", "20", "30", "40", "50", "60", "70", "80", "90", "100"], shown);
    }

    [Fact]
    public void StartCount_ANewCountReplacesTheRunningOne_BothTasksComplete()
    {
        var label = Node("Coins").AddComponent<Text>();
        var counter = label.gameObject.AddComponent<UITextCounter>();
        var first = counter.StartCount(0f, 100f);
        _host.Step(10);
        var second = counter.StartCount(100f, 200f);
        // The replaced count completes at once, so code awaiting it is not left waiting for a
        // value that will not come.
        Assert.True(first.IsCompleted);
        _host.Run(second, 200);
        Assert.Equal("200", label.text);
        label.gameObject.SetActive(false);
        // On an inactive object the count completes immediately and leaves the text alone.
        Assert.True(counter.StartCount(0f, 5f).IsCompleted);
        Assert.Equal("200", label.text);
    }

    /// <summary>
    /// Numbers below a thousand, negatives included, print as they are; larger ones get three
    /// digits and a suffix. The suffix and decimals are chosen before rounding, so 9,999 becomes
    /// 9.999 and prints as 10.00K, and 999,999,999 stays in millions as 1000M.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(-5L, "-5")]
    [InlineData(1_000L, "1.00K")]
    [InlineData(9_999L, "10.00K")]
    [InlineData(12_345L, "12.3K")]
    [InlineData(123_456L, "123K")]
    [InlineData(1_000_000L, "1.00M")]
    [InlineData(12_345_678L, "12.3M")]
    [InlineData(999_999_999L, "1000M")]
    [InlineData(1_234_567_890L, "1.23B")]
    public void BeautifyNumber_ByRange(long number, string expected) => Assert.Equal(expected, UIStyles.BeautifyNumber(number));

    /// <summary>
    /// The part of the id before the underscore becomes a folder: gun_rifle in Shop goes under
    /// Shop/gun. An id without an underscore, or with nothing before it as in _x, gets no such
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("coin", "", "Icons/UI_coin")]
    [InlineData("gun_rifle", "Shop", "Icons/Shop/gun/UI_gun_rifle")]
    [InlineData("_x", "", "Icons/UI__x")]
    public void IconPath_FollowsTheConvention(string id, string section, string expected) =>
        Assert.Equal(expected, UIIcons.GetIconPath(id, section));

    [Fact]
    public void Icon_Missing_LogsAndGivesTheWipIcon_ShippedOneLoads()
    {
        Assert.NotNull(UIIcons.Icon("coin"));
        // No UIManager is started here, and the missing icon comes back as null, with one error
        // naming the path that was tried.
        Assert.Null(UIIcons.Icon("nothing_here"));
        Assert.Equal("Can't load Texture2D  Icons/nothing/UI_nothing_here", _host.Capture.At(LogLevel.Error).Single().Message);
    }

    [Fact]
    public void Tooltips_AtMostOneEveryTwoSecondsOfRealTime_AndFadeAway()
    {
        var root = Node("Tips");
        var template = GameObject.CreateTemplate("Tip");
        template.AddComponent<RectTransform>();
        template.AddComponent<CanvasGroup>();
        template.AddComponent<Text>();
        template.AddComponent<UIFloatingTooltip>().ttl = 1f;
        var spawner = root.AddComponent<UIToolTip>();
        spawner.floatingTooltip = template;
        // Game time stands still for the whole test, so both the fading and the two-second spacing
        // must run on real time.
        Time.timeScale = 0f;
        spawner.ShowFloatingTooltip("Head shot!");
        // 1.5 s is past the tooltip's 1 s lifetime but short of the two-second spacing, so the
        // first has gone and the second is refused.
        _host.StepSeconds(1.5f);
        spawner.ShowFloatingTooltip("dropped");
        Assert.Equal(0, root.transform.childCount); // the first one has faded and gone; the second was dropped
        // Brings the total to 2 s since the first tooltip, when a new one is accepted again. The
        // dropped one did not restart the wait.
        _host.StepSeconds(0.5f);
        spawner.ShowFloatingTooltip("Neck shot!");
        Assert.Equal("Neck shot!", root.GetComponentInChildren<Text>()!.text);
    }

    [Fact]
    public void FlyTo_WaitsItsDelay_ArrivesAndIsRemoved()
    {
        var target = Node("Target");
        target.transform.position = new Vector3(100f, 0f, 0f);
        var icon = Node("Key").AddComponent<UIFlyToContainer>();
        // A one-second flight after a half-second delay. At 0.45 s the icon has not moved, at 0.95
        // s it is near the middle, at 1.45 s it still exists and at 1.55 s it has been removed.
        icon.FlyTo(target.transform, 1f, 0.5f);
        _host.StepSeconds(0.45f);
        Assert.Equal(0f, icon.transform.position.X);
        _host.StepSeconds(0.5f);
        Assert.InRange(icon.transform.position.X, 40f, 60f);
        _host.StepSeconds(0.5f);
        Assert.True(icon);
        _host.StepSeconds(0.1f);
        // An engine object converts to false once it is destroyed, so this checks removal and not
        // a null reference.
        Assert.False(icon);
    }

    [Fact]
    public void FollowingProgress_SnapOnLess_DropsAtOnceRisesOverItsTime()
    {
        var target = Node("Bar").AddComponent<Image>();
        target.type = Image.Type.Filled;
        target.fillAmount = 0.8f;
        var own = Node("Trail").AddComponent<Image>();
        own.type = Image.Type.Filled;
        own.fillAmount = 0.8f;
        var follow = own.gameObject.AddComponent<UIFollowingProgress>();
        follow.targetProgress = target;
        follow.snap = UIFollowingProgress.FollowingBehaviour.SnapOnLess;
        _host.Step();
        target.fillAmount = 0.3f;
        // One frame is enough to drop from 0.8 to 0.3. The rise back is gradual: after 0.1 s the
        // trail is only part of the way.
        _host.Step();
        Assert.Equal(0.3f, own.fillAmount, 3);
        target.fillAmount = 0.8f;
        _host.StepSeconds(0.1f);
        Assert.InRange(own.fillAmount, 0.45f, 0.75f);
        _host.StepSeconds(1.5f);
        Assert.Equal(0.8f, own.fillAmount, 2);
    }

    /// <summary>A 1920×1080 canvas, a camera at the origin looking along +Z, and a 100×100 marker icon.</summary>
    private (UIMarkerBasic Marker, Canvas Canvas) Marker(bool keepOnScreen)
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var t = GameObject.CreateTemplate("Marker");
        t.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 100f);
        var marker = t.AddComponent<UIMarkerBasic>();
        marker.keepOnScreen = keepOnScreen;
        var icon = GameObject.CreateTemplate("Icon");
        icon.transform.SetParent(t.transform, false);
        icon.AddComponent<RectTransform>().sizeDelta = new Vector2(100f, 100f);
        marker.icon = icon.AddComponent<Image>();
        var live = EngineObject.Instantiate(t, canvas.transform).GetComponent<UIMarkerBasic>()!;
        // Setup hands the marker its canvas, and the offset is then cleared so that pos is exactly
        // the point to be shown.
        live.Setup(canvas, null);
        live.offset = Vector3.Zero;
        return (live, canvas);
    }

    [Fact]
    public void Marker_InFront_SitsOverThePoint()
    {
        var (marker, canvas) = Marker(false);
        marker.pos = new Vector3(0f, 0f, 10f);
        _host.Step();
        Assert.True(marker.icon!.gameObject.activeSelf);
        // A point on the camera's axis projects to the middle of the screen, which is where the
        // canvas itself is positioned.
        var centre = canvas.rectTransform.transform.position;
        Assert.Equal(centre.X, marker.transform.position.X, 1);
        Assert.Equal(centre.Y, marker.transform.position.Y, 1);
    }

    [Fact]
    public void Marker_BehindWithoutKeepOnScreen_HidesItsIcon()
    {
        var (marker, _) = Marker(false);
        // A negative Z is behind the camera, which looks along +Z; without keepOnScreen the icon
        // is switched off.
        marker.pos = new Vector3(1f, 0f, -10f);
        _host.Step();
        Assert.False(marker.icon!.gameObject.activeSelf);
    }

    [Fact]
    public void Marker_BehindWithKeepOnScreen_StaysVisibleOnTheLeftEdge()
    {
        var (marker, canvas) = Marker(true);
        marker.pos = new Vector3(3f, 50f, -10f);
        _host.Step(2);
        Assert.True(marker.icon!.gameObject.activeSelf);
        var frame = canvas.rectTransform.GetWorldRect();
        var icon = marker.icon.rectTransform.GetWorldRect();
        // The icon's left edge must touch the frame's. Its height may be anywhere that keeps the
        // whole icon inside, give or take half a unit.
        Assert.Equal(frame.xMin, icon.xMin, 1);
        Assert.InRange(icon.yMin, frame.yMin - 0.5f, frame.yMax - icon.height + 0.5f);
    }

    [Fact]
    public void Marker_InFrontFarOff_IsClampedInsideTheFrame()
    {
        var (marker, canvas) = Marker(true);
        // At depth 10 a 60° view reaches 10 · tan 30°, about 5.8, from the axis, so 100 to the
        // right and 100 up is far outside.
        marker.pos = new Vector3(100f, 100f, 10f);
        _host.Step(2);
        var frame = canvas.rectTransform.GetWorldRect();
        var icon = marker.icon!.rectTransform.GetWorldRect();
        // The icon's right and top edges meet the frame's, so the clamp allows for the icon's size
        // and not just its centre.
        Assert.Equal(frame.xMax, icon.xMax, 1);
        Assert.Equal(frame.yMax, icon.yMax, 1);
    }

    [Fact]
    public void MarkersController_AddOrGet_SameIdSameMarker_UnknownKindLogs()
    {
        var (template, _) = Marker(false);
        // The helper returns a live marker; it is switched off here so that it serves only as the
        // controller's template.
        template.gameObject.SetActive(false);
        var controller = Node("Markers").AddComponent<UIMarkersController>();
        controller.markerTemplates.Add(template);
        var a = controller.AddOrGet<UIMarkerBasic>("key");
        Assert.Same(a, controller.AddOrGet<UIMarkerBasic>("key"));
        // Templates are found by marker type, and only a UIMarkerBasic is registered, so this
        // request gives null and logs an error.
        Assert.Null(controller.AddOrGet<UITransformMarker>("deer"));
        Assert.Equal("No marker template is defined for UITransformMarker", _host.Capture.At(LogLevel.Error).Single().Message);
    }

    [Fact]
    public void TransformMarker_TargetDestroyed_HidesAndKeepsItsPoint()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var target = new GameObject("Deer");
        target.transform.position = new Vector3(0f, 0f, 20f);
        var marker = Node("Marker").AddComponent<UITransformMarker>();
        marker.icon = Node("Icon", marker.gameObject).AddComponent<Image>();
        marker.targetTransform = target;
        _host.Step();
        Assert.True(marker.icon.gameObject.activeSelf);
        EngineObject.Destroy(target);
        _host.Step(2);
        Assert.False(marker.icon.gameObject.activeSelf);
        // The marker aims 2 above its target, so a deer at (0, 0, 20) leaves (0, 2, 20), and that
        // point remains after the target is gone.
        Assert.Equal(new Vector3(0f, 2f, 20f), marker.currentPos);
        Assert.True(cam);
    }

    [Fact]
    public void RevealingText_OneMoreCharacterEachFrame_ThenStops()
    {
        var label = Node("Story").AddComponent<Text>();
        label.text = "Deer";
        var reveal = label.gameObject.AddComponent<UIRevealingText>();
        reveal.StartRevealingEffect(4);
        var shown = new List<int>();
        // Five frames take the count from 0 to 4; the sixth shows that it stays there once the
        // effect has ended.
        for (var i = 0; i < 6; i++)
        {
            _host.Step();
            shown.Add(label.maxVisibleCharacters);
        }
        Assert.Equal([0, 1, 2, 3, 4, 4], shown);
        Assert.False(reveal.IsActive);
        reveal.HideAllText();
        Assert.Equal(0, label.maxVisibleCharacters);
    }

    [Fact]
    public void PositionLerp_SlidesFromItsStartToItsEnd_EachTimeItIsShown()
    {
        var go = Node("Banner");
        // The object is inactive while the fields are set, because the slide begins when it is
        // shown and must find its start and end in place.
        go.SetActive(false);
        var lerp = go.AddComponent<PositionLerpAnimation>();
        lerp.initialPos = new Vector2(0f, -200f);
        lerp.finalPos = new Vector2(0f, 50f);
        lerp.topbottomAnim = true;
        go.SetActive(true);
        var rt = go.GetComponent<RectTransform>()!;
        // With topbottomAnim set, the start height is mirrored: -200 becomes 200, while the end
        // position is used as given.
        Assert.Equal(new Vector2(0f, 200f), rt.anchoredPosition); // top-to-bottom starts above
        _host.StepSeconds(3f);
        Assert.Equal(new Vector2(0f, 50f), rt.anchoredPosition);
    }
}
