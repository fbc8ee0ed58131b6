using System.Globalization;
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

/// <summary>
/// Plays hunts in the window before the game screens exist: sets up <see cref="missionName"/> on the
/// scene's mission controller, turns the turret by mouse drags through a <see cref="TouchInputHelper"/>
/// (the player's path), zooms while the right button is held and shoots on a left click. A small HUD
/// shows the objective, the counts, the crosshair or scope and the result; R or a click after the result
/// plays the catalogue's next hunt (after a win) or the same one again, each in its own region's scene.
/// The driver and its HUD survive those scene loads.
/// </summary>
public partial class HuntTestDriver : Behaviour
{
    public string missionName = "Hunts/savanna_1/hunt_1";

    /// <summary>The catalogue whose hunts R cycles through.</summary>
    public string catalogue = "Missions/Missions";

    /// <summary>The region the starting scene shows; a first hunt of another region loads that region's scene.</summary>
    public string playsAs = "savanna_1";

    /// <summary>Scene for hunts the catalogue doesn't name (the bonus hunt).</summary>
    public string defaultScene = "savanna_1";

    /// <summary>Holds the scope up as if the right button were down (for screenshots of the zoomed view).</summary>
    public bool startZoomed;

    /// <summary>How far the gun model drops out of the view as the scope comes up, metres.</summary>
    public float gunLowerDistance = 0.3f;

    /// <summary>Real seconds the result stays before R or a click moves on (so the winning click doesn't skip it).</summary>
    public float resultInputDelay = 0.6f;

    private TouchInputHelper? _input;
    private MouseAim? _mouseAim;
    private MissionController? _controller;
    private WeaponGun? _gun;
    private Transform? _gunModel;
    private Vector3 _gunModelRest;
    private bool _ended;
    private bool _loading;
    private float _resultTime;

    public MissionController.MissionResult? LastResult { get; private set; }

    /// <summary>The hunt being played (or whose result is shown).</summary>
    public string CurrentMission => missionName;

    protected override void Start()
    {
        // One driver plays: loading the scene that holds it again replaces the one that survived, instead of adding one.
        foreach (var other in FindObjectsOfType<HuntTestDriver>())
            if (other != this) Destroy(other.gameObject);
        DontDestroyOnLoad(gameObject);
        BuildHud();
        _input = GetComponent<TouchInputHelper>() ?? gameObject.AddComponent<TouchInputHelper>();
        _input.dragStep += DragStep;
        _input.click += Click;
        _mouseAim = GetComponent<MouseAim>() ?? gameObject.AddComponent<MouseAim>();
        var scene = SceneFor(missionName);
        if (scene != playsAs && scene != SceneManager.GetActiveScene().name) LoadAndBegin(scene).Forget();
        else BeginHunt();
    }

    /// <summary>Sets <see cref="missionName"/> up on the current scene's controller and plays it.</summary>
    private void BeginHunt()
    {
        _ended = false;
        LastResult = null;
        _controller = MissionController.Instance;
        if (_controller is null)
        {
            Debug.LogError("HuntTestDriver: the scene has no MissionController");
            return;
        }
        _controller.SetupMission(missionName);
        _gun = _controller.CurrentGun;
        _gunModel = _gun?.transform.Find("Model");
        if (_gunModel is not null) _gunModelRest = _gunModel.localPosition;
        if (_input is not null) _input.checkCamera = Camera.main;
        if (_mouseAim is not null) _mouseAim.turret = _gun?.parentTurret;
        var objective = _controller.huntSetup?.GetMissionStr() ?? "";
        ShowHunt(objective, HuntLabel(missionName));
        Debug.Log("Hunt " + missionName + ": " + objective);
        Play(_controller).Forget();
    }

