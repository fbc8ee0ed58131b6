using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;
using Quarry.Sdk.Ads;
using Quarry.Sdk.Haptics;
using Quillon.GameUtils.Misc;

/// <summary>
/// The head-up display over a running hunt: drag to turn the turret, zoom the scope, shoot while zoomed,
/// leave, and skip by a rewarded video once one is loaded. It shows the objective, the live time bonus,
/// a mini-map of the hunt's animals, a crosshair that spreads while the view turns, and flies the key of
/// a killed animal to the key counter.
/// </summary>
public class UICoreGame : UIScreenBase
{
    public const float SkipButtonDelay = 20f;

    public Transform? keysContainer;
    public GameObject? keyMarker;
    public TouchInputHelper? _dragPanel;
    public MiniMap? miniMap;
    public UICrosshair? crosshair;
    /// <summary>How far the gun model drops as the scope comes up (metres).</summary>
    public float gunLowerDistance = 0.35f;
    /// <summary>How fast the crosshair closes again after a drag or a shot (spread per second).</summary>
    public float crosshairSettle = 2.5f;

    /// <summary>The running mission's gun; empty when no mission runs. The flow stores it after showing the screen.</summary>
    public WeaponGun? _playerGun;

    private UIElement? _zoomButton;
    private UIElement? _cancelZoomButton;
    private UIElement? _scope;
    private UIElement? _shootButton;
    private bool _zoom;
    private float _zoomOutDelayRemain;
    private readonly float _zoomOutDelay = 0.25f;
    private int _showCount;
    private float _spread;
    private MissionController? _mapFor;
    private WeaponGun? _modelOf;
    private Transform? _gunModel;
    private Vector3 _gunModelRest;

    public bool ZoomRequested => _zoom;

    public override void Init()
    {
        base.Init();
        var root = uiRoot!;
        root.HandleChild("BackButton", Return);
        _zoomButton = root.Get("ZoomButton");
        _cancelZoomButton = root.Get("CancelZoomButton");
        _shootButton = root.Get("ShootButton");
        _scope = root.Get("Scope");
        root.HandleChild("SkipButton", SkipLevel);
        if (_dragPanel is not null)
        {
            _dragPanel.dragStep += DragStep;
            _dragPanel.onUp += DragUp;
            _dragPanel.click += SceneClicked;
        }
        _cancelZoomButton?.SetOnActivated(CancelZoomDown);
        _shootButton?.SetOnActivated(OnShootActivated);
        _zoomButton?.SetOnActivated(OnZoomActivated);
    }

    public override void Show() => ShowAsync(++_showCount).Forget();

    private async Task ShowAsync(int showing)
    {
        base.Show();
        var root = uiRoot!;
        ResetZoom();
        root.ResetAndPlayAnimationAll(false);
        _dragPanel?.Reset();
        Ads.RequestRewardedVideo();
        root.Set("SkipButton", false);
        _mapFor = null;
        await UIManager.Delay(SkipButtonDelay);
        // Looked at once; a video that loads later does not bring the button up.
        if (showing == _showCount && !IsHidden) root.Set("SkipButton", Ads.HasRewardedVideo());
    }

    public void SetPlayer(WeaponGun? gun) => _playerGun = gun;

    public void SetMissionInfo(string str) => uiRoot!.Set("MissionInfo", str);

    public void Return(UIElement element)
    {
        _playerGun = null;
        MissionController.Instance?.ExitMission();
    }

    public void SkipLevel(UIElement obj) => SkipAsync().Forget();

    private async Task SkipAsync()
    {
        if (!await Ads.ShowRewardedVideo()) return;
        Analytics.RewardAdsReceived("SkipLevel", AdMediation.Current.NetworkName);
        Analytics.LevelComplete(PlayerSave.GetCurrentMissionIdx(), "Skip");
        Ads.RequestRewardedVideo();
        MissionController.Instance?.Skip();
    }

    public void ResetZoom()
    {
        _zoom = false;
        _zoomOutDelayRemain = 0f;
        uiRoot?.SetObjectAlpha("Scope", 0f);
    }

    public void OnZoomActivated(UIElement element)
    {
        _zoom = true;
        HapticPlayer.PlayPreset(HapticPattern.Selection);
        SoundManager.PlayOneSound2D("clank", 1f);
    }

    public void CancelZoomDown(UIElement element)
    {
        _zoomOutDelayRemain = 0f;
        _zoom = false;
    }

    public void OnShootActivated(UIElement element)
    {
        var gun = _playerGun;
        if (gun is null || !gun || !gun.IsZoomed) return;
        _zoom = !gun.Shoot();
        _spread = 1f;
    }

    public void DragStep(Vector2 step)
    {
        var turret = _playerGun is not null && _playerGun ? _playerGun.parentTurret : null;
        if (turret is null) return;
        turret.RotateDelta(step.X, -step.Y);
        _spread = MathF.Min(1f, _spread + step.Length() * 8f);
    }

    public void DragUp(Vector2 pos)
    {
    }

    /// <summary>With a mouse: a click on the scene fires while the scope is up, like the fire button.</summary>
    private void SceneClicked(Vector2 pos)
    {
        if (_shootButton is not null && _shootButton.gameObject.activeSelf) OnShootActivated(_shootButton);
    }

