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
        foreach (var type in new[] { typeof(InfoPopup), typeof(YesNoPopup), typeof(RatePopup), typeof(RewardPopup), typeof(LoadingPopup), typeof(WaitingPopup) })
            Assert.Contains(manager.Popups, p => p.GetType() == type);
        Assert.All(manager.Screens, s => Assert.True(s.IsHidden));
        Assert.Empty(_host.Capture.At(LogLevel.Error));
    }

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
        Assert.Null(UIElement.currentModalRoot);
    }

    [Fact]
    public void YesNoPopup_Cancel_YieldsFalseAndHides()
    {
        StartManager();
        var popup = UIManager.Popup<YesNoPopup>(null)!;
        var task = popup.Text("Leave?").ShowAsync();
        popup.uiRoot!.Get("CancelButton")!.Activate();
        Assert.False(_host.Run(task));
        Assert.True(popup.IsHidden);
    }

    [Fact]
    public void UILoading_ShowsLoadingTextAndProgress()
    {
        StartManager();
        var loading = UIManager.ShowScreenInst<UILoading>()!;
        loading.Report(0.5f);
        Assert.False(loading.IsHidden);
        Assert.Equal(0.5f, loading.uiRoot!.Get<Quarry.Engine.UI.Image>("Loading/Progress")!.fillAmount);
    }
}
