/*
 * Checks that SteadyAim changes the recoil of the turret and that FrameRateCap reaches
 * Application.targetFrameRate when set, with 0 standing for no cap.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Options;

/// <summary>Aiming help and the frame-rate cap take effect at once.</summary>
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
        // Three shots add up to 6 or, steadied, 3: a kick of 2 or 1 each.
        for (var i = 0; i < 3; i++) f.Gun.Shoot();
        Assert.Equal(kick, f.Turret.additionalVertAngle, 4);
    }

    [Fact]
    public void FrameRateCap_IsAppliedAtOnce_AndADamagedValueReadsAsNone()
    {
        using var host = new Quarry.Engine.Hosting.HeadlessHost();
        GameOptions.FrameRateCap = 60;
        Assert.Equal(60, Application.targetFrameRate);
        GameOptions.FrameRateCap = 0;
        Assert.Equal(-1, Application.targetFrameRate);
        // Writing to the store directly bypasses the setter, so this tests how the getter handles
        // an unsupported number.
        Quarry.Engine.Storage.PlayerPrefs.SetInt(GameOptions.FrameRateCapKey, 59);
        Assert.Equal(0, GameOptions.FrameRateCap);
    }
}
