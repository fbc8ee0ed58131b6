using System.Globalization;
using Quarry.Engine;
using Quillon.GameUtils.Misc;

/// <summary>
/// The game's design catalogue: campaigns, economy constants, bonus tables and the chest prizes, set by
/// designers on the "Missions/Missions" template. It turns the ever-growing global mission index into a
/// campaign, a scene and a hunt resource (wrapping round after the last mission), looks bonuses up and
/// picks the next prize. One lives for the whole run as <see cref="Instance"/>.
/// </summary>
public class MissionsProgression : Component
{
    public static MissionsProgression? Instance;

    public int StartMoney = 1000;
    public int MaxKeys = 3;
    public int baseHuntReward = 10;
    public float huntRewardAddition = 0.1f;
    public int regionUnlockPrice = 2500;
    public int coinsPerAds = 300;
    public int keyProbability = 70;
    public List<string> AvailableContent = new();
    public List<HitTypeBonus> hitTypeBonuses = new();
    public List<HitTypeBonus> bonusHitTypeBonuses = new();
    public List<BonusMultByTime> timeBonuses = new();
    public List<MissionsCampaign> campaigns = new();

    static MissionsProgression() => World.RegisterStaticReset(static () => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
        UpdateStartIndexes();
        if (!HasMissions)
            Debug.LogError("Missions catalogue " + name + " has no missions: " +
                           (campaigns.Count == 0 ? "it lists no campaign" : "every campaign's missionsCount is 0") + "; no mission can be played");
    }

    /// <summary>Whether any campaign has a mission to play.</summary>
    public bool HasMissions => campaigns.Count > 0 && TotalMissionsCount() > 0;

    public void UpdateStartIndexes()
    {
        var start = 0;
        foreach (var c in campaigns)
        {
            c.startIndex = start;
            start += c.missionsCount;
        }
    }

    /// <summary>The number of missions over all campaigns; fails with an out-of-range error when there is no campaign.</summary>
    public int TotalMissionsCount()
    {
        var last = campaigns[campaigns.Count - 1];
        return last.startIndex + last.missionsCount;
    }

    /// <summary>The index reduced into [0, total): play wraps round to the first campaign; 0 when the campaigns hold no mission.</summary>
    public int NormalizedIdx(int idx)
    {
        var total = TotalMissionsCount();
        if (total <= 0) return 0; // campaigns without missions: nothing to wrap into (the error was logged at creation)
        var n = idx % total;
        return n < 0 ? n + total : n;
    }

    public MissionsCampaign? GetCampaignByIdx(int idx)
    {
        var n = NormalizedIdx(idx);
        foreach (var c in campaigns)
            if (c.startIndex <= n && n < c.startIndex + c.missionsCount) return c;
        return null;
    }

    /// <summary>"Hunts/{scene}/hunt_{n}" with the mission's 1-based number in its campaign; null when no campaign covers it.</summary>
    public string? GetMissionByIdx(int idx)
    {
        var n = NormalizedIdx(idx);
        var campaign = GetCampaignByIdx(n);
        if (campaign is null) return null;
        return string.Format(CultureInfo.InvariantCulture, "Hunts/{0}/hunt_{1}", campaign.sceneName, n - campaign.startIndex + 1);
    }

    public int GetBonusByType(HitInfo.HitType hit) => Lookup(hitTypeBonuses, hit);

    public int GetBonusShotBonusByType(HitInfo.HitType hit) => Lookup(bonusHitTypeBonuses, hit);

    /// <summary>The multiplier of the first step whose limit is still ahead (limits are exclusive); 1 past the table.</summary>
    public float GetCurrentTimeBonus(float passedTime)
    {
        var step = CurrentTimeStep(passedTime);
        return step < 0 ? 1f : timeBonuses[step].bonus;
    }

    public float RemainSecondsUntilNextBonus(float passedTime)
    {
        var step = CurrentTimeStep(passedTime);
        return step < 0 ? 0f : timeBonuses[step].untillTime - passedTime;
    }

    /// <summary>How far the current time-bonus step has run, in [0, 1]; 1 once the table is over.</summary>
    public float RemainTimeProgress(float passedTime)
    {
        BonusMultByTime? previous = null;
        BonusMultByTime? current = null;
        foreach (var entry in timeBonuses)
        {
            previous = current;
            current = entry;
            if (entry.untillTime > passedTime) break;
        }
        var start = previous?.untillTime ?? 0f;
        var length = current is null ? 1f : current.untillTime - start;
        if (length <= 0f) return 1f;
        return Mathf.Clamp01((passedTime - start) / length);
    }

    /// <summary>
    /// A random content item not yet unlocked (each unlock removes one occurrence), or null when none is
    /// left. Nothing is stored: the chest screen unlocks the item when it awards it.
    /// </summary>
    public string? GetNextContent()
    {
        var unlocked = PlayerSave.UnlockedContent();
        var candidates = new List<string>(AvailableContent);
        Debug.Log("GetNextContent: current [" + string.Join("; ", unlocked) + "] -> remain [" + string.Join("; ", candidates) + "]");
        foreach (var item in unlocked) candidates.Remove(item);
        var pick = candidates.GetRandom();
        Debug.Log("GetNextContent: selected [" + pick + "] from [" + string.Join("; ", candidates) + "]");
        return pick;
    }

    private int CurrentTimeStep(float passedTime)
    {
        for (var i = 0; i < timeBonuses.Count; i++)
            if (timeBonuses[i].untillTime > passedTime) return i;
        return -1;
    }

    private static int Lookup(List<HitTypeBonus> table, HitInfo.HitType hit)
    {
        foreach (var b in table)
            if (b.type == hit) return b.scBonus;
        return 0;
    }
}
