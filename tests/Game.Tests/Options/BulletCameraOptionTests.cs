using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Options;

/// <summary>The bullet camera watched, skipped with a click or a key, or switched off: the hunt ends the same.</summary>
public sealed class BulletCameraOptionTests
{
    public enum Way { Watched, Click, Space, Off }

    private static (string Result, int Frames, bool Flew) Play(Way way)
    {
        using var f = new HuntFixture { FlyTime = 2f };
        f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        if (way == Way.Off) GameOptions.BulletCamera = false;
        var task = f.Start();
        f.Host.StepSeconds(1f);
        f.AimCameraAt(f.Live("Deer1").aimPoint!.position);
        Assert.True(f.Gun.Shoot());
        f.Host.Step(10);
        var flew = EngineObject.FindObjectOfType<FlyByToTarget>() is not null;
        if (way == Way.Click) f.Host.Click(new Vector2(400, 300));
        if (way == Way.Space) f.Host.PressKey(KeyCode.Space);
        var frames = 10;
        while (!task.IsCompleted && frames < 600)
        {
            f.Host.Step();
            frames++;
        }
        var r = f.Host.Run(task, 1);
        Assert.Equal(1f, Time.timeScale);
        var hits = string.Join(",", r.hitTypeCounts.OrderBy(h => h.Key).Select(h => h.Key + "=" + h.Value));
        return ($"{r.result} kills {r.totalKills}/{r.targetKills} hits {r.totalHits} [{hits}] keys {r.keys} time {r.time:0.000}", frames, flew);
    }

    [Fact]
    public void SkippedOrSwitchedOff_TheResultIsTheWatchedOne_AndComesSooner()
    {
        var watched = Play(Way.Watched);
        Assert.True(watched.Flew);
        Assert.True(watched.Frames > 100, "a two-second flight took " + watched.Frames + " frames");
        foreach (var way in new[] { Way.Click, Way.Space, Way.Off })
        {
            var other = Play(way);
            Assert.Equal(watched.Result, other.Result);
            Assert.True(other.Frames < 20, way + " took " + other.Frames + " frames");
            Assert.Equal(way != Way.Off, other.Flew);
        }
    }
}

/// <summary>Aiming help and audio options take effect at once.</summary>
public sealed class AimHelpAndVolumeTests
{
    [Theory]
    [InlineData(false, 6f)]
    [InlineData(true, 3f)]
    public void SteadyAim_HalvesTheKickOfThreeShots(bool steady, float kick)
    {
        using var f = new HuntFixture();
        f.Animal("Deer1", new Vector3(30f, 0f, 0f));
        GameOptions.SteadyAim = steady;
        f.Start();
        for (var i = 0; i < 3; i++) f.Gun.Shoot();
        Assert.Equal(kick, f.Turret.additionalVertAngle, 4);
    }

    [Fact]
    public void VolumeAndFrameRateCap_AreAppliedAtOnce_AndDamagedValuesReadAsTheDefault()
    {
        using var host = new Quarry.Engine.Hosting.HeadlessHost();
        GameOptions.MasterVolume = 0.25f;
        Assert.Equal(0.25f, AudioListener.volume);
        Quarry.Engine.Storage.PlayerPrefs.SetFloat(GameOptions.MasterVolumeKey, 7f);
        Assert.Equal(1f, GameOptions.MasterVolume);

        GameOptions.FrameRateCap = 60;
        Assert.Equal(60, Application.targetFrameRate);
        GameOptions.FrameRateCap = 0;
        Assert.Equal(-1, Application.targetFrameRate);
        Quarry.Engine.Storage.PlayerPrefs.SetInt(GameOptions.FrameRateCapKey, 59);
        Assert.Equal(0, GameOptions.FrameRateCap);
    }
}
