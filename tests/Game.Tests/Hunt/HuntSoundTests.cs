/*
 * Checks the hunt audio of shipped scenes on a headless host. One test loads a region, looks at
 * its ambience and fires into the ground; the other wounds a savanna animal and reads the sounds
 * it played. Both load a scene, step the host so its objects can be found, and then set up a
 * mission through MissionController.Instance.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Hunt;

/// <summary>The hunt's sounds as they ship: the region's loop and echo, calls, footfalls and impacts.</summary>
public sealed class HuntSoundTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("savanna_1")]
    [InlineData("forest_1")]
    [InlineData("mountains_1")]
    [InlineData("tundra_1")]
    public void Region_LoopsItsAmbience_AndEchoesAShotIntoTheGround(string scene)
    {
        SceneManager.LoadSceneAsync(scene);
        _host.Step();
        var ambience = EngineObject.FindObjectOfType<HuntAmbience>()!;
        Assert.NotNull(ambience.ambient);
        Assert.NotNull(ambience.echo);
        Assert.NotNull(EngineObject.FindObjectOfType<AudioListener>());
        MissionController.Instance!.SetupMission($"Hunts/{scene}/hunt_1");
        _host.Step(2);
        // The loop is picked by its flag, because the ambience object may carry more than one
        // source; First throws if none of them loops.
        var loop = ambience.GetComponents<AudioSource>().First(s => s.loop);
        Assert.True(loop.isPlaying || loop.clip is not null);

        // Straight down into the ground in front of the stand.
        var gun = MissionController.Instance.CurrentGun!;
        // Positive vertical angles look down, so the upper limit is the steepest downward aim.
        gun.parentTurret!.Rotate(0f, gun.parentTurret.vertLimits.Y);
        _host.Step();
        gun.Shoot();
        _host.StepSeconds(1f);
        Assert.Contains("echo", ambience.Played);
        // What lies under the aim differs from scene to scene, so any of three surface names
        // passes.
        Assert.Contains(ambience.Played, p => p is "ground" or "rock" or "wood");
    }

    [Fact]
    public void Animal_CallsOnAlarm_StepsWhileRunning_ThumpsWhenHit()
    {
        SceneManager.LoadSceneAsync("savanna_1");
        _host.Step();
        MissionController.Instance!.SetupMission("Hunts/savanna_1/hunt_1");
        _host.Step(30);
        var target = MissionController.Instance.huntSetup!.targets[0];
        var sounds = target.GetComponent<AnimalSounds>()!;
        Assert.NotNull(sounds.call);
        Assert.NotNull(sounds.step);

        // One point of damage alarms the animal but leaves it alive to run.
        target.transform.Find("Body")!.GetComponent<HitInfo>()!.Hit(1);
        _host.StepSeconds(3f);
        Assert.Equal(HuntTargetStates.Run, target.State);
        Assert.Equal(1, sounds.Played.Count(p => p == "call"));
        Assert.Contains("impact", sounds.Played);
        Assert.True(sounds.Played.Count(p => p == "step") >= 5, string.Join(",", sounds.Played));
    }
}
