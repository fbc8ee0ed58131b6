/*
 * Tests the services a hunt uses to reach the wallet, the saved gun, the mission catalogue and the
 * haptics. A recording analytics service is set in the host's world before each test, so reported
 * events can be counted as text.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Game.Tests.Services;
using Quarry.Sdk.Analytics;
using Quarry.Sdk.Haptics;

namespace Quarry.Game.Tests.Progress;

public sealed class ProgressHuntServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly ProgressHuntServices _services = new();

    public ProgressHuntServicesTests() => _host.World.SetService<IAnalyticsService>(_analytics);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Keys_GoIntoTheWalletUpToItsCap()
    {
        Wallet.SetMaxAmountToSave(Wallet.Currency.KEY, 3);
        // Four keys go in against a cap of 3: the wallet stops at 3, yet all four are reported to
        // analytics.
        for (var i = 0; i < 4; i++) _services.AddKey("TargetKilled");
        Assert.Equal(3, Wallet.GetAmount(Wallet.Currency.KEY));
        Assert.True(_services.KeysFilled());
        Assert.Equal(4, _analytics.Events.Count(e => e == "resource Source KEY 1 General TargetKilled"));
    }

    [Fact]
    public void GunKeyChanceAndHaptics_ComeFromSaveCatalogueAndPackage()
    {
        Assert.Equal("shotgun", _services.CurrentGun());
        PlayerSave.UnlockGun("sniper_rifle");
        Assert.Equal("sniper_rifle", _services.CurrentGun());

        // No catalogue exists at this point, so 70 is the fallback. Once one is instantiated its
        // own keyProbability is used, which is why this check has to come first.
        Assert.Equal(70, _services.KeyProbability());
        EngineObject.Instantiate(Resources.Load<GameObject>("Missions/Missions")!);
        Assert.Equal(MissionsProgression.Instance!.keyProbability, _services.KeyProbability());

        var played = new List<HapticPattern>();
        HapticPlayer.Played += played.Add;
        _services.Haptic(HuntHaptic.HeavyImpact);
        _services.Haptic(HuntHaptic.Success);
        Assert.Equal([HapticPattern.HeavyImpact, HapticPattern.Success], played);
    }
}
