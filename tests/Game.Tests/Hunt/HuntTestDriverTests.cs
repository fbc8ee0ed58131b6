/*
 * Plays the shipped hunt_test scene through its HUD on a headless host. Load brings up the scene
 * and its HuntTestDriver; the tests then feed mouse and key input and read the driver's texts,
 * crosshair, scope, markers and result screen. For a real shot, HuntBot waits for a visible
 * animal, AimAt turns the turret onto it and a click at the screen centre fires. A result leads on
 * to the next hunt after a win and to the same hunt after a loss. The last two tests query mission
 * order and labels directly.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Result = MissionController.MissionResult.Result;

namespace Quarry.Game.Tests.Hunt;

/// <summary>The window's test scene as it ships: its HUD through a hunt, the result and playing on with R.</summary>
public sealed class HuntTestDriverTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private HuntTestDriver Load()
    {
        // Seeded before the scene loads, so that draws made from GameRandom during loading and
        // setup repeat from run to run.
        GameRandom.InitState(7);
        SceneManager.LoadSceneAsync("hunt_test");
        // After two steps the scene is in place and its first hunt is set up; callers use
        // MissionController.Instance straight after this.
        _host.Step(2);
        return EngineObject.FindObjectOfType<HuntTestDriver>()!;
    }

    /// <summary>
    /// Worked out at each use, so it follows the current screen size.
    /// </summary>
    private static Vector2 Centre => new(Screen.width / 2f, Screen.height / 2f);

    /// <summary>Turns the turret (absolute angles) until the camera looks at <paramref name="point"/>.</summary>
    private static void AimAt(WeaponTurret turret, Func<Vector3> point)
    {
        // If the camera sits away from the turret's pivot, turning also moves the camera and the
        // angles just computed are slightly off. Repeating from the new camera position shrinks
        // that error, and calling point again picks up a target that has moved.
        for (var i = 0; i < 4; i++)
        {
            var cam = Camera.main!.transform;
            var local = turret.transform.InverseTransformDirection(Vector3.Normalize(point() - cam.position));
            // Yaw comes from X and Z, pitch from the negated Y: a local direction of (0, -0.5,
            // 0.866) gives yaw 0 and pitch 30, which looks down. The clamp is needed because
            // rounding can push a unit vector's component just past 1, where Asin returns NaN.
            turret.Rotate(MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg, MathF.Asin(Math.Clamp(-local.Y, -1f, 1f)) * Mathf.Rad2Deg);
        }
    }

    [Fact]
    public void Start_ShowsObjectiveCountsHintAndCrosshair_ScopeWhileRightButtonHeld()
    {
        var driver = Load();
        var controller = MissionController.Instance!;

        Assert.Equal("Hunts/savanna_1/hunt_1", driver.CurrentMission);
        // Compared with the hunt's own text, so rewording the mission does not break this test.
        Assert.Equal(controller.huntSetup!.GetMissionStr(), driver.ObjectiveText!.text);
        Assert.Equal("Kills 0   Hits 0", driver.CountsText!.text);
        Assert.Equal("Drag to aim · Right button: zoom · Left button: shoot", driver.HintText!.text);
        Assert.Equal("Savanna · hunt 1 of 6", driver.HuntLabelText!.text);
        Assert.True(driver.CrosshairShown);
        Assert.False(driver.ScopeShown);
        Assert.False(driver.ResultShown);
        var model = controller.CurrentGun!.transform.Find("Model")!;
        Assert.True(model.gameObject.activeSelf);

        // Button 1 is the right button. Scope, crosshair and gun model must swap together, both
        // here and on release.
        _host.MouseDown(Centre, 1);
        // Half a second lets the zoom finish before the HUD is read.
        _host.StepSeconds(0.5f);
        Assert.True(driver.ScopeShown);
        Assert.False(driver.CrosshairShown);
        Assert.False(model.gameObject.activeSelf);

        _host.MouseUp(Centre, 1);
        _host.StepSeconds(0.5f);
        Assert.True(driver.CrosshairShown);
        Assert.False(driver.ScopeShown);
        Assert.True(model.gameObject.activeSelf);
    }

    [Fact]
    public void ClickOnTheTarget_CountsAndMissionComplete_RPlaysTheNextHuntInItsScene()
    {
        var driver = Load();
        var controller = MissionController.Instance!;
        var gun = controller.CurrentGun!;
        var hunt = controller.huntSetup!;
        var bot = new HuntBot(_host, gun);
        // Limited to the kinds the objective asks for, since killing another kind would not win
        // the hunt.
        var (prey, head) = bot.WaitForVisible(hunt.targets.Where(t => hunt.IsTargetType(t.huntTargetType)), HitInfo.HitType.Head);

        AimAt(gun.parentTurret!, head);
        _host.Click(Centre);
        _host.Step();
        Assert.NotNull(gun.LastHitPos);
        // The counts change one step after the click, while the result screen may take many more
        // steps.
        Assert.Equal("Kills 1   Hits 1", driver.CountsText!.text);
        Assert.True(_host.StepUntil(() => driver.ResultShown, 600));

        Assert.Equal(Result.Win, driver.LastResult!.result);
        Assert.Equal(HuntTargetStates.Dead, prey.State);
        Assert.Equal("Mission complete", driver.ResultTitleText!.text);
        Assert.Equal("Press R or click to play the next hunt", driver.ResultPromptText!.text);
        Assert.False(driver.CrosshairShown);

        _host.PressKey(KeyCode.R); // too soon after the result: ignored
        Assert.True(driver.ResultShown);
        // One second outlasts the spell in which input is ignored after a result; without it the
        // second press would be dropped like the first.
        _host.StepSeconds(1f);
        _host.PressKey(KeyCode.R);
        _host.Step(2);

        Assert.Equal("Hunts/savanna_1/hunt_2", driver.CurrentMission);
        Assert.Equal("savanna_1", SceneManager.GetActiveScene().name);
        var next = MissionController.Instance!;
        // The scene name stays the same but the controller is a new one, so gun, hunt and
        // controller references taken before the restart are stale. The driver reference stays
        // valid.
        Assert.NotSame(controller, next);
        Assert.Equal(next.huntSetup!.GetMissionStr(), driver.ObjectiveText!.text);
        Assert.Equal("Kills 0   Hits 0", driver.CountsText.text);
        Assert.Equal("Savanna · hunt 2 of 6", driver.HuntLabelText!.text);
        Assert.False(driver.ResultShown);
        Assert.True(driver.CrosshairShown);
    }

    [Fact]
    public void HeadShot_MarkerAndTextWhereItLanded_ResultOnlyAfterTheBulletCamera()
    {
        var driver = Load();
        var controller = MissionController.Instance!;
        var gun = controller.CurrentGun!;
        var hunt = controller.huntSetup!;
        var bot = new HuntBot(_host, gun);
        var (_, head) = bot.WaitForVisible(hunt.targets.Where(t => hunt.IsTargetType(t.huntTargetType)), HitInfo.HitType.Head);
        AimAt(gun.parentTurret!, head);
        _host.Click(Centre);

        // The marker has to appear while the bullet camera is still flying, well ahead of the
        // result.
        Assert.True(_host.StepUntil(() => driver.HitMarkers.Any(), 120));
        var marker = driver.HitMarkers.First();
        Assert.Equal("HEAD SHOT", marker.Text);
        _host.StepSeconds(0.3f); // the animal falls; the marker rides the struck head
        // Fetched again so that its current place is compared with the current place of the hit;
        // the two must have moved together.
        marker = driver.HitMarkers.First();
        Assert.True(Vector3.Distance(marker.World, gun.LastHitPos!.position) < 0.1f, $"{marker.World} vs {gun.LastHitPos!.position}");
        Assert.True(marker.Visible);
        // FlyByToTarget in the scene means the bullet camera is still running, and the result must
        // wait for it. Once the result shows, the object is gone.
        Assert.NotNull(EngineObject.FindObjectOfType<FlyByToTarget>());
        Assert.False(driver.ResultShown);

        Assert.True(_host.StepUntil(() => driver.ResultShown, 600));
        Assert.Null(EngineObject.FindObjectOfType<FlyByToTarget>());
        // The tenth of a second is a margin past the marker's configured lifetime.
        _host.StepSeconds(driver.hitMarkerSeconds + 0.1f);
        Assert.Empty(driver.HitMarkers);
    }

    [Theory]
    [InlineData(Result.EscapeLose, "The animals got away")]
    [InlineData(Result.DeathLose, "You were attacked")]
    public void Loss_MissionFailed_AClickReplaysTheSameHunt(Result how, string reason)
    {
        var driver = Load();
        var controller = MissionController.Instance!;
        var gun = controller.CurrentGun!;
        // The right button stays down through the loss, to show that the scope comes down although
        // zoom is still being asked for.
        _host.MouseDown(Centre, 1);
        _host.StepSeconds(0.5f);
        Assert.True(gun.IsZoomed);
        // Both losses are reported straight to the controller, so no animal has to run or charge.
        // One escape of the wanted kind is enough to lose this hunt.
        if (how == Result.EscapeLose) controller.TargetEscaped(controller.huntSetup!.targetsType);
        else controller.Killed();
        _host.Step();

        Assert.True(driver.ResultShown);
        Assert.Equal(how, driver.LastResult!.result);
        Assert.Equal("Mission failed", driver.ResultTitleText!.text);
        Assert.Equal("Press R or click to play the same hunt", driver.ResultPromptText!.text);
        // The reason is looked for among all texts in the scene, so the check does not depend on
        // which object shows it.
        Assert.Contains(EngineObject.FindObjectsOfType<Quarry.Engine.UI.Text>(), t => t.text == reason);

        _host.StepSeconds(1f);
        Assert.Equal(0f, gun.ZoomTransition); // the scope comes down behind the result
        Assert.False(driver.ScopeShown);
        // The held button is let go before the click, so that the replay starts without zoom.
        _host.MouseUp(Centre, 1);
        _host.Click(Centre);
        _host.Step(2);
        Assert.Equal("Hunts/savanna_1/hunt_1", driver.CurrentMission);
        Assert.Equal("savanna_1", SceneManager.GetActiveScene().name);
        Assert.False(driver.ResultShown);
        Assert.NotNull(MissionController.Instance!.huntSetup);
    }

    /// <summary>
    /// Savanna has six hunts, so its last one leads to the first forest hunt. The last tundra hunt
    /// wraps round to the first savanna hunt, and so does a bonus hunt, which has no successor of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("Hunts/savanna_1/hunt_6", "Hunts/forest_1/hunt_1", "forest_1")]
    [InlineData("Hunts/tundra_1/hunt_8", "Hunts/savanna_1/hunt_1", "savanna_1")]
    [InlineData("Hunts/Bonus/hunt_1", "Hunts/savanna_1/hunt_1", "savanna_1")]
    public void NextMission_FollowsTheCatalogueAndWraps(string mission, string next, string scene)
    {
        var driver = Load();
        Assert.Equal(next, driver.NextMission(mission));
        Assert.Equal(scene, driver.SceneFor(next));
        Assert.Equal("Bonus hunt", driver.HuntLabel("Hunts/Bonus/hunt_1"));
    }

    [Fact]
    public void BrokenTextFormat_ReportedOnceAndShownAsItStands()
    {
        var driver = Load();
        // Index 7 has no matching argument, so formatting fails. The driver must then show the raw
        // format instead of throwing.
        driver.huntLabelFormat = "{0} · hunt {7}";

        Assert.Equal("{0} · hunt {7}", driver.HuntLabel("Hunts/savanna_1/hunt_2"));
        Assert.Equal("{0} · hunt {7}", driver.HuntLabel("Hunts/savanna_1/hunt_3"));
        // Two different missions were labelled with the same broken format, yet the error is
        // logged once.
        Assert.Equal(1, _host.Capture.Count("is not valid"));
        Assert.True(_host.Capture.Contains("HuntTestDriver: the text format \"{0} · hunt {7}\" is not valid", LogLevel.Error));
    }
}
