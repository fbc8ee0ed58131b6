/*
 * Exercises UIElement trees on a headless engine: path lookup, typed data setting, group
 * selection, modality, pointer presses and hold state. The tests build small trees with the
 * statically imported UITree helpers, act on the elements directly without stepping frames, and
 * then check element state, callback counts or captured error messages. Selection and activation
 * pass through the same checks of active state and modal root, so several tests set up a block
 * first and then try to press through it. The modal root is read statically from UIElement and is
 * not tied to one tree.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Game.Tests.UI.UITree;

namespace Quarry.Game.Tests.UI;

public sealed class UIElementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so a
    /// case gets its own host and Dispose tears it down afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Queries the capture again on each read, so a later assertion in the same test also sees
    /// errors logged since the previous one.
    /// </summary>
    private IEnumerable<string> Errors => _host.Capture.At(LogLevel.Error).Select(e => e.Message);

    [Fact]
    public void Get_FirstComponentAtAnyDepth_RestIsExactBelowIt()
    {
        var root = Element("Root");
        var wrap = Node("Wrap", root.gameObject);
        var deep = Node("Loading", Node("Deeper", wrap));
        var progress = Element<UIElement>("Progress", deep);
        // The first segment is searched for at any depth: Loading sits three levels below Root,
        // yet the short path and the full path reach the same element.
        Assert.Same(progress, root.Get("Loading/Progress"));
        Assert.Same(progress, root.Get("Wrap/Deeper/Loading/Progress"));

        // A "Loading" met earlier in depth-first order wins, even when the rest is not below it.
        var first = Node("Loading", wrap);
        // Index 0 puts the new Loading ahead of Deeper, so the depth-first search meets it first
        // and does not go back to the older one that has Progress.
        first.transform.SetSiblingIndex(0);
        Assert.Same(first.transform, root.FindTransform("Loading"));
        Assert.Null(root.Get("Loading/Progress"));
        // Single also proves that the successful lookups and the FindTransform call above logged
        // nothing.
        Assert.Equal("Can't find element Loading/Progress under Root", Errors.Single());
    }

    [Fact]
    public void Set_MissingPath_LogsCantFindObject()
    {
        var root = Element("Root");
        root.Set("Nope", "x");
        root.SetObjectVisible("Nope", false);
        Assert.Equal(["Can't find object Nope under Root", "Can't find object Nope under Root"], Errors);
        // A typed Get and GetChild miss quietly and return null, so the count stays at the two
        // errors from Set and SetObjectVisible.
        Assert.Null(root.Get<Text>("Nope"));
        Assert.Null(root.GetChild("Nope"));
        Assert.Equal(2, Errors.Count());
    }

    [Fact]
    public void Set_DataRulesByExactType()
    {
        var root = Element("Root");
        var label = Node("Label", root.gameObject).AddComponent<Text>();
        var filled = Node("Fill", root.gameObject).AddComponent<Image>();
        filled.type = Image.Type.Filled;
        filled.fillAmount = 1f;
        var simple = Node("Simple", root.gameObject).AddComponent<Image>();

        label.text = "old";
        // A text label takes a string only; the int 5 is ignored, not converted.
        root.Set("Label", 5);
        Assert.Equal("old", label.text);
        root.Set("Label", "5");
        Assert.Equal("5", label.text);
        root.Set("Fill", 0.5f);
        Assert.Equal(0.5f, filled.fillAmount);
        // A float drives fillAmount only on a Filled image, so this one stays at 1.
        root.Set("Simple", 0.5f);
        Assert.Equal(1f, simple.fillAmount);
        root.Set("Fill", 0.25); // a double is not a float
        Assert.Equal(0.5f, filled.fillAmount);
        root.Set("Label", Color.red);
        Assert.Equal(Color.red, label.color);
        // A bool switches the target's game object on or off instead of touching the component's
        // own data.
        root.Set("Simple", false);
        Assert.False(simple.gameObject.activeSelf);
        root.Set("Simple", true);
        Assert.True(simple.gameObject.activeSelf);
    }

    /// <summary>
    /// Columns are the group indices present, the starting selection (-1 for none), the step and
    /// the index expected. In the gap row 1 + 1 asks for 2, which {0, 1, 3} lacks, so the selection
    /// stays on 1 and does not jump to 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 2, 1, 2)]   // past the end clamps to the last
    [InlineData(new[] { 0, 1, 2 }, 0, -1, 0)]  // before the start clamps to the first
    [InlineData(new[] { 0, 1, 3 }, 1, 1, 1)]   // a gap selects nothing new
    [InlineData(new[] { 0, 1, 2 }, -1, 1, 0)]  // nothing selected: +1 gives index 0
    public void SelectNext_ClampsAtEndsAndStopsAtGaps(int[] indices, int selected, int step, int expected)
    {
        var group = Group(indices);
        if (selected >= 0) group.SelectChild(selected);
        group.SelectNext(step);
        Assert.Equal(expected, group.GetSelectedChild()?.GroupIdx ?? -1);
    }

    [Fact]
    public void IsSelected_Again_RaisesTooltipButNoSelectionChange()
    {
        var group = Group(0, 1);
        var c0 = group.GetChild(0)!;
        var changes = 0;
        var tips = 0;
        c0.SetOnSelected((_, _) => changes++).HandleTooltip((_, _) => tips++);
        c0.IsSelected = true;
        c0.IsSelected = true;
        // The first true raises both callbacks and the second only the tooltip, which gives 1 and
        // 2.
        Assert.Equal((1, 2), (changes, tips));
    }

    [Fact]
    public void Activate_Ungrouped_LeavesSiblingsSelection()
    {
        var group = Group(0, 1);
        // Created without a group index, so it is a child of the group but takes no part in its
        // selection.
        var free = Element("Free", group);
        group.SelectChild(1);
        var activated = 0;
        free.SetOnActivated(_ => activated++);
        free.Activate();
        Assert.Equal(1, activated);
        Assert.Equal(1, group.GetSelectedChild()!.GroupIdx);
        // The contrast case: activating a grouped child does move the selection, from 1 to 0.
        group.GetChild(0)!.Activate();
        Assert.Equal(0, group.GetSelectedChild()!.GroupIdx);
    }

    /// <summary>
    /// Each name needs a matching case in the switch below; a name without one would leave the
    /// child unblocked and the test would fail.
    /// </summary>
    public static TheoryData<string> Blocks => new() { "ActiveSelf", "InactiveParent", "ModalElsewhere" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void BlockedElement_IgnoresPressesAndSelection(string block)
    {
        var group = Group(0);
        var child = group.GetChild(0)!;
        switch (block)
        {
            case "ActiveSelf": child.ActiveSelf = false; break;
            case "InactiveParent": group.ActiveSelf = false; break;
            // Popup is a root of its own, so making it modal blocks the group, which lies outside
            // its subtree.
            case "ModalElsewhere": Element("Popup").SetModal(true); break;
        }
        var activated = 0;
        child.SetOnActivated(_ => activated++);
        // Both ways in are tried, a pointer press and setting the selection directly.
        Press(child);
        child.IsSelected = true;
        Assert.Equal(0, activated);
        Assert.False(child.IsSelected);
    }

    [Fact]
    public void Modal_NonRootElementAndItsSubtree_StayUsable()
    {
        var screen = Element("Screen");
        var window = Element("Window", screen);
        var ok = Element("OK", window, 0);
        var other = Element("Other", screen);
        // Modality covers the window and what lies below it, so OK still activates while the
        // sibling Other turns inactive until the modal is cleared.
        window.SetModal(true);
        var activated = 0;
        ok.SetOnActivated(_ => activated++);
        ok.Activate();
        Assert.Equal(1, activated);
        Assert.True(window.IsActive);
        Assert.False(other.IsActive);
        window.SetModal(false);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void SetModal_SecondReplacesFirst_ClearingOnlyFromTheRoot()
    {
        var a = Element("A");
        var b = Element("B");
        a.SetModal(true);
        b.SetModal(true);
        // A is no longer the modal root, so clearing it must leave B in place; otherwise closing
        // an older window would unblock input behind a newer one.
        a.SetModal(false);
        Assert.Same(b, UIElement.currentModalRoot);
        b.SetModal(false);
        Assert.Null(UIElement.currentModalRoot);
    }

    /// <summary>
    /// Columns are ActivateOnUp, the pointer events in order and the activations expected. An exit
    /// between down and up cancels the press, and an up without a down does nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "down,up", 1)]
    [InlineData(true, "down,up", 1)]
    [InlineData(true, "down,exit,up", 0)]
    [InlineData(true, "up", 0)]
    public void Pointer_ActivatesOnDownOrOnUpAfterADown(bool activateOnUp, string events, int expected)
    {
        var e = Element("Button");
        e.ActivateOnUp = activateOnUp;
        var activated = 0;
        e.SetOnActivated(_ => activated++);
        foreach (var ev in events.Split(','))
        {
            switch (ev)
            {
                case "down": e.OnPointerDown(Pointer); break;
                case "up": e.OnPointerUp(Pointer); break;
                case "exit": e.OnPointerExit(Pointer); break;
            }
        }
        Assert.Equal(expected, activated);
        Assert.False(e.HeldDown);
    }

    [Fact]
    public void PointerDown_RaisesInOrder_HoldThenTooltipThenDownThenCustom()
    {
        var e = Element("Button");
        var log = new List<string>();
        e.HoldDown += (_, held) => log.Add("hold " + held);
        e.HandleTooltip((_, on) => log.Add("tip " + on)).HandleDownUp(_ => log.Add("down"), _ => log.Add("up"))
            .SetOnActivated(_ => log.Add("activated")).SetCustomHandler((_, _, kind) => log.Add(kind));
        Press(e);
        // The entries up to the second "down" come from the press and the rest from the release.
        // "down" and "up" appear twice because the HandleDownUp callbacks and the custom handler
        // both log them.
        Assert.Equal(["activated", "tip False", "hold True", "tip True", "down", "down", "hold False", "tip False", "up", "up"], log);
    }

    [Fact]
    public void ClearHold_ClearsTheWholeSubtree()
    {
        var root = Element("Root");
        var child = Element("Child", root);
        var grandChild = Element("GrandChild", child);
        child.HeldDown = true;
        // Holding at two depths means a clear that stopped at direct children would be caught.
        grandChild.HeldDown = true;
        root.ClearHold();
        Assert.False(child.HeldDown || grandChild.HeldDown);
    }

    [Fact]
    public void AutoIdx_TakesTheSiblingIndex()
    {
        var root = Element("Root");
        Node("Spacer", root.gameObject);
        var go = Node("Auto", root.gameObject);
        var e = go.AddComponent<UIElement>();
        // Init already ran on creation; a fresh one with AutoIdx set in the template would take index 1.
        Assert.Equal(-1, e.GroupIdx);
        var template = GameObject.CreateTemplate("T");
        var inner = GameObject.CreateTemplate("Spacer");
        inner.transform.SetParent(template.transform, false);
        var item = GameObject.CreateTemplate("Item");
        item.transform.SetParent(template.transform, false);
        template.AddComponent<UIElement>();
        // AutoIdx is set on the template, before Instantiate, because the index is taken when the
        // live copy runs Init.
        item.AddComponent<UIElement>().AutoIdx = true;
        var live = EngineObject.Instantiate(template);
        Assert.Equal(1, live.transform.Find("Item")!.GetComponent<UIElement>()!.GroupIdx);
        // Spacer has no UIElement and so is not among Children, yet it still counts as sibling 0,
        // which is why Item gets index 1.
        Assert.Single(live.GetComponent<UIElement>()!.Children);
    }
}
