/*
 * Checks the real UI resources and the services that depend on them. Tests of the manager first
 * call StartManager, which fetches UIManager.Instance and steps one frame so that the screens are
 * ready. Popup tests then show a popup, answer it through a child element, the keyboard or the
 * pointer, and let the host run the returned task to its result. Assertions on captured errors and
 * warnings also catch resources that fail to load. The tiled image test stands apart and builds
 * its own canvas.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.UI;

/// <summary>The shipped "UI/UI" template: it loads, starts its screens hidden, and every popup works by its child names.</summary>
public sealed class UITemplateTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private UIManager StartManager()
    {
        var manager = UIManager.Instance;
        _host.Step();
        // Stops a test here when start-up has not finished, before it can fail later in a less
        // obvious way.
        Assert.True(manager.InitComplete);
        return manager;
    }

    [Fact]
    public void Template_Loads_WithCanvasFaderToolTipsAndEveryPopup()
    {
        var manager = StartManager();
        Assert.NotNull(manager.GetComponentInParent<Quarry.Engine.UI.Canvas>(true));
        Assert.NotNull(UIFades.Instance);
        Assert.NotNull(manager.toolTipRoot);
        Assert.NotNull(UIManager.Screen<UILoading>(null));
        Assert.Equal("#E36F1EFF", UIStyles.ColorHex("Blaze"));
        Assert.Equal("<color=#F4C542FF>x3</color>", UIStyles.ColoredText("Gold", "x3"));
        // Asks for an icon that does not exist to get the fallback; the miss logs the one error
        // expected at the end.
        Assert.Same(UIStyles.WIPIcon(), UIIcons.Icon("missing_icon"));
        // Types are compared exactly, so a popup of a derived type does not count as its base.
        foreach (var type in new[] { typeof(InfoPopup), typeof(YesNoPopup), typeof(RatePopup), typeof(RewardPopup), typeof(LoadingPopup), typeof(WaitingPopup) })
            Assert.Contains(manager.Popups, p => p.GetType() == type);
        Assert.All(manager.Screens, s => Assert.True(s.IsHidden));
        // Single also shows that loading the template logged no error of its own.
        Assert.Equal("Can't load Texture2D  Icons/missing/UI_missing_icon", _host.Capture.At(LogLevel.Error).Single().Message);
    }

    /// <summary>
    /// Each row pairs a popup type with the comma-separated child paths it must contain, so
    /// renaming one of these children in the template fails its row.
    /// </summary>
    [Theory]
    [InlineData(typeof(InfoPopup), "OKButton,InfoText")]
    [InlineData(typeof(YesNoPopup), "OKButton,CancelButton,InfoText")]
    [InlineData(typeof(RatePopup), "YesButton,NoButton")]
    [InlineData(typeof(RewardPopup), "OKButton,InfoText,RewardImage")]
    [InlineData(typeof(LoadingPopup), "InfoText,Loading/Progress")]
    [InlineData(typeof(WaitingPopup), "InfoText")]
    public void Popup_HasItsChildren_AndShowsModal(Type type, string children)
    {
        var manager = StartManager();
        var popup = manager.Popups.First(p => p.GetType() == type);
        foreach (var name in children.Split(','))
            Assert.NotNull(popup.uiRoot!.FindTransform(name));
        popup.Show();
        Assert.False(popup.IsHidden);
        Assert.Same(popup.uiRoot, UIElement.currentModalRoot);
        popup.Hide();
        Assert.True(popup.IsHidden);
        // Hiding must release the modal root, or elements outside the popup would stay blocked.
        Assert.Null(UIElement.currentModalRoot);
    }

    [Fact]
    public void YesNoPopup_Cancel_YieldsFalseAndHides()
    {
        StartManager();
        var popup = UIManager.Popup<YesNoPopup>(null)!;
        var task = popup.Text("Leave?").ShowAsync();
        // Activate presses the button directly, without pointer or layout, so only the popup's own
        // wiring is tested.
        popup.uiRoot!.Get("CancelButton")!.Activate();
        Assert.False(_host.Run(task));
        Assert.True(popup.IsHidden);
    }

    [Fact]
    public void UILoading_ShowsLoadingTextAndProgress()
    {
        StartManager();
        var loading = UIManager.ShowScreenInst<UILoading>()!;
        // The reported value must arrive unchanged as the fillAmount of the image found at
        // Loading/Progress.
        loading.Report(0.5f);
        Assert.False(loading.IsHidden);
        Assert.Equal(0.5f, loading.uiRoot!.Get<Quarry.Engine.UI.Image>("Loading/Progress")!.fillAmount);
    }

    [Fact]
    public void YesNoPopup_Keyboard_ArrowsReturnAndEscape()
    {
        StartManager();
        var popup = UIManager.Popup<YesNoPopup>(null)!;
        var task = popup.Text("Leave?").ShowAsync();
        _host.Step();
        // OK is selected without any key being pressed, so Return confirms by default.
        Assert.Equal("OKButton", popup.uiRoot!.GetSelectedChild()!.Id);
        _host.PressKey(KeyCode.LeftArrow); // Cancel sits left of OK
        Assert.Equal("CancelButton", popup.uiRoot.GetSelectedChild()!.Id);
        // Moves the selection back to OK, so that Return gives true.
        _host.PressKey(KeyCode.RightArrow);
        _host.PressKey(KeyCode.Return);
        Assert.True(_host.Run(task));

        // Shows the same popup a second time: the earlier true must not carry over, and Escape has
        // to give false.
        var again = popup.ShowAsync();
        _host.Step();
        _host.PressKey(KeyCode.Escape);
        Assert.False(_host.Run(again));
    }

    [Fact]
    public void InfoPopup_ClickOnOk_ThroughThePointer_CompletesAndKeepsText()
    {
        StartManager();
        var popup = UIManager.Popup<InfoPopup>(null)!;
        var task = popup.ShowAsync("First");
        // Frames pass before the button's rectangle is read and clicked.
        _host.Step(2);
        var ok = popup.uiRoot!.Get<Quarry.Engine.UI.RectTransform>("OKButton")!;
        var screen = Quarry.Engine.UI.RectTransformUtility.GetScreenRect(ok).center;
        // Clicks the centre of the button on screen, so the press has to find its target through
        // the pointer path instead of a direct Activate call.
        _host.Click(screen);
        _host.Run(task, 30);
        Assert.True(popup.IsHidden);
        // Empty text leaves the label as it was, so First is still there. The task is not awaited
        // because only the label matters.
        popup.ShowAsync("");
        Assert.Equal("First", popup.uiRoot.Get<Quarry.Engine.UI.Text>("InfoText")!.text);
    }

    [Fact]
    public void SoundBoard_HasEveryUISoundAndTheMenuMusic_AndTheGameSoundsLoad()
    {
        StartManager();
        var board = UISoundManager.Instance!;
        // Goes through the enum itself, so a new SoundType value without a clip of positive length
        // on the board fails here.
        foreach (var type in Enum.GetValues<SoundType>())
            Assert.Contains(board.sounds, s => s.type == type && s.clip is { length: > 0f });
        var music = Assert.Single(board.tracks, t => t.type == MusicType.Background);
        Assert.True(music.loop);
        Assert.InRange(music.clip!.length, 8f, 60f);
        foreach (var name in new[] { "clank", "hit" })
            Assert.NotNull(SoundManager.LoadClip(name));
        // Covers the clip loads above as well as start-up: none of them may log a warning.
        Assert.Empty(_host.Capture.At(LogLevel.Warning));
    }

    [Fact]
    public void RewardPopup_PopsInEveryTimeItShows()
    {
        StartManager();
        var popup = UIManager.Popup<RewardPopup>(null)!;
        // Two rounds show that the pop-in starts again on each show and does not stay at full size
        // after the first.
        for (var round = 0; round < 2; round++)
        {
            var task = popup.ShowAsync("Received");
            _host.Step();
            // One frame in, the scale is still below 1; forty frames later it has settled at 1 to
            // three decimals.
            Assert.InRange(popup.uiRoot!.transform.localScale.X, 0.8f, 0.99f);
            _host.Step(40);
            Assert.Equal(1f, popup.uiRoot.transform.localScale.X, 3);
            popup.uiRoot.Get("OKButton")!.Activate();
            _host.Run(task, 5);
        }
    }

    [Fact]
    public void HuntServices_InAGameWorld_ReachTheRealTooltipSoundAndKeyMarker()
    {
        var manager = StartManager();
        var hunt = HuntServices.Current;
        // With the manager running, Current resolves to the game's own implementation, and the
        // calls below must leave real traces in the scene.
        Assert.IsType<GameHuntServices>(hunt);
        hunt.ShowToolTip("Head shot!");
        Assert.Contains(manager.toolTipRoot!.GetComponentsInChildren<Quarry.Engine.UI.Text>(), t => t.text == "Head shot!");
        hunt.PlaySound2D("hit", 1f);
        Assert.NotNull(GameObject.Find("[Sound_2D]"));
        var delay = hunt.Delay(0.2f);
        _host.StepSeconds(0.3f);
        Assert.True(delay.IsCompleted);
        // An unknown id gives null and one error. Single also shows that the tooltip, sound and
        // delay calls logged none.
        Assert.Null(hunt.InstanceById<HuntSetup>("Hunts/none/hunt_0"));
        Assert.Equal("Unknown: [Hunts/none/hunt_0] not found in resources", _host.Capture.At(LogLevel.Error).Single().Message);
    }

    [Fact]
    public void TiledImage_DrawsItsSpriteAtNativeSize_ScaledWithTheCanvas()
    {
        var canvas = new GameObject("Canvas").AddComponent<Quarry.Engine.UI.Canvas>();
        canvas.gameObject.AddComponent<Quarry.Engine.UI.CanvasScaler>().referenceResolution = new System.Numerics.Vector2(1920f, 1080f);
        var go = new GameObject("Trees");
        go.transform.SetParent(canvas.transform, false);
        go.AddComponent<Quarry.Engine.UI.RectTransform>().sizeDelta = new System.Numerics.Vector2(1920f, 192f);
        var image = go.AddComponent<Quarry.Engine.UI.Image>();
        image.sprite = Resources.Load<Quarry.Engine.UI.Sprite>("UI/Kit/treeline");
        image.type = Quarry.Engine.UI.Image.Type.Tiled;
        // Half of the 1920×1080 reference gives a canvas scale of 0.5. The resize comes before the
        // step, because that frame fills the draw list read below.
        _host.World.Screen.Resize(960, 540);
        _host.Step();
        var commands = _host.World.Service<Quarry.Engine.UI.UICanvasSystem>().drawList.Commands.ToArray();
        var tile = commands.Single(c => c.graphic == image).tileSize;
        // The rectangle is 1920 wide, or 960 on this screen, so 512 shows that the sprite is
        // repeated and not stretched across it.
        Assert.Equal(512f, tile.X, 1); // 1024 px at half the reference size
        Assert.Equal(96f, tile.Y, 1);
    }
}