    /// <summary>With a mouse: the right button raises the scope while it is held, and lowering it is at once.</summary>
    private void MouseZoom()
    {
        if (Input.GetMouseButtonDown(1)) OnZoomActivated(_zoomButton!);
        else if (Input.GetMouseButtonUp(1)) CancelZoomDown(_cancelZoomButton!);
    }

    protected override void Update()
    {
        var gun = _playerGun;
        if (gun is null || !gun)
        {
            ResetZoom();
            return;
        }
        MouseZoom();
        bool zoomed;
        if (_zoom)
        {
            _zoomOutDelayRemain = _zoomOutDelay;
            zoomed = true;
        }
        else
        {
            _zoomOutDelayRemain -= Time.deltaTime;
            zoomed = _zoomOutDelayRemain > 0f;
        }
        gun.Zoom(zoomed);

        var t = gun.ZoomTransition;
        LowerGunModel(gun, t);
        var root = uiRoot!;
        root.SetObjectAlpha("Scope", t);
        root.SetObjectAlpha("ShootButton", t);
        SetShown(_cancelZoomButton, t > 0.5f);
        SetShown(_zoomButton, t < 0.25f);
        SetShown(_shootButton, t > 0.25f);
        UpdateTimeInfo();
        UpdateHuntWidgets(t);
    }

    /// <summary>The gun's own model drops out of the view as the scope comes up and is hidden once it is up.</summary>
    private void LowerGunModel(WeaponGun gun, float zoom)
    {
        if (gun != _modelOf)
        {
            _modelOf = gun;
            _gunModel = gun.transform.Find("Model");
            _gunModelRest = _gunModel?.localPosition ?? Vector3.Zero;
        }
        if (_gunModel is null || !_gunModel) return;
        var k = Math.Clamp(zoom * 2f, 0f, 1f);
        _gunModel.localPosition = _gunModelRest - new Vector3(0f, gunLowerDistance * k * k, 0f);
        var show = k < 1f;
        if (_gunModel.gameObject.activeSelf != show) _gunModel.gameObject.SetActive(show);
    }

    private static void SetShown(UIElement? element, bool shown)
    {
        if (element is not null && element.gameObject.activeSelf != shown) element.gameObject.SetActive(shown);
    }

    public void UpdateTimeInfo()
    {
        var controller = MissionController.Instance;
        var catalogue = MissionsProgression.Instance;
        if (controller is null || catalogue is null) return;
        var passed = controller.TimeSinceStart;
        var root = uiRoot!;
        root.Set("RemainTimeProgress", catalogue.RemainTimeProgress(passed));
        // The multiplier changes a few times a hunt; its text is built only then, not every frame.
        var bonus = catalogue.GetCurrentTimeBonus(passed);
        if (bonus != _shownBonus || _shownBonusText is null)
        {
            _shownBonus = bonus;
            _shownBonusText = "\u00D7" + ScreenText.Format("{0}", bonus);
        }
        root.Set("CurentMultAmount", _shownBonusText);
    }

    private float _shownBonus;
    private string? _shownBonusText;

    /// <summary>The crosshair (only without the scope, spreading while the view turns) and the mini-map of this hunt's animals.</summary>
    private void UpdateHuntWidgets(float zoom)
    {
        _spread = MathF.Max(0f, _spread - crosshairSettle * Time.unscaledDeltaTime);
        if (crosshair is not null)
        {
            crosshair.SetAlpha(1f - zoom);
            crosshair.SetOffset(_spread);
        }
        var controller = MissionController.Instance;
        if (miniMap is null || controller is null) return;
        if (controller != _mapFor)
        {
            _mapFor = controller;
            miniMap.Clear();
            var setup = controller.huntSetup;
            if (setup is not null)
                foreach (var target in setup.targets)
                    if (target is not null && target) miniMap.SetMarker(target.transform, setup.IsTargetType(target.huntTargetType) ? "Prey" : "Animal");
        }
        // The map is centred on the stand and turns with the view, so "up" on the map is where the gun looks.
        var turret = _playerGun?.parentTurret;
        if (turret is not null && turret)
        {
            var p = turret.transform.position;
            miniMap.Offset = new Vector2(-p.X * miniMap.Scale, -p.Z * miniMap.Scale);
            var cam = Camera.main;
            if (miniMap.MapImage is not null && cam is not null)
            {
                var f = cam.transform.forward;
                var heading = MathF.Atan2(f.X, f.Z);
                miniMap.MapImage.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, heading);
            }
        }
    }

    /// <summary>Flies a key icon from the killed animal's spot on screen to the key counter.</summary>
    public void SpawnKeyMarker(Vector3 worldPos)
    {
        if (keyMarker is null || uiRoot is null) return;
        var marker = Instantiate(keyMarker, uiRoot.transform);
        marker.SetActive(true);
        marker.GetComponent<RectTransform>()?.SnapToWorldPos(worldPos, false);
        var follower = marker.GetComponent<UIFollowWorldPoint>();
        if (follower is not null) follower.point = worldPos;
        if (keysContainer is not null) marker.GetComponent<UIFlyToContainer>()?.FlyTo(keysContainer, 0.5f, 0.2f);
        // The marker stops tracking the spot exactly when its flight starts.
        if (follower is not null) Destroy(follower, 0.2f);
    }
}
