/*
 * Drives the on-screen ad overlay as a player would, in a headless host stepped at 0.1 s. Each
 * show returns a task that stays open while the overlay is up; tests step time, click the close
 * button through the host and then run the task to its result. Between those steps they inspect
 * the current overlay's texts and progress bar, or find its objects by name.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using Quarry.Sdk.Ads;

namespace Quarry.Sdk.Tests;

public sealed class OverlayAdPresenterTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });
    private readonly OverlayAdPresenter _presenter = new(new AdSettings { interstitialSeconds = 3f, rewardedSeconds = 4f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Clicks the centre of the button's world rectangle instead of calling a handler, so hit
    /// testing is covered too. The overlay must exist with a close button; callers step the host
    /// first.
    /// </summary>
    private void PressClose(AdOverlay overlay)
    {
        var rect = overlay.CloseButton!.GetComponent<RectTransform>()!.GetWorldRect();
        _host.Click(rect.center);
    }

    [Fact]
    public void Interstitial_CountsDown_AndClosesOnlyAfterTheCountdown()
    {
        var show = _presenter.ShowInterstitial("unit");
        _host.Step();
        var overlay = _presenter.Current!;
        Assert.NotNull(_host.Find("AdOverlay (interstitial)/Title"));
        Assert.Equal("Advertisement", _host.Find("AdOverlay (interstitial)/Title")!.GetComponent<Text>()!.text);
        Assert.StartsWith("Close in 3", overlay.StatusText!.text);
        var drawn = new List<string?>();
        foreach (var c in _host.World.Service<UICanvasSystem>().drawList.Commands) drawn.Add(c.text);
        Assert.Contains("Advertisement", drawn);
        // The first command drawn is the backdrop, and it must cover the full canvas.
        var full = _host.World.Service<UICanvasSystem>().drawList.Commands[0].rect;
        Assert.Equal((1920f, 1080f), (full.width, full.height));

        // Pressed with most of the 3 s left, so it must have no effect.
        PressClose(overlay);
        Assert.False(show.IsCompleted);

        _host.StepSeconds(3f);
        Assert.Equal("You can close the ad now", overlay.StatusText.text);
        PressClose(overlay);
        Assert.Equal(AdPresentationResult.Completed, _host.Run(show, 5));
        // The task finishes before the overlay is checked; one more step lets its object go.
        _host.Step();
        Assert.Null(_host.Find("AdOverlay (interstitial)"));
    }

    [Fact]
    public void Rewarded_ClosedEarly_EarnsNothing()
    {
        var show = _presenter.ShowRewarded("unit");
        _host.StepSeconds(1f);
        var overlay = _presenter.Current!;
        // 1 s of 4 s is a fill of 0.25; the range allows for a step or so either way.
        Assert.InRange(overlay.ProgressBar!.fillAmount, 0.15f, 0.35f);
        Assert.StartsWith("Reward in ", overlay.StatusText!.text);
        PressClose(overlay);
        Assert.Equal(AdPresentationResult.ClosedEarly, _host.Run(show, 5));
    }

    [Fact]
    public void Rewarded_WatchedToTheEnd_IsCompleted_AndClosesByItself()
    {
        var show = _presenter.ShowRewarded("unit");
        _host.StepSeconds(4.2f);
        var overlay = _presenter.Current!;
        Assert.Equal(1f, overlay.ProgressBar!.fillAmount);
        Assert.Equal("Reward earned", overlay.StatusText!.text);
        // The full bar and the message stay up for a moment after 4 s; the show then completes
        // without a click.
        Assert.False(show.IsCompleted);
        Assert.Equal(AdPresentationResult.Completed, _host.Run(show, 40));
    }

    [Fact]
    public void Overlay_IgnoresTheTimeScale_AndASecondShowWhileOpenFails()
    {
        // Scaled time stands still at 0, so the video can finish only if it counts unscaled time.
        Time.timeScale = 0f;
        var first = _presenter.ShowRewarded("unit");
        var second = _presenter.ShowInterstitial("unit");
        Assert.Equal(AdPresentationResult.Failed, _host.Run(second, 2));
        // The refused second show must leave the first one running to completion.
        Assert.Equal(AdPresentationResult.Completed, _host.Run(first, 80));
    }

    [Fact]
    public void Banner_ShowsAndHidesAStrip()
    {
        _presenter.SetBannerVisible("unit", true);
        _host.Step();
        var banner = _host.Find("AdBanner")!;
        Assert.True(banner.activeSelf);
        Assert.Equal(320f, _host.Find("AdBanner/Strip")!.GetComponent<RectTransform>()!.rect.width);
        _presenter.SetBannerVisible("unit", false);
        // Hiding deactivates the banner object at once, without a step.
        Assert.False(banner.activeSelf);
    }
}
