using Quarry.Engine;

public static partial class Ads
{
    public static void RequestRewardedVideo()
    {
        if (!_inited || !FeatureEnabled(AdsOptions.Rewarded) || _sdk!.HasRewardedVideo(rewardedAdUnitId)) return;
        _sdk.RequestRewardedVideo(rewardedAdUnitId, null);
    }

    public static bool HasRewardedVideo() =>
        _inited && FeatureEnabled(AdsOptions.Rewarded) && _sdk!.HasRewardedVideo(rewardedAdUnitId);

    /// <summary>
    /// Plays a rewarded video; true when the reward was earned. Without an initialized SDK (or with rewarded
    /// ads off) the reward is granted without a video. A video that can't play yields false.
    /// </summary>
    public static async Task<bool> ShowRewardedVideo()
    {
        if (!_inited || !FeatureEnabled(AdsOptions.Rewarded)) return true;
        if (!HasRewardedVideo())
        {
            Debug.Log("[Ads] HasRewardedVideo -> false");
            RequestRewardedVideo();
        }
        var result = WaitForResultRewarded(rewardedAdUnitId);
        _sdk!.ShowRewardedVideo(rewardedAdUnitId);
        return await result;
    }

    /// <summary>A pending result of the unit; replaces (and so abandons) an earlier one.</summary>
    public static Task<bool> WaitForResultRewarded(string id)
    {
        var tcs = new TaskCompletionSource<bool>();
        _RewardedTcs[id] = tcs;
        return tcs.Task;
    }

    /// <summary>Completes the unit's pending result, if any: the first notification decides.</summary>
    public static void SetRewardedVideoResult(string id, bool result)
    {
        if (!_RewardedTcs.Remove(id, out var tcs)) return;
        tcs.TrySetResult(result);
        _lastTimeAdsShown = Time.unscaledTime;
    }

    private static void OnRewardReceived(string adUnitId) => SetRewardedVideoResult(rewardedAdUnitId, true);

    private static void OnRewardedClosed(string adUnitId) => SetRewardedVideoResult(rewardedAdUnitId, false);

    /// <summary>A video that could not play earns nothing, and its waiting caller must not wait forever.</summary>
    private static void OnRewardedFailed(string adUnitId, string error)
    {
        Debug.LogWarning("[Ads] Rewarded video failed: " + error);
        if (_RewardedTcs.Remove(rewardedAdUnitId, out var tcs)) tcs.TrySetResult(false);
    }
}
