using Quarry.Engine;

namespace Quarry.Sdk.Ads;

/// <summary>
/// Shows ads to nobody: each show ends after its length in real time with <see cref="interstitialResult"/>
/// or <see cref="rewardedResult"/>; with <see cref="manual"/> set, shows stay open until a script calls
/// <see cref="Finish"/>.
/// </summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    public float interstitialSeconds = 5f;
    public float rewardedSeconds = 15f;
    public AdPresentationResult interstitialResult = AdPresentationResult.Completed;
    public AdPresentationResult rewardedResult = AdPresentationResult.Completed;
    public bool manual;

    private TaskCompletionSource<AdPresentationResult>? _open;

    /// <summary>Whether an ad is on screen now.</summary>
    public bool IsShowing => _open is not null;

    /// <summary>What the banner of each unit shows now.</summary>
    public Dictionary<string, bool> BannerVisible { get; } = new(StringComparer.Ordinal);

    public Task<AdPresentationResult> ShowInterstitial(string adUnitId) => Show(interstitialSeconds, interstitialResult);

    public Task<AdPresentationResult> ShowRewarded(string adUnitId) => Show(rewardedSeconds, rewardedResult);

    public void SetBannerVisible(string adUnitId, bool visible) => BannerVisible[adUnitId] = visible;

    /// <summary>Ends the open ad with <paramref name="result"/>; false when none is open.</summary>
    public bool Finish(AdPresentationResult result)
    {
        var open = _open;
        if (open is null) return false;
        _open = null;
        return open.TrySetResult(result);
    }

    private async Task<AdPresentationResult> Show(float seconds, AdPresentationResult result)
    {
        var tcs = new TaskCompletionSource<AdPresentationResult>();
        _open = tcs;
        if (!manual) FinishAfter(tcs, seconds, result).Forget();
        return await tcs.Task;
    }

    private async Task FinishAfter(TaskCompletionSource<AdPresentationResult> tcs, float seconds, AdPresentationResult result)
    {
        await Frame.DelayRealtime(seconds);
        if (_open == tcs) _open = null;
        tcs.TrySetResult(result);
    }
}
