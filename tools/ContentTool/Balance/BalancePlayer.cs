namespace Quarry.ContentTool.Balance;

/// <summary>
/// How the statistical player plays: how well each gun of the chain hits (chances of head, neck and body
/// among the hits), how often an animal of the objective gets away, how long finding and shooting one
/// takes, and how willing the player is to watch a rewarded video for a bonus.
/// </summary>
public sealed record PlayerModel
{
    /// <summary>Head, neck and body shares of the hits, per gun of the chain (shotgun first).</summary>
    public (double Head, double Neck)[] PartChances { get; init; } = [(0.30, 0.25), (0.45, 0.25), (0.60, 0.20)];

    /// <summary>Chance that an animal of the objective is killed rather than escaping, per gun.</summary>
    public double[] KillChances { get; init; } = [0.85, 0.90, 0.95];

    /// <summary>Chance of an extra, non-killing body hit on an animal before the kill.</summary>
    public double WoundChance { get; init; } = 0.25;

    /// <summary>Chance that an aggressive animal reaches the hunter (a lost mission).</summary>
    public double ChargeLoss { get; init; } = 0.03;

    /// <summary>Seconds to find and shoot one animal: uniform in [min, max), less per better gun.</summary>
    public (double Min, double Max) SeekSeconds { get; init; } = (7, 18);

    public double SecondsSavedPerGun { get; init; } = 2;

    /// <summary>Chance that the player takes a rewarded video when one is offered.</summary>
    public double VideoChance { get; init; } = 0.5;

    /// <summary>Coins the player keeps in hand for the next region before spending on the home.</summary>
    public int RegionReserveMissions { get; init; } = 2;
}

/// <summary>One played mission of a career and the state of the player's economy after it.</summary>
public sealed record MissionRecord(
    int Step, int MissionIdx, bool Won, MissionController.MissionResult Result, int Mult, int Paid,
    int Coins, int Bank, int KeysCollected, int ChestsOpened, int Gun, float GunProgress, int HomeStage, int Regions);

/// <summary>A simulated career: every mission played, and the step at which each milestone came (-1 never).</summary>
public sealed record Career(IReadOnlyList<MissionRecord> Missions, int[] HomeStageAt, int[] RegionAt, int[] GunAt);

/// <summary>
/// A fast player of the whole mission cycle for balance work: it draws each hunt's outcome from a
/// <see cref="PlayerModel"/> and pays it through the game's own reward code (the catalogue's lookups and
/// <see cref="GameFlow.RewardBreakdown"/>), then runs the between-missions economy as the flow does: gun
/// progress and its claim, keys and the nine chests, the piggy bank, region unlocks on the map and home stages.
/// One instance plays one career on its own random stream: same seed, same career.
/// </summary>
public sealed class BalancePlayer
{
    private readonly BalanceEconomy _economy;
    private readonly PlayerModel _model;
    private readonly Random _random;

    private int _coins;
    private int _bank;
    private int _keys;
    private int _keysCollected;
    private int _chestsOpened;
    private int _gun;
    private float _gunProgress;
    private int _homeStage;
    private int _maxUnlockedRegion = -1;
    private int _regions;
    private int _maxOpened;
    private int _contentLeft;

    public BalancePlayer(BalanceEconomy economy, PlayerModel model, int seed)
    {
        _economy = economy;
        _model = model;
        _random = new Random(seed);
        _coins = economy.Catalogue.StartMoney;
        _contentLeft = economy.Catalogue.AvailableContent.Count;
    }

    /// <summary>The guns of the chain after the default one (the chain's length is the flow's).</summary>
    public const int ChainLength = 2;

    public Career Play(int missions)
    {
        var records = new List<MissionRecord>(missions);
        var homeAt = Enumerable.Repeat(-1, _economy.HomePrices.Count).ToArray();
        var regionAt = Enumerable.Repeat(-1, _economy.Regions.Count).ToArray();
        var gunAt = Enumerable.Repeat(-1, ChainLength).ToArray();
        for (var step = 0; step < missions; step++)
        {
            var missionIdx = PickMission();
            var result = Hunt(missionIdx);
            var mult = 0;
            var paid = 0;
            if (result.isWin)
            {
                _maxOpened = Math.Max(_maxOpened, missionIdx + 1);
                mult = TakesVideo() ? 3 : 1;
                paid = Pay(result, mult);
                BetweenMissions();
            }
            VisitHome();
            for (var i = 0; i < homeAt.Length; i++) if (homeAt[i] < 0 && _homeStage > i) homeAt[i] = step;
            for (var i = 0; i < regionAt.Length; i++) if (regionAt[i] < 0 && _regions > i) regionAt[i] = step;
            for (var i = 0; i < gunAt.Length; i++) if (gunAt[i] < 0 && _gun > i) gunAt[i] = step;
            records.Add(new MissionRecord(step, missionIdx, result.isWin, result, mult, paid, _coins, _bank,
                _keysCollected, _chestsOpened, _gun, _gunProgress, _homeStage, _regions));
        }
        return new Career(records, homeAt, regionAt, gunAt);
    }

