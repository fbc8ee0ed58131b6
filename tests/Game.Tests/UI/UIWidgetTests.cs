/*
 * Drives UI widgets in a headless world and checks what they select, show and report. A test
 * builds a small tree through UITree or from templates, feeds it keys, activations or frames, then
 * reads the elements and the lists its handlers filled. Navigation, Spinner and Pager assemble the
 * widget under test; the navigation and pager trees get one host step after building, before they
 * are driven. xUnit constructs the class anew for each test, so each has its own host, which
 * Dispose ends.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Game.Tests.UI.UITree;

namespace Quarry.Game.Tests.UI;

public sealed class UIWidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.05f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The group must already have its children. rowCount is set before the step, so the first
    /// frame runs with it, and after that frame a child is selected without any key press.
    /// </summary>
    private UIElementNavigation Navigation(UIElement group, int rowCount = 1)
    {
        var nav = group.gameObject.AddComponent<UIElementNavigation>();
        nav.rowCount = rowCount;
        _host.Step();
        return nav;
    }

    [Fact]
    public void Navigation_HeldKey_StepsAtOnceThenFaster()
    {
        // Finer than the 0.05 s of the field: the shortest gap of 0.1 s then spans ten frames
        // instead of two, so one frame of jitter still rounds to the right tenth.
        _host.TimeStep = 0.01f;
        var group = Group(Enumerable.Range(0, 20).ToArray());
        Navigation(group);
        Assert.Equal(0, group.GetSelectedChild()!.GroupIdx);
        var stepsAt = new List<float>();
        var last = 0;
        _host.KeyDown(KeyCode.DownArrow);
        // 130 frames are 1.3 s. Steps fall near 0.01, 0.41, 0.71, 0.91, 1.01 and 1.11 s, which
        // gives the five gaps compared below, and twenty children are enough that the selection
        // does not run into the end.
        for (var frame = 1; frame <= 130; frame++)
        {
            _host.Step();
            var idx = group.GetSelectedChild()!.GroupIdx;
            if (idx != last) stepsAt.Add(frame * 0.01f);
            last = idx;
        }
        _host.KeyUp(KeyCode.DownArrow);
        // At once, then after 0.4 s, 0.3 s, 0.2 s, then every 0.1 s (to within a frame).
        var gaps = stepsAt.Zip(stepsAt.Skip(1), (a, b) => b - a).ToArray();
        Assert.Equal(0.01f, stepsAt[0], 3);
        Assert.Equal([0.4f, 0.3f, 0.2f, 0.1f, 0.1f], gaps.Take(5).Select(g => MathF.Round(g, 1)));
        _host.Step(5);
        Assert.Equal(last, group.GetSelectedChild()!.GroupIdx); // released: no more steps
    }

    [Fact]
    public void Navigation_RowStepsClampAtTheEnd_ReturnActivates()
    {
        var group = Group(0, 1, 2, 3, 4, 5, 6);
        Navigation(group, rowCount: 3);
        _host.PressKey(KeyCode.RightArrow);
        Assert.Equal(3, group.GetSelectedChild()!.GroupIdx);
        // A row holds three, so the presses go 0, 3, 6; the last would reach 9, which does not
        // exist, and the selection stays on 6.
        _host.PressKey(KeyCode.RightArrow);
        _host.PressKey(KeyCode.RightArrow);
        Assert.Equal(6, group.GetSelectedChild()!.GroupIdx);
        UIElement? activated = null;
        // The handler is set through the group but receives the child, which lets the test tell
        // which element Return activated.
        group.HandleChildren(e => activated = e, null);
        _host.PressKey(KeyCode.Return);
        Assert.Same(group.GetChild(6), activated);
    }

    [Fact]
    public void Navigation_EscapeActivatesTheCancelTarget()
    {
        var group = Group(0, 1);
        var nav = Navigation(group);
        nav.cancelTarget = group.GetChild(1);
        var cancelled = 0;
        group.GetChild(1)!.SetOnActivated(_ => cancelled++);
        _host.PressKey(KeyCode.Escape);
        Assert.Equal(1, cancelled);
    }

    /// <summary>
    /// The references are set on the template before it is instantiated, so the instance starts out
    /// wired. The text is taken through the live spinner's own resultDisplay, because the tests
    /// check the caption of the instance and not of the template.
    /// </summary>
    private static (UIElementOptionSpinner Spinner, Text Value) Spinner(UIElement? parent = null)
    {
        var t = GameObject.CreateTemplate("Spinner");
        var spinner = t.AddComponent<UIElementOptionSpinner>();
        spinner.prevButton = TemplateChild(t, "Prev").AddComponent<UIElement>();
        spinner.nextButton = TemplateChild(t, "Next").AddComponent<UIElement>();
        spinner.resultDisplay = TemplateChild(t, "Value");
        spinner.resultDisplay.AddComponent<Text>();
        var live = EngineObject.Instantiate(t, parent?.transform).GetComponent<UIElementOptionSpinner>()!;
        return (live, live.resultDisplay!.GetComponent<Text>()!);
    }

    private static GameObject TemplateChild(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void OptionSpinner_NextAtTheEnd_StaysAndHidesNext()
    {
        var (spinner, value) = Spinner();
        spinner.SetOptions(new List<int> { 10, 20, 30 });
        var changes = new List<object?>();
        // Attached after SetOptions, so the list holds only the changes made by the buttons: index
        // 0 to 1 gives 20, then 1 to 2 gives 30.
        spinner.HandleOptionChanged((_, v) => changes.Add(v));
        spinner.nextButton!.Activate();
        spinner.nextButton.Activate();
        Assert.Equal([20, 30], changes);
        Assert.False(spinner.nextButton.IsVisible);
        // The button was hidden on reaching the last option. Showing it again makes the next
        // Activate test the limit on the index itself, not just the hidden button.
        spinner.nextButton.gameObject.SetActive(true);
        spinner.nextButton.Activate();
        Assert.Equal(2, changes.Count);
        Assert.Equal(2, spinner.CurrentIdx);
        Assert.Equal("30", value.text);
        // Captions go by index and apply to the current option at once: index 2 turns from "30" to
        // "thirty".
        spinner.SetOptionsCaptions("ten", "twenty", "thirty");
        Assert.Equal("thirty", value.text);
    }

    [Fact]
    public void SettingsGroup_AddSwitch_UsesAFreeSpinnerOrLogs()
    {
        var group = Element<UISettingsGroup>("Settings");
        var (spinner, value) = Spinner(group);
        spinner.Show(false);
        var sw = group.AddSwitch("Sound", true, null)!;
        Assert.Same(spinner, sw);
        Assert.True(sw.GetCurrentValue<bool>());
        Assert.Equal("#On", value.text); // the key itself while no language is loaded
        Assert.Equal([spinner], group.CurrentOptions());
        // The group has a single spinner and Sound has taken it, so this call finds none left,
        // returns null and logs one error.
        Assert.Null(group.AddSwitch("Music", false, null));
        Assert.Equal("Can't find free element for option Music", _host.Capture.At(LogLevel.Error).Single().Message);
    }

    /// <summary>
    /// Unlike in Spinner, no reference is assigned here: the pager reaches its buttons and text by
    /// the child names, so renaming a child breaks the link.
    /// </summary>
    private UIElementSpinner Pager(UIElement? parent = null)
    {
        var pager = Element<UIElementSpinner>("PagesSpinner", parent?.gameObject);
        Element("LeftButton", pager);
        Element("RightButton", pager);
        Node("Text", pager.gameObject).AddComponent<Text>();
        return pager;
    }

    [Fact]
    public void PageSpinner_AtTheLastPage_HidesRightAndShowsThreeOfThree()
    {
        var pager = Pager();
        _host.Step();
        var pages = new List<int>();
        // Attached before SetMaxPage, which itself reports page 1; the two activations then add 2
        // and 3.
        pager.HandlePageChanged(pages.Add);
        pager.SetMaxPage(3);
        pager.Get("RightButton")!.Activate();
        pager.Get("RightButton")!.Activate();
        Assert.Equal([1, 2, 3], pages);
        Assert.False(pager.Get("RightButton")!.IsVisible);
        Assert.True(pager.Get("LeftButton")!.IsVisible);
        Assert.Equal("3/3", pager.Get<Text>("Text")!.text);
    }

    [Fact]
    public void ItemSelection_SevenItemsInThreeSlots_GivesThreePagesAndOneOnTheLast()
    {
        var grid = Element<UIItemSelection>("Grid");
        var list = Element("ListRoot", grid);
        for (var i = 0; i < 3; i++) Element("Slot" + i, list, i);
        var pager = Pager(grid);
        _host.Step();
        var filled = new List<object?>();
        grid.HandleFillElement((_, item) => filled.Add(item));
        // Seven items in three slots need three pages (3 + 3 + 1). SetData fills the first page at
        // once with 1 to 3.
        grid.SetData([1, 2, 3, 4, 5, 6, 7]);
        Assert.Equal(3, pager.MaxPage);
        Assert.Equal([1, 2, 3], filled);
        filled.Clear();
        pager.SetPage(3);
        Assert.Equal([7], filled);
        // Page 3 has only item 7, so the two slots without an item are hidden.
        Assert.Single(list.Children, c => c.IsVisible);
    }

    [Fact]
    public void OptionSelector_WrapsBothWays()
    {
        var t = GameObject.CreateTemplate("Selector");
        t.AddComponent<UIOptionSelector>().options.AddRange(["a", "b", "c"]);
        TemplateChild(t, "ArrowLeft").AddComponent<UIElement>();
        TemplateChild(t, "ArrowRight").AddComponent<UIElement>();
        TemplateChild(t, "CurrentOption").AddComponent<Text>();
        var selector = EngineObject.Instantiate(t).GetComponent<UIOptionSelector>()!;
        // Three options, so index 4 wraps to 4 - 3 = 1, which is "b".
        selector.ShowOption(4);
        Assert.Equal(1, selector.CurrentOptionIndex);
        var seen = new List<string>();
        selector.OptionChanged += (_, o) => seen.Add(o);
        // From "b", right gives "c" (2), right again wraps to "a" (0), and left wraps back to "c"
        // (2). That last move is the one logged with step -1 and index 2.
        selector.Get("ArrowRight")!.Activate();
        selector.Get("ArrowRight")!.Activate();
        selector.Get("ArrowLeft")!.Activate();
        Assert.Equal(["c", "a", "c"], seen);
        Assert.Equal("c", selector.Get<Text>("CurrentOption")!.text);
        Assert.Contains(_host.Capture.Entries, e => e.Message == "Rot option [-1] [2] [c]");
    }

    [Fact]
    public void TouchButton_DownActivatesAndRunsDown_NoHold()
    {
        var button = Element<UITouchButton>("Fire");
        var log = new List<string>();
        // The element's own down handler is registered to show that it does not run: "element
        // down" is missing from the expected log, while the activation comes before the button's
        // down callback.
        button.SetOnActivated(_ => log.Add("activated")).HandleDownUp(_ => log.Add("element down"), null);
        button.HandleUpDown(() => log.Add("down"), () => log.Add("up"));
        Press(button);
        Assert.Equal(["activated", "down", "up"], log);
        Assert.False(button.HeldDown);
    }

    [Fact]
    public void ActivateOnButtonUp_DigitKeyByGroupIndex()
    {
        var group = Group(0, 9);
        // GetChild looks up by group index, not by position: the group has just two children, yet
        // 9 finds the second.
        var keyed = group.GetChild(9)!.gameObject.AddComponent<UIActivateOnButtonUp>();
        keyed.assignKeycodeByIdx = true;
        _host.Step();
        // Indices count from 0, so index 9 is the tenth and gets the 0 key. The key is read after
        // a step because the flag is set only once the component exists.
        Assert.Equal(KeyCode.Alpha0, keyed.keyButton);
        var activated = 0;
        group.GetChild(9)!.SetOnActivated(_ => activated++);
        _host.PressKey(KeyCode.Alpha0);
        Assert.Equal(1, activated);
    }
}