    private async Task Play(MissionController controller)
    {
        MissionController.MissionResult result;
        try
        {
            result = await controller.StartMission();
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (controller != _controller) return;
        LastResult = result;
        _ended = true;
        _resultTime = Time.unscaledTime;
        ShowResult(result);
        Debug.Log("Hunt " + missionName + " ended: " + result.result + ", kills " + result.totalKills + ", hits " + result.totalHits);
    }

    protected override void Update()
    {
        if (_mouseAim is not null) _mouseAim.enabled = !_loading && !_ended && _gun && OnGun();
        if (_loading) return;
        if (_ended)
        {
            // A lost hunt leaves the gun where it was: let the scope down behind the result.
            if (_gun)
            {
                _gun!.Zoom(false);
                LowerGunModel(_gun.ZoomTransition);
            }
            if (Input.GetKeyDown(KeyCode.R)) Continue();
            UpdateHud();
            return;
        }
        if (_gun)
        {
            _gun!.Zoom(startZoomed || Input.GetMouseButton(1));
            LowerGunModel(_gun.ZoomTransition);
        }
        UpdateHud();
    }

    /// <summary>Drops the gun model out of the view as the scope comes up and hides it once it is up.</summary>
    private void LowerGunModel(float zoom)
    {
        if (_gunModel is null || !_gunModel) return;
        var t = Mathf.Clamp01(zoom * 2f);
        _gunModel.localPosition = _gunModelRest - new Vector3(0f, gunLowerDistance * t * t, 0f);
        var show = t < 1f;
        if (_gunModel.gameObject.activeSelf != show) _gunModel.gameObject.SetActive(show);
    }

    /// <summary>A finger's drag turns the turret; the mouse turns it through <see cref="MouseAim"/>, which drops no move.</summary>
    private void DragStep(Vector2 step)
    {
        if (_input is not null && _input.TrackingMouse && _mouseAim is not null) return;
        if (!_ended) _gun?.parentTurret?.RotateDelta(step.X, -step.Y);
    }

    private void Click(Vector2 pos)
    {
        if (_ended) Continue();
        else if (_gun && OnGun() && _gun!.CanShoot) _gun.Shoot();
    }

    /// <summary>After the result: the next hunt of the catalogue after a win, the same hunt after a loss.</summary>
    public void Continue()
    {
        if (!_ended || _loading || Time.unscaledTime - _resultTime < resultInputDelay) return;
        var won = LastResult?.isWin ?? false;
        missionName = won ? NextMission(missionName) : missionName;
        LoadAndBegin(SceneFor(missionName)).Forget();
    }

    private async Task LoadAndBegin(string scene)
    {
        _loading = true;
        try
        {
            await SceneManager.LoadSceneAsync(scene);
        }
        finally
        {
            _loading = false;
        }
        BeginHunt();
    }

    private MissionsProgression? Catalogue()
    {
        if (MissionsProgression.Instance is { } loaded) return loaded;
        var template = Resources.Load<GameObject>(catalogue);
        if (template is null)
        {
            Debug.LogError("HuntTestDriver: no catalogue at " + catalogue);
            return null;
        }
        return Instantiate(template).GetComponent<MissionsProgression>();
    }

    /// <summary>Index of <paramref name="mission"/> in the catalogue, or -1.</summary>
    private int IndexOf(MissionsProgression missions, string mission)
    {
        var total = missions.campaigns.Count == 0 ? 0 : missions.TotalMissionsCount();
        for (var i = 0; i < total; i++)
            if (string.Equals(missions.GetMissionByIdx(i), mission, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The catalogue's hunt after <paramref name="mission"/>, wrapping round; its first hunt when it doesn't name this one.</summary>
    public string NextMission(string mission)
    {
        var missions = Catalogue();
        if (missions is null || missions.campaigns.Count == 0) return mission;
        return missions.GetMissionByIdx(IndexOf(missions, mission) + 1) ?? mission;
    }

    /// <summary>The scene of the campaign that holds <paramref name="mission"/>, else <see cref="defaultScene"/>.</summary>
    public string SceneFor(string mission)
    {
        var missions = Catalogue();
        if (missions is null) return defaultScene;
        var i = IndexOf(missions, mission);
        return i < 0 ? defaultScene : missions.GetCampaignByIdx(i)?.sceneName ?? defaultScene;
    }

    /// <summary>Campaign and number of <paramref name="mission"/> for the HUD.</summary>
    public string HuntLabel(string mission)
    {
        var missions = Catalogue();
        var i = missions is null ? -1 : IndexOf(missions, mission);
        var campaign = i < 0 ? null : missions!.GetCampaignByIdx(i);
        if (campaign is null) return otherHuntLabel;
        return Format(huntLabelFormat, campaign.name, campaign.CalcLocalIdx(i) + 1, campaign.missionsCount);
    }

    /// <summary>Whether the main camera looks through the gun (not through the bullet camera or from the impact).</summary>
    private bool OnGun()
    {
        var cam = Camera.main;
        return cam is not null && _gun is not null && cam.transform.parent == (_gun.camAttach ?? _gun.transform);
    }

    /// <summary>A designer's format (called only when what it shows changes); a broken format is reported once and shown as it stands.</summary>
    private string Format(string format, params object[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            if (!_badFormatReported) Debug.LogError("HuntTestDriver: the text format \"" + format + "\" is not valid");
            _badFormatReported = true;
            return format;
        }
    }

    private bool _badFormatReported;
}
