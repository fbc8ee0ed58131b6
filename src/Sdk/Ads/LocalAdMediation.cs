/*
 * Simulates an ad SDK, with timed waits in place of network work. A request marks its unit as
 * loading and starts a task that marks it ready once the delay has passed. A full-screen show
 * takes the unit out of the ready set, presents it and turns the outcome into events, so each show
 * needs a fresh request. Banners differ: once loaded they stay loaded, and a separate set records
 * whether they should be visible.
 */
using Quarry.Engine;

namespace Quarry.Sdk.Ads;

/// <summary>
/// The offline ad mediation SDK: it initializes after <see cref="AdSettings.initDelay"/>, loads units after
/// <see cref="AdSettings.loadDelay"/>, and shows ads through the world's <see cref="IAdPresenter"/>
/// (the window's overlays when the host registered one, else <see cref="HeadlessAdPresenter"/>). A show
/// with nothing loaded raises a failure, so nobody waits on an ad that will never come.
/// </summary>
public sealed class LocalAdMediation : IAdMediation
{
    private readonly AdSettings _settings;
    private readonly HashSet<string> _interstitialReady = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids whose load is still waiting. An id leaves this set just before it enters the ready one,
    /// so repeated requests during the wait start no second load.
    /// </summary>
    private readonly HashSet<string> _interstitialLoading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rewardedReady = new(StringComparer.Ordinal);
    private readonly HashSet<string> _rewardedLoading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _bannerLoaded = new(StringComparer.Ordinal);
    /// <summary>
    /// Ids last asked to be shown, loaded or not. ShowBanner and HideBanner may come before the
    /// load ends; LoadBanner then acts on whichever came last.
    /// </summary>
    private readonly HashSet<string> _bannerWanted = new(StringComparer.Ordinal);
    private readonly HashSet<string> _bannerLoading = new(StringComparer.Ordinal);
    private bool _initializing;

    public LocalAdMediation(AdSettings settings) => _settings = settings;

    public string NetworkName => _settings.networkName;

    public bool IsInitialized { get; private set; }

    public event Action<string>? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string>? InterstitialShown;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? RewardedVideoRewardReceived;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string, string>? RewardedVideoFailed;

    /// <summary>
    /// The presenter of the current world: a registered one, else the window's overlays when something is
    /// drawn (a graphics device exists), else a headless one that finishes after the ad's length.
    /// </summary>
    public static IAdPresenter CurrentPresenter(AdSettings settings)
    {
        var world = World.Current;
        if (world.TryGetService<IAdPresenter>(out var presenter)) return presenter;
        // Either presenter copies the lengths out of the settings here, so later changes to the
        // settings don't reach it.
        presenter = SystemInfo.graphicsDeviceType != GraphicsDeviceType.Null
            ? new OverlayAdPresenter(settings)
            : new HeadlessAdPresenter { interstitialSeconds = settings.interstitialSeconds, rewardedSeconds = settings.rewardedSeconds };
        // Registering the choice makes later calls share one instance, which matters because the
        // presenter holds the open ad and the banner state.
        world.SetService<IAdPresenter>(presenter);
        return presenter;
    }

    public void Initialize()
    {
        Say("Initialize");
        // The second flag covers the wait, when IsInitialized is still false; together they keep
        // repeated calls from raising Initialized again.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        InitializeAfterDelay().Forget();
    }

    private async Task InitializeAfterDelay()
    {
        await Frame.DelayRealtime(_settings.initDelay);
        // Set before the event, so a handler that reads IsInitialized already sees true.
        IsInitialized = true;
        _initializing = false;
        Initialized?.Invoke(NetworkName + " initialized (local stand-in)");
    }

    /// <summary>
    /// Only logs; the sets are filled by the request methods, so no state here depends on this
    /// call.
    /// </summary>
    public void LoadBannerPlugins(string[] adUnitIds) => Say("LoadBannerPlugins " + string.Join(", ", adUnitIds));

    public void LoadInterstitialPlugins(string[] adUnitIds) => Say("LoadInterstitialPlugins " + string.Join(", ", adUnitIds));

    public void LoadRewardedVideoPlugins(string[] adUnitIds) => Say("LoadRewardedVideoPlugins " + string.Join(", ", adUnitIds));

    // ---- banner ---------------------------------------------------------------------------------

    public void RequestBanner(string adUnitId, BannerPosition position, int maxWidth, int maxHeight, string keywords)
    {
        Say("RequestBanner " + adUnitId + " " + position + " " + maxWidth + "x" + maxHeight);
        // Add returns false for an id already in the set, so one call both tests for a running
        // load and marks the new one.
        if (_bannerLoaded.Contains(adUnitId) || !_bannerLoading.Add(adUnitId)) return;
        LoadBanner(adUnitId).Forget();
    }

    private async Task LoadBanner(string adUnitId)
    {
        await Frame.DelayRealtime(_settings.loadDelay);
        _bannerLoading.Remove(adUnitId);
        _bannerLoaded.Add(adUnitId);
        // Visibility is decided after the wait, so a HideBanner made during the load keeps the
        // banner from appearing.
        if (_bannerWanted.Contains(adUnitId)) LocalAdMediation.CurrentPresenter(_settings).SetBannerVisible(adUnitId, true);
    }

