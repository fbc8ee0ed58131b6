/*
 * Checks that scrolling, clipping, drawing and hit testing agree on which rows are visible. The
 * constructor builds the list and lays it out once; tests then scroll it by property, transform,
 * wheel or drag and compare the content's offset, the drawn rows and the recorded clicks. The
 * content is 1000 units high in a view of 400, so the offset runs from 0 at the top to 600 at the
 * bottom, and the normalized position from 1 down to 0.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Engine.Tests.UI.UITestKit;

namespace Quarry.Engine.Tests.UI;

/// <summary>A 400×400 clipped view at the screen centre over a list of ten 100-unit rows (four fit), on a full-screen backdrop.</summary>
public sealed class ScrollClipTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    /// <summary>
    /// Names of clicked objects in order, filled by the backdrop and the rows.
    /// </summary>
    private readonly List<string> _clicks = new();

    public ScrollClipTests()
    {
        var canvas = CreateCanvas();
        // Created before the view and so behind it, which lets a click that misses the clipped
        // list land somewhere that can be recorded.
        var backdrop = Rect("Backdrop", canvas.transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        backdrop.gameObject.AddComponent<Image>();
        backdrop.gameObject.AddComponent<Button>().onClick.AddListener(() => _clicks.Add("Backdrop"));

        var view = Box("View", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        view.gameObject.AddComponent<RectMask2D>();
        _scroll = view.gameObject.AddComponent<ScrollRect>();
        // Anchor and pivot are both at the view's top edge, so anchoredPosition.Y directly equals
        // the number of units scrolled.
        _content = Rect("Content", view.transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0, 1000), Vector2.Zero);
        _scroll.content = _content;
        _scroll.horizontal = false;
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        _scroll.inertia = false;
        for (var i = 0; i < 10; i++)
        {
            var row = Rect("Row" + i, _content.transform, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1f), new Vector2(-20, 100), new Vector2(0, -100 * i));
            row.gameObject.AddComponent<Image>();
            // Declared inside the loop, so the listener of one row keeps its own name.
            var name = row.name;
            row.gameObject.AddComponent<Button>().onClick.AddListener(() => _clicks.Add(name));
        }
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Screen y of the middle of row i when the list is scrolled by <paramref name="scrolled"/> units.</summary>
    private static float RowY(int i, float scrolled = 0f) => 740f - 100f * i - 50f + scrolled;

    /// <summary>
    /// Rows in the draw list, in drawing order. The name filter drops the backdrop and the view,
    /// which are images too.
    /// </summary>
    private List<string> DrawnRows()
    {
        var rows = new List<string>();
        foreach (var c in Images(_host.World.Service<UICanvasSystem>().drawList))
            if (c.graphic!.name.StartsWith("Row", StringComparison.Ordinal)) rows.Add(c.graphic.name);
        return rows;
    }

    [Fact]
    public void Draw_RowsOutsideTheView_AreNotDrawnAndTheRestAreClipped()
    {
        // Row4's top edge lies at 740 - 400 = 340, exactly on the view's bottom edge. Touching is
        // not enough to be drawn.
        Assert.Equal(["Row0", "Row1", "Row2", "Row3"], DrawnRows());

        var commands = _host.World.Service<UICanvasSystem>().drawList.Commands.ToArray();
        var push = Array.FindIndex(commands, c => c.kind == UIDrawKind.ClipPush);
        var pop = Array.FindIndex(commands, c => c.kind == UIDrawKind.ClipPop);
        Assert.Equal(new Rect(760, 340, 400, 400), commands[push].rect);
        Assert.True(push < Array.FindIndex(commands, c => c.graphic?.name == "Row0") && pop > Array.FindIndex(commands, c => c.graphic?.name == "Row3"));
    }

    [Fact]
    public void Press_WhereAHiddenRowLies_ReachesWhatIsBehindTheView()
    {
        // Row 5 would be at y 190, below the view's edge at 340, so the backdrop must get this
        // click.
        _host.Click(new Vector2(960, RowY(5)));
        _host.Click(new Vector2(960, RowY(1)));

        Assert.Equal(["Backdrop", "Row1"], _clicks);
    }

    [Fact]
    public void NormalizedPosition_ScrolledToBottom_ShowsAndHitsTheLastRows()
    {
        _scroll.verticalNormalizedPosition = 0f;
        _host.Step();

        Assert.Equal(600f, _content.anchoredPosition.Y, 3);
        Assert.Equal(["Row6", "Row7", "Row8", "Row9"], DrawnRows());
        // Row 9 is now at y 390, inside the view, and row 4 at 890, beyond its top at 740.
        _host.Click(new Vector2(960, RowY(9, 600)));
        _host.Click(new Vector2(960, RowY(4, 600))); // above the view now
        Assert.Equal(["Row9", "Backdrop"], _clicks);
    }

    [Fact]
    public void ContentTransformMoved_ByCode_ScrollsTheListAsAnAnchoredMove()
    {
        _content.transform.localPosition += new Vector3(0, 300, 0);
        _host.Step();

        Assert.Equal(300f, _content.anchoredPosition.Y, 3);
        // 300 of the 600 scrollable units, so halfway, although the scroll rect itself was never
        // told to move.
        Assert.Equal(0.5f, _scroll.verticalNormalizedPosition, 3);
        Assert.Equal(["Row3", "Row4", "Row5", "Row6"], DrawnRows());
    }

    [Fact]
    public void Scroll_WheelDownOverTheView_MovesTheListUpBySensitivity()
    {
        // The pointer has to rest over the view for the wheel to reach it. Two notches down give
        // 80 units, 40 a notch at the sensitivity left unset here.
        _host.MouseMove(new Vector2(960, 540));
        _host.Scroll(-2f);
        _host.Step();

        Assert.Equal(80f, _content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Drag_UpOverARow_ScrollsClampedWithoutClickingTheRow()
    {
        var changes = new List<Vector2>();
        _scroll.onValueChanged.AddListener(changes.Add);

        _host.Drag(new Vector2(960, RowY(2)), new Vector2(960, RowY(2) + 200), frames: 10);
        // The content follows the full 200 units, so the distance used up by the drag threshold is
        // not lost.
        Assert.Equal(200f, _content.anchoredPosition.Y, 3);
        Assert.Equal(1f - 200f / 600f, _scroll.verticalNormalizedPosition, 3);

        // Another 900 would reach 1100, but clamped movement stops at 600, the lower end.
        _host.Drag(new Vector2(960, RowY(1)), new Vector2(960, RowY(1) + 900), frames: 10);
        Assert.Equal(600f, _content.anchoredPosition.Y, 3);

        Assert.Empty(_clicks);
        Assert.NotEmpty(changes);
        Assert.Equal(0f, changes[^1].Y, 3);
    }

    [Fact]
    public void Drag_ElasticPastTheTop_SpringsBackAfterRelease()
    {
        _scroll.movementType = ScrollRect.MovementType.Elastic;
        _scroll.inertia = true;

        _host.MouseDown(new Vector2(960, RowY(1)));
        _host.Step();
        for (var i = 1; i <= 5; i++)
        {
            // Pulls down 200 units in five frames while the list is already at its top, so the
            // content's offset turns negative.
            _host.MouseMove(new Vector2(960, RowY(1) - 40 * i));
            _host.Step();
        }
        var stretched = _content.anchoredPosition.Y;
        // Released at the last dragged position, so letting go adds no movement of its own.
        _host.MouseUp(new Vector2(960, RowY(1) - 200));
        _host.StepSeconds(1f);

        Assert.InRange(stretched, -199f, -20f); // the rubber band gives less than the finger moved
        Assert.Equal(0f, _content.anchoredPosition.Y, 1);
        // Exactly zero, not just small: the spring has to come to rest and not creep on for ever.
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void Inertia_FlickReleased_GlidesOnAndStops()
    {
        _scroll.inertia = true;

        _host.Drag(new Vector2(960, RowY(3)), new Vector2(960, RowY(3) + 150), frames: 3);
        // Taken right after release. The two later readings must each be higher, which proves that
        // the list moves on with no pointer held.
        var atRelease = _content.anchoredPosition.Y;
        _host.Step();
        var gliding = _content.anchoredPosition.Y;
        _host.StepSeconds(6f);

        Assert.True(gliding > atRelease);
        Assert.True(_content.anchoredPosition.Y > gliding);
        // Movement is still clamped from the constructor, so even a strong flick cannot carry the
        // list past 600.
        Assert.InRange(_content.anchoredPosition.Y, atRelease, 600f);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }
}
