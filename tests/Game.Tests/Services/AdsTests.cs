/*
 * Pins down how Ads drives an ad SDK: what it calls, in which order, and how its tasks and timers
 * react to notifications. ScriptedAdMediation does nothing by itself, so each test raises the
 * SDK's events and then compares the recorded calls. The usual path is InitAndReady, an Ads call,
 * a raised event, a host step and the assertions. Time moves only when the host is stepped, which
 * makes the checks on waiting times repeatable.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Sdk.Ads;
using Quarry.Sdk.Analytics;

namespace Quarry.Game.Tests.Services;

public sealed class AdsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ScriptedAdMediation _sdk = new();
    private readonly RecordingAnalytics _analytics = new();

    /// <summary>
    /// Used by xUnit, which creates one instance per test; the empty store makes each of them a
    /// first session.
    /// </summary>
    public AdsTests() : this(new MemoryKeyValueStore())
    {
    }

    /// <summary>
    /// Takes a prepared store so that a test can begin with preferences saved by an earlier
    /// session.
    /// </summary>
    private AdsTests(IKeyValueStore store)
    {
        _host = new HeadlessHost(new HeadlessOptions { Store = store });
        _host.World.SetService<IAdMediation>(_sdk);
        _host.World.SetService<IAnalyticsService>(_analytics);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Start-up makes its own plugin and request calls; clearing them leaves only what the test
    /// itself causes.
    /// </summary>
    private void InitAndReady()
    {
        Ads.Init();
        _sdk.RaiseInitialized("ready");
        _sdk.Calls.Clear();
    }

    [Fact]
    public void Init_ReadsUnitIdsFromSettings_MarksTheSession_AndStartsTheSdk()
    {
        Ads.Init();
        Assert.True(AdSettings.IsValidUnitId(Ads.bannerAdUnitId));
        Assert.True(AdSettings.IsValidUnitId(Ads.intAdUnitId));
        Assert.True(AdSettings.IsValidUnitId(Ads.rewardedAdUnitId));
        // Counting distinct ids catches two ad kinds sharing one unit.
        Assert.Equal(3, new[] { Ads.bannerAdUnitId, Ads.intAdUnitId, Ads.rewardedAdUnitId }.Distinct().Count());
        Assert.True(Ads.IsFirstSession);
        // The stored 1 is what makes the next run count as a later session.
        Assert.Equal(1, PlayerPrefs.GetInt("adsFirstSession"));
        Assert.True(_host.Capture.Contains("Ads init AvailableOptions=15", LogLevel.Info));
        Assert.Equal(["Initialize"], _sdk.Calls);
        // Starting the SDK is not enough: Ads counts as initialized only after the SDK's
        // notification.
        Assert.False(Ads.IsInitialized);
    }

    [Fact]
    public void BeforeInitialization_AdsDoNothing_AndARewardIsGrantedWithoutVideo()
    {
        Ads.Init();
        _sdk.Calls.Clear();
        // With a video available in the SDK, the false from HasRewardedVideo below can only come
        // from the missing initialization.
        _sdk.rewardedReady = true;

        Ads.ShowBanner(true);
        Assert.True(Ads.RequestInterstitial().IsCompletedSuccessfully);
        Assert.True(Ads.ShowInterstitialAd("missionEnd").IsCompletedSuccessfully);
        Assert.False(Ads.HasRewardedVideo());
        var reward = Ads.ShowRewardedVideo();

        Assert.True(reward.IsCompletedSuccessfully);
        // The player gets the reward although no video was shown, and the SDK is not called.
        Assert.True(_host.Run(reward, 1));
        Assert.Empty(_sdk.Calls);
    }

    [Fact]
    public void Initialized_LoadsPluginsAndTheFirstAds()
    {
        Ads.Init();
        // InitAndReady would clear the very calls under test, so the steps are written out and
        // only Initialize is dropped.
        _sdk.Calls.Clear();
        _sdk.RaiseInitialized("hello");

        Assert.True(Ads.IsInitialized);
        Assert.Equal(
        [
            "LoadBannerPlugins " + Ads.bannerAdUnitId,
            "LoadInterstitialPlugins " + Ads.intAdUnitId,
            "LoadRewardedVideoPlugins " + Ads.rewardedAdUnitId,
            "RequestBanner BottomCenter 320x50 []",
            "RequestInterstitial []",
            "RequestRewardedVideo",
        ], _sdk.Calls);
        Assert.True(_host.Capture.Contains("Ads subsystem initialized: [hello]", LogLevel.Info));
    }

    [Fact]
    public void FirstRun_InterstitialWaitsThirtySecondsAfterTheStartTime()
    {
        InitAndReady();
        // Moves the clock away from zero, so that the start time of about 2 can be told apart in
        // the log line.
        _host.StepSeconds(2f);
        Ads.ResetIntStartTime();
        Assert.True(_host.Capture.Contains("[Ads] ResetStartTime"));

        Assert.False(Ads.ShouldShowInterstitial());
        // With no interstitial loaded the answer is false before the time check, so its log line
        // is missing.
        Assert.False(_host.Capture.Contains("[Ads] ShouldShowInterstitial"));

        _sdk.RaiseInterstitialLoaded(Ads.intAdUnitId);
        _host.StepSeconds(10f);
        Assert.False(Ads.ShouldShowInterstitial());
        var line = _host.Capture.Entries.Last(e => e.Message.StartsWith("[Ads] ShouldShowInterstitial", StringComparison.Ordinal)).Message;
        // The line shows now, start time and limit: 12 - 2 = 10 is not above 30. The pattern
        // allows for fractions from summed time steps.
        Assert.Matches(@"^\[Ads\] ShouldShowInterstitial: False -> 1[12](\.\d+)? -[12](\.\d+)? > 30$", line);

        // Now the clock is near 33, and 33 - 2 = 31 passes the limit of 30.
        _host.StepSeconds(21f);
        Assert.True(Ads.ShouldShowInterstitial());
        Assert.StartsWith("[Ads] ShouldShowInterstitial: True -> 33", _host.Capture.Entries[^1].Message);
    }

    [Fact]
    public void LaterRun_InterstitialAsSoonAsOneIsLoaded()
    {
        var store = new MemoryKeyValueStore();
        // The mark that Ads.Init leaves behind in a first session.
        store.SetInt("adsFirstSession", 1);
        // A second instance with its own host and SDK; notifications must therefore go through
        // later._sdk and not through _sdk.
        using var later = new AdsTests(store);
        later.InitAndReady();
        Assert.False(Ads.IsFirstSession);
        Ads.ResetIntStartTime();
        Assert.False(Ads.ShouldShowInterstitial());
        later._sdk.RaiseInterstitialLoaded(Ads.intAdUnitId);
        // No time is stepped after the reset, so the thirty-second wait does not apply to later
        // sessions.
        Assert.True(Ads.ShouldShowInterstitial());
    }

    [Fact]
    public void InterstitialsOff_NeverShown()
    {
        InitAndReady();
        _sdk.RaiseInterstitialLoaded(Ads.intAdUnitId);
        // The options combine as flags; leaving Interstitial out switches that kind off even when
        // an ad is loaded.
        Ads.AvailableOptions = Ads.AdsOptions.Banner | Ads.AdsOptions.Rewarded;
        Assert.False(Ads.FeatureEnabled(Ads.AdsOptions.Interstitial));
        Assert.False(Ads.ShouldShowInterstitial());
    }

    [Fact]
    public void RequestInterstitial_CompletesWhenLoaded()
    {
        InitAndReady();
        // The task stays open until the loaded notification; with an ad already waiting, a second
        // request completes at once.
        var load = Ads.RequestInterstitial();
        Assert.False(load.IsCompleted);
        _sdk.RaiseInterstitialLoaded(Ads.intAdUnitId);
        Assert.True(load.IsCompletedSuccessfully);
        Assert.True(Ads.RequestInterstitial().IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowInterstitialAd_CompletesOnShownOrFailed_ReportsAndSetsTheLastAdTime(bool shown)
    {
        InitAndReady();
        _sdk.RaiseInterstitialLoaded(Ads.intAdUnitId);
        // Lets the time since the last ad grow past 4 seconds, so that the small value at the end
        // proves it was reset.
        _host.StepSeconds(5f);
        Assert.True(Ads.SecondsSinceLastAds > 4f);

        var show = Ads.ShowInterstitialAd("missionEnd");
        Assert.Equal(["ShowInterstitial"], _sdk.Calls);
        // Passing frames alone must not complete the show; only a notification does.
        _host.Step(3);
        Assert.False(show.IsCompleted);

        if (shown) _sdk.RaiseInterstitialShown(Ads.intAdUnitId);
        else _sdk.RaiseInterstitialFailed(Ads.intAdUnitId);
        _host.Step();

        Assert.True(show.IsCompletedSuccessfully);
        // A failed show is reported in the same way as a successful one, and it also restarts the
        // time since the last ad.
        Assert.Equal(["ad Show Interstitial Scripted missionEnd"], _analytics.Events);
        Assert.True(Ads.SecondsSinceLastAds < 0.1f);
    }

    [Fact]
    public void ShowInterstitialAd_NothingReady_StartsALoadInstead()
    {
        InitAndReady();
        var show = Ads.ShowInterstitialAd("missionEnd");
        // The caller is not kept waiting for the load; the task is complete on return and no ad
        // event is reported.
        Assert.True(show.IsCompletedSuccessfully);
        Assert.Equal(["RequestInterstitial []"], _sdk.Calls);
        Assert.Empty(_analytics.Events);
    }

    /// <summary>
    /// Closing follows a reward in a normal run, so the later notification must not overwrite the
    /// first: reward then close gives true, close then reward gives false.
    /// </summary>
    [Theory]
    [InlineData("watched", true)]
    [InlineData("closed", false)]
    [InlineData("failed", false)]
    public void ShowRewardedVideo_ResultFollowsTheFirstNotification(string outcome, bool expected)
    {
        InitAndReady();
        _sdk.rewardedReady = true;
        _host.StepSeconds(3f);
        var result = Ads.ShowRewardedVideo();
        Assert.Equal(["ShowRewardedVideo"], _sdk.Calls);
        Assert.False(result.IsCompleted);

        switch (outcome)
        {
            case "watched":
                _sdk.RaiseReward(Ads.rewardedAdUnitId);
                _sdk.RaiseClosed(Ads.rewardedAdUnitId);
                break;
            case "closed":
                _sdk.RaiseClosed(Ads.rewardedAdUnitId);
                _sdk.RaiseReward(Ads.rewardedAdUnitId);
                break;
            default:
                _sdk.RaiseRewardedFailed(Ads.rewardedAdUnitId);
                break;
        }
        _host.Step();

        Assert.True(result.IsCompletedSuccessfully);
        Assert.Equal(expected, _host.Run(result, 1));
        // Watched and closed videos restart the time since the last ad. A failed one leaves it at
        // about 3 seconds, so the comparison is false there.
        Assert.Equal(outcome != "failed", Ads.SecondsSinceLastAds < 0.1f);
    }

    [Fact]
    public void ShowRewardedVideo_NoneLoaded_LogsRequestsAndStillAsksTheSdk()
    {
        InitAndReady();
        var result = Ads.ShowRewardedVideo();
        Assert.True(_host.Capture.Contains("[Ads] HasRewardedVideo -> false", LogLevel.Info));
        // A missing video triggers a load, yet the SDK is still asked to show, and its failure
        // notification is what settles the task.
        Assert.Equal(["RequestRewardedVideo", "ShowRewardedVideo"], _sdk.Calls);
        _sdk.RaiseRewardedFailed(Ads.rewardedAdUnitId);
        _host.Step();
        Assert.False(_host.Run(result, 1));
    }

    [Fact]
    public void SetRewardedVideoResult_WithoutPendingResult_DoesNothing()
    {
        InitAndReady();
        _host.StepSeconds(2f);
        Ads.SetRewardedVideoResult(Ads.rewardedAdUnitId, true);
        // With no show pending, the call must leave the last ad time alone: about 2 seconds
        // remain.
        Assert.True(Ads.SecondsSinceLastAds > 1.5f);
    }

    [Fact]
    public void ShowBanner_AfterInitialization_RequestsThenShowsOrHides()
    {
        InitAndReady();
        Ads.ShowBanner(true);
        Ads.ShowBanner(false);
        // Hiding requests a banner first too, just as showing does.
        Assert.Equal(["RequestBanner BottomCenter 320x50 []", "ShowBanner", "RequestBanner BottomCenter 320x50 []", "HideBanner"], _sdk.Calls);
    }

    [Fact]
    public void ShowCrossPromo_OpensTheWindowOfTheLoadedScene()
    {
        var window = new GameObject("CrossPromo").AddComponent<PromoWindow>();
        Ads.ShowCrossPromo();
        // Before initialization the call leaves the window closed.
        Assert.Equal(0, window.shows);
        InitAndReady();
        Ads.ShowCrossPromo();
        Assert.Equal(1, window.shows);
    }

    /// <summary>
    /// Lives in the scene as a component, where Ads has to find it through its interface.
    /// </summary>
    private sealed class PromoWindow : Component, ICrossPromoWindow
    {
        public int shows;

        public void ShowVideo() => shows++;
    }
}
