/*
 * Checks how GameResourceManager finds content and reports what is missing, and how Singleton
 * replaces a destroyed object. Each test gets a fresh host, whose captured log supplies the error
 * lines, so an earlier test's errors do not count.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Boot;

public sealed class GameResourceManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private int Errors() => _host.Capture.Entries.Count(e => e.Level == LogLevel.Error);

    [Fact]
    public void InstanceById_EmptyId_NullWithoutLogging()
    {
        // An empty id means nothing was asked for, so it gives null quietly, unlike an unknown
        // path.
        Assert.Null(GameResourceManager.InstanceById<HuntSetup>(""));
        Assert.Equal(0, Errors());
    }

    [Fact]
    public void Lookups_Missing_LogCallerAndPath_ReturnNull()
    {
        Assert.Null(GameResourceManager.InstanceById<HuntSetup>("Hunts/nowhere/hunt_9"));
        Assert.Null(GameResourceManager.Icon("no_such_icon"));
        var lines = _host.Capture.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains("Unknown: [Hunts/nowhere/hunt_9] not found in resources", lines);
        // Icon puts "UI/Icons/" before the name, and the log shows that full path.
        Assert.Contains("Load_Icon: [UI/Icons/no_such_icon] not found in resources", lines);
    }

    [Fact]
    public void InstanceById_RealGun_CreatesLiveInstanceWithComponent()
    {
        var gun = GameResourceManager.InstanceById<WeaponGun>("Guns/shotgun");
        Assert.NotNull(gun);
        Assert.False(gun!.gameObject.isDestroyed);
        // The path exists, but the gun has no HuntTarget, so the result is null.
        Assert.Null(GameResourceManager.InstanceById<HuntTarget>("Guns/shotgun"));
    }

    [Fact]
    public void Singleton_AfterCachedObjectDestroyed_FindsNextLiveOrNull()
    {
        var first = new GameObject("Review1").AddComponent<StoreReviewManager>();
        var second = new GameObject("Review2").AddComponent<StoreReviewManager>();
        Assert.Same(first, Singleton<StoreReviewManager>.instance);

        EngineObject.Destroy(first.gameObject);
        // The step lets the destruction take effect before the lookup runs again.
        _host.Step();
        Assert.Same(second, Singleton<StoreReviewManager>.instance);

        EngineObject.Destroy(second.gameObject);
        _host.Step();
        Assert.Null(Singleton<StoreReviewManager>.instance);
    }
}
