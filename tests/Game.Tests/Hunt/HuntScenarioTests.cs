/*
 * Runs shipped hunts in their own scenes from start to result, with HuntBot acting as the player.
 * Play loads the scene, sets up and starts the mission, and hands back the controller, the pending
 * result and the bot. A test then aims and shoots through the bot, and the mission advances as the
 * bot or the host steps. The three tests cover a win by head shot, a loss by escape and a loss by
 * death.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Result = MissionController.MissionResult.Result;

namespace Quarry.Game.Tests.Hunt;

/// <summary>Real hunts from the content, played by a bot through the player's touch and gun calls.</summary>
public sealed class HuntScenarioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private (MissionController Controller, Task<MissionController.MissionResult> Result, HuntBot Bot) Play(string scene, string hunt)
    {
        // A fixed seed, set before the scene loads, keeps the game's random choices the same from
        // run to run.
        GameRandom.InitState(7);
        SceneManager.LoadSceneAsync(scene);
        // The controller comes with the scene, so a frame is run before Instance is read.
        _host.Step();
        var controller = MissionController.Instance!;
        controller.SetupMission(hunt);
        var task = controller.StartMission();
        _host.Step();
        return (controller, task, new HuntBot(_host, controller.CurrentGun!));
    }

    private MissionController.MissionResult Finish(Task<MissionController.MissionResult> task, HuntBot bot, int maxFrames)
    {
        // The frame limit turns a mission that never ends into a failed assertion instead of a
        // hang; callers pass 60 * 60 = 3600 frames.
        for (var i = 0; i < maxFrames && !task.IsCompleted; i++) bot.Step();
        Assert.True(task.IsCompleted, "the mission did not end");
        return task.Result;
    }

    [Fact]
    public void HeadMission_BotHeadShot_WinsAfterBulletCamera()
    {
        var (controller, task, bot) = Play("savanna_1", "Hunts/savanna_1/hunt_3");
        var hunt = controller.huntSetup!;
        Assert.Equal(HitInfo.HitType.Head, hunt.hitType);
        Assert.Equal(1, hunt.targetsCount);
        bot.zoom = true;
        var (prey, head) = bot.WaitForVisible(hunt.targets.Where(t => hunt.IsTargetType(t.huntTargetType)), HitInfo.HitType.Head);

        Assert.True(bot.ShootAt(head));
        var flown = false;
        // Steps by hand instead of calling Finish, because the flight is temporary and has to be
        // looked for before each step.
        for (var i = 0; i < 300 && !task.IsCompleted; i++)
        {
            flown |= EngineObject.FindObjectOfType<FlyByToTarget>() is not null;
            bot.Step();
        }
        var result = _host.Run(task, 1);

        Assert.True(result.result == Result.Win, $"{result.result} kills {result.totalKills}/{result.targetKills} hits {string.Join(",", result.hitTypeCounts)} {prey.State} {prey.health}");
        Assert.Equal(1, result.targetKills);
        Assert.Equal(1, result.totalKills);
        Assert.Equal(1, result.totalHits);
        Assert.Equal(1, result.hitTypeCounts[HitInfo.HitType.Head]);
        Assert.True(flown, "the bullet camera flew");
        // The camera must be free of any parent again and time back at normal speed once the
        // flight is over.
        Assert.Null(Camera.main!.transform.parent);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(HuntTargetStates.Dead, prey.State);
    }

    [Fact]
    public void ShotsInTheAir_TargetsEscape_EscapeLose()
    {
        var (controller, task, bot) = Play("savanna_1", "Hunts/savanna_1/hunt_1");
        // With no aggressive animal in the hunt, the stand can't be charged, which leaves escape
        // as the expected loss.
        Assert.DoesNotContain(controller.huntSetup!.targets, t => t.aggressive);
        for (var i = 0; i < 3; i++)
        {
            bot.ShootInTheAir();
            bot.Step();
        }
        bot.Release();

        var result = Finish(task, bot, 60 * 60);
        Assert.Equal(Result.EscapeLose, result.result);
        Assert.Equal(0, result.totalHits);
        Assert.Equal(0, result.targetKills);
        Assert.False(result.isWin);
    }

    [Fact]
    public void WoundedBoar_ChargesTheStand_DeathLose()
    {
        var (controller, task, bot) = Play("forest_1", "Hunts/forest_1/hunt_3");
        bot.zoom = true;
        var (boar, body) = bot.WaitForVisible(controller.huntSetup!.targets.Where(t => t.aggressive), HitInfo.HitType.Body);
        // False here means no kill, not a miss: the boar runs afterwards and the result counts one
        // hit.
        Assert.False(bot.ShootAt(body, 0.1f));
        bot.Release();
        bot.Step();
        Assert.Equal(HuntTargetStates.Run, boar.State);
        // A wounded animal moves at its own hit speed, which shows that the boar reacted to the
        // wound and not just to the noise.
        Assert.Equal(boar.move.hittenSpeed, boar.navMeshAgent!.speed);

        var result = Finish(task, bot, 60 * 60);
        Assert.Equal(Result.DeathLose, result.result);
        Assert.Equal(1, result.totalHits);
        // The static Instance has to be cleared once the mission is lost by death.
        Assert.Null(MissionController.Instance);
    }
}
