namespace Quarry.Sdk.Analytics;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum AdAction
{
    Show,
    RewardReceived,
}

public enum AdKind
{
    Interstitial,
    RewardedVideo,
}

public enum ResourceFlowType
{
    Undefined,
    Source,
    Sink,
}

/// <summary>
/// The analytics SDK with its remote configuration: progression, ad, resource and design events, and
/// remote values by key with readiness, an update notification and the A/B test identifiers.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The SDK's name, for the start-up log line.</summary>
    string Name { get; }

    /// <summary>Starts the SDK; the remote configuration follows on a later frame.</summary>
    void Initialize();

    void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null);

    void ProgressionEvent(ProgressionStatus status, string progression01, int score);

    void AdEvent(AdAction action, AdKind kind, string adSdkName, string placement);

    void ResourceEvent(ResourceFlowType flow, string currency, float amount, string itemType, string itemId);

    void DesignEvent(string eventName);

    void DesignEvent(string eventName, float value);

    bool IsRemoteConfigReady { get; }

    /// <summary>Raised when the remote configuration has arrived or changed.</summary>
    event Action? RemoteConfigUpdated;

    string GetRemoteValue(string key, string defaultValue);

    string AbTestingId { get; }

    string AbTestingVariantId { get; }
}
