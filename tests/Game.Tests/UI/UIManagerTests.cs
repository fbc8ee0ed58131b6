/*
 * Checks how UIManager starts, switches, remembers and finds screens, using small UI templates
 * built in code. The Screen helper adds one screen to a template, StartManager instantiates the
 * result and steps a frame so that start-up runs, and the tests then go through UIManager's static
 * calls. Recording screens write their Init, Show and Hide to the shared static Log, and the
 * assertions compare its order.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Game.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Static so that the nested screen classes can write to it. The constructor clears it for each
    /// test, and xUnit runs the tests of one class one after another, so entries do not mix.
    /// </summary>
    private static readonly List<string> Log = new();

    public UIManagerTests() => Log.Clear();

    public void Dispose() => _host.Dispose();

    public class ScreenA : RecordingScreen;

    public class ScreenB : RecordingScreen;

    public class ScreenC : RecordingScreen;

    public class TestPopup : PopupBase;

    public class ThrowingScreen : RecordingScreen
    {
        /// <summary>
        /// Throws before anything is logged, so this screen leaves no entry in Log.
        /// </summary>
        public override void Init() => throw new InvalidOperationException("boom");
    }

    public class RecordingScreen : UIScreenBase
    {
        public override void Init()
        {
            // The base call comes first, here and in Show and Hide, so an entry means the base
            // work finished without throwing.
            base.Init();
            Log.Add("init " + gameObject.name);
        }

        public override void Show()
        {
            base.Show();
            Log.Add("show " + gameObject.name);
        }

        public override void Hide()
        {
            base.Hide();
            Log.Add("hide " + gameObject.name);
        }
    }

    /// <summary>A manager over screens A, B, C and a popup, started (every screen initialised and hidden).</summary>
    private UIManager StartManager(Action<GameObject>? extra = null)
    {
        var ui = GameObject.CreateTemplate("UI");
        ui.AddComponent<Canvas>();
        Screen<ScreenA>(ui, "A");
        Screen<ScreenB>(ui, "B");
        Screen<TestPopup>(ui, "Popup");
        Screen<ScreenC>(ui, "C");
        extra?.Invoke(ui);
        ui.AddComponent<UIManager>();
        var manager = EngineObject.Instantiate(ui).GetComponent<UIManager>()!;
        // Instantiate alone does not complete start-up; the first frame does. The init and hide
        // entries it produces are then cleared, so tests see only their own calls.
        _host.Step();
        Log.Clear();
        return manager;
    }

    /// <summary>
    /// The screen's own object serves as screenRoot, while uiRoot is an element on a child named
    /// Root.
    /// </summary>
    private static void Screen<T>(GameObject ui, string name) where T : UIScreenBase, new()
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(ui.transform, false);
        var root = GameObject.CreateTemplate("Root");
        root.transform.SetParent(go.transform, false);
        var screen = go.AddComponent<T>();
        screen.screenRoot = go;
        screen.uiRoot = root.AddComponent<UIElement>();
    }

    [Fact]
    public void Start_InitsThenHidesEveryScreen_InOrder()
    {
        var ui = GameObject.CreateTemplate("UI");
        Screen<ScreenA>(ui, "A");
        Screen<ScreenB>(ui, "B");
        ui.AddComponent<UIManager>();
        var manager = EngineObject.Instantiate(ui).GetComponent<UIManager>()!;
        Assert.False(manager.InitComplete);
        _host.Step();
        // Each screen is initialised and hidden before the next one is touched, rather than all
        // being initialised first.
        Assert.Equal(["init A", "hide A", "init B", "hide B"], Log);
        Assert.True(manager.InitComplete);
    }

    [Fact]
    public void ShowScreenInst_HidesOthersInListOrder_LeavesPopupsAlone()
    {
        StartManager();
        UIManager.ShowScreenInst<ScreenA>();
        UIManager.Popup<TestPopup>(null)!.Show();
        Log.Clear();
        var b = UIManager.ShowScreenInst<ScreenB>();
        // C was already hidden and gets no second Hide. The popup does not write to Log, so its
        // state is checked separately below.
        Assert.Equal(["hide A", "show B"], Log);
        Assert.Same(b, UIManager.CurrentScreen);
        Assert.False(UIManager.Popup<TestPopup>(null)!.IsHidden);
        Assert.Same(UIManager.Popup<TestPopup>(null)!.uiRoot, UIElement.currentModalRoot);

        Log.Clear();
        // Showing the screen that is already current calls neither Show nor Hide.
        UIManager.ShowScreenInst<ScreenB>();
        Assert.Empty(Log);
    }

    [Fact]
    public void History_KeepsAndReturns_EmptyDoesNothing()
    {
        StartManager();
        UIManager.ShowPrevScreen();
        Assert.Empty(Log);
        UIManager.ShowScreenInst<ScreenA>();
        UIManager.KeepCurrentScreenInHistory();
        UIManager.ShowScreenInst<ScreenC>();
        Log.Clear();
        UIManager.ShowPrevScreen();
        // The switch walks the screens in list order, so A is shown before C is hidden.
        Assert.Equal(["show A", "hide C"], Log);
        // Going back uses up the history entry.
        Assert.Empty(UIManager.PrevScreens);
    }

    [Fact]
    public void Lookups_ByTypeAndName()
    {
        var manager = StartManager();
        // Type and name must both match. This miss logs nothing, unlike FindScreen, which the
        // single error below confirms.
        Assert.Null(UIManager.Screen<ScreenA>("B"));
        Assert.NotNull(UIManager.Screen<ScreenB>("B"));
        Assert.Null(UIManager.FindScreen<UILoading>());
        Assert.Equal("Can't find UILoading screen under " + manager.gameObject.name, _host.Capture.At(LogLevel.Error).Single().Message);
        // Popups count as screens too: A, B, Popup and C make four.
        Assert.Equal(4, manager.Screens.Count);
        Assert.Single(manager.Popups);
    }

    [Fact]
    public void Start_ScreenThatThrows_IsLoggedAndOthersStart()
    {
        var ui = GameObject.CreateTemplate("UI");
        Screen<ThrowingScreen>(ui, "Bad");
        Screen<ScreenA>(ui, "A");
        ui.AddComponent<UIManager>();
        EngineObject.Instantiate(ui);
        _host.Step();
        Assert.StartsWith("Bad error: boom -> ", _host.Capture.At(LogLevel.Error).Single().Message);
        // Bad comes first in the template, so A's entries prove that start-up carried on after the
        // exception.
        Assert.Equal(["init A", "hide A"], Log);
    }

    [Fact]
    public void Delay_UsesScaledGameTime()
    {
        StartManager();
        var delay = UIManager.Delay(0.5f);
        Time.timeScale = 0f;
        // Two seconds at scale 0 add nothing to the delay; only the 0.6 s stepped at scale 1 carry
        // it past 0.5 s.
        _host.StepSeconds(2f);
        Assert.False(delay.IsCompleted);
        Time.timeScale = 1f;
        _host.StepSeconds(0.6f);
        Assert.True(delay.IsCompleted);
    }

    [Fact]
    public void Fades_CompleteAtOnceWithoutFader()
    {
        StartManager();
        // The template built here has no fader, and the tasks come back already completed, so a
        // caller awaiting a fade is not left waiting.
        Assert.True(UIManager.FadeIn().IsCompleted);
        Assert.True(UIManager.FadeOut().IsCompleted);
    }
}
