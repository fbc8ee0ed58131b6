using Quarry.Engine;

/// <summary>
/// Plays a hunt in the window before the game screens exist: sets up <see cref="missionName"/> on the
/// scene's mission controller, turns the turret by mouse drags through a <see cref="TouchInputHelper"/>
/// (the player's path), zooms while the right button is held and shoots on a left click.
/// </summary>
public class HuntTestDriver : Behaviour
{
    public string missionName = "Hunts/savanna_1/hunt_1";

    private TouchInputHelper? _input;
    private WeaponGun? _gun;

    public MissionController.MissionResult? LastResult { get; private set; }

    protected override void Start()
    {
        var controller = MissionController.Instance;
        if (controller is null)
        {
            Debug.LogError("HuntTestDriver: the scene has no MissionController");
            return;
        }
        controller.SetupMission(missionName);
        _gun = controller.CurrentGun;
        _input = GetComponent<TouchInputHelper>() ?? gameObject.AddComponent<TouchInputHelper>();
        _input.dragStep += DragStep;
        _input.click += Click;
        if (controller.huntSetup is not null) Debug.Log("Hunt " + missionName + ": " + controller.huntSetup.GetMissionStr());
        Play(controller).Forget();
    }

    private async Task Play(MissionController controller)
    {
        LastResult = await controller.StartMission();
        Debug.Log("Hunt " + missionName + " ended: " + LastResult.result + ", kills " + LastResult.totalKills + ", hits " + LastResult.totalHits);
    }

    protected override void Update()
    {
        if (_gun) _gun!.Zoom(Input.GetMouseButton(1));
    }

    private void DragStep(System.Numerics.Vector2 step) => _gun?.parentTurret?.RotateDelta(step.X, -step.Y);

    private void Click(System.Numerics.Vector2 pos)
    {
        if (_gun) _gun!.Shoot();
    }
}
