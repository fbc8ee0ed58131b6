/*
 * Runs the ad layer against the offline ad SDK, with the test deciding how each presented ad ends.
 * The constructor registers the presenter and analytics, initializes Ads and steps past the SDK's
 * delays, so every test begins with ads loaded. A test then starts a show, steps the host until
 * the ad is presented, finishes it by hand and checks the task's result.
 */
using Quarry.Engine.Hosting;
using Quarry.Sdk.Ads;
using Quarry.Sdk.Analytics;

namespace Quarry.Game.Tests.Services;

/// <summary>The ad layer over the offline ad SDK of the build, with a headless presenter driven by the test.</summary>
public sealed class AdsOverLocalSdkTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });
    /// <summary>
    /// In manual mode an ad stays open until the test calls Finish.
    /// </summary>
    private readonly HeadlessAdPresenter _presenter = new() { manual = true };
    private readonly RecordingAnalytics _analytics = new();

    public AdsOverLocalSdkTests()
    {
        // Services must be in place before Ads.Init starts the SDK.
        _host.World.SetService<IAdPresenter>(_presenter);
        _host.World.SetService<IAnalyticsService>(_analytics);
        Ads.Init();
        var settings = AdMediation.Settings;
        // Initialization and loading happen one after the other, so both delays are waited out,
        // plus half a second for step rounding.
        _host.StepSeconds(settings.initDelay + settings.loadDelay + 0.5f);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AfterStartUp_AllThreeKindsAreLoaded()
    {
        Assert.True(Ads.IsInitialized);
        Assert.True(Ads.HasRewardedVideo());
        Assert.True(AdMediation.Current.IsInterstitialReady(Ads.intAdUnitId));
        Assert.True(_host.Capture.Contains("Ads subsystem initialized: [LocalAds initialized (local stand-in)]"));
    }

    [Theory]
    [InlineData(AdPresentationResult.Completed, true)]
    [InlineData(AdPresentationResult.ClosedEarly, false)]
    [InlineData(AdPresentationResult.Failed, false)]
    public void RewardedVideo_TrueOnlyWhenWatchedToTheEnd(AdPresentationResult how, bool earned)
    {
        var result = Ads.ShowRewardedVideo();
        // The presenter opens some frames after the request; Finish has to wait until it is
        // showing.
        _host.Step(3);
        Assert.True(_presenter.IsShowing);
        _presenter.Finish(how);
        Assert.Equal(earned, _host.Run(result, 10));
    }

    [Fact]
    public void RewardedVideo_NothingLoaded_YieldsFalseInsteadOfWaitingForever()
    {
        var first = Ads.ShowRewardedVideo();
        _host.Step();
        _presenter.Finish(AdPresentationResult.Completed);
        Assert.True(_host.Run(first, 10));

        // The only loaded video has just been used and its successor is still loading, so the task
        // ends with false.
        var second = Ads.ShowRewardedVideo();
        Assert.False(_host.Run(second, 10));
        Assert.True(_host.Capture.Contains("[Ads] HasRewardedVideo -> false"));
        // Once the load delay has passed, the next video is available without another request by
        // the test.
        _host.StepSeconds(AdMediation.Settings.loadDelay + 0.2f);
        Assert.True(Ads.HasRewardedVideo());
    }

    [Fact]
    public void Interstitial_BetweenMissions_ShowsAndReports()
    {
        var show = Ads.ShowInterstitialAd("missionEnd");
        _host.Step(3);
        Assert.False(show.IsCompleted);
        _presenter.Finish(AdPresentationResult.Completed);
        _host.Run(show, 10);
        Assert.Equal(["ad Show Interstitial LocalAds missionEnd"], _analytics.Events);
        Assert.False(Ads.ShouldShowInterstitial());
    }
}
