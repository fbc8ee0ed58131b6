using Quarry.Engine;

/// <summary>
/// Sits beside Boot for the life of the process: restarts the interstitial pacing clock at launch and
/// fetches a rewarded video again whenever the game comes back from the background.
/// </summary>
public sealed class AppActivatedHelper : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(gameObject);

    protected override void Start() => Ads.ResetIntStartTime();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) Ads.RequestRewardedVideo();
    }
}
