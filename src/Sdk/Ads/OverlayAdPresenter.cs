using Quarry.Engine;

namespace Quarry.Sdk.Ads;

/// <summary>
/// Shows ads in the window as full-screen overlays (<see cref="AdOverlay"/>) and the banner as a strip at
/// the bottom. The desktop host registers it with <c>world.SetService&lt;IAdPresenter&gt;</c>.
/// </summary>
public sealed class OverlayAdPresenter : IAdPresenter
{
    private readonly string _networkName;
    private readonly float _interstitialSeconds;
    private readonly float _rewardedSeconds;
    private AdBanner? _banner;

    public OverlayAdPresenter(AdSettings settings)
    {
        _networkName = settings.networkName;
        _interstitialSeconds = settings.interstitialSeconds;
        _rewardedSeconds = settings.rewardedSeconds;
    }

    /// <summary>The overlay on screen now, if any.</summary>
    public AdOverlay? Current { get; private set; }

    public Task<AdPresentationResult> ShowInterstitial(string adUnitId) => Show(false, _interstitialSeconds);

    public Task<AdPresentationResult> ShowRewarded(string adUnitId) => Show(true, _rewardedSeconds);

    public void SetBannerVisible(string adUnitId, bool visible)
    {
        if (visible)
        {
            if (_banner is null || !EngineObject.Exists(_banner)) _banner = AdBanner.Create(_networkName);
            _banner.gameObject.SetActive(true);
        }
        else if (_banner is not null && EngineObject.Exists(_banner))
        {
            _banner.gameObject.SetActive(false);
        }
    }

    private async Task<AdPresentationResult> Show(bool rewarded, float seconds)
    {
        if (Current is not null && EngineObject.Exists(Current)) return AdPresentationResult.Failed;
        var overlay = AdOverlay.Create(_networkName, rewarded, seconds);
        Current = overlay;
        try
        {
            return await overlay.Completion;
        }
        finally
        {
            if (Current == overlay) Current = null;
        }
    }
}
