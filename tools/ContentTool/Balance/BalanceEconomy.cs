using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.ContentTool.Balance;

/// <summary>What one hunt asks for: the required body part, how many of the kind, and how many animals it places.</summary>
public sealed record HuntProfile(string Id, HitInfo.HitType HitType, int TargetsCount, int Animals);

/// <summary>
/// Everything the economy of one catalogue is made of, read from the shipped content: the catalogue itself
/// (its own lookups pay the bonuses), every hunt's objective, the regions' unlock prices on the map, the home
/// stages' prices and the piggy bank's cap. Read-only once built, so simulated players share it across threads.
/// </summary>
public sealed partial class BalanceEconomy
{
    public BalanceEconomy(string name, MissionsProgression catalogue, IReadOnlyDictionary<string, HuntProfile> hunts,
        IReadOnlyList<(int MissionIdx, int Cost)> regions, IReadOnlyList<int> homePrices, int piggyMax)
    {
        Name = name;
        Catalogue = catalogue;
        Hunts = hunts;
        Regions = regions;
        HomePrices = homePrices;
        PiggyMax = piggyMax;
    }

    /// <summary>The catalogue's resource name, e.g. "Missions".</summary>
    public string Name { get; }

    public MissionsProgression Catalogue { get; }

    /// <summary>Hunts by resource id ("Hunts/forest_1/hunt_1").</summary>
    public IReadOnlyDictionary<string, HuntProfile> Hunts { get; }

    /// <summary>Map points that open a region, with their price in coins, in index order.</summary>
    public IReadOnlyList<(int MissionIdx, int Cost)> Regions { get; }

    /// <summary>The price of each next home stage, from the first stage on.</summary>
    public IReadOnlyList<int> HomePrices { get; }

    public int PiggyMax { get; }

    public HuntProfile Hunt(int missionIdx)
    {
        var id = Catalogue.GetMissionByIdx(missionIdx) ?? throw new InvalidOperationException("no hunt for mission " + missionIdx);
        return Hunts.TryGetValue(id, out var hunt) ? hunt : throw new InvalidOperationException("no content for " + id);
    }

    /// <summary>The price of the region that starts at <paramref name="missionIdx"/>, 0 for an ordinary point.</summary>
    public int RegionCost(int missionIdx)
    {
        foreach (var (idx, cost) in Regions)
            if (idx == missionIdx) return cost;
        return 0;
    }

    /// <summary>
    /// Builds the economy of <paramref name="catalogue"/> (a live catalogue object) from the content under
    /// <paramref name="resourcesRoot"/>.
    /// </summary>
    public static BalanceEconomy FromContent(string name, MissionsProgression catalogue, string resourcesRoot, string scenesRoot)
    {
        var hunts = new Dictionary<string, HuntProfile>(StringComparer.Ordinal);
        foreach (var campaign in catalogue.campaigns)
        {
            for (var n = 1; n <= campaign.missionsCount; n++)
            {
                var id = string.Format(CultureInfo.InvariantCulture, "Hunts/{0}/hunt_{1}", campaign.sceneName, n);
                hunts[id] = ReadHunt(id, Path.Combine(resourcesRoot, id + ".json"));
            }
        }

        var map = File.ReadAllText(Path.Combine(resourcesRoot, "UI/Screens/Parts/MissionMap.json"));
        var regions = MapPoint().Matches(map)
            .Select(m => (MissionIdx: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                Mult: float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)))
            .Where(p => p.Mult > 0)
            .Select(p => (p.MissionIdx, Cost: (int)(p.Mult * catalogue.regionUnlockPrice)))
            .OrderBy(p => p.MissionIdx)
            .ToList();

        var home = File.ReadAllText(Path.Combine(scenesRoot, "home_1.json"));
        var basePrice = int.Parse(BasePrice().Match(home).Groups[1].Value, CultureInfo.InvariantCulture);
        var prices = UpgradeCost().Matches(home)
            .Select(m => (int)(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * basePrice))
            .Where(p => p > 0)
            .ToList();

        return new BalanceEconomy(name, catalogue, hunts, regions, prices, PiggyBank.maxAmount);
    }

    /// <summary>Loads the catalogue "Missions/<paramref name="name"/>" in a headless world and reads its economy.</summary>
    public static BalanceEconomy Load(HeadlessHost host, string contentRoot, string name)
    {
        host.World.Service<ContentLibrary>().Root = contentRoot;
        var template = GameResourceManager.PrefabById("Missions/" + name, "balance")
                       ?? throw new InvalidOperationException("no catalogue Missions/" + name);
        var catalogue = EngineObject.Instantiate(template).GetComponent<MissionsProgression>()!;
        return FromContent(name, catalogue, Path.Combine(contentRoot, "Resources"), Path.Combine(contentRoot, "Scenes"));
    }

    private static HuntProfile ReadHunt(string id, string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var setup = doc.RootElement.GetProperty("components").EnumerateArray()
            .First(c => c.TryGetProperty("$type", out var t) && t.GetString() == "HuntSetup");
        var hitType = setup.TryGetProperty("hitType", out var h) ? Enum.Parse<HitInfo.HitType>(h.GetString()!) : HitInfo.HitType.Any;
        var animals = doc.RootElement.GetProperty("children").EnumerateArray()
            .Count(c => c.TryGetProperty("template", out var t) && t.GetString()!.StartsWith("@Animals/", StringComparison.Ordinal));
        var count = setup.TryGetProperty("targetsCount", out var n) ? n.GetInt32() : 0;
        return new HuntProfile(id, hitType, count > 0 ? count : animals, Math.Max(1, animals));
    }

    [GeneratedRegex("\"unlockCostMult\": ([0-9.]+)[^\\n]*?Point(\\d+)/")]
    private static partial Regex MapPoint();

    [GeneratedRegex("\"basePrice\": (\\d+)")]
    private static partial Regex BasePrice();

    [GeneratedRegex("\"NextUpgradeCost\": ([0-9.]+)")]
    private static partial Regex UpgradeCost();
}
