/*
 * Fires the same aimed shot four times, with the bullet camera watched, skipped by click, skipped
 * by Space or switched off, and compares the outcomes. Play runs one whole hunt and returns its
 * result as text, the frames it took after the shot and whether a flight was seen.
 */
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
        // Read before the skip is sent, so a skipped flight still counts as flown.
        var flew = EngineObject.FindObjectOfType<FlyByToTarget>() is not null;
        if (way == Way.Click) f.Host.Click(new Vector2(400, 300));
        if (way == Way.Space) f.Host.PressKey(KeyCode.Space);
        // Starts at the 10 frames already stepped since the shot; 600 bounds the wait.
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
            // The text includes the time to a millisecond, so the flight's length mustn't show in
            // the hunt's time.
            Assert.Equal(watched.Result, other.Result);
            Assert.True(other.Frames < 20, way + " took " + other.Frames + " frames");
            Assert.Equal(way != Way.Off, other.Flew);
        }
    }
}
