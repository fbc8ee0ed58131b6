/*
 * Exercises the hunt gun and the turret that carries it: zoom timing, recoil, aim assist, hit
 * damage and the effects of a shot. Tests place animals through the shared HuntFixture, call Start
 * to begin the hunt, and then drive the gun, the turret or a hit part directly, stepping the host
 * where the result depends on time. Animals are described before Start and reached through Live
 * afterwards.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Tests.Hunt;

public sealed class WeaponGunTests : IDisposable
{
    private readonly HuntFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Unit direction turned by yawDegrees about the vertical axis from +Z, so Dir(0) is straight
    /// ahead of the unturned turret.
    /// </summary>
    private static Vector3 Dir(float yawDegrees) => Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yawDegrees, 0f));

    [Fact]
    public void Zoom_DefaultTimes_TakesNineFramesEachWay_AndSlowsTurret()
    {
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        _f.Start();
        var gun = _f.Gun;
        Assert.Same(_f.Camera.transform.parent, gun.camAttach);

        gun.Zoom(true);
        _f.Host.Step(8); // 8/60 s of 0.15 s
        Assert.False(gun.IsZoomed);
        Assert.Equal(1f, _f.Turret.globalSpeedMult);
        // The ninth frame completes 9/60 = 0.15 s. The turret slows only now, when the zoom is
        // complete, and not gradually on the way.
        _f.Host.Step();
        Assert.True(gun.IsZoomed);
        Assert.Equal(20f, _f.Camera.fieldOfView, 3);
        Assert.Equal(0.3f, _f.Turret.globalSpeedMult);

        gun.Zoom(false);
        _f.Host.Step(9);
        Assert.Equal(0f, gun.ZoomTransition, 4);
        Assert.Equal(60f, _f.Camera.fieldOfView, 3);
        Assert.Equal(1f, _f.Turret.globalSpeedMult);
    }

    [Fact]
    public void Zoom_AssistOnlyAtStartOfZoomIn()
    {
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f));
        _f.Start();
        _f.Gun.Zoom(true);
        _f.Gun.Zoom(true);
        _f.Host.Step();
        // Calls made while the zoom in is already under way do not select again. Only Zoom(false)
        // followed by Zoom(true) starts a new zoom in, and with it a second selection.
        _f.Gun.Zoom(true);
        Assert.Equal(1, _f.Host.Capture.Count("SelectTarget"));
        _f.Gun.Zoom(false);
        _f.Gun.Zoom(true);
        Assert.Equal(2, _f.Host.Capture.Count("SelectTarget"));
    }

    [Fact]
    public void Shoot_ThreeQuickShots_KickSixDegrees_RecoversAtTwoPerSecond_DragAbsorbsRest()
    {
        _f.Animal("Deer1", new Vector3(30f, 0f, 0f));
        _f.Start();
        // Each shot kicks 2 degrees, so three give 6. The 60 frames below are one second, in which
        // 2 degrees recover and 4 remain.
        for (var i = 0; i < 3; i++) _f.Gun.Shoot();
        Assert.Equal(6f, _f.Turret.additionalVertAngle, 4);
        _f.Host.Step(60);
        Assert.Equal(4f, _f.Turret.additionalVertAngle, 2);
        // ToEuler gives the upward kick as an angle just below 360, so about 356 - 360 = -4.
        Assert.Equal(-4f, Quat.ToEuler(_f.Turret.vertRotTransform!.localRotation).X - 360f, 1); // applied before this frame's recovery

        // The drag moves what is left of the kick into the turret's own angle: -4 + 1 = -3. The
        // additional angle drops to 0 at once, so there is nothing left to recover.
        _f.Turret.RotateDelta(0f, 1f);
        Assert.Equal(0f, _f.Turret.additionalVertAngle);
        Assert.Equal(-3f, _f.Turret.VertAngle, 2);
        _f.Host.Step(120);
        Assert.Equal(0f, _f.Turret.additionalVertAngle);
    }

    /// <summary>
    /// The horizontal angle is held within -60 to 60 and the vertical one within -20 to 30; a delta
    /// that stays inside is applied unchanged.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000f, 60f, 30f)]
    [InlineData(-1000f, -1000f, -60f, -20f)]
    [InlineData(10f, 5f, 10f, 5f)]
    public void RotateDelta_NeverLeavesLimits(float x, float y, float hor, float vert)
    {
        _f.Start();
        _f.Turret.RotateDelta(x, y);
        Assert.Equal(hor, _f.Turret.HorAngle);
        Assert.Equal(vert, _f.Turret.VertAngle);
    }

    [Fact]
    public void SelectTarget_BestScoreInsideConeAroundAimAtZoomIn_Taken()
    {
        var turretPos = new Vector3(0f, 2f, 0f);
        // DeadAhead has the best angle but no health, so it must be passed over. Left12Close is as
        // far off the aim as Right12 but at half the distance, 15 against 30, and Right14 is as
        // far away as Right12 but further off the aim.
        _f.Animal("DeadAhead", turretPos + Dir(0f) * 20f - new Vector3(0, 1.85f, 0), health: 0);
        _f.Animal("Right12", turretPos + Dir(12f) * 30f - new Vector3(0, 1.85f, 0));
        _f.Animal("Left12Close", turretPos + Dir(-12f) * 15f - new Vector3(0, 1.85f, 0));
        _f.Animal("Right14", turretPos + Dir(14f) * 30f - new Vector3(0, 1.85f, 0));
        _f.Start();

        _f.Gun.SelectTarget();

        var expected = Vector3.Normalize(_f.Live("Left12Close").aimPoint!.position - _f.Turret.transform.position);
        var forward = _f.Turret.vertRotTransform!.forward;
        Assert.True(Vector3.Dot(expected, forward) > 0.99999f, "aimed at " + forward);
        // The assist turns the view without touching the turret's own angles, which stay at 0.
        Assert.Equal(0f, _f.Turret.HorAngle);
        Assert.Equal(0f, _f.Turret.VertAngle);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(15f)]
    public void SelectTarget_ChainOfAnimalsAcrossTheView_AimNeverLeavesTheCone(float cone)
    {
        // Each animal lies just inside the cone of the one before, closer every time: a cone re-centred on
        // each pick would walk the aim from one to the next across the view.
        var turretPos = new Vector3(0f, 2f, 0f);
        // With a cone of 15 the animals stand at 12, 24, 36, 48 and 60 degrees, at distances from
        // 52 down to 20. Only the first is within 15 degrees of the starting aim.
        var step = cone * 0.8f;
        for (var i = 1; i <= 5; i++) _f.Animal("A" + i, turretPos + Dir(step * i) * (60f - i * 8f) - new Vector3(0, 1.85f, 0));
        _f.Start();
        _f.Gun.maxAimAngle = cone;
        var before = _f.Turret.vertRotTransform!.forward;

        _f.Gun.SelectTarget();

        var after = _f.Turret.vertRotTransform.forward;
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(before, after), -1f, 1f)) * Mathf.Rad2Deg;
        // The lower bound shows that the aim did move to the first animal, and the upper one that
        // it went no further: 10.8 to 15 degrees for a cone of 15.
        Assert.InRange(angle, step * 0.9f, cone);
    }

    [Fact]
    public void SelectTarget_NothingInCone_AimUnchanged()
    {
        _f.Animal("Right20", new Vector3(0f, 2f, 0f) + Dir(20f) * 30f);
        _f.Start();
        // Starting off centre tells an aim left alone from one reset to zero; the animal is still
        // about 17 degrees to the side.
        _f.Turret.RotateDelta(3f, 2f);
        var before = _f.Turret.vertRotTransform!.rotation;
        _f.Gun.SelectTarget();
        Assert.Equal(before, _f.Turret.vertRotTransform.rotation);
        Assert.Equal(3f, _f.Turret.HorAngle);
    }

    /// <summary>
    /// The product is cut, not rounded: 100 * 0.999 = 99.9 costs 99 health.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 250)]
    [InlineData(0.999f, 99)]
    [InlineData(1f, 100)]
    public void HitInfoHit_DamageTimesMultiplier_Truncated(float mult, int expected)
    {
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f), health: 1000);
        _f.Start();
        var part = _f.Live("Deer1").GetComponentsInChildren<HitInfo>().First(h => h.type == HitInfo.HitType.Body);
        part.damageMult = mult;
        part.Hit(100);
        Assert.Equal(1000 - expected, _f.Live("Deer1").health);
    }

    [Theory]
    [InlineData(HitInfo.HitType.Head, "HEAD SHOT")]
    [InlineData(HitInfo.HitType.Any, "ANY SHOT")]
    [InlineData(HitInfo.HitType.Neck, "NECK SHOT")]
    public void HitInfoHit_ShowsTooltipAfterPointTwoSecondsOfGameTime(HitInfo.HitType type, string text)
    {
        _f.Start();
        var part = new GameObject("Rock").AddComponent<HitInfo>();
        part.type = type;
        // At half speed 0.35 s of stepping is 0.175 s of game time, short of the 0.2 s delay;
        // another 0.1 s brings it to 0.225 s.
        Time.timeScale = 0.5f;
        part.Hit(100);
        _f.Host.StepSeconds(0.35f);
        Assert.Empty(_f.Services.tooltips);
        _f.Host.StepSeconds(0.1f);
        Assert.Equal([text], _f.Services.tooltips);
    }

    [Fact]
    public void Shoot_TerrainWithoutHitInfo_HeardKickFlashSoundMarker_ReturnsFalse()
    {
        _f.Animal("Deer1", new Vector3(20f, 0f, 30f));
        _f.Animal("Deer2", new Vector3(-20f, 0f, 30f));
        var ground = new GameObject("Ground");
        ground.transform.position = new Vector3(0f, 0f, 40f);
        // The box is 1 high around y = 0, so its top is at 0.5, which is where the shot lands and
        // where the marker is expected.
        ground.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 10f);
        _f.Start();
        _f.AimCameraAt(new Vector3(0f, 0.5f, 38f));

        // False means that nothing was killed, not that the shot had no effect: the kick, flash,
        // sound and marker are all checked below, and both deer hear it.
        Assert.False(_f.Gun.Shoot());

        Assert.All(_f.Hunt.targets, t => Assert.Equal(1, t.input.hearShotsCount));
        Assert.Equal(2f, _f.Turret.additionalVertAngle);
        var flash = _f.Gun.muzzleTransform!.GetComponent<ParticleSystem>()!;
        Assert.True(flash.isPlaying);
        Assert.Equal(0f, flash.time); // rewound to the start of the effect by the shot
        Assert.Equal(["shot"], _f.Services.sounds);
        Assert.Equal("hit", _f.Gun.LastHitPos!.name);
        Assert.Same(ground.transform, _f.Gun.LastHitPos.parent);
        Assert.Equal(0.5f, _f.Gun.LastHitPos.position.Y, 3);
    }

    /// <summary>
    /// A head hit costs 200, so health may go below zero (100 - 200 = -100). A body hit costs 100,
    /// and landing exactly on 0 is still a kill, while 150 leaves 50 and is not.
    /// </summary>
    [Theory]
    [InlineData("Head", 100, true, -100)]
    [InlineData("Body", 100, true, 0)]
    [InlineData("Body", 150, false, 50)]
    public void Shoot_AnimalPart_KillMeansHealthZeroOrBelow(string part, int health, bool kill, int healthAfter)
    {
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f), health: health);
        _f.Start();
        var deer = _f.Live("Deer1");
        var t = deer.transform.Find(part == "Head" ? "Body/Neck/Head" : "Body")!;
        _f.AimCameraAt(t.position);

        Assert.Equal(kill, _f.Gun.Shoot());
        Assert.Equal(healthAfter, deer.health);
        // The marker hangs on the part that was hit, not on the animal's root, so it follows that
        // part.
        Assert.Same(t, _f.Gun.LastHitPos!.parent);
        Assert.Equal(1, deer.input.hearShotsCount);
    }
}
