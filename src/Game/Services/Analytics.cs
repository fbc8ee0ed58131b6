using Quarry.Engine;
using Quarry.Sdk.Analytics;

/// <summary>
/// The game's few analytics events with their fixed names and parameters. Game code reports through
/// here only (the A/B flags read the same service's remote configuration). Levels are named
/// "level_" + the 0-based mission index, so the first mission is level_0.
/// </summary>
public static class Analytics
{
    public enum ResourceFlowOption
    {
        Spend = 0,
        Append = 1,
    }

    private static IAnalyticsService Sdk => AnalyticsService.Current;

    /// <summary>Starts the analytics service (its remote configuration follows) and names it in the log.</summary>
    public static void Init()
    {
        var sdk = Sdk;
        Debug.Log("Analytics init: " + sdk.Name);
        sdk.Initialize();
    }

    public static void LevelStarted(int levelIdx, string info) => Sdk.ProgressionEvent(ProgressionStatus.Start, LevelName(levelIdx), info);

    public static void LevelComplete(int levelIdx, string info) => Sdk.ProgressionEvent(ProgressionStatus.Complete, LevelName(levelIdx), info);

    public static void LevelFailed(int levelIdx, string info) => Sdk.ProgressionEvent(ProgressionStatus.Fail, LevelName(levelIdx), info);

    public static void BonusStarted(string info) => Sdk.ProgressionEvent(ProgressionStatus.Start, "bonus", info);

    public static void ShowAdsInterstitial(string adsPoint, string adsNet) => Sdk.AdEvent(AdAction.Show, AdKind.Interstitial, adsNet, adsPoint);

    public static void RewardAdsReceived(string rewardPoint, string adsNet) => Sdk.AdEvent(AdAction.RewardReceived, AdKind.RewardedVideo, adsNet, rewardPoint);

    /// <summary>A bought upgrade: the coins sunk, a design event with the new level, and the item's progression.</summary>
    public static void UpgradeItem(string item, int level, float forAmount, string forCurrency)
    {
        var sdk = Sdk;
        sdk.ResourceEvent(ResourceFlowType.Sink, forCurrency, forAmount, "Upgradable", item);
        sdk.DesignEvent(item, level);
        sdk.ProgressionEvent(ProgressionStatus.Complete, item, level);
    }

    public static void CustomEvent(string name, float val) => Sdk.DesignEvent(name, val);

    /// <summary>A design event named <paramref name="name"/> + "_" + the values joined with "_" (just "name_" with none).</summary>
    public static void CustomEvent(string name, string[] vals) => Sdk.DesignEvent(name + "_" + string.Join("_", vals));

    public static void ResourceFlow(ResourceFlowOption flow, float amount, string resource, string reason)
    {
        var type = flow switch
        {
            ResourceFlowOption.Spend => ResourceFlowType.Sink,
            ResourceFlowOption.Append => ResourceFlowType.Source,
            _ => ResourceFlowType.Undefined,
        };
        Sdk.ResourceEvent(type, resource, amount, "General", reason);
    }

    private static string LevelName(int levelIdx) => "level_" + levelIdx.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