    /// <summary>
    /// Coins a won mission pays with the multiplier chosen on the success screen, exactly as the game's
    /// success dialog computes them; half goes into the piggy bank.
    /// </summary>
    public static int Paid(MissionsProgression catalogue, MissionController.MissionResult result, int mult)
    {
        GameFlow.RewardBreakdown(result, catalogue.baseHuntReward, catalogue.GetBonusByType, catalogue.GetCurrentTimeBonus, out var total);
        return GameFlow.PaidCoins(mult, total);
    }

    private int Pay(MissionController.MissionResult result, int mult)
    {
        var paid = Paid(_economy.Catalogue, result, mult);
        if (paid > 0) _coins += paid;
        _bank = Math.Clamp(_bank + paid / 2, 0, _economy.PiggyMax);
        return paid;
    }

    /// <summary>The next mission on the map, or the last won one again while the next region is too dear.</summary>
    private int PickMission()
    {
        var next = _maxOpened;
        var cost = _maxUnlockedRegion < next ? _economy.RegionCost(next) : 0;
        if (cost <= 0) return next;
        // The map's coins-for-a-video button, when the region is just out of reach.
        if (_coins < cost && TakesVideo()) _coins += _economy.Catalogue.coinsPerAds;
        if (_coins < cost) return Math.Max(0, next - 1);
        _coins -= cost;
        _maxUnlockedRegion = next;
        _regions++;
        return next;
    }

    private MissionController.MissionResult Hunt(int missionIdx)
    {
        var hunt = _economy.Hunt(missionIdx);
        var gun = Math.Min(_gun, _model.KillChances.Length - 1);
        var result = new MissionController.MissionResult();

        // The key is hidden on one of the hunt's animals before it starts, while the wallet has room.
        var keyOn = -1;
        if (_keys < _economy.Catalogue.MaxKeys && _random.Next(1, 101) < _economy.Catalogue.keyProbability)
            keyOn = _random.Next(0, hunt.Animals);

        var seconds = 0.0;
        for (var i = 0; i < hunt.TargetsCount; i++)
        {
            seconds += Math.Max(2, _model.SeekSeconds.Min + _random.NextDouble() * (_model.SeekSeconds.Max - _model.SeekSeconds.Min)
                                   - gun * _model.SecondsSavedPerGun);
            if (_random.NextDouble() < _model.WoundChance) Hit(result, HitInfo.HitType.Body);
            if (_random.NextDouble() >= _model.KillChances[gun]) continue;
            var part = Part(gun);
            Hit(result, part);
            result.totalKills++;
            if (i == keyOn)
            {
                result.keys++;
                _keysCollected++;
                _keys = Math.Min(_keys + 1, _economy.Catalogue.MaxKeys);
            }
            if (hunt.HitType == HitInfo.HitType.Any || part == hunt.HitType) result.targetKills++;
        }
        result.time = (float)seconds;
        var charged = _random.NextDouble() < _model.ChargeLoss;
        result.result = charged ? MissionController.MissionResult.Result.DeathLose
            : result.targetKills > 0 ? MissionController.MissionResult.Result.Win : MissionController.MissionResult.Result.EscapeLose;
        return result;
    }

    private static void Hit(MissionController.MissionResult result, HitInfo.HitType part)
    {
        result.totalHits++;
        result.hitTypeCounts.TryGetValue(part, out var n);
        result.hitTypeCounts[part] = n + 1;
    }

    private HitInfo.HitType Part(int gun)
    {
        var (head, neck) = _model.PartChances[Math.Min(gun, _model.PartChances.Length - 1)];
        var x = _random.NextDouble();
        return x < head ? HitInfo.HitType.Head : x < head + neck ? HitInfo.HitType.Neck : HitInfo.HitType.Body;
    }

    private bool TakesVideo() => _random.NextDouble() < _model.VideoChance;

    private void BetweenMissions()
    {
        if (_gun < ChainLength)
        {
            _gunProgress += GameFlow.GunProgressStep;
            if (_gunProgress > 0.99f)
            {
                _gun++;
                _gunProgress = 0;
            }
        }
        if (_keys >= _economy.Catalogue.MaxKeys) NineChests();
        // The piggy bank's button: a video empties a full bank into the wallet.
        if (_bank >= _economy.PiggyMax && TakesVideo())
        {
            _coins += _bank;
            _bank = 0;
        }
    }

    private void NineChests()
    {
        var opened = 0;
        var prize = _contentLeft > 0;
        while (opened < 9)
        {
            if (_keys == 0)
            {
                if (!TakesVideo()) break;
                _keys += 3;
            }
            _keys--;
            _coins += _random.Next(GameFlow.ChestCoinsMin, GameFlow.ChestCoinsMax);
            if (prize && ((opened >= 4 && _random.NextDouble() > 0.7) || opened == 8))
            {
                prize = false;
                _contentLeft--;
            }
            opened++;
            _chestsOpened++;
        }
    }

    /// <summary>Buys the next home stage when it leaves enough for a region coming up soon.</summary>
    private void VisitHome()
    {
        if (_homeStage >= _economy.HomePrices.Count) return;
        var price = _economy.HomePrices[_homeStage];
        var reserve = 0;
        for (var ahead = 0; ahead <= _model.RegionReserveMissions; ahead++)
        {
            var idx = _maxOpened + ahead;
            if (_maxUnlockedRegion < idx) reserve = Math.Max(reserve, _economy.RegionCost(idx));
        }
        if (_coins - price < reserve) return;
        _coins -= price;
        _homeStage++;
    }
}
