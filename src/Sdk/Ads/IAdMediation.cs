namespace Quarry.Sdk.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>
/// The ad mediation SDK as the game sees it: banner, interstitial and rewarded-video units, load requests,
/// readiness queries, shows, and notifications. Notifications are raised from the frame loop, never from
/// inside the call that caused them, as a real SDK's callbacks arrive later on the main thread.
/// </summary>
public interface IAdMediation
{
    /// <summary>The ad network's name, as analytics reports it.</summary>
    string NetworkName { get; }

    bool IsInitialized { get; }

    /// <summary>Raised once when the SDK is ready, with a status message.</summary>
    event Action<string>? Initialized;

    event Action<string>? InterstitialLoaded;

    /// <summary>The interstitial of the unit was shown and dismissed.</summary>
    event Action<string>? InterstitialShown;

    /// <summary>The interstitial of the unit could not be shown (unit id, error).</summary>
    event Action<string, string>? InterstitialFailed;

    /// <summary>The rewarded video of the unit was watched to the end; raised before <see cref="RewardedVideoClosed"/>.</summary>
    event Action<string>? RewardedVideoRewardReceived;

    event Action<string>? RewardedVideoClosed;

    /// <summary>The rewarded video of the unit could not be played (nothing loaded, a play error).</summary>
    event Action<string, string>? RewardedVideoFailed;

    /// <summary>Starts initialization; <see cref="Initialized"/> follows.</summary>
    void Initialize();

    void LoadBannerPlugins(string[] adUnitIds);

    void LoadInterstitialPlugins(string[] adUnitIds);

    void LoadRewardedVideoPlugins(string[] adUnitIds);

    void RequestBanner(string adUnitId, BannerPosition position, int maxWidth, int maxHeight, string keywords);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void RequestInterstitial(string adUnitId, string keywords);

    void ShowInterstitial(string adUnitId);

    bool HasRewardedVideo(string adUnitId);

    void RequestRewardedVideo(string adUnitId, string? targeting = null);

    void ShowRewardedVideo(string adUnitId);
}
