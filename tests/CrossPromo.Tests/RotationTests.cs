using Quarry.Engine;

namespace Quarry.CrossPromo.Tests;

/// <summary>Which promotion comes next: the rotation that survives restarts, and the entries a build may show.</summary>
public sealed class RotationTests : IDisposable
{
    private readonly PromoRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private string? Pick(ConfigController c) => c.GetRandomData?.id;

    [Fact]
    public void RepeatedIds_RotateByOccurrence_AcrossRestarts()
    {
        _rig.Serve(PromoRig.Ad("com.quillon.a"), PromoRig.Ad("com.quillon.b"), PromoRig.Ad("com.quillon.a"));

        var c = _rig.StartAndDownload();
        Assert.Equal("com.quillon.b", Pick(c)); // no history: the first counts as shown
        Assert.Equal("com.quillon.b_0", _rig.Store.GetString(ConfigController.LastShowedAdKey));
        Assert.Equal("com.quillon.a", Pick(c));
        Assert.Equal("com.quillon.a_1", _rig.Store.GetString(ConfigController.LastShowedAdKey));

        c = _rig.StartAndDownload(); // a restart goes on where the last run stopped
        Assert.Equal("com.quillon.a", Pick(c));
        Assert.Equal("com.quillon.a_0", _rig.Store.GetString(ConfigController.LastShowedAdKey));
        Assert.Equal("com.quillon.b", Pick(c));

        // The saved id left the list: the rotation starts over from the top (the stale occurrence
        // number finds nothing, so the first entry comes), then goes on in order.
        _rig.Store.SetString(ConfigController.LastShowedAdKey, "com.quillon.gone_3");
        Assert.Equal("com.quillon.a", Pick(c));
        Assert.Equal("com.quillon.b", Pick(c));
    }

    public static TheoryData<string, string[]> Builds => new()
    {
        { PromoRig.OwnId, ["com.quillon.a", "com.quillon.b"] },
        { PromoRig.OwnId + ".cn", ["com.quillon.a.cn", "com.quillon.c"] },
        // Another game of the studio sees this one (listed by its suffix) but not itself.
        { "com.quillon.b", ["com.quillon.a", "quarry"] },
    };

    [Theory]
    [MemberData(nameof(Builds))]
    public void ChinaBuild_SelfPromotion_AndMissingStoreLinks_AreFiltered(string appId, string[] shown)
    {
        _rig.Serve(
            PromoRig.Ad("com.quillon.a"),
            PromoRig.Ad("com.quillon.a.cn"),
            PromoRig.Ad("quarry"),                          // this game, by its suffix
            PromoRig.Ad("com.quillon.b"),
            PromoRig.Ad("com.quillon.c", region: "CN"),
            PromoRig.Ad("com.quillon.d", s: "  ", m: "https://play.example/d"), // only an Android link
            PromoRig.Ad(PromoRig.OwnId + ".cn"));
        var c = _rig.StartAndDownload(appId);

        Assert.Equal(shown, ConfigController.Available().Select(a => a.id));
        var seen = new HashSet<string>();
        for (var i = 0; i < 6; i++) seen.Add(Pick(c)!);
        Assert.Equal(shown.Order(), seen.Order());
    }

    [Fact]
    public void NothingToShow_YieldsNone_AndSavesNothing()
    {
        _rig.Serve(PromoRig.Ad("quarry"), PromoRig.Ad("com.quillon.x.cn"));
        var c = _rig.StartAndDownload();

        Assert.Null(c.GetRandomData);
        Assert.False(c.HasData);
        Assert.False(_rig.Store.HasKey(ConfigController.LastShowedAdKey));
    }
}
