using System.Globalization;
using System.Text.Json;
using Quarry.Engine;
using Quarry.Engine.Storage;

/// <summary>
/// Typed accessors over the player's stored progress. Each reads or writes one key of the key-value
/// store and every write is flushed at once, so progress survives the game being killed at any moment.
/// Nothing is kept in memory.
/// </summary>
public static class PlayerSave
{
    public const string MissionIdxKey = "missionIdx";
    public const string RegionIdxKey = "regionIdx";
    public const string HomeSceneIdxKey = "homeSceneIdx";
    public const string HomeUpgradeKey = "homeUpgradeKey";
    public const string UnlockKey = "unlockKey";
    public const string DailyKey = "dailyKey";
    public const string GunsKey = "gunsKey";
    public const string GunsUnlockKey = "gunsUnlockKey";

    /// <summary>The stored form of the unlocked content: <c>{"Unlocks":["a","b"]}</c>.</summary>
    [Serializable]
    public sealed class UnlocksSave
    {
        public List<string> Unlocks = new();
    }

    private static readonly JsonSerializerOptions UnlocksJson = new() { IncludeFields = true };

    /// <summary>The local date and time "today" is taken from; tests move it.</summary>
    internal static Func<DateTime> Now = static () => DateTime.Now;

    static PlayerSave() => World.RegisterStaticReset(static () => Now = static () => DateTime.Now);

    public static int GetCurrentMissionIdx() => StoredValues.ReadInt(MissionIdxKey, 0, min: 0);

    /// <summary>Opens one more mission, whichever mission was won (a replay counts too); returns the new index.</summary>
    public static int UnlockNextMission()
    {
        var next = GetCurrentMissionIdx() + 1;
        PlayerPrefs.SetInt(MissionIdxKey, next);
        PlayerPrefs.Save();
        return next;
    }

    public static int MaxUnlockedRegionIdx() => StoredValues.ReadInt(RegionIdxKey, 4, min: 0);

    public static void UnlockRegionIdx(int missionIdx)
    {
        PlayerPrefs.SetInt(RegionIdxKey, missionIdx);
        PlayerPrefs.Save();
    }

    public static string GetCurrentHomeScene() => StoredValues.ReadName(HomeSceneIdxKey, "home_1");

    public static int GetCurrentHomeUpgradeKey() => StoredValues.ReadInt(HomeUpgradeKey, 0, min: 0);

    public static void UnlockHomeUpgrade(int upgradeIdx)
    {
        PlayerPrefs.SetInt(HomeUpgradeKey, upgradeIdx);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// The unlocked content in unlock order. Text that is not JSON is logged and reads as empty; in a list that
    /// is JSON, entries that are no content id (null, a number, a repeat) are left out and logged once, so the
    /// next <see cref="UnlockContent"/> keeps every readable id.
    /// </summary>
    public static List<string> UnlockedContent()
    {
        var text = PlayerPrefs.GetString(UnlockKey, "");
        if (string.IsNullOrEmpty(text)) return new List<string>();
        JsonDocument json;
        try
        {
            json = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            Debug.LogError("UnlockedContent parse error for " + text + ": " + e.Message + " \n " + e.StackTrace);
            return new List<string>();
        }
        using (json)
        {
            var list = new List<string>();
            var unlocks = json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty(nameof(UnlocksSave.Unlocks), out var u) ? u : default;
            if (unlocks.ValueKind != JsonValueKind.Array)
            {
                StoredValues.Report(UnlockKey, text, "[]", "no list of unlocks");
                return list;
            }
            var skipped = 0;
            foreach (var item in unlocks.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && item.GetString() is { Length: > 0 } id && !list.Contains(id)) list.Add(id);
                else skipped++;
            }
            if (skipped > 0)
                StoredValues.Report(UnlockKey, text, Serialize(list), skipped + (skipped == 1 ? " entry" : " entries") + " that name no content");
            return list;
        }
    }

    public static void UnlockContent(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        var list = UnlockedContent();
        if (list.Contains(key)) return;
        list.Add(key);
        PlayerPrefs.SetString(UnlockKey, Serialize(list));
        PlayerPrefs.Save();
    }

    private static string Serialize(List<string> unlocks) => JsonSerializer.Serialize(new UnlocksSave { Unlocks = unlocks }, UnlocksJson);

    public static string CurrentGun() => StoredValues.ReadName(GunsKey, "shotgun");

    /// <summary>The new gun replaces the current one; an empty id is ignored.</summary>
    public static void UnlockGun(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        PlayerPrefs.SetString(GunsKey, key);
        PlayerPrefs.Save();
    }

    public static float GunUnlockProgress() => StoredValues.ReadFloat(GunsUnlockKey, 0f, min: 0f);

    public static void SetGunProgress(float amount)
    {
        PlayerPrefs.SetFloat(GunsUnlockKey, amount);
        PlayerPrefs.Save();
    }

    /// <summary>Stores today (invariant short date, e.g. 12/18/2026) as the day the daily reward was received.</summary>
    public static void DailyRewardReceived()
    {
        var text = Now().ToString("d", CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(DailyKey, text);
        PlayerPrefs.Save();
        Debug.Log("DailyReward data saved " + text);
    }

    /// <summary>
    /// Whether the daily reward is due: the stored day is earlier than today. A fresh install counts today
    /// as received (so never on the first day). A stored day that can't be read, or that lies after today
    /// (the clock was set back), is not due today and is read as today, so the reward comes back tomorrow
    /// instead of never or only in some far year.
    /// </summary>
    public static bool ShouldShowDailyReward()
    {
        var text = PlayerPrefs.GetString(DailyKey, "");
        if (string.IsNullOrEmpty(text))
        {
            DailyRewardReceived();
            return false;
        }
        var readable = DateTime.TryParseExact(text, "d", CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var stored);
        if (readable && stored.Date <= Now().Date) return stored.Date < Now().Date;
        Debug.LogWarning("DailyReward date '" + text + "' " + (readable ? "is after today" : "can't be read") + "; today counts as received");
        DailyRewardReceived();
        return false;
    }

    /// <summary>Deletes the progress keys (not the wallet's or other parts' keys), without a flush.</summary>
    public static void Reset()
    {
        PlayerPrefs.DeleteKey(MissionIdxKey);
        PlayerPrefs.DeleteKey(RegionIdxKey);
        PlayerPrefs.DeleteKey(HomeSceneIdxKey);
        PlayerPrefs.DeleteKey(HomeUpgradeKey);
        PlayerPrefs.DeleteKey(UnlockKey);
        PlayerPrefs.DeleteKey(DailyKey);
        PlayerPrefs.DeleteKey(GunsKey);
        PlayerPrefs.DeleteKey(GunsUnlockKey);
    }
}
