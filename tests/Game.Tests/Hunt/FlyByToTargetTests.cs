/*
 * Checks the slow-motion flight that follows the last shot of a mission, from time scale and
 * duration to camera, bullet and impact effects. ShootLastDeer starts a mission with a single
 * deer, fires at its head and hands back the mission's task, which stays open during the flight.
 * Tests then step the host to look inside the flight, or run the task to its end and inspect what
 * is left. Durations are measured in unscaled time, because the flight slows the scaled clock.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Tests.Hunt;

public sealed class FlyByToTargetTests : IDisposable
{
    private readonly HuntFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>One deer straight ahead; the shot at its head ends the mission.</summary>
    private Task<MissionController.MissionResult> ShootLastDeer()
    {
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        var task = _f.Start();
        _f.AimCameraAt(_f.Live("Deer1").aimPoint!.position);
        Assert.True(_f.Gun.Shoot());
        return task;
    }

    [Fact]
    public void FlyBy_SlowMotionCurve_LastsHalfSecondRealTime_WorldAtTenthSpeed_ThenScaleExactlyOne()
    {
        var task = ShootLastDeer();
        var shotAt = Time.unscaledTime;
        Assert.True(_f.Host.StepUntil(() => EngineObject.FindObjectOfType<FlyByToTarget>() is not null, 5));
        // A few frames in, the scale has settled at a tenth, which the next checks expect exactly.
        _f.Host.Step(3);
        Assert.Equal(0.1f, Time.timeScale);
        Assert.Equal(Time.unscaledDeltaTime * 0.1f, Time.deltaTime, 6);
        Assert.False(task.IsCompleted);

        var result = _f.Host.Run(task, 120);
        var real = Time.unscaledTime - shotAt;
        // Half a second plus up to four frames of 1/60 s for starting and finishing, so at most
        // about 0.567 s.
        Assert.InRange(real, 0.5f, 0.5f + 4f / 60f);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(MissionController.MissionResult.Result.Win, result.result);
        Assert.Equal(1, result.targetKills);
        Assert.Equal(1, result.totalHits);
        Assert.True(result.time > 0f);
        Assert.True(result.time < 0.1f, "time is taken before the flight");
    }

    [Fact]
    public void FlyBy_Ends_CameraLeftUnparentedAtImpact_ObjectRemoved()
    {
        var task = ShootLastDeer();
        // Fetched before the run and compared afterwards, as the camera should end up at this
        // point.
        var marker = _f.Gun.LastHitPos!;
        _f.Host.Run(task, 120);
        // One more frame lets the flight object's removal take effect before the search for it.
        _f.Host.Step();
        Assert.Null(_f.Camera.transform.parent);
        Assert.True(Vector3.Distance(marker.position, _f.Camera.transform.position) < 1e-3f);
        Assert.Null(EngineObject.FindObjectOfType<FlyByToTarget>());
    }

    [Fact]
    public void FlyBy_BulletHiddenFromProgressPointNine()
    {
        ShootLastDeer();
        _f.Host.StepUntil(() => EngineObject.FindObjectOfType<FlyByToTarget>() is not null, 5);
        var fly = EngineObject.FindObjectOfType<FlyByToTarget>()!;
        // Taken once the flight object exists, so the frames between shot and flight do not count.
        var start = Time.unscaledTime;
        _f.Host.Step();
        Assert.True(fly.visual!.gameObject.activeSelf);
        Assert.True(_f.Host.StepUntil(() => !fly.visual.gameObject.activeSelf, 60));
        // Progress 0.9 of a 0.5 s flight is 0.45 s; one frame of slack lowers the bound to about
        // 0.433 s.
        Assert.InRange(Time.unscaledTime - start, 0.9f * 0.5f - 1f / 60f, 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FlyBy_ImpactFx_OnlyWhenSet_WithHeavyHapticAndHitSound(bool withFx)
    {
        // Set before ShootLastDeer, which starts the mission. Haptic, sound and impact object are
        // all expected to follow this one flag.
        _f.WithImpactFx = withFx;
        var task = ShootLastDeer();
        _f.Host.Run(task, 120);
        _f.Host.StepSeconds(0.5f);
        Assert.Equal(withFx, _f.Haptics.Contains(Quarry.Sdk.Haptics.HapticPattern.HeavyImpact));
        Assert.Equal(withFx, _f.Services.sounds.Contains("hit"));
        Assert.Equal(withFx, EngineObject.FindObjectsOfType<Transform>().Any(t => t.name.StartsWith("Impact", StringComparison.Ordinal)));
    }
}
