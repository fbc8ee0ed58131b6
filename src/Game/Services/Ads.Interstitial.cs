using System.Globalization;
using Quarry.Engine;

public static partial class Ads
{
    /// <summary>Starts loading an interstitial when none is ready; completes when it has loaded (or at once).</summary>
    public static Task RequestInterstitial()
    {
        if (!_inited || !FeatureEnabled(AdsOptions.Interstitial) || _sdk!.IsInterstitialReady(intAdUnitId)) return Task.CompletedTask;
        var tcs = new TaskCompletionSource();
        _InterstitialTcs[intAdUnitId] = tcs;
        _sdk.RequestInterstitial(intAdUnitId, "");
        return tcs.Task;
    }

    /// <summary>
    /// The pacing rule: an interstitial needs one to be loaded; after the first run that is all, and in the
    /// first run it also waits until 30 s after the interstitial start time.
    /// </summary>
    public static bool ShouldShowInterstitial()
    {
        if (!FeatureEnabled(AdsOptions.Interstitial) || SecondsSinceLastAds < TimeBetweenAds) return false;
        if (_sdk is null || !_sdk.IsInterstitialReady(intAdUnitId)) return false;
        var now = Time.unscaledTime;
        var answer = !_firstSession || now - _interstitialStartTime >= _awaitTilFirstInterstitial;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[Ads] ShouldShowInterstitial: {0} -> {1} -{2} > {3}",
            answer, now, _interstitialStartTime, _awaitTilFirstInterstitial));
        return answer;
    }

    /// <summary>Shows a ready interstitial and completes when the SDK reports it shown or failed; else starts a load.</summary>
    public static async Task ShowInterstitialAd(string adsPoint)
    {
        if (!_inited || !FeatureEnabled(AdsOptions.Interstitial)) return;
        var sdk = _sdk!;
        if (sdk.IsInterstitialReady(intAdUnitId))
        {
            // Wait first: a notification that came inside the show call must find the wait registered.
            var shown = WaitForInterstitial(intAdUnitId);
            sdk.ShowInterstitial(intAdUnitId);
            await shown;
            Analytics.ShowAdsInterstitial(adsPoint, sdk.NetworkName);
        }
        else
        {
            RequestInterstitial().Forget();
        }
    }

    /// <summary>A pending show of the unit; replaces (and so abandons) an earlier one.</summary>
    public static Task WaitForInterstitial(string id)
    {
        var tcs = new TaskCompletionSource();
        _InterstitialShowTcs[id] = tcs;
        return tcs.Task;
    }

    private static void OnInterstitialLoaded(string adUnitId)
    {
        if (_InterstitialTcs.Remove(adUnitId, out var tcs)) tcs.TrySetResult();
    }

    private static void OnInterstitialShown(string adUnitId) => CompleteShow(adUnitId);

    /// <summary>A failed show counts as shown, so the waiting flow goes on.</summary>
    private static void OnInterstitialFailed(string adUnitId, string error)
    {
        Debug.LogWarning("[Ads] Interstitial failed: " + error);
        CompleteShow(adUnitId);
    }

    private static void CompleteShow(string adUnitId)
    {
        if (!_InterstitialShowTcs.Remove(adUnitId, out var tcs)) return;
        tcs.TrySetResult();
        _lastTimeAdsShown = Time.unscaledTime;
    }
}
