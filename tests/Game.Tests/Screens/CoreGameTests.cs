/*
 * Drives the hunt screen together with the gun, turret and mission controller behind it. Hunt()
 * builds the shared starting point; each test then presses buttons or moves the mouse, steps the
 * host's clock and compares the screen with the gun or the mission. Nothing advances by itself, so
 * fades, timers and pending results move on only when a test steps the host or finishes a video.
 * Host, Press, Shown and the video helpers are inherited from ScreenFixture.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.UI;

namespace Quarry.Game.Tests.Screens;

/// <summary>The hunt HUD over the first savanna hunt, set up the way the game flow does it.</summary>
public sealed class CoreGameTests : ScreenFixture
{
    /// <summary>
    /// The order matters: the scene is loaded and stepped before MissionController.Instance is
    /// used, and the mission is set up before its CurrentGun is handed to the screen. The closing
    /// step lets the screen run a frame with both in place.
    /// </summary>
    private UICoreGame Hunt()
    {
        SceneManager.LoadSceneAsync("savanna_1");
        Host.Step();
        MissionController.Instance!.SetupMission("Hunts/savanna_1/hunt_1");
        var screen = UIManager.ShowScreenInst<UICoreGame>()!;
        screen._playerGun = MissionController.Instance.CurrentGun;
        screen.SetMissionInfo("Hunt them all!");
        Host.Step();
        return screen;
    }

    private static float Alpha(UIScreenBase screen, string path) => screen.uiRoot!.FindTransform(path)!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void Zoom_RaisesTheScope_ShootButtonFollows_CancelLowersAtOnce()
    {
        var screen = Hunt();
        var gun = screen._playerGun!;
        Assert.Equal("Hunt them all!", Text(screen, "MissionInfo"));
        Assert.True(Shown(screen, "ZoomButton"));
        Assert.False(Shown(screen, "ShootButton"));
        Assert.False(Shown(screen, "CancelZoomButton"));
        Assert.Equal(0f, Alpha(screen, "Scope"));

        // Shoot while not zoomed: nothing.
        screen.OnShootActivated(screen.uiRoot!.Get("ShootButton")!);
        Assert.Null(gun.LastHitPos);

        Press(screen, "ZoomButton");
        Host.StepSeconds(1f);
        Assert.True(gun.IsZoomed);
        // The scope's alpha equals the gun's transition exactly, which shows that it follows the
        // gun and runs no fade of its own. The next check allows rounding near 1.
        Assert.Equal(gun.ZoomTransition, Alpha(screen, "Scope"));
        Assert.Equal(1f, Alpha(screen, "Scope"), 2);
        Assert.False(Shown(screen, "ZoomButton"));
        Assert.True(Shown(screen, "ShootButton"));
        Assert.True(Shown(screen, "CancelZoomButton"));

        Press(screen, "CancelZoomButton");
        Host.Step();
        // The request is gone after a single step, whereas the transition needs the following
        // second to fall back to 0.
        Assert.False(screen.ZoomRequested);
        Host.StepSeconds(1f);
        Assert.Equal(0f, gun.ZoomTransition, 2);
        Assert.True(Shown(screen, "ZoomButton"));
    }

    [Fact]
    public void WithAMouse_RightButtonHoldsTheScope_AClickOnTheSceneFires()
    {
        var screen = Hunt();
        var gun = screen._playerGun!;
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        // Without something in the line of fire the click would leave LastHitPos null.
        gun.parentTurret!.Rotate(0f, 25f); // at the ground in front of the stand
        // Button 1 stays down across the click, so the shot is fired while zoomed. Releasing it is
        // what ends the zoom request.
        Host.MouseDown(centre, 1);
        Host.StepSeconds(1f);
        Assert.True(gun.IsZoomed);
        Host.Click(centre);
        Host.Step();
        Assert.NotNull(gun.LastHitPos);
        Host.MouseUp(centre, 1);
        Host.Step();
        Assert.False(screen.ZoomRequested);
    }

    [Fact]
    public void AMissOrNonKillingShot_KeepsTheScopeUp()
    {
        var screen = Hunt();
        var gun = screen._playerGun!;
        Press(screen, "ZoomButton");
        Host.StepSeconds(1f);
        gun.parentTurret!.Rotate(0f, -60f); // at the sky
        Host.Step();
        Press(screen, "ShootButton");
        // Checked at once and again half a second later, so a scope that drops with a delay would
        // fail too.
        Assert.True(screen.ZoomRequested);
        Host.StepSeconds(0.5f);
        Assert.True(gun.IsZoomed);
    }

    [Fact]
    public void DragTurnsTheTurret_TimeBonusShowsTheLiveMultiplier()
    {
        var screen = Hunt();
        var turret = screen._playerGun!.parentTurret!;
        var before = turret.HorAngle;
        screen.DragStep(new Vector2(0.2f, 0f));
        Assert.NotEqual(before, turret.HorAngle);
        var catalogue = MissionsProgression.Instance!;
        Host.Step();
        Assert.Equal("\u00D7" + catalogue.GetCurrentTimeBonus(MissionController.Instance!.TimeSinceStart), Text(screen, "CurentMultAmount"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipButton_ComesAfterTwentySeconds_OnlyWithAVideoLoadedThen(bool loaded)
    {
        var screen = Hunt();
        Assert.False(Shown(screen, "SkipButton"));
        VideoReady = loaded;
        // 19.5 seconds stays short of the mark, and the further 0.6 passes it.
        Host.StepSeconds(19.5f);
        Assert.False(Shown(screen, "SkipButton"));
        Host.StepSeconds(0.6f);
        Assert.Equal(loaded, Shown(screen, "SkipButton"));
        // The choice is made once, at the mark: a video that becomes ready afterwards does not
        // bring the button up.
        VideoReady = true;
        Host.StepSeconds(2f);
        Assert.Equal(loaded, Shown(screen, "SkipButton"));
    }

    [Fact]
    public void Skip_WatchedVideo_EndsTheMissionAsSkip_ClosedEarly_HuntGoesOn()
    {
        var screen = Hunt();
        // The result is kept without awaiting it, because the mission ends only through the steps
        // this test takes below.
        var result = MissionController.Instance!.StartMission();
        screen.SkipLevel(screen.uiRoot!);
        // A video closed early gives no reward and leaves the mission pending, so SkipLevel can be
        // called again.
        FinishVideo(false);
        Assert.False(result.IsCompleted);
        Assert.DoesNotContain(Events.Events, e => e.Contains("SkipLevel"));

        screen.SkipLevel(screen.uiRoot!);
        FinishVideo(true);
        Host.Step(2);
        Assert.Equal(MissionController.MissionResult.Result.Skip, Answer(result).result);
        Assert.Contains(Events.Events, e => e.Contains("RewardReceived") && e.EndsWith("SkipLevel"));
        Assert.Contains(Events.Events, e => e.StartsWith("progression Complete") && e.EndsWith("Skip"));
    }

    [Fact]
    public void BackButton_CancelsTheMissionsAwait_AndForgetsTheGun()
    {
        var screen = Hunt();
        var result = MissionController.Instance!.StartMission();
        Press(screen, "BackButton");
        // Leaving cancels the pending result, so code awaiting the mission sees a cancellation and
        // gets no MissionResult.
        Assert.True(result.IsCanceled);
        Assert.Null(screen._playerGun);
    }

    [Fact]
    public void MiniMap_ShowsTheHuntsAnimals_KeyMarkerFliesToTheCounterAndGoes()
    {
        var screen = Hunt();
        Host.Step();
        var targets = MissionController.Instance!.huntSetup!.targets;
        Assert.Equal(targets.Length, screen.miniMap!.Markers.Count);
        Assert.All(screen.miniMap.Markers, m => Assert.Contains(targets, t => t.transform == m.Target));

        screen.SpawnKeyMarker(targets[0].transform.position);
        // Single also fails if the spawn produced no marker or more than one.
        var marker = UIManager.Instance.GetComponentsInChildren<UIFlyToContainer>().Single();
        Host.StepSeconds(1.2f);
        // The C# reference stays non-null after the engine object is destroyed, so existence is
        // what has to be asked.
        Assert.False(EngineObject.Exists(marker));
    }
}
