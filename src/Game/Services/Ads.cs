using System.Globalization;
using Quarry.Engine;
using Quarry.Engine.Storage;
using Quarry.Sdk.Ads;

/// <summary>
/// The game's single entry to the ad mediation SDK: one bottom banner, one interstitial and one rewarded
/// placement. It turns the SDK's notifications into awaitable tasks and decides when an interstitial may
/// interrupt play (the pacing rule). Until the SDK reports initialized, banner and interstitial calls do
/// nothing and a rewarded video is granted without being shown.
/// </summary>
public static partial class Ads
{
    [Flags]
    public enum AdsOptions
    {
        None = 0,
        Banner = 1,
        Interstitial = 2,
        Rewarded = 4,
        CrossPromo = 8,
        All = 15,
    }

    public const string FirstSessionKey = "adsFirstSession";

    /// <summary>In the first run no interstitial comes earlier than this after the interstitial start time.</summary>
    private const float _awaitTilFirstInterstitial = 30f;

    /// <summary>The least time since the last ad before an interstitial.</summary>
    public const float TimeBetweenAds = 0f;

    public static string bannerAdUnitId = "";
    public static string rewardedAdUnitId = "";
    public static string intAdUnitId = "";

    private static bool _inited;
    private static bool _firstSession = true;
    private static float _lastTimeAdsShown;
    private static float _interstitialStartTime;
    private static IAdMediation? _sdk;

    public static AdsOptions AvailableOptions = AdsOptions.All;

    private static readonly Dictionary<string, TaskCompletionSource> _InterstitialTcs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TaskCompletionSource> _InterstitialShowTcs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TaskCompletionSource<bool>> _RewardedTcs = new(StringComparer.Ordinal);

    static Ads() => World.RegisterStaticReset(Reset);

    /// <summary>Whether the SDK has reported that it is initialized.</summary>
    public static bool IsInitialized => _inited;

    /// <summary>Whether this run is the first run of the game on the device (fixed at <see cref="Init"/>).</summary>
    public static bool IsFirstSession => _firstSession;

    /// <summary>Unscaled seconds since the last interstitial was shown or the last rewarded video ended.</summary>
    public static float SecondsSinceLastAds => Time.unscaledTime - _lastTimeAdsShown;

    public static bool FeatureEnabled(AdsOptions flag) => (AvailableOptions & flag) == flag;

    public static void Init()
    {
        _inited = false;
        _firstSession = PlayerPrefs.GetInt(FirstSessionKey, 0) <= 0;
        PlayerPrefs.SetInt(FirstSessionKey, 1);
        _InterstitialTcs.Clear();
        _InterstitialShowTcs.Clear();
        _RewardedTcs.Clear();

        var settings = AdMediation.Settings;
        bannerAdUnitId = settings.bannerAdUnitId;
        intAdUnitId = settings.interstitialAdUnitId;
        rewardedAdUnitId = settings.rewardedAdUnitId;
        foreach (var id in new[] { bannerAdUnitId, intAdUnitId, rewardedAdUnitId })
            if (!AdSettings.IsValidUnitId(id)) Debug.LogWarning("Ads: the unit id \"" + id + "\" is not 32 lower-case hex digits");

        Unsubscribe();
        _sdk = AdMediation.Current;
        _sdk.Initialized += OnInitialized;
        _sdk.InterstitialLoaded += OnInterstitialLoaded;
        _sdk.InterstitialShown += OnInterstitialShown;
        _sdk.InterstitialFailed += OnInterstitialFailed;
        _sdk.RewardedVideoRewardReceived += OnRewardReceived;
        _sdk.RewardedVideoClosed += OnRewardedClosed;
        _sdk.RewardedVideoFailed += OnRewardedFailed;

        AvailableOptions = AdsOptions.All;
        Debug.Log("Ads init AvailableOptions=" + ((int)AvailableOptions).ToString(CultureInfo.InvariantCulture));
        _sdk.Initialize();
    }

    /// <summary>
    /// The SDK is ready: load the plug-ins and the first ads. The layer counts as initialized before the
    /// first requests go out, since each request checks it; otherwise the first ads would never load.
    /// </summary>
    private static void OnInitialized(string message)
    {
        var sdk = _sdk!;
        sdk.LoadBannerPlugins([bannerAdUnitId]);
        sdk.LoadInterstitialPlugins([intAdUnitId]);
        sdk.LoadRewardedVideoPlugins([rewardedAdUnitId]);
        _inited = true;
        RequestBanner();
        RequestInterstitial().Forget();
        RequestRewardedVideo();
        Debug.Log("Ads subsystem initialized: [" + message + "]");
    }

    public static void RequestBanner()
    {
        if (!_inited || !FeatureEnabled(AdsOptions.Banner)) return;
        _sdk!.RequestBanner(bannerAdUnitId, BannerPosition.BottomCenter, 320, 50, "");
    }

    public static void ShowBanner(bool show)
    {
        if (!_inited || !FeatureEnabled(AdsOptions.Banner)) return;
        RequestBanner();
        if (show) _sdk!.ShowBanner(bannerAdUnitId);
        else _sdk!.HideBanner(bannerAdUnitId);
    }

    public static void ResetIntStartTime()
    {
        _interstitialStartTime = Time.unscaledTime;
        Debug.Log("[Ads] ResetStartTime");
    }

    public static void ShowCrossPromo()
    {
        if (!_inited || !FeatureEnabled(AdsOptions.CrossPromo)) return;
        EngineObject.FindObjectOfType<ICrossPromoWindow>()?.ShowVideo();
    }

    private static void Unsubscribe()
    {
        if (_sdk is null) return;
        _sdk.Initialized -= OnInitialized;
        _sdk.InterstitialLoaded -= OnInterstitialLoaded;
        _sdk.InterstitialShown -= OnInterstitialShown;
        _sdk.InterstitialFailed -= OnInterstitialFailed;
        _sdk.RewardedVideoRewardReceived -= OnRewardReceived;
        _sdk.RewardedVideoClosed -= OnRewardedClosed;
        _sdk.RewardedVideoFailed -= OnRewardedFailed;
        _sdk = null;
    }

    private static void Reset()
    {
        _sdk = null;
        _inited = false;
        _firstSession = true;
        _lastTimeAdsShown = 0f;
        _interstitialStartTime = 0f;
        AvailableOptions = AdsOptions.All;
        bannerAdUnitId = rewardedAdUnitId = intAdUnitId = "";
        _InterstitialTcs.Clear();
        _InterstitialShowTcs.Clear();
        _RewardedTcs.Clear();
    }
}
