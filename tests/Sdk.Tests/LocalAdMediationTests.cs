/*
 * Exercises the local ad mediation's timing and notifications on a headless host, with a fresh
 * host, presenter and mediation for each test. The constructor registers the presenter as a world
 * service and turns the mediation's events into strings in one list, so assertions check names,
 * messages and order together. A typical test requests an ad, steps simulated time to just before
 * and just after a delay, shows the ad and compares the list. The presenter decides how long a
 * show lasts and how it ends; the mediation turns that outcome into events. The two
 * presenter-selection tests open a second host instead.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Sdk.Ads;

namespace Quarry.Sdk.Tests;

public sealed class LocalAdMediationTests : IDisposable
{
    /// <summary>
    /// Well-formed unit id: 32 lower-case hex digits.
    /// </summary>
    private const string Unit = "0123456789abcdef0123456789abcdef";
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.05f });
    private readonly HeadlessAdPresenter _presenter = new() { interstitialSeconds = 1f, rewardedSeconds = 2f };
    /// <summary>
    /// Tests step to either side of these delays: 0.4 s and 0.6 s for initialization, 0.9 s and 1.1
    /// s for a load.
    /// </summary>
    private readonly LocalAdMediation _sdk = new(new AdSettings { initDelay = 0.5f, loadDelay = 1f });
    private readonly List<string> _events = new();

    /// <summary>
    /// xUnit constructs the class anew for each test, so the list starts empty. Failure entries
    /// include the message, which makes its exact wording part of the assertions.
    /// </summary>
    public LocalAdMediationTests()
    {
        _host.World.SetService<IAdPresenter>(_presenter);
        _sdk.Initialized += m => _events.Add("initialized");
        _sdk.InterstitialLoaded += u => _events.Add("int loaded");
        _sdk.InterstitialShown += u => _events.Add("int shown");
        _sdk.InterstitialFailed += (u, e) => _events.Add("int failed: " + e);
        _sdk.RewardedVideoRewardReceived += u => _events.Add("reward");
        _sdk.RewardedVideoClosed += u => _events.Add("closed");
        _sdk.RewardedVideoFailed += (u, e) => _events.Add("rv failed: " + e);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Initialize_ReportsAfterTheDelay_Once()
    {
        _sdk.Initialize();
        // The repeated call falls inside the 0.5 s delay and must not add a second "initialized"
        // entry.
        _sdk.Initialize();
        _host.StepSeconds(0.4f);
        Assert.False(_sdk.IsInitialized);
        _host.StepSeconds(0.2f);
        Assert.True(_sdk.IsInitialized);
        Assert.Equal(["initialized"], _events);
        Assert.True(_host.Capture.Contains("[LocalAds] Initialize"));
    }

    [Fact]
    public void Interstitial_LoadsAfterTheDelay_ShowsThroughThePresenter_ThenIsGone()
    {
        _sdk.RequestInterstitial(Unit, "");
        // A second request for a unit that is still loading must not produce a second "int
        // loaded".
        _sdk.RequestInterstitial(Unit, "");
        _host.StepSeconds(0.9f);
        Assert.False(_sdk.IsInterstitialReady(Unit));
        _host.StepSeconds(0.2f);
        Assert.True(_sdk.IsInterstitialReady(Unit));
        Assert.Equal(["int loaded"], _events);

        _sdk.ShowInterstitial(Unit);
        _host.Step();
        Assert.True(_presenter.IsShowing);
        // Showing uses up the loaded ad at once: the unit is no longer ready while the ad is still
        // on screen.
        Assert.False(_sdk.IsInterstitialReady(Unit));
        _host.StepSeconds(1.1f);
        Assert.Equal(["int loaded", "int shown"], _events);
        Assert.False(_presenter.IsShowing);
    }

    [Fact]
    public void Show_WithNothingLoaded_ReportsAFailureOnALaterFrame()
    {
        _sdk.ShowInterstitial(Unit);
        _sdk.ShowRewardedVideo(Unit);
        // Failures are not raised inside the Show calls. They arrive within the next two steps, in
        // the order of the calls.
        Assert.Empty(_events);
        _host.Step(2);
        Assert.Equal(["int failed: No interstitial loaded", "rv failed: No rewarded video loaded"], _events);
    }

    /// <summary>
    /// A reward comes before the close notification and only for a completed video; a failed one
    /// reports the failure without a close.
    /// </summary>
    [Theory]
    [InlineData(AdPresentationResult.Completed, "reward,closed")]
    [InlineData(AdPresentationResult.ClosedEarly, "closed")]
    [InlineData(AdPresentationResult.Failed, "rv failed: The rewarded video could not be played")]
    public void Rewarded_NotificationsFollowHowTheVideoEnded(AdPresentationResult result, string expected)
    {
        // In manual mode the video outlasts its 2 s length: 5 s pass below without an event, until
        // Finish supplies the result.
        _presenter.manual = true;
        _sdk.RequestRewardedVideo(Unit);
        _host.StepSeconds(1.1f);
        Assert.True(_sdk.HasRewardedVideo(Unit));

        _sdk.ShowRewardedVideo(Unit);
        _host.StepSeconds(5f);
        Assert.Empty(_events);
        Assert.True(_presenter.Finish(result));
        _host.Step();
        Assert.Equal(expected, string.Join(",", _events));
        Assert.False(_sdk.HasRewardedVideo(Unit));
    }

    [Fact]
    public void Rewarded_HeadlessPresenter_WatchesToTheEndAfterTheVideoLength()
    {
        _sdk.RequestRewardedVideo(Unit);
        _host.StepSeconds(1.1f);
        _sdk.ShowRewardedVideo(Unit);
        // 1.8 s is still short of the 2 s video; the further 0.3 s passes its end.
        _host.StepSeconds(1.8f);
        Assert.Empty(_events);
        _host.StepSeconds(0.3f);
        Assert.Equal(["reward", "closed"], _events);
    }

    [Fact]
    public void ThrowingPresenter_CountsAsAFailedShow()
    {
        // Replaces the presenter after the mediation was built, so this works only because the
        // mediation looks the service up later than its construction.
        _host.World.SetService<IAdPresenter>(new BrokenPresenter());
        _sdk.RequestInterstitial(Unit, "");
        _host.StepSeconds(1.1f);
        _sdk.ShowInterstitial(Unit);
        _host.Step(2);
        Assert.Equal(["int loaded", "int failed: The interstitial could not be shown"], _events);
        Assert.True(_host.Capture.Contains("presenting an ad failed", LogLevel.Error));
    }

    [Fact]
    public void Banner_AppearsOnlyOnceLoaded_AndHides()
    {
        _sdk.RequestBanner(Unit, BannerPosition.BottomCenter, 320, 50, "");
        // Asked for before the 1 s load is over, so the request has to be remembered and applied
        // when the banner arrives.
        _sdk.ShowBanner(Unit);
        // The unit may have no entry yet, and a missing one reads as false.
        Assert.False(_presenter.BannerVisible.GetValueOrDefault(Unit));
        _host.StepSeconds(1.1f);
        Assert.True(_presenter.BannerVisible[Unit]);
        _sdk.HideBanner(Unit);
        Assert.False(_presenter.BannerVisible[Unit]);
    }

    [Fact]
    public void WithoutARegisteredPresenter_AHeadlessOneIsUsed()
    {
        using var host = new HeadlessHost();
        // The expected 3 s, not the 1 s of the shared presenter, shows that the lookup uses the
        // newer host's world, where none is registered.
        var presenter = LocalAdMediation.CurrentPresenter(new AdSettings { interstitialSeconds = 3f });
        var headless = Assert.IsType<HeadlessAdPresenter>(presenter);
        Assert.Equal(3f, headless.interstitialSeconds);
        // The fallback is kept: a later call returns the same instance, and its different settings
        // have no effect.
        Assert.Same(presenter, LocalAdMediation.CurrentPresenter(new AdSettings()));
    }

    [Fact]
    public void WithAGraphicsDevice_TheWindowOverlaysAreUsed()
    {
        using var host = new HeadlessHost();
        host.World.Service<ApplicationServices>().GraphicsDeviceType = GraphicsDeviceType.OpenGLCore;
        Assert.IsType<OverlayAdPresenter>(LocalAdMediation.CurrentPresenter(new AdSettings()));
    }

    /// <summary>
    /// Throws from the call itself, before a task exists, so awaiting a returned task is not enough
    /// to meet this failure.
    /// </summary>
    private sealed class BrokenPresenter : IAdPresenter
    {
        public Task<AdPresentationResult> ShowInterstitial(string adUnitId) => throw new InvalidOperationException("no screen");

        public Task<AdPresentationResult> ShowRewarded(string adUnitId) => throw new InvalidOperationException("no screen");

        public void SetBannerVisible(string adUnitId, bool visible)
        {
        }
    }
}
