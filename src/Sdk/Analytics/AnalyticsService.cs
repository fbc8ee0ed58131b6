using Quarry.Engine;
using Quarry.Sdk.Settings;

namespace Quarry.Sdk.Analytics;

/// <summary>
/// The current world's analytics service: one registered with <c>world.SetService&lt;IAnalyticsService&gt;</c>,
/// else a <see cref="LocalAnalytics"/> that writes to the data folder and reads the remote configuration
/// from "--remote-config FILE" or <c>content/Settings/remote-config.json</c>.
/// </summary>
public static class AnalyticsService
{
    public const string RemoteConfigOption = "--remote-config";

    public static IAnalyticsService Current
    {
        get
        {
            var world = World.Current;
            if (world.TryGetService<IAnalyticsService>(out var sdk)) return sdk;
            sdk = CreateLocal();
            world.SetService<IAnalyticsService>(sdk);
            return sdk;
        }
    }

    public static LocalAnalytics CreateLocal()
    {
        var events = Path.Combine(SdkPaths.DataFolder(), LocalAnalytics.DefaultFileName);
        var remote = SdkPaths.Option(RemoteConfigOption) ?? SettingsFiles.Find(RemoteConfigDocument.FileName);
        return new LocalAnalytics(events, remote);
    }
}
