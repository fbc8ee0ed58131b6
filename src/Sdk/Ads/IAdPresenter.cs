namespace Quarry.Sdk.Ads;

/// <summary>How a shown ad ended.</summary>
public enum AdPresentationResult
{
    /// <summary>Shown to the end (for a rewarded video: the reward is earned).</summary>
    Completed,

    /// <summary>Closed by the player before the end.</summary>
    ClosedEarly,

    /// <summary>Could not be shown.</summary>
    Failed,
}

/// <summary>
/// Puts an ad in front of the player: the window's overlays, or a headless stand-in that finishes by
/// script or after a time. The SDK turns the outcome into its notifications.
/// </summary>
public interface IAdPresenter
{
    /// <summary>Shows a full-screen interstitial; completes when it is dismissed.</summary>
    Task<AdPresentationResult> ShowInterstitial(string adUnitId);

    /// <summary>Plays a rewarded video; completes when it is closed.</summary>
    Task<AdPresentationResult> ShowRewarded(string adUnitId);

    void SetBannerVisible(string adUnitId, bool visible);
}
