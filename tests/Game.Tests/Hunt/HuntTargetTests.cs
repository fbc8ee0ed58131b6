/*
 * Drives animals through Idle, Walk, Aware, Run and Dead in a hunt built by HuntFixture. Animals
 * and their points are configured before Start, and the running animal is then looked up by name
 * with Live. Heard shots go in as a counter on the animal's input, and wounds go in through Hit;
 * the tests step the host before reading the state these lead to. Kills, hits and escapes are
 * checked on the fixture's controller, which the animals report to.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Tests.Hunt;

public sealed class HuntTargetTests : IDisposable
{
    private readonly HuntFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds to the counter instead of setting it, so shots not yet dealt with are kept; n = 0
    /// leaves the animal undisturbed. The reaction shows after the next host step.
    /// </summary>
    private static void HearShots(HuntTarget t, int n) => t.input.hearShotsCount += n;

    /// <summary>
    /// The run threshold counts from the moment the animal becomes aware. With 2 and 1, the first
    /// shot leaves it idle, the second makes it aware and the third makes it run.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new[] { HuntTargetStates.Aware, HuntTargetStates.Run })]
    [InlineData(2, 1, new[] { HuntTargetStates.Idle, HuntTargetStates.Aware, HuntTargetStates.Run })]
    public void Idle_HeardShots_AwareThenRun(int shotsForAware, int shotsForRun, HuntTargetStates[] afterEachShot)
    {
        var escape = _f.Point("Escape", new Vector3(0f, 0f, 200f));
        var deer = _f.Animal("Deer1", new Vector3(0f, 0f, 30f), escapeTo: escape);
        deer.shotsForAware = shotsForAware;
        deer.shotsForRun = shotsForRun;
        _f.Start();
        var live = _f.Live("Deer1");
        Assert.Equal(HuntTargetStates.Idle, live.State);

        // One shot per step lets each transition be seen by itself.
        for (var i = 0; i < afterEachShot.Length; i++)
        {
            HearShots(live, 1);
            _f.Host.Step();
            Assert.Equal(afterEachShot[i], live.State);
        }
        Assert.Equal(8f, live.navMeshAgent!.speed); // not hit: run speed
    }

    /// <summary>
    /// Zero health still counts as alive: 100 - 100 = 0 gives a running deer and no kill. One more
    /// point of damage then kills it, so the result holds two hits but one kill.
    /// </summary>
    [Fact]
    public void Hit_HealthExactlyZero_RunsButIsNotDeadUntilNextHit()
    {
        var escape = _f.Point("Escape", new Vector3(0f, 0f, 200f));
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f), health: 100, escapeTo: escape);
        _f.Start();
        var deer = _f.Live("Deer1");

        deer.Hit(HitInfo.HitType.Body, 100);
        _f.Host.Step();
        Assert.Equal(0, deer.health);
        Assert.Equal(HuntTargetStates.Run, deer.State);
        Assert.Equal(5f, deer.navMeshAgent!.speed); // hit: hitten speed
        Assert.Equal(0, _f.Controller.Result.totalKills);

        deer.Hit(HitInfo.HitType.Neck, 1);
        _f.Host.Step();
        Assert.Equal(HuntTargetStates.Dead, deer.State);
        Assert.Equal(1, _f.Controller.Result.totalKills);
        Assert.Equal(2, _f.Controller.Result.totalHits);
    }

    /// <summary>
    /// Shots heard while walking do not break off the walk. They wait in the input until the animal
    /// arrives, when no shot leads to Idle and one shot to Aware.
    /// </summary>
    [Theory]
    [InlineData(0, HuntTargetStates.Idle)]
    [InlineData(1, HuntTargetStates.Aware)]
    public void Walk_HeardShots_KeepsWalkingAndDecidesOnArrival(int shots, HuntTargetStates onArrival)
    {
        var walk = _f.Point("Walk1", new Vector3(4f, 0f, 30f));
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f), walkTo: walk);
        _f.Start();
        var deer = _f.Live("Deer1");
        Assert.Equal(HuntTargetStates.Walk, deer.State);
        HearShots(deer, shots);
        // Ten steps are too few to cover the four units to the walk point, so the animal must
        // still be on its way.
        _f.Host.Step(10);
        Assert.Equal(HuntTargetStates.Walk, deer.State);

        Assert.True(_f.Host.StepUntil(() => deer.State != HuntTargetStates.Walk, 600));
        Assert.Equal(onArrival, deer.State);
        // Arrival means being within one unit of the point; the extra 0.001 allows for float
        // rounding.
        Assert.True(Vector3.Distance(deer.transform.position, walk.position) <= 1f + 1e-3f);
    }

    /// <summary>
    /// Three deer are wanted. A deer that gets away lowers the remaining count from 3 to 2, while a
    /// boar is destroyed in the same way but leaves it at 3.
    /// </summary>
    [Theory]
    [InlineData("Deer", 2)]
    [InlineData("Boar", 3)]
    public void Run_ReachesEscapePoint_DestroyedAndReportedForTargetKindOnly(string kind, int remainingAfter)
    {
        _f.SetupTemplate.targetsType = "Deer";
        _f.SetupTemplate.targetsCount = 3;
        var escape = _f.Point("Escape", new Vector3(0f, 0f, 40f));
        _f.Animal("Runner", new Vector3(0f, 0f, 30f), kind: kind, escapeTo: escape);
        _f.Animal("Other1", new Vector3(20f, 0f, 30f), escapeTo: escape);
        _f.Animal("Other2", new Vector3(-20f, 0f, 30f), escapeTo: escape);
        _f.Animal("Other3", new Vector3(-30f, 0f, 30f), escapeTo: escape);
        _f.Start();
        var runner = _f.Live("Runner");
        // The wound is what sets the animal running, towards an escape point ten units ahead.
        runner.Hit(HitInfo.HitType.Body, 10);

        // The limit of 600 steps turns a runner that never arrives into a failed assertion instead
        // of an endless loop.
        Assert.True(_f.Host.StepUntil(() => runner.gameObject.isDestroyed, 600));
        Assert.Equal(remainingAfter, _f.Controller.TargetsRemained);
    }

    [Fact]
    public void AggressiveRun_Hit_ChargesGunAtHittenSpeedAndKillsHunter()
    {
        var boar = _f.Animal("Boar1", new Vector3(0f, 0f, 20f), kind: "Boar", aggressive: true);
        boar.move.reachDist = 3f;
        var result = _f.Start();
        var live = _f.Live("Boar1");
        Assert.IsType<AggressiveHuntTargetFsm>(live.Fsm);

        live.Hit(HitInfo.HitType.Body, 10);
        _f.Host.Step();
        Assert.Equal(HuntTargetStates.Run, live.State);
        Assert.Equal(5f, live.navMeshAgent!.speed);

        // The mission task completes when the charge reaches the hunter, so the host is stepped
        // until then, for at most 1200 steps.
        var r = _f.Host.Run(result, 1200);
        Assert.Equal(MissionController.MissionResult.Result.DeathLose, r.result);
        Assert.False(r.isWin);
        Assert.True(live.navMeshAgent.isStopped);
        Assert.Null(MissionController.Instance);
    }

    [Fact]
    public void AggressiveRun_OnlyHeardShots_KeepsAgentSpeed()
    {
        var wolf = _f.Animal("Wolf1", new Vector3(0f, 0f, 20f), kind: "Wolf", aggressive: true);
        _f.Start();
        var live = _f.Live("Wolf1");
        // 1.25 differs from both the run speed of 8 and the wounded speed of 5, so either being
        // applied would show.
        live.navMeshAgent!.speed = 1.25f;
        HearShots(live, 1);
        _f.Host.Step();
        HearShots(live, 1);
        _f.Host.Step();
        Assert.Equal(HuntTargetStates.Run, live.State);
        Assert.Equal(1.25f, live.navMeshAgent.speed);
    }

    [Fact]
    public void Dead_WithKey_ShowsMarkerAtAimPointHidesKeyAndReportsIt()
    {
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        _f.Catalogue.keyProbability = 100;
        // The first scripted number is the chance draw, and 1 is below 100, so a key is placed.
        // The second is the index of the carrier, here the one animal.
        _f.Start(new ScriptedRandom(1, 0));
        var deer = _f.Live("Deer1");
        Assert.True(deer.hasKey);
        Assert.True(deer.keyTransform!.gameObject.activeSelf);

        deer.Hit(HitInfo.HitType.Head, 200);
        _f.Host.Step();

        Assert.Equal(HuntTargetStates.Dead, deer.State);
        // Comparing the whole list also proves that the marker was reported just once.
        Assert.Equal([deer.aimPoint!.position], _f.Services.keyMarkers);
        Assert.False(deer.keyTransform.gameObject.activeSelf);
        // Hiding the model does not clear the flag, so hasKey still tells that this animal carried
        // the key.
        Assert.True(deer.hasKey);
    }

    [Fact]
    public void Awake_HidesKeyModelAndStartsInInit()
    {
        var deer = _f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        _f.Start();
        var live = _f.Live("Deer1");
        Assert.False(live.hasKey);
        Assert.False(live.keyTransform!.gameObject.activeSelf);
        Assert.IsType<HuntTargetFsm>(live.Fsm);
    }
}
