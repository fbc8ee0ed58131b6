/*
 * Plays the ad SDK for tests in two halves. The interface methods write their name and main
 * arguments into Calls, while the Raise methods fire the SDK's events at the moment a test
 * chooses. Requests therefore never load anything: an ad becomes ready only through
 * RaiseInterstitialLoaded or by setting a flag, and showing it uses it up.
 */
using Quarry.Sdk.Ads;

namespace Quarry.Game.Tests.Services;

/// <summary>An ad SDK that records what it is asked and raises notifications only when the test says so.</summary>
public sealed class ScriptedAdMediation : IAdMediation
{
    /// <summary>
    /// In call order, so tests can check the sequence; they clear it to ignore start-up calls.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool interstitialReady;
    /// <summary>
    /// Has no loaded event of its own, so tests set it directly.
    /// </summary>
    public bool rewardedReady;

    public string NetworkName => "Scripted";

    public bool IsInitialized { get; private set; }

    public event Action<string>? Initialized;
    public event Action<string>? InterstitialLoaded;
    public event Action<string>? InterstitialShown;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? RewardedVideoRewardReceived;
    public event Action<string>? RewardedVideoClosed;
    public event Action<string, string>? RewardedVideoFailed;

    public void RaiseInitialized(string message)
    {
        // Changed before the event, so that handlers already find the SDK initialized.
        IsInitialized = true;
        Initialized?.Invoke(message);
    }

    public void RaiseInterstitialLoaded(string unit)
    {
        // Ready before the event, for a handler that asks for the ad straight away.
        interstitialReady = true;
        InterstitialLoaded?.Invoke(unit);
    }

    public void RaiseInterstitialShown(string unit) => InterstitialShown?.Invoke(unit);

    /// <summary>
    /// Leaves the ready flag alone; ShowInterstitial has already cleared it if the ad was being
    /// shown.
    /// </summary>
    public void RaiseInterstitialFailed(string unit) => InterstitialFailed?.Invoke(unit, "scripted failure");

    public void RaiseReward(string unit) => RewardedVideoRewardReceived?.Invoke(unit);

    public void RaiseClosed(string unit) => RewardedVideoClosed?.Invoke(unit);

    public void RaiseRewardedFailed(string unit) => RewardedVideoFailed?.Invoke(unit, "scripted failure");

    public void Initialize() => Calls.Add("Initialize");

    /// <summary>
    /// Ids are joined by commas, so a single id appears unchanged after the method name.
    /// </summary>
    public void LoadBannerPlugins(string[] adUnitIds) => Calls.Add("LoadBannerPlugins " + string.Join(",", adUnitIds));

    public void LoadInterstitialPlugins(string[] adUnitIds) => Calls.Add("LoadInterstitialPlugins " + string.Join(",", adUnitIds));

    public void LoadRewardedVideoPlugins(string[] adUnitIds) => Calls.Add("LoadRewardedVideoPlugins " + string.Join(",", adUnitIds));

    /// <summary>
    /// Empty keywords appear as [], which lets tests see that none were passed.
    /// </summary>
    public void RequestBanner(string adUnitId, BannerPosition position, int maxWidth, int maxHeight, string keywords) =>
        Calls.Add($"RequestBanner {position} {maxWidth}x{maxHeight} [{keywords}]");

    public void ShowBanner(string adUnitId) => Calls.Add("ShowBanner");

    public void HideBanner(string adUnitId) => Calls.Add("HideBanner");

    public bool IsInterstitialReady(string adUnitId) => interstitialReady;

    public void RequestInterstitial(string adUnitId, string keywords) => Calls.Add($"RequestInterstitial [{keywords}]");

    public void ShowInterstitial(string adUnitId)
    {
        Calls.Add("ShowInterstitial");
        // One load serves one show; the next needs another loaded notification. The outcome is
        // left to the test.
        interstitialReady = false;
    }

    public bool HasRewardedVideo(string adUnitId) => rewardedReady;

    public void RequestRewardedVideo(string adUnitId, string? targeting = null) => Calls.Add("RequestRewardedVideo");

    public void ShowRewardedVideo(string adUnitId)
    {
        Calls.Add("ShowRewardedVideo");
        // The video is used up when shown, before its reward, close or failure is raised.
        rewardedReady = false;
    }
}
