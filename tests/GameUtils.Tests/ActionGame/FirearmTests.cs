/*
 * Checks weapon timing, ammunition, reloading, spread and the delay of a melee hit through two
 * probe weapons that record what the base classes call. Tests configure a probe, set its inputs
 * and drive WeaponUpdate by hand with a chosen time step, then look at the recorded bullets, the
 * state machine's node and the ammunition counts. The host is never stepped here; it is created
 * with the test class before a weapon is made and disposed afterwards. The spread tests call
 * FirearmUtils directly and judge many random draws by their angles.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.Weapon;

namespace Quarry.GameUtils.Tests.ActionGame;

/// <summary>A firearm whose sizes the test sets; it writes down every bullet.</summary>
public sealed class ProbeFirearm : AbstractFirearmWeapon
{
    public int clip = 5;
    public float period = 0.25f;
    public bool auto = true;
    /// <summary>
    /// Serves as both the minimum and the maximum cone, so the spread has no range to vary in; the
    /// default of 0 gives straight shots.
    /// </summary>
    public float cone;
    public readonly List<Vector3> bullets = new();
    public int depleted;

    public override int clipSize => clip;
    public override float firePeriod => period;
    public override bool isAutoFire => auto;
    public override float maxCone => cone;
    public override float minCone => cone;

    /// <summary>
    /// Keeps the direction after spread and drops the barrel's own; the length of this list is also
    /// how Frames notices a shot.
    /// </summary>
    public override void OnFireBullet(Vector3 barrelDir, Vector3 bulletDir) => bullets.Add(bulletDir);

    /// <summary>
    /// Setup runs before Reset, so the weapon starts from the sizes the test chose. The depletion
    /// counter is attached after Reset, so it counts only what happens during the test itself.
    /// </summary>
    public static ProbeFirearm Make(Action<ProbeFirearm>? setup = null)
    {
        var w = new GameObject("Gun").AddComponent<ProbeFirearm>();
        setup?.Invoke(w);
        w.Reset();
        w.ammoDepleted += () => w.depleted++;
        return w;
    }
}

public sealed class ProbeMelee : AbstractMeleeWeapon
{
    /// <summary>
    /// Entries join the event with the weapon's time, so one comparison checks both the order and
    /// the moment of the calls.
    /// </summary>
    public readonly List<string> log = new();
    public override void OnAttack() => log.Add("attack@" + time);
    public override void OnDamage() => log.Add("damage@" + time);
}

/// <summary>Clip and reserve, fire timing, single and automatic fire, reloading, blocking and the spread.</summary>
public sealed class FirearmTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 0.1f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the 1-based frames in which the bullet count grew. Numbering starts again at 1 with
    /// each call, while the weapon keeps its time and state between calls. Several bullets in one
    /// frame would give a single entry.
    /// </summary>
    private static List<int> Frames(ProbeFirearm w, int frames, float dt = 0.1f)
    {
        var shots = new List<int>();
        for (var f = 1; f <= frames; f++)
        {
            var before = w.bullets.Count;
            w.WeaponUpdate(dt);
            if (w.bullets.Count > before) shots.Add(f);
        }
        return shots;
    }

    [Fact]
    public void AutoFire_SchedulesEachShotAPeriodAfterItsFrame_SoTheIntervalRoundsUpToFrames()
    {
        var w = ProbeFirearm.Make();
        w.InputAttack(true);
        // With a 0.25 period and 0.1 steps, the shot at 0.1 makes the next due at 0.35, which is
        // first reached in frame 4 at 0.4. Counting on from 0.4 gives 0.65 and 0.95, so frames 7
        // and 10. Four shots leave one of the five rounds.
        Assert.Equal([1, 4, 7, 10], Frames(w, 10));
        Assert.Equal(1, w.state.clipFill);
        w.InputAttack(false);
        Frames(w, 1);
        Assert.Equal(FirearmWeaponStates.Idle, w._fsm!.SelectedNode);
    }

    [Fact]
    public void SingleFire_OneShotPerPull_TriggerLockedUntilReleased()
    {
        var w = ProbeFirearm.Make(p => p.auto = false);
        w.InputAttack(true);
        // Six frames span 0.6 seconds, more than two periods of 0.25, so it is the held trigger
        // and not the fire period that prevents a second shot.
        Assert.Equal([1], Frames(w, 6));
        Assert.Equal(FirearmWeaponStates.TriggerLocked, w._fsm!.SelectedNode);
        w.InputAttack(false);
        Frames(w, 1);
        Assert.Equal(FirearmWeaponStates.Idle, w._fsm.SelectedNode);
        Assert.False(w.state.triggerBlocked);
        w.InputAttack(true);
        Assert.Equal([1], Frames(w, 3));
    }

    [Theory]
    [InlineData(true, 10, FirearmWeaponStates.Reload, 0)]
    [InlineData(true, 0, FirearmWeaponStates.Idle, 1)]
    [InlineData(false, 10, FirearmWeaponStates.Reload, 0)]
    [InlineData(false, 0, FirearmWeaponStates.Idle, 1)] // the last single shot without a reserve must not wait in Reload
    public void EmptyClip_ReloadsOnlyWithAReserve(bool auto, int reserve, FirearmWeaponStates expected, int depletedEvents)
    {
        var w = ProbeFirearm.Make(p =>
        {
            p.auto = auto;
            p.clip = 1;
        });
        w.SetRemainAmmo(reserve);
        w.InputAttack(true);
        Frames(w, 4);
        // Single fire has to let go of the trigger before the weapon can leave its locked state,
        // so this case releases and gets two more frames to settle.
        if (!auto)
        {
            w.InputAttack(false);
            Frames(w, 2);
        }
        Assert.Equal(expected, w._fsm!.SelectedNode);
        Assert.Equal(depletedEvents, w.depleted);
        Assert.Single(w.bullets);
        // Nothing calls FinishReload here, so a weapon in Reload has to remain there, and one
        // without a reserve has to remain in Idle.
        Frames(w, 3);
        Assert.Equal(expected, w._fsm.SelectedNode); // and stays there
    }

    [Fact]
    public void Reload_EndsOnlyWhenTheWeaponFinishesIt_AndMovesRoundsFromTheReserve()
    {
        var w = ProbeFirearm.Make();
        var log = new List<string>();
        w.reloadStarted += () => log.Add("started");
        w.reloadFinished += () => log.Add("finished");
        w.SetClips(2); // 10 in reserve
        w.input.reload = true;
        Frames(w, 1);
        Assert.Equal(FirearmWeaponStates.Idle, w._fsm!.SelectedNode); // a full clip drops the request first
        Assert.False(w.input.reload);

        w.InputAttack(true);
        Frames(w, 4); // two shots
        w.InputAttack(false);
        w.input.reload = true;
        Frames(w, 3);
        Assert.Equal(FirearmWeaponStates.Reload, w._fsm.SelectedNode);
        Assert.Equal(3, w.state.clipFill);
        // RefillClip moves the rounds and FinishReload lets the state machine leave Reload on the
        // next update. Two shots left 3 of 5 rounds, so 2 come out of the reserve of 10, giving 5
        // and 8.
        w.RefillClip();
        w.FinishReload();
        Frames(w, 1);
        Assert.Equal(FirearmWeaponStates.Idle, w._fsm.SelectedNode);
        Assert.Equal((5, 8), (w.state.clipFill, w.state.remainAmmo));
        Assert.False(w.state.reloadFinished);
        Assert.Equal(["started", "finished"], log);
    }

    [Fact]
    public void Block_StopsFiring_UntilReleased()
    {
        var w = ProbeFirearm.Make();
        w.input.block = true;
        w.InputAttack(true);
        Assert.Empty(Frames(w, 3));
        Assert.Equal(FirearmWeaponStates.Blocked, w._fsm!.SelectedNode);
        Assert.False(w.fireReady);
        w.input.block = false;
        Assert.Equal([2], Frames(w, 3)); // Blocked → Idle, then Fire
    }

    [Theory]
    [InlineData(0, 250, 100, 3)]
    [InlineData(100, 0, 100, 1)]
    [InlineData(1, 100, 100, 2)]
    [InlineData(0, 0, 0, 0)]
    public void Clips_RoundUp(int clipFill, int reserve, int clipSize, int expected)
    {
        var w = ProbeFirearm.Make(p => p.clip = clipSize);
        // Written after Make, because Reset has already set up the ammunition by then. The
        // expected value counts clip and reserve together: 1 + 100 rounds in clips of 100 make 2,
        // and a clip size of 0 gives 0 instead of a division by zero.
        w.state.clipFill = clipFill;
        w.SetRemainAmmo(reserve);
        Assert.Equal(expected, w.clips);
    }

    [Fact]
    public void FirePeriodProgress_IsAFractionOfThePeriod_AndOneWithoutAPeriod()
    {
        var w = ProbeFirearm.Make(p => p.period = 1f);
        w.InputAttack(true);
        Frames(w, 1, 0.5f); // fires at 0.5, next at 1.5
        Frames(w, 1, 0.5f);
        // The weapon's time is now 1.0, half a second into the period that began with the shot at
        // 0.5.
        Assert.Equal(0.5f, w.firePeriodProgress, 3);
        var z = ProbeFirearm.Make(p => p.period = 0f);
        z.InputAttack(true);
        Frames(z, 1);
        Assert.Equal(1f, z.firePeriodProgress);
        // Together with the shot before, this uses four of the five rounds, so the clip does not
        // run dry during the check.
        Assert.Equal([1, 2, 3], Frames(z, 3)); // a zero period fires every frame
    }

    [Fact]
    public void ConeOfZero_FiresAlongTheBarrel()
    {
        var w = ProbeFirearm.Make();
        w.InputAttack(true);
        Frames(w, 1);
        Assert.Equal(Vector3.UnitZ, w.bullets[0]);
    }

    /// <summary>
    /// Angle between two directions in degrees. The clamp matters for nearly parallel vectors:
    /// rounding can lift their dot product just above 1, where Acos would return NaN.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    public static TheoryData<Vector3> Barrels => new() { Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitY, Vector3.Normalize(new Vector3(1, 2, -3)) };

    [Theory]
    [MemberData(nameof(Barrels))]
    public void SteppedSpread_TiltsByWholeStepsNeverZero_EvenForAVerticalBarrel(Vector3 barrel)
    {
        var tilts = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            // A 10° cone in 10 steps gives tilts in whole degrees. The draws are random, so 2000
            // of them make it practically certain that all of 1 to 9 turn up; 0 and 10 must not.
            var d = FirearmUtils.GetProjectileDir(barrel, 10f, 10, 0f);
            Assert.True(float.IsFinite(d.X) && float.IsFinite(d.Y) && float.IsFinite(d.Z));
            Assert.Equal(1f, d.Length(), 3);
            var a = Angle(barrel, d);
            var step = (int)MathF.Round(a);
            Assert.True(MathF.Abs(a - step) < 0.05f, $"tilt {a}");
            tilts.Add(step);
        }
        Assert.Equal(Enumerable.Range(1, 9).ToHashSet(), tilts);
    }

    [Fact]
    public void SteppedSpread_RollTakesNineNonZeroPositions_AndASingleStepTiltsTheWholeCone()
    {
        var rolls = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var d = FirearmUtils.GetProjectileDir(Vector3.UnitZ, 10f, 10, 0f);
            // Atan2 yields -180 to 180; adding 360 and taking the remainder maps this to 0 to 359,
            // so that -36 and 324 count as the same roll.
            rolls.Add(((int)MathF.Round(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI) + 360) % 360);
        }
        Assert.Equal(9, rolls.Count);
        var first = rolls.Min();
        Assert.All(rolls, r => Assert.Equal(0, (r - first) % 36)); // 36° apart, one of the ten positions left out
        for (var i = 0; i < 200; i++) Assert.Equal(6f, Angle(Vector3.UnitZ, FirearmUtils.GetProjectileDir(Vector3.UnitZ, 6f, 1, 0f)), 1);
        // The last argument is the smallest tilt, here 4°; the bound sits slightly lower to allow
        // for rounding in Angle.
        for (var i = 0; i < 200; i++) Assert.True(Angle(Vector3.UnitZ, FirearmUtils.GetProjectileDir(Vector3.UnitZ, 10f, 10, 4f)) > 3.99f);
    }

    [Theory]
    [MemberData(nameof(Barrels))]
    public void UnsteppedSpread_StaysWithinItsAngles_EvenForAVerticalBarrel(Vector3 barrel)
    {
        for (var i = 0; i < 500; i++)
        {
            var a = Angle(barrel, FirearmUtils.GetProjectileDir(barrel, 8f, 2f));
            Assert.InRange(a, 1.99f, 8.01f);
        }
        // With both angles at zero the barrel must come back exactly, as this comparison has no
        // tolerance.
        Assert.Equal(barrel, FirearmUtils.GetProjectileDir(barrel, 0f, 0f));
    }

    [Fact]
    public void Melee_DealsItsDamageTheDelayAfterTheSwing_CountedFromTheSwingsFrame()
    {
        var m = new GameObject("Knife").AddComponent<ProbeMelee>();
        m.InputAttack(true);
        // Steps of 0.125 are exact in binary, so the times in the log can be compared as text. The
        // swing falls at 0.125 with 0.375 still to wait, and three more steps bring the damage at
        // 0.5.
        m.WeaponUpdate(0.125f);
        Assert.Equal(0.375f, m.state.nextDamageDelay, 4);
        m.InputAttack(false);
        for (var i = 0; i < 3; i++) m.WeaponUpdate(0.125f);
        Assert.Equal(["attack@0.125", "damage@0.5"], m.log);
    }
}
