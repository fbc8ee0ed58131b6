/*
 * Runs one straight path: Start picks the view name, and Run brings up services, mission
 * catalogue, wallet and UI manager in that order, then switches on the name. Each view has its own
 * branch or helper, which first writes the progress it needs into the wallet or save and only then
 * shows the screen. Views that need animals or a gun go through Hunt, which loads a hunt scene.
 * Several screens run on in tasks that are not awaited, so the end of Run does not mean that the
 * screen is finished.
 */
using System.Numerics;
using Quarry.Engine;

/// <summary>
/// Puts one game screen up in a chosen state, without the game flow, so that the screens can be looked at
/// and photographed one by one: run the window with <c>--scene screens</c> and the view's name in the
/// environment variable QUARRY_SCREEN (meta, core, core_zoom, success, success_harvest, fail, map, map_locked, chests,
/// roulette, chase, home_first, home_last, options, options_large). The services start as at boot; progress is made up
/// for the view in the store of the run's data folder.
/// </summary>
public sealed class ScreenShowcase : Behaviour
{
    public const string Variable = "QUARRY_SCREEN";

    /// <summary>The view to show when the environment does not name one.</summary>
    public string view = "map_locked";

    /// <summary>
    /// Null until Start has run. It also completes when the missions prefab is missing or the name
    /// matches no view, so completion alone does not prove that a screen is up.
    /// </summary>
    public Task? Running { get; private set; }

    protected override void Start()
    {
        // Hunt and Home load other scenes while Run is still in progress, and this object has to
        // outlive them.
        DontDestroyOnLoad(gameObject);
        var named = System.Environment.GetEnvironmentVariable(Variable);
        // An unset or blank variable keeps the value of the field. Trimming matters because the
        // switch in Run compares exactly, including case.
        if (!string.IsNullOrWhiteSpace(named)) view = named.Trim();
        Running = Run();
        Running.Forget();
    }

    private async Task Run()
    {
        HcSdk.Init();
        // Waits at most 10 × 0.1 s, about one second, and then goes on whether or not the SDK is
        // ready.
        for (var i = 0; i < 10 && !HcSdk.IsReady(); i++) await Frame.DelayRealtime(0.1f);
        var template = GameResourceManager.PrefabById("Missions/Missions", "ScreenShowcase");
        if (template is null) return;
        // The instance has to exist before the next line reads the catalogue, which supplies the
        // start money and the key cap for the wallet.
        Instantiate(template);
        var catalogue = MissionsProgression.Instance!;
        Wallet.SetStartAmount(catalogue.StartMoney, Wallet.Currency.SC);
        Wallet.SetMaxAmountToSave(Wallet.Currency.KEY, catalogue.MaxKeys);
        // The value is discarded; only the access matters here, and a frame passes before any view
        // asks for a screen.
        _ = UIManager.Instance;
        await Frame.NextFrame();
        // Rewarded videos load a moment after the ad layer starts; the bonus offers want one.
        for (var i = 0; i < 50 && !Ads.HasRewardedVideo(); i++) await Frame.DelayRealtime(0.1f);
        Debug.Log("ScreenShowcase: " + view);
        switch (view)
        {
            case "meta":
                await Hunt();
                UIManager.ShowScreenInst<UIMeta>();
                break;
            case "core":
            case "core_zoom":
                await CoreGame(view == "core_zoom");
                break;
            case "success":
                UIManager.ShowScreenInst<UIMissionSuccess>()!.Setup(new UIMissionSuccess.DialogSetup
                {
                    caption = "Hunt <color=orange>4</color> completed", coins = Wallet.GetAmount(Wallet.Currency.SC), rewardCoins = 86,
                });
                break;
            case "success_harvest":
                await Hunt();
                // Set before the screen receives its harvest list; the hunt is loaded first
                // because MadeUpHarvest searches the loaded scene for animals.
                GameOptions.HarvestReport = true;
                UIManager.ShowScreenInst<UIMissionSuccess>()!.Setup(new UIMissionSuccess.DialogSetup
                {
                    caption = "Hunt <color=orange>1</color> completed", coins = Wallet.GetAmount(Wallet.Currency.SC), rewardCoins = 180,
                    harvest = MadeUpHarvest(),
                });
                break;
            case "fail":
                UIManager.Screen<UIMissionFail>()!.SetObjectiveText("Fail");
                UIManager.ShowScreenInst<UIMissionFail>();
                break;
            case "map":
            case "map_locked":
                // The argument is the selected mission, and Map opens one more: 5 gives selected 5
                // and highest opened 6, while 2 gives 2 and 3.
                Map(view == "map_locked" ? 5 : 2);
                break;
            case "chests":
                await Chests();
                break;
            case "roulette":
                await Roulette();
                break;
            case "chase":
                var chase = UIManager.ShowScreenInst<UIChaseItem>()!;
                chase.ShowProgressFor("sniper_rifle", 0.6f, 0.7f);
                // Not awaited, so Run ends while the chase screen still waits for its result.
                chase.WaitResult().Forget();
                break;
            case "home_first":
            case "home_last":
                await Home(view == "home_last");
                break;
            case "options":
            case "options_large":
                // Changed before UIMeta and the options are shown, so both come up with the larger
                // size already set.
                if (view == "options_large") GameOptions.TextSize = 1.5f;
                UIManager.ShowScreenInst<UIMeta>();
                await GameFlow.GameOptions();
                break;
            default:
                Debug.LogWarning("ScreenShowcase: no view named " + view);
                break;
        }
    }

