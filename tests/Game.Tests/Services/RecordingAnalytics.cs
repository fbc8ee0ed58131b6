/*
 * Records analytics events as text in one list, in call order, so tests can compare them with
 * plain strings. It also serves remote values from a dictionary that the test fills; changing an
 * entry notifies nobody until Arrive is called.
 */
using Quarry.Sdk.Analytics;

namespace Quarry.Game.Tests.Services;

/// <summary>An analytics service that keeps each event as a short text and serves a scripted remote configuration.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    /// <summary>
    /// Initialize adds an entry too, so a test that initializes the service finds init among its
    /// events.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly Dictionary<string, string> Remote = new();

    public string Name => "Recording";

    /// <summary>
    /// Settable so that a test can begin with a configuration already present, without any
    /// notification.
    /// </summary>
    public bool IsRemoteConfigReady { get; set; }

    public string AbTestingId { get; set; } = "ab";

    public string AbTestingVariantId { get; set; } = "v";

    public event Action? RemoteConfigUpdated;

    public void Initialize() => Events.Add("init");

    /// <summary>The configuration "arrives": ready, then the update notification.</summary>
    public void Arrive()
    {
        // Set before the event, so handlers that check readiness already see true.
        IsRemoteConfigReady = true;
        RemoteConfigUpdated?.Invoke();
    }

    public string GetRemoteValue(string key, string defaultValue) => Remote.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>
    /// Without a second part the text would end in a space; TrimEnd removes it, so the expected
    /// strings stay simple.
    /// </summary>
    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null) =>
        Events.Add($"progression {status} {progression01} {progression02}".TrimEnd());

    public void ProgressionEvent(ProgressionStatus status, string progression01, int score) =>
        Events.Add($"progression {status} {progression01} score={score}");

    public void AdEvent(AdAction action, AdKind kind, string adSdkName, string placement) =>
        Events.Add($"ad {action} {kind} {adSdkName} {placement}");

    public void ResourceEvent(ResourceFlowType flow, string currency, float amount, string itemType, string itemId) =>
        Events.Add($"resource {flow} {currency} {amount} {itemType} {itemId}");

    public void DesignEvent(string eventName) => Events.Add($"design {eventName}");

    public void DesignEvent(string eventName, float value) => Events.Add($"design {eventName} {value}");
}
