using Quarry.Engine;
using Quarry.Sdk.Haptics;
using Quillon.Patterns;

/// <summary>
/// The home scene's chain of upgrade stages: exactly one stage's object is shown at a time, and buying
/// the next stage replaces it (with the stage's <see cref="NewHomeItemFx"/>). It also places the
/// decorations the player has won in the nine chests. The coins are taken by the home screen before
/// <see cref="TryUpgradeHome"/> runs; this component only moves the chain forward and stores the stage.
/// </summary>
public class HomeSceneUpgrades : Behaviour
{
    public const string NothingToUpgrade = "Nothing to upgrade!";
    public const string Success = "Success!";

    /// <summary>One stage: its template and the cost factor of going from it to the next stage.</summary>
    [Serializable]
    public sealed class HomeUpgrade
    {
        public GameObject? UpgradePrefab;
        public float NextUpgradeCost;
    }

    /// <summary>Price factor: the next stage costs the current stage's <see cref="HomeUpgrade.NextUpgradeCost"/> × this.</summary>
    public int basePrice = 100;

    public Transform? SpawnPoint;

    public List<HomeUpgrade> Upgrades = new();

    /// <summary>Decoration templates; a template's name is the content identifier that unlocks it.</summary>
    public GameObject[] Unlockable = [];

    private int _currentUpgradeIdx;
    private GameObject? _currentUpgrade;

    /// <summary>The stage after the current one; read only while <see cref="IsUpgradeCompleted"/> is false.</summary>
    public HomeUpgrade CurrentUpgradeInfo => Upgrades[_currentUpgradeIdx];

    public bool IsUpgradeCompleted => _currentUpgradeIdx + 1 >= Upgrades.Count;

    public int CurrentUpgradeIdx => _currentUpgradeIdx;

    /// <summary>The shown stage's instance; none before the first stage is shown.</summary>
    public GameObject? CurrentUpgrade => _currentUpgrade;

    /// <summary>The price in coins of the next stage (the cost factor × <see cref="basePrice"/>, cut to an integer).</summary>
    public int NextUpgradePrice => IsUpgradeCompleted ? 0 : (int)(CurrentUpgradeInfo.NextUpgradeCost * basePrice);

    protected override void Awake()
    {
        if (Upgrades is null || Upgrades.Count == 0) FindAllUpgrades();
        _currentUpgradeIdx = StoredUpgradeIdx();
        ActivateUpgradeByIdx(_currentUpgradeIdx);
        foreach (var id in PlayerSave.UnlockedContent()) SpawnUnlockable(id);
    }

    /// <summary>
    /// The stored stage, held to the stages there are: an index past the last stage (the list was
    /// shortened) or below zero (a damaged store) reads as the nearest stage and is logged, so the home
    /// always shows a stage and never indexes outside the list.
    /// </summary>
    private int StoredUpgradeIdx()
    {
        var stored = PlayerSave.GetCurrentHomeUpgradeKey();
        if (Upgrades.Count == 0) return 0;
        var idx = Math.Clamp(stored, 0, Upgrades.Count - 1);
        if (idx != stored)
            Debug.LogWarning("HomeSceneUpgrades: stored upgrade index " + stored + " is outside 0.." + (Upgrades.Count - 1) + "; using " + idx);
        return idx;
    }

    /// <summary>One stage per child of this object, in child order, each costing 0.</summary>
    public void FindAllUpgrades()
    {
        Upgrades = new List<HomeUpgrade>();
        for (var i = 0; i < transform.childCount; i++)
            Upgrades.Add(new HomeUpgrade { UpgradePrefab = transform.GetChild(i).gameObject, NextUpgradeCost = 0f });
    }

    public void ActivateUpgradeByIdx(int idx)
    {
        if (idx < 0 || idx >= Upgrades.Count) return;
        if (_currentUpgrade is not null && !_currentUpgrade.isDestroyed) Destroy(_currentUpgrade);
        _currentUpgrade = null;
        var prefab = Upgrades[idx].UpgradePrefab;
        if (prefab is null)
            Debug.LogError("HomeSceneUpgrades: stage " + idx + " has no template");
        else
        {
            _currentUpgrade = Instantiate(prefab, SpawnPoint);
            _currentUpgrade.SetActive(true);
            if (idx != _currentUpgradeIdx) _currentUpgrade.GetComponentInChildren<NewHomeItemFx>(true)?.PlayFX();
        }
        _currentUpgradeIdx = idx;
        PlayerSave.UnlockHomeUpgrade(idx);
    }

    public void SpawnUnlockable(string id)
    {
        foreach (var template in Unlockable)
        {
            if (template is null || template.name != id) continue;
            Instantiate(template, SpawnPoint).SetActive(true);
            return;
        }
        Debug.LogWarning("Can't Spawn Unlockable " + id);
    }

    public Result<bool> TryUpgradeHome()
    {
        if (IsUpgradeCompleted) return Result<bool>.Create(false, NothingToUpgrade);
        ActivateUpgradeByIdx(_currentUpgradeIdx + 1);
        HapticPlayer.PlayPreset(HapticPattern.HeavyImpact);
        return Result<bool>.Create(true, Success);
    }
}
