using Quarry.Engine;
using Quarry.Sdk.Analytics;
using Quillon.GameUtils;

/// <summary>
/// Boolean feature flags from the analytics service's remote configuration, so the publisher can switch
/// variants per player without a build. Every flag reads false until the configuration has arrived; each
/// read asks the service again, so a later update changes the answers.
/// </summary>
public static class ABTests
{
    public enum TestFlag
    {
        Region = 0,
        ForceHouse = 1,
        ShowRegionMap = 2,
    }

    private static bool _ready;
    private static IAnalyticsService? _subscribed;

    static ABTests() => World.RegisterStaticReset(Reset);

    public static bool ready => _ready;

    public static void Init()
    {
        var sdk = AnalyticsService.Current;
        _ready = sdk.IsRemoteConfigReady;
        if (_subscribed is not null) _subscribed.RemoteConfigUpdated -= OnRemoteConfigUpdated;
        _subscribed = sdk;
        sdk.RemoteConfigUpdated += OnRemoteConfigUpdated;
    }

    public static bool HasFlag(TestFlag flag)
    {
        if (!_ready) return false;
        return flag switch
        {
            TestFlag.ShowRegionMap => ParseUtils.ToBool(AnalyticsService.Current.GetRemoteValue("ShowRegionMap", "false")),
            TestFlag.ForceHouse => ParseUtils.ToBool(AnalyticsService.Current.GetRemoteValue("ForceHouse", "false")),
            _ => false,
        };
    }

    private static void OnRemoteConfigUpdated()
    {
        _ready = true;
        var sdk = _subscribed ?? AnalyticsService.Current;
        Debug.Log("AB configs updated -> [" + sdk.AbTestingId + "->" + sdk.AbTestingVariantId + "]");
    }

    private static void Reset()
    {
        _ready = false;
        _subscribed = null;
    }
}
