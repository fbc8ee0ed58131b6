/*
 * Checks how mouse and finger input becomes UI events: which object is hit, which handler gets the
 * event, when a press turns into a drag, and how canvas order decides between overlapping boxes. A
 * test builds boxes on the canvas, feeds input through the headless host, then reads button click
 * listeners or PointerLog, whose static journal holds entries such as "Card.Down". Positions set
 * with SetTouch or MouseMove are followed by a host step so that the event system sees them, while
 * Click and Drag are asserted on directly. xUnit creates a new instance for a test case, so host
 * and canvas start fresh.
 */
using System.Numerics;
using Quarry.Engine.EventSystems;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Engine.Tests.UI.UITestKit;

namespace Quarry.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when CreateCanvas, which
    /// is handed no host, builds objects that must end up in its world.
    /// </summary>
    public EventSystemTests()
    {
        // The journal is static and outlives the test instance. Entries left by an earlier test
        // would break the exact list comparisons below.
        PointerLog.Journal.Clear();
        _canvas = CreateCanvas();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Middle of the 1920 x 1080 screen that the host starts with. A box placed at offset zero is
    /// centred here.
    /// </summary>
    private static Vector2 Centre => new(960, 540);

    /// <summary>Two buttons overlapping at the screen centre; the later sibling draws on top.</summary>
    private (Button Below, Button Top) OverlappingButtons()
    {
        // Below covers x 810 to 1010 and Top covers x 910 to 1110, both from y 490 to 590. Centre
        // therefore lies in the shared strip, while x 840 belongs to Below alone.
        var below = Box("Below", _canvas.transform, new Vector2(-50, 0), new Vector2(200, 100)).gameObject.AddComponent<Button>();
        var top = Box("Top", _canvas.transform, new Vector2(50, 0), new Vector2(200, 100)).gameObject.AddComponent<Button>();
        return (below, top);
    }

    [Fact]
    public void Click_OverlappingButtons_ReachesOnlyTheTopOne()
    {
        var (below, top) = OverlappingButtons();
        // Both listeners write to one list, so a click that leaked through to the lower button
        // would show up as an extra entry, and the order is checked too.
        var clicks = new List<string>();
        below.onClick.AddListener(() => clicks.Add("Below"));
        top.onClick.AddListener(() => clicks.Add("Top"));

        _host.Click(Centre);
        _host.Click(Centre - new Vector2(120, 0)); // only the lower button is there

        Assert.Equal(["Top", "Below"], clicks);
    }

    [Fact]
    public void Press_TopGraphicWithoutHandler_BubblesToNearestParentHandler()
    {
        var panel = Box("Panel", _canvas.transform, Vector2.Zero, new Vector2(400, 400));
        panel.gameObject.AddComponent<PointerLog>();
        // Rect gives the card no graphic of its own, so the card cannot be the hit itself. It can
        // receive the press only by bubbling up from the icon inside it.
        var card = Rect("Card", panel.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200), Vector2.Zero);
        card.gameObject.AddComponent<PointerLog>();
        Box("Icon", card.transform, Vector2.Zero, new Vector2(50, 50)); // top graphic, no handler

        _host.Click(Centre);

        // Bubbling stops at the first handler found: the card takes down, up and click, and the
        // panel further up gets none of them. Presses leaves out enter and exit entries, which do
        // appear in Journal.
        Assert.Equal(["Card.Down", "Card.Up", "Card.Click"], PointerLog.Presses());
        var data = panel.GetComponent<PointerLog>()!.last!; // the panel saw enter on the way in
        // The raycast result keeps naming the graphic that was really hit, even when an ancestor
        // handles the event.
        Assert.Equal("Icon", data.pointerCurrentRaycast.gameObject?.name);
        Assert.Equal(EventSystem.MousePointerId, data.pointerId);
    }

    [Theory]
    [InlineData(false, 1f, "Below")]
    [InlineData(true, 0f, "Top")]   // invisible but still blocking: alpha does not matter
    [InlineData(true, 1f, "Top")]
    public void Press_CanvasGroupOnTop_BlocksRaycastsDecides(bool blocksRaycasts, float alpha, string expected)
    {
        var (below, top) = OverlappingButtons();
        // The group sits on the top button itself, so it decides whether that button's own graphic
        // stops the ray or lets it fall through to Below.
        var group = top.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocksRaycasts;
        group.alpha = alpha;
        var clicks = new List<string>();
        below.onClick.AddListener(() => clicks.Add("Below"));
        top.onClick.AddListener(() => clicks.Add("Top"));

        _host.Click(Centre);

        Assert.Equal([expected], clicks);
    }

    /// <summary>
    /// Three separate ways to take the top button out of hit testing. In the last two its object
    /// and Button stay active, which shows that the graphic, not the button, is what the ray looks
    /// for.
    /// </summary>
    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled graphic")]
    [InlineData("no raycast target")]
    public void Press_TopNotHittable_ReachesTheOneBelow(string why)
    {
        var (below, top) = OverlappingButtons();
        var image = top.GetComponent<Image>()!;
        switch (why)
        {
            case "inactive object": top.gameObject.SetActive(false); break;
            case "disabled graphic": image.enabled = false; break;
            default: image.raycastTarget = false; break;
        }
        var clicks = 0;
        below.onClick.AddListener(() => clicks++);

        _host.Click(Centre);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_NotInteractable_DoesNotInvoke()
    {
        var (_, top) = OverlappingButtons();
        var clicks = 0;
        top.onClick.AddListener(() => clicks++);
        // Two switches are tested one after the other. The group blocks the first click, then it
        // is turned back on before the button's own flag is cleared, so the second click is
        // stopped by that flag alone.
        top.gameObject.AddComponent<CanvasGroup>().interactable = false;

        _host.Click(Centre);
        top.GetComponent<CanvasGroup>()!.interactable = true;
        top.interactable = false;
        _host.Click(Centre);

        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Distances of 5 and 9 pixels stay within the threshold and still count as a click, while 30
    /// goes past it. A changed threshold has to stay between those values or these cases must move
    /// with it.
    /// </summary>
    [Theory]
    [InlineData(5f, false)]
    [InlineData(9f, false)]
    [InlineData(30f, true)]
    public void Drag_PastThreshold_StartsDragAndNoClick(float distance, bool drags)
    {
        var panel = Box("Panel", _canvas.transform, Vector2.Zero, new Vector2(600, 600));
        panel.gameObject.AddComponent<PointerLog>();
        var button = Box("Button", panel.transform, Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Three frames of movement give three Drag entries, with BeginDrag raised ahead of the
        // first. The panel logs no Down, because the button in front has already handled the
        // press.
        _host.Drag(Centre, Centre + new Vector2(0, distance), frames: 3);

        // The button takes the press; the panel behind it is the nearest drag handler and takes the drag.
        var expected = drags ? new List<string> { "Panel.BeginDrag", "Panel.Drag", "Panel.Drag", "Panel.Drag", "Panel.EndDrag" } : [];
        Assert.Equal(expected, PointerLog.Presses());
        // Starting a drag cancels the click even though the pointer is let go over the same
        // button: it moves 30 pixels up from the centre of a box that reaches 100 pixels each way.
        Assert.Equal(drags ? 0 : 1, clicks);
        // The pressed state has to end in both outcomes, also when the panel has taken over the
        // gesture.
        Assert.False(button.isPressed);
    }

    [Fact]
    public void Drag_WithFinger_ReportsPositionsAndPointerId()
    {
        var panel = Box("Panel", _canvas.transform, Vector2.Zero, new Vector2(600, 600));
        var log = panel.gameObject.AddComponent<PointerLog>();
        var input = _host.Input;

        // The first step presses, and the second moves 40 pixels, which is enough to raise
        // BeginDrag and Drag in the same frame.
        input.SetTouch(3, Centre);
        _host.Step();
        input.SetTouch(3, Centre + new Vector2(40, 0));
        _host.Step();
        Assert.True(EventSystem.current.IsPointerOverGameObject(3));
        // Finger 4 was never put down, so the query has to go by pointer id and not by whether
        // some pointer is over the UI.
        Assert.False(EventSystem.current.IsPointerOverGameObject(4));
        input.SetTouch(3, Centre + new Vector2(60, 0));
        _host.Step();
        var data = log.last!;
        Assert.Equal(3, data.pointerId);
        // The press position stays where the finger landed, while delta covers the last frame
        // alone: 60 - 40 = 20.
        Assert.Equal(Centre, data.pressPosition);
        Assert.Equal(new Vector2(20, 0), data.delta);
        Assert.True(data.dragging);
        input.ReleaseTouch(3);
        _host.Step();

        // Up comes before EndDrag, no Click is logged after a drag, and Exit closes the sequence
        // because a lifted finger, unlike a mouse, no longer hovers anywhere.
        Assert.Equal(["Panel.Enter", "Panel.Down", "Panel.BeginDrag", "Panel.Drag", "Panel.Drag", "Panel.Up", "Panel.EndDrag", "Panel.Exit"], PointerLog.Journal);
        Assert.False(EventSystem.current.IsPointerOverGameObject(3));
    }

    [Fact]
    public void Touch_TwoFingersOnTwoButtons_EachClicksItsOwn()
    {
        var left = Box("Left", _canvas.transform, new Vector2(-300, 0), new Vector2(200, 200)).gameObject.AddComponent<Button>();
        var right = Box("Right", _canvas.transform, new Vector2(300, 0), new Vector2(200, 200)).gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        left.onClick.AddListener(() => clicks.Add("Left"));
        right.onClick.AddListener(() => clicks.Add("Right"));
        var input = _host.Input;

        // The fingers go down left then right and come up right then left. Press state has to be
        // kept per pointer id, otherwise the second press or the first release would disturb the
        // other button.
        input.SetTouch(0, Centre - new Vector2(300, 0));
        _host.Step();
        input.SetTouch(1, Centre + new Vector2(300, 0));
        _host.Step();
        Assert.True(left.isPressed && right.isPressed);
        input.ReleaseTouch(1);
        _host.Step();
        input.ReleaseTouch(0);
        _host.Step();

        Assert.Equal(["Right", "Left"], clicks);
    }

    [Fact]
    public void Hover_MouseMovesBetweenSiblings_ExitsOneEntersOther()
    {
        var panel = Box("Panel", _canvas.transform, Vector2.Zero, new Vector2(800, 400));
        panel.gameObject.AddComponent<PointerLog>();
        Box("A", panel.transform, new Vector2(-200, 0), new Vector2(100, 100)).gameObject.AddComponent<PointerLog>();
        Box("B", panel.transform, new Vector2(200, 0), new Vector2(100, 100)).gameObject.AddComponent<PointerLog>();

        // A is centred at x 760 and B at x 1160, both inside the panel, which covers x 560 to
        // 1360. The last position, (5, 5), is outside all three.
        _host.MouseMove(Centre - new Vector2(200, 0));
        _host.Step();
        _host.MouseMove(Centre + new Vector2(200, 0));
        _host.Step();
        _host.MouseMove(new Vector2(5, 5));
        _host.Step();

        // Enter runs from the child up to the parent. Going from A to B leaves the panel alone,
        // since it is an ancestor of both, and the old sibling exits before the new one enters.
        Assert.Equal(["A.Enter", "Panel.Enter", "A.Exit", "B.Enter", "B.Exit", "Panel.Exit"], PointerLog.Journal);
    }

    [Fact]
    public void Raycast_HigherSortingOrderCanvas_WinsOverLaterCanvas()
    {
        var front = CreateCanvas("Front", sortingOrder: 5);
        // Back is created last but has the lowest order, so creation order alone would give the
        // wrong winner here.
        var back = CreateCanvas("Back", sortingOrder: -1);
        Box("FrontBox", front.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerLog>();
        Box("BackBox", back.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerLog>();
        Box("MiddleBox", _canvas.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerLog>();

        _host.Click(Centre);

        Assert.Equal(["FrontBox.Down", "FrontBox.Up", "FrontBox.Click"], PointerLog.Presses());
        var order = new List<string>();
        foreach (var c in _host.World.Service<UICanvasSystem>().drawList.Commands) order.Add(c.graphic!.name);
        // The draw list runs from back to front, which is the reverse of hit priority: the box
        // drawn last is the one that took the click.
        Assert.Equal(["BackBox", "MiddleBox", "FrontBox"], order);
    }

    [Fact]
    public void OverrideSorting_NestedCanvas_DrawsAndHitsByItsOwnOrderWithGroupAbove()
    {
        var other = CreateCanvas("Other", sortingOrder: 5);
        Box("OtherBox", other.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerLog>();
        var panel = Box("Panel", _canvas.transform, Vector2.Zero, new Vector2(300, 300));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // Anchors from zero to one with no size delta make the popup fill the panel, so its box is
        // centred on the same point as OtherBox.
        var popupRect = Rect("Popup", panel.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var popup = popupRect.gameObject.AddComponent<Canvas>();
        popup.overrideSorting = true;
        popup.sortingOrder = 10;
        Box("PopupBox", popupRect.transform, Vector2.Zero, new Vector2(100, 100)).gameObject.AddComponent<PointerLog>();

        _host.Click(Centre);

        Assert.Equal(["PopupBox.Down", "PopupBox.Up", "PopupBox.Click"], PointerLog.Presses());
        var drawn = new List<(string, float)>();
        foreach (var c in _host.World.Service<UICanvasSystem>().drawList.Commands) drawn.Add((c.graphic!.name, c.color.a));
        // Order 10 lifts the popup above the canvas with order 5, although its parent panel is
        // drawn below that canvas. Sorting on its own does not detach it from the hierarchy: the
        // panel group's alpha of 0.5 still reaches PopupBox.
        Assert.Equal([("Panel", 0.5f), ("OtherBox", 1f), ("PopupBox", 0.5f)], drawn);
    }

    [Fact]
    public void RaycastAll_OverlappingBoxes_ListsTopMostFirst()
    {
        OverlappingButtons();
        // The step lays the new boxes out before the direct query, which, unlike Click, is given
        // no frame of its own.
        _host.Step();
        var hits = new List<RaycastResult>();

        EventSystem.current.RaycastAll(Centre, hits);

        Assert.Equal(["Top", "Below"], hits.ConvertAll(h => h.gameObject!.name));
        // Depth counts from the front, so the topmost hit has 0.
        Assert.Equal([0, 1], hits.ConvertAll(h => h.depth));
    }

    [Fact]
    public void Handler_Throws_IsLoggedAndOthersStillRun()
    {
        var (_, top) = OverlappingButtons();
        var clicks = 0;
        // The throwing listener is added first on purpose: the second can run only if the
        // exception is caught per listener, and the message must still reach the host's captured
        // log.
        top.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        top.onClick.AddListener(() => clicks++);

        _host.Click(Centre);

        Assert.Equal(1, clicks);
        Assert.True(_host.Capture.Contains("boom"));
    }
}