    public void ShowBanner(string adUnitId)
    {
        Say("ShowBanner " + adUnitId);
        _bannerWanted.Add(adUnitId);
        if (_bannerLoaded.Contains(adUnitId)) CurrentPresenter(_settings).SetBannerVisible(adUnitId, true);
    }

    public void HideBanner(string adUnitId)
    {
        Say("HideBanner " + adUnitId);
        _bannerWanted.Remove(adUnitId);
        // Before the load ends, dropping the id from the wanted set is enough, and the presenter
        // is left alone.
        if (_bannerLoaded.Contains(adUnitId)) CurrentPresenter(_settings).SetBannerVisible(adUnitId, false);
    }

    // ---- interstitial ---------------------------------------------------------------------------

    public bool IsInterstitialReady(string adUnitId) => _interstitialReady.Contains(adUnitId);

    public void RequestInterstitial(string adUnitId, string keywords)
    {
        Say("RequestInterstitial " + adUnitId);
        // A unit that is ready or loading starts nothing new. For a ready one no further
        // InterstitialLoaded follows, so callers should check IsInterstitialReady first.
        if (_interstitialReady.Contains(adUnitId) || !_interstitialLoading.Add(adUnitId)) return;
        LoadInterstitial(adUnitId).Forget();
    }

    private async Task LoadInterstitial(string adUnitId)
    {
        await Frame.DelayRealtime(_settings.loadDelay);
        _interstitialLoading.Remove(adUnitId);
        // Marked ready before the event, so a handler can show the unit straight away.
        _interstitialReady.Add(adUnitId);
        InterstitialLoaded?.Invoke(adUnitId);
    }

    public void ShowInterstitial(string adUnitId)
    {
        Say("ShowInterstitial " + adUnitId);
        ShowInterstitialAsync(adUnitId).Forget();
    }

    private async Task ShowInterstitialAsync(string adUnitId)
    {
        // Remove tests and consumes the unit in one step, before anything is presented. Of two
        // shows in a row after one load, the first presents and the second fails here; a
        // presentation that fails also uses up the unit.
        if (!_interstitialReady.Remove(adUnitId))
        {
            // Without this wait the failure would be raised inside the caller's own
            // ShowInterstitial call.
            await Frame.NextFrame();
            InterstitialFailed?.Invoke(adUnitId, "No interstitial loaded");
            return;
        }
        var result = await Present(p => p.ShowInterstitial(adUnitId));
        // Anything but Failed counts as shown, ClosedEarly included.
        if (result == AdPresentationResult.Failed) InterstitialFailed?.Invoke(adUnitId, "The interstitial could not be shown");
        else InterstitialShown?.Invoke(adUnitId);
    }

    // ---- rewarded video -------------------------------------------------------------------------

    public bool HasRewardedVideo(string adUnitId) => _rewardedReady.Contains(adUnitId);

    public void RequestRewardedVideo(string adUnitId, string? targeting = null)
    {
        Say("RequestRewardedVideo " + adUnitId);
        if (_rewardedReady.Contains(adUnitId) || !_rewardedLoading.Add(adUnitId)) return;
        LoadRewarded(adUnitId).Forget();
    }

    private async Task LoadRewarded(string adUnitId)
    {
        await Frame.DelayRealtime(_settings.loadDelay);
        _rewardedLoading.Remove(adUnitId);
        // No event announces a loaded rewarded video; callers learn of it by polling
        // HasRewardedVideo.
        _rewardedReady.Add(adUnitId);
    }

    public void ShowRewardedVideo(string adUnitId)
    {
        Say("ShowRewardedVideo " + adUnitId);
        ShowRewardedAsync(adUnitId).Forget();
    }

    private async Task ShowRewardedAsync(string adUnitId)
    {
        // Consumes the unit as the interstitial path does, so a video closed early must be
        // requested again too.
        if (!_rewardedReady.Remove(adUnitId))
        {
            await Frame.NextFrame();
            RewardedVideoFailed?.Invoke(adUnitId, "No rewarded video loaded");
            return;
        }
        var result = await Present(p => p.ShowRewarded(adUnitId));
        switch (result)
        {
            case AdPresentationResult.Completed:
                // The reward comes first, so a handler of the closed event can already tell
                // whether it was earned.
                RewardedVideoRewardReceived?.Invoke(adUnitId);
                RewardedVideoClosed?.Invoke(adUnitId);
                break;
            case AdPresentationResult.ClosedEarly:
                RewardedVideoClosed?.Invoke(adUnitId);
                break;
            // A failure raises neither the reward nor the closed event, so code waiting for the
            // video to end must listen to this one too.
            default:
                RewardedVideoFailed?.Invoke(adUnitId, "The rewarded video could not be played");
                break;
        }
    }

    private async Task<AdPresentationResult> Present(Func<IAdPresenter, Task<AdPresentationResult>> show)
    {
        try
        {
            // Awaiting inside the try catches a faulted task as well as an exception thrown while
            // choosing the presenter or starting the show. Returning the task directly would let
            // its fault pass this handler, and the caller would raise no event.
            return await show(CurrentPresenter(_settings));
        }
        catch (Exception e)
        {
            Debug.LogException(e, "[" + NetworkName + "] presenting an ad failed");
            return AdPresentationResult.Failed;
        }
    }

    private void Say(string what) => Debug.Log("[" + NetworkName + "] " + what);
}
