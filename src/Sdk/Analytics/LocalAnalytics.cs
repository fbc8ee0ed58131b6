using System.Globalization;
using System.Text;
using System.Text.Json;
using Quarry.Engine;
using Quarry.Engine.Storage;
using Quarry.Sdk.Settings;

namespace Quarry.Sdk.Analytics;

/// <summary>
/// The offline analytics service. Every event is appended as one JSON line to its file (normally
/// <c>analytics.jsonl</c> in the player's data folder) and logged at information level; the remote
/// configuration is read from a file on the frame after <see cref="Initialize"/>. A missing or malformed
/// configuration is reported and leaves no values (so every flag reads false), but still counts as arrived,
/// so start-up does not wait for a configuration that will never come.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string DefaultFileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };
    private Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    private bool _initializing;
    private long _sequence;
    private bool _appendFailing;

    /// <param name="eventsPath">The file the events are appended to.</param>
    /// <param name="remoteConfigPath">The remote configuration file; none means no configuration.</param>
    public LocalAnalytics(string eventsPath, string? remoteConfigPath)
    {
        EventsPath = eventsPath;
        RemoteConfigPath = remoteConfigPath;
    }

    public string Name => "LocalAnalytics";

    public string EventsPath { get; }

    public string? RemoteConfigPath { get; }

    public bool IsRemoteConfigReady { get; private set; }

    public string AbTestingId { get; private set; } = "";

    public string AbTestingVariantId { get; private set; } = "";

    public event Action? RemoteConfigUpdated;

    public void Initialize()
    {
        Debug.Log("[LocalAnalytics] Initialize: events to " + EventsPath + ", remote config from " + (RemoteConfigPath ?? "<none>"));
        if (IsRemoteConfigReady || _initializing) return;
        _initializing = true;
        LoadRemoteConfigLater().Forget();
    }

    private async Task LoadRemoteConfigLater()
    {
        await Frame.NextFrame();
        LoadRemoteConfig();
        _initializing = false;
        IsRemoteConfigReady = true;
        RemoteConfigUpdated?.Invoke();
    }

    private void LoadRemoteConfig()
    {
        if (RemoteConfigPath is null)
        {
            Debug.LogWarning("[LocalAnalytics] No remote config file; every remote value takes its default");
            return;
        }
        try
        {
            var doc = RemoteConfigDocument.Parse(File.ReadAllText(RemoteConfigPath));
            _remote = doc.values;
            AbTestingId = doc.abTestingId;
            AbTestingVariantId = doc.abTestingVariantId;
            Debug.Log("[LocalAnalytics] Remote config read from " + RemoteConfigPath + ": " + _remote.Count + " values");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // Arrived and empty: every flag takes its default, and start-up does not wait for a better file.
            _remote = new Dictionary<string, string>(StringComparer.Ordinal);
            Debug.LogWarning("[LocalAnalytics] Remote config " + RemoteConfigPath + " can't be used, so every remote value takes its default: " + e.Message);
        }
    }

    public string GetRemoteValue(string key, string defaultValue) =>
        IsRemoteConfigReady && _remote.TryGetValue(key, out var v) ? v : defaultValue;

    // ---- events ---------------------------------------------------------------------------------

    public void ProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null) =>
        Append("progression", w =>
        {
            w.WriteString("status", StatusName(status));
            w.WriteStartArray("levels");
            w.WriteStringValue(progression01);
            if (!string.IsNullOrEmpty(progression02)) w.WriteStringValue(progression02);
            w.WriteEndArray();
        });

    public void ProgressionEvent(ProgressionStatus status, string progression01, int score) =>
        Append("progression", w =>
        {
            w.WriteString("status", StatusName(status));
            w.WriteStartArray("levels");
            w.WriteStringValue(progression01);
            w.WriteEndArray();
            w.WriteNumber("score", score);
        });

    public void AdEvent(AdAction action, AdKind kind, string adSdkName, string placement) =>
        Append("ad", w =>
        {
            w.WriteString("action", action == AdAction.Show ? "show" : "reward_received");
            w.WriteString("adType", kind == AdKind.Interstitial ? "interstitial" : "rewarded_video");
            w.WriteString("adSdk", adSdkName);
            w.WriteString("placement", placement);
        });

    public void ResourceEvent(ResourceFlowType flow, string currency, float amount, string itemType, string itemId) =>
        Append("resource", w =>
        {
            w.WriteString("flow", flow switch { ResourceFlowType.Source => "source", ResourceFlowType.Sink => "sink", _ => "undefined" });
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
        });

    public void DesignEvent(string eventName) => Append("design", w => w.WriteString("name", eventName));

    public void DesignEvent(string eventName, float value) =>
        Append("design", w =>
        {
            w.WriteString("name", eventName);
            w.WriteNumber("value", value);
        });

    private static string StatusName(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    /// <summary>
    /// Writes one line. The file is opened for each event, so a killed game loses nothing already
    /// reported; it is opened for appending at every write, so two runs on one folder only ever add whole lines.
    /// </summary>
    private void Append(string category, Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("seq", ++_sequence);
            w.WriteString("ts", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            var world = World.CurrentOrNull;
            if (world is not null) w.WriteNumber("time", Math.Round(world.Clock.unscaledTimeAsDouble, 3));
            w.WriteString("category", category);
            body(w);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        Debug.Log("[LocalAnalytics] " + line);
        try
        {
            var dir = Path.GetDirectoryName(EventsPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // One write on an O_APPEND file: a whole line at the end even when another game appends too.
            using var file = AppendOnlyFile.Open(EventsPath);
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            file.Write(bytes, 0, bytes.Length);
            _appendFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once until appending works again: a folder that takes no writes would otherwise log every event.
            if (!_appendFailing) Debug.LogError("[LocalAnalytics] Can't append to " + EventsPath + ": " + e.Message + "; events are not kept until it can.");
            _appendFailing = true;
        }
    }
}