    /// <summary>Kills of the loaded hunt's animals for the harvest report: a head, a neck and a body shot.</summary>
    private static List<HarvestEntry> MadeUpHarvest()
    {
        var list = new List<HarvestEntry>();
        var parts = new[] { HitInfo.HitType.Head, HitInfo.HitType.Neck, HitInfo.HitType.Body };
        var animals = FindObjectsOfType<HuntTarget>();
        // The index pairs animal and body part, and also sets the two figures: 30 and 14, then 42
        // and 33, then 54 and 52. An animal without the wanted hit zone is skipped and its part is
        // not passed on, so the list can hold fewer than three entries, or none.
        for (var i = 0; i < animals.Length && i < 3; i++)
        {
            var part = animals[i].GetComponentsInChildren<HitInfo>(true).FirstOrDefault(h => h.type == parts[i]);
            if (part is null) continue;
            var point = part.transform.position;
            list.Add(HarvestLog.Describe(animals[i], parts[i], point, 30f + 12f * i, 14f + 19f * i));
        }
        return list;
    }

    private static async Task Hunt()
    {
        // The load must finish before the controller is looked up, since the lookup would
        // otherwise run against the previous scene. Without a controller the mission setup is
        // skipped.
        await SceneManager.LoadSceneAsync("savanna_1");
        MissionController.Instance?.SetupMission("Hunts/savanna_1/hunt_1");
    }

    private static async Task CoreGame(bool zoomed)
    {
        await Hunt();
        var controller = MissionController.Instance!;
        var screen = UIManager.ShowScreenInst<UICoreGame>()!;
        screen._playerGun = controller.CurrentGun;
        screen.SetMissionInfo(GameFlow.MissionText);
        // Not awaited, so that the aiming below can go on while the mission runs.
        controller.StartMission().Forget();
        var gun = controller.CurrentGun;
        // Without a hunt setup or a target of the wanted type this is null, and the gun keeps its
        // direction.
        var prey = controller.huntSetup?.targets.FirstOrDefault(t => controller.huntSetup.IsTargetType(t.huntTargetType));
        if (gun?.parentTurret is not null && prey is not null)
        {
            var cam = Camera.main!.transform;
            // Direction from the camera to a point one unit above the prey's position, in the
            // turret's own axes. Yaw is atan2(X, Z) and pitch is asin(-Y): (0.6, 0, 0.8) gives a
            // yaw of about 37° and no pitch, and a Y of 0.5 gives a pitch of -30°. The clamp keeps
            // rounding slightly past ±1 from turning the pitch into NaN.
            var local = gun.parentTurret.transform.InverseTransformDirection(Vector3.Normalize(prey.transform.position + Vector3.UnitY - cam.position));
            gun.parentTurret.Rotate(MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg, MathF.Asin(Math.Clamp(-local.Y, -1f, 1f)) * Mathf.Rad2Deg);
        }
        if (zoomed) screen.OnZoomActivated(screen.uiRoot!);
    }

    private static void Map(int played)
    {
        // Added first, because the setup below copies the wallet's amount at that moment.
        Wallet.Append(800, Wallet.Currency.SC, "showcase");
        PiggyBank.Append(320);
        var screen = UIManager.ShowScreenInst<UIMissionProgression>()!;
        screen.Setup(new UIMissionProgression.DialogSetup
        {
            selectedMission = played, maxOpenedMission = played + 1, coins = Wallet.GetAmount(Wallet.Currency.SC),
            showBonus = Ads.HasRewardedVideo(), showHome = true, markHome = true,
        });
    }

    private static async Task Chests()
    {
        var screen = UIManager.ShowScreenInst<UINineChest>()!;
        screen.SetRewards(MissionsProgression.Instance!.GetNextContent() ?? "canoe", 80, 150);
        Wallet.Append(3, Wallet.Currency.KEY, "showcase");
        int[] order = [0, 4, 8, 1, 6];
        foreach (var i in order)
        {
            await Frame.DelayRealtime(0.25f);
            // Tops up only at a balance of zero, so that later chests in the order still find a
            // key.
            if (Wallet.GetAmount(Wallet.Currency.KEY) == 0) Wallet.Append(2, Wallet.Currency.KEY, "showcase");
            screen.OnChestActivated(screen.Chests[i]);
        }
        UIManager.Popup<RewardPopup>()?.Hide();
    }

    private static async Task Roulette()
    {
        var screen = UIManager.ShowScreenInst<UIRoulette>()!;
        await Frame.DelayRealtime(0.3f);
        await screen.Wheel!.StartSpin(3);
    }

    private static async Task Home(bool last)
    {
        if (last)
        {
            // The unlocks come before GetCurrentHomeScene is read below, so the scene is chosen
            // from the progress just written.
            PlayerSave.UnlockHomeUpgrade(4);
            foreach (var id in MissionsProgression.Instance!.AvailableContent) PlayerSave.UnlockContent(id);
        }
        else
        {
            PlayerSave.UnlockHomeUpgrade(0);
            Wallet.Append(300, Wallet.Currency.SC, "showcase");
        }
        await SceneManager.LoadSceneAsync(PlayerSave.GetCurrentHomeScene());
        // Searched only after the load has finished, so that the new scene's objects can be found.
        var upgrades = FindObjectOfType<HomeSceneUpgrades>();
        UIManager.ShowScreenInst<UIHome>()!.HandleSceneUpgradeManager(upgrades).Forget();
    }
}
