/*
 * Plays small code-built hunts from HuntFixture to pin down edge cases in flights, kills, target
 * counts and loss messages. Tests place animals and set the template first, then call Start, and
 * from there work on the live copies. Kills come either from an aimed shot through the gun or from
 * a direct Hit that skips it, which separates the gun's rules from those of the target and
 * controller. Frames are stepped by hand between actions, because state changes and flights show
 * up as the host runs.
 */
using System.Numerics;
using Quarry.Engine;
using Result = MissionController.MissionResult.Result;

namespace Quarry.Game.Tests.Hunt;

/// <summary>Faults found by playing hunts: double flights, corpses that count hits, a flight that never lands, hunts that cannot be won.</summary>
public sealed class HuntPlayFaultTests : IDisposable
{
    private readonly HuntFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Leaves the hunt with its single required kill made and the bullet camera in flight, while a
    /// second deer is still alive. The returned task is not finished yet; the caller runs it to the
    /// end.
    /// </summary>
    private Task<MissionController.MissionResult> ShootFirstOfTwoDeer()
    {
        var escape = _f.Point("Escape", new Vector3(0f, 0f, 300f));
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f), escapeTo: escape);
        _f.Animal("Deer2", new Vector3(6f, 0f, 30f), escapeTo: escape);
        _f.SetupTemplate.targetsCount = 1;
        var task = _f.Start();
        _f.AimCameraAt(_f.Live("Deer1").aimPoint!.position);
        Assert.True(_f.Gun.Shoot());
        Assert.True(_f.Host.StepUntil(() => EngineObject.FindObjectOfType<FlyByToTarget>() is not null, 5));
        return task;
    }

    [Fact]
    public void DuringBulletCamera_NoShotLeaves_AndALaterKillNeitherStartsASecondFlightNorRetimesTheWin()
    {
        var task = ShootFirstOfTwoDeer();
        // Taken while the win is pending, to compare with the final result: the second kill must
        // not move the recorded time.
        var time = _f.Controller.Result.time;
        Assert.True(_f.Controller.WinPending);
        var hitsBefore = _f.Controller.Result.totalHits;

        Assert.False(_f.Gun.CanShoot);
        _f.AimCameraAt(_f.Live("Deer2").aimPoint!.position);
        Assert.False(_f.Gun.Shoot());
        Assert.Equal(hitsBefore, _f.Controller.Result.totalHits);

        _f.Host.Step(5);
        // A direct hit bypasses the gun, which refuses to fire during the flight. Damage of 1000
        // far exceeds the default health of 100, so it kills.
        _f.Live("Deer2").Hit(HitInfo.HitType.Body, 1000); // killed some other way while the bullet flies
        _f.Host.Step(2);
        // Two frames after the second kill there is still one flight, so that kill started none of
        // its own.
        Assert.Single(EngineObject.FindObjectsOfType<FlyByToTarget>());

        var result = _f.Host.Run(task, 300);
        Assert.Equal(Result.Win, result.result);
        Assert.Equal(time, result.time);
        _f.Host.Step(3);
        Assert.Empty(EngineObject.FindObjectsOfType<FlyByToTarget>());
    }

    [Fact]
    public void Corpse_TakesNoHits_CountsNothing_ShowsNoText_AndAShotAtItIsNoKill()
    {
        var escape = _f.Point("Escape", new Vector3(0f, 0f, 300f));
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f), escapeTo: escape);
        _f.Animal("Deer2", new Vector3(8f, 0f, 30f), escapeTo: escape);
        _f.Start();
        var deer = _f.Live("Deer1");
        deer.Hit(HitInfo.HitType.Body, 1000);
        _f.Host.Step();
        Assert.Equal(HuntTargetStates.Dead, deer.State);
        var result = _f.Controller.Result;
        var health = deer.health;
        // Waiting first lets the text of the real kill appear, so that it is part of the baseline
        // and not mistaken for a reaction to the corpse.
        _f.Host.StepSeconds(0.5f);
        var tooltips = _f.Services.tooltips.Count;

        var head = deer.GetComponentsInChildren<HitInfo>().First(h => h.type == HitInfo.HitType.Head);
        // The corpse is tested by both routes: a hit passed straight to its head part, then a shot
        // from the gun aimed at it.
        head.Hit(100);
        _f.AimCameraAt(deer.aimPoint!.position);
        Assert.False(_f.Gun.Shoot());
        _f.Host.StepSeconds(0.5f);

        Assert.Equal(health, deer.health);
        // The one hit counted is the body hit that killed the deer; the later head hits add
        // neither a hit nor a Head entry.
        Assert.Equal(1, result.totalHits);
        Assert.False(result.hitTypeCounts.ContainsKey(HitInfo.HitType.Head));
        Assert.Equal(1, result.totalKills);
        Assert.Equal(tooltips, _f.Services.tooltips.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void FlyTimeZeroOrLess_FlightLandsAtOnce_MissionWon(float flyTime)
    {
        _f.FlyTime = flyTime;
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        var task = _f.Start();
        _f.AimCameraAt(_f.Live("Deer1").aimPoint!.position);
        Assert.True(_f.Gun.Shoot());
        Assert.True(_f.Host.StepUntil(() => task.IsCompleted, 10));
        Assert.Equal(Result.Win, task.Result.result);
        // Even a flight without duration has to give normal time speed back.
        Assert.Equal(1f, Time.timeScale);
    }

    [Theory]
    [InlineData(3, 2, 0)] // three asked, two placed
    [InlineData(0, 2, 1)] // 0 counts every animal: three, of which two are deer
    public void TargetCountAboveAnimalsOfTheKind_RefusedAtLoad_ErrorNamesTheHunt(int count, int deer, int boars)
    {
        // Deer stand at x = 4 and 8, boars on the other side at x = -4, so no two animals overlap.
        for (var i = 1; i <= deer; i++) _f.Animal("Deer" + i, new Vector3(i * 4f, 0f, 30f));
        for (var i = 1; i <= boars; i++) _f.Animal("Boar" + i, new Vector3(-i * 4f, 0f, 30f), kind: "Boar", aggressive: true);
        _f.SetupTemplate.targetsType = "Deer";
        _f.SetupTemplate.targetsCount = count;
        _f.Start();

        // Start returns normally for a refused hunt; the refusal shows as a controller with
        // neither hunt nor gun, and as a logged error.
        Assert.Null(_f.Controller.huntSetup);
        Assert.Null(_f.Controller.CurrentGun);
        Assert.True(_f.Host.Capture.Contains("Content error in content/Resources/" + HuntFixture.HuntId + ".json", LogLevel.Error));
        _f.Host.Step();
        Assert.Empty(EngineObject.FindObjectsOfType<HuntTarget>());
    }

    [Fact]
    public void TargetCountEqualToAnimalsOfTheKind_Accepted()
    {
        // One deer for a count of 1 is the exact limit. The boar is not of the asked kind and must
        // not upset the check.
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        _f.Animal("Boar1", new Vector3(5f, 0f, 30f), kind: "Boar");
        _f.SetupTemplate.targetsType = "Deer";
        _f.SetupTemplate.targetsCount = 1;
        _f.Start();
        Assert.NotNull(_f.Controller.huntSetup);
    }

    [Theory]
    [InlineData(Result.DeathLose, HitInfo.HitType.Head, 0, "You were attacked")]
    [InlineData(Result.EscapeLose, HitInfo.HitType.Head, 1, "Wrong shot: the mission asks for a head shot")]
    [InlineData(Result.EscapeLose, HitInfo.HitType.Neck, 2, "Wrong shot: the mission asks for a neck shot")]
    [InlineData(Result.EscapeLose, HitInfo.HitType.Head, 0, "The animals got away")]
    public void LossReason_TellsWhatHappened(Result how, HitInfo.HitType asked, int wrongKills, string expected)
    {
        var escape = _f.Point("Escape", new Vector3(0f, 0f, 300f));
        for (var i = 1; i <= 2; i++) _f.Animal("Deer" + i, new Vector3(i * 4f, 0f, 30f), escapeTo: escape);
        _f.SetupTemplate.hitType = asked;
        var task = _f.Start();
        for (var i = 1; i <= wrongKills; i++)
        {
            // A body kill is the wrong shot in these cases, which ask for head or neck.
            _f.Live("Deer" + i).Hit(HitInfo.HitType.Body, 1000);
            _f.Host.Step();
        }
        if (how == Result.DeathLose) _f.Controller.Killed();
        // The animals not killed are reported as escaped. With 1 wrong kill that is one report,
        // for the second deer; with 2 there is none, and the wrong kills alone must end the
        // mission in a loss.
        for (var i = wrongKills + 1; i <= 2 && how == Result.EscapeLose; i++) _f.Controller.TargetEscaped("Deer");
        var result = _f.Host.Run(task, 60);

        Assert.Equal(how, result.result);
        var driver = new GameObject("Driver").AddComponent<HuntTestDriver>();
        Assert.Equal(expected, driver.LossReason(result, _f.Controller));
    }
}
