using Quarry.Engine;
using Quarry.Sdk.Haptics;

/// <summary>
/// The hunt scene's referee: sets a mission up (hunt, key, gun), counts what the animals report and
/// delivers the result once, after the bullet camera when a shot decided the win.
/// </summary>
public partial class MissionController : Behaviour
{
    private const string KeyReason = "TargetKilled";

    /// <summary>The catalogue's own default, for a hunt played without a catalogue (the test scene).</summary>
    private const int DefaultKeyProbability = 70;

    public static MissionController? Instance { get; private set; }

    static MissionController() => World.RegisterStaticReset(static () => Instance = null);

    private int _targetsRemained;
    private WeaponGun? _playerGun;
    private HuntSetup? _huntSetup;
    private MissionResult _result = new();
    private TaskCompletionSource<MissionResult> _completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private float _startTime;
    private bool _ended;

    /// <summary>A win waits for the bullet camera; later reports must not decide it (or time it) again.</summary>
    private bool _winPending;

    private int _wrongPartKills;

    /// <summary>Replaces the game's random draws of the key (tests script it); null uses <see cref="GameRandom"/>.</summary>
    internal Random? random;

    public WeaponGun? CurrentGun => _playerGun;

    public HuntSetup? huntSetup => _huntSetup;

    public float TimeSinceStart => Time.time - _startTime;

    /// <summary>The result being filled (read-only to others until it is delivered).</summary>
    public MissionResult Result => _result;

    public int TargetsRemained => _targetsRemained;

    /// <summary>Target animals killed with another body part than the hunt asks for (tells a wrong shot from an escape).</summary>
    public int WrongPartKills => _wrongPartKills;

    /// <summary>The win is decided and waits for the bullet camera to land.</summary>
    public bool WinPending => _winPending;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Creates the hunt <paramref name="missionName"/>, maybe hides a key on one animal, and mounts the player's gun.</summary>
    public void SetupMission(string missionName)
    {
        _targetsRemained = 0;
        var services = HuntServices.Current;
        _huntSetup = services.InstanceById<HuntSetup>(missionName);
        if (_huntSetup is null) return;
        if (!_huntSetup.CanBeWon(out var reason))
        {
            // A hunt that asks for more animals of its kind than it places can never be won: refuse it whole.
            Debug.LogError("Content error in " + ContentFile(missionName) + ": " + reason);
            Destroy(_huntSetup.gameObject);
            _huntSetup = null;
            return;
        }
        _targetsRemained = _huntSetup.targetsCount;

        if (!Wallet.Filled(Wallet.Currency.KEY))
        {
            var draw = Draw(1, 101);
            var targets = _huntSetup.targets;
            var probability = MissionsProgression.Instance?.keyProbability ?? DefaultKeyProbability;
            if (draw < probability && targets.Length > 0) targets[Draw(0, targets.Length)].ActivateKey();
        }

        var turret = _huntSetup.GetComponentInChildren<WeaponTurret>();
        if (turret is null) Debug.LogError("Hunt " + missionName + " has no WeaponTurret");
        else _playerGun = SpawnPlayer(turret, PlayerSave.CurrentGun());
        _startTime = Time.time;
    }

    /// <summary>The content file of a resource id, as content errors name it.</summary>
    private static string ContentFile(string resourceId) => "content/Resources/" + resourceId + ".json";

    private int Draw(int min, int maxExclusive) => random?.Next(min, maxExclusive) ?? GameRandom.Range(min, maxExclusive);

    /// <summary>Creates the gun "Guns/" + <paramref name="gunId"/> and mounts it on the turret.</summary>
    public WeaponGun? SpawnPlayer(WeaponTurret turret, string gunId)
    {
        var gun = HuntServices.Current.InstanceById<WeaponGun>("Guns/" + gunId);
        if (gun is not null) turret.SetWeapon(gun);
        return gun;
    }

    /// <summary>Starts the clock; the task completes with the result when the mission ends.</summary>
    public Task<MissionResult> StartMission()
    {
        _startTime = Time.time;
        return _completion.Task;
    }

    /// <summary>The player left: the awaited result is cancelled; nothing else changes.</summary>
    public void ExitMission() => _completion.TrySetCanceled();

    public void TargetGetHit(HitInfo.HitType hitType)
    {
        _result.totalHits++;
        _result.hitTypeCounts.TryGetValue(hitType, out var n);
        _result.hitTypeCounts[hitType] = n + 1;
        HapticPlayer.PlayPreset(HapticPattern.Success);
    }

    public void TargetKilled(string targetType, HitInfo.HitType hitKill, bool hasKey)
    {
        _result.totalKills++;
        if (hasKey)
        {
            _result.keys++;
            Wallet.Append(1, Wallet.Currency.KEY, KeyReason);
        }
        if (_huntSetup is null || !_huntSetup.IsTargetType(targetType)) return;
        if (hitKill == _huntSetup.hitType || _huntSetup.hitType == HitInfo.HitType.Any) _result.targetKills++;
        else _wrongPartKills++;
        _targetsRemained--;
        TargetsCountChanged(true).Forget();
    }

    public void TargetEscaped(string targetType)
    {
        if (_huntSetup is null || !_huntSetup.IsTargetType(targetType)) return;
        _targetsRemained--;
        TargetsCountChanged(false).Forget();
    }

    /// <summary>An aggressive animal reached the hunter.</summary>
    public void Killed() => End(MissionResult.Result.DeathLose);

    /// <summary>The player skipped the mission with a rewarded video.</summary>
    public void Skip() => End(MissionResult.Result.Skip);

    private void Win() => End(MissionResult.Result.Win);

    private void Lose() => End(MissionResult.Result.EscapeLose);

    private async Task TargetsCountChanged(bool byHit)
    {
        if (_targetsRemained >= 1 || _ended || _winPending) return;
        if (_result.targetKills < 1)
        {
            Lose();
            return;
        }
        _winPending = true;
        _result.time = TimeSinceStart;
        if (byHit && _playerGun is not null) await _playerGun.FlyByCam();
        Win();
    }

    private void End(MissionResult.Result result)
    {
        if (_ended) return;
        _ended = true;
        _result.result = result;
        if (this) Destroy(gameObject);
        if (Instance == this) Instance = null;
        _completion.TrySetResult(_result);
    }
}
