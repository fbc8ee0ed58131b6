using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Harvest;

/// <summary>The harvest report's figures against a scripted hunt: what was killed, where, from how far and when.</summary>
public sealed class HarvestLogTests : IDisposable
{
    private readonly HuntFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AKillingHeadShot_IsLogged_WithKindPartDistanceTimeAndTheSpotOnTheOutline_AndAWoundIsNot()
    {
        _f.Animal("Deer1", new Vector3(0f, 0f, 30f), health: 300);
        _f.Animal("Boar1", new Vector3(8f, 0f, 24f), kind: "Boar");
        _f.SetupTemplate.targetsType = "Deer";
        _f.SetupTemplate.targetsCount = 1;
        _f.Start();
        HarvestLog.Begin(_f.Gun);
        _f.Host.StepSeconds(2f);

        // A body hit that leaves the deer alive is no harvest.
        _f.AimCameraAt(_f.Live("Deer1").transform.TransformPoint(new Vector3(0f, 1f, -0.4f)));
        _f.Gun.Shoot();
        Assert.Empty(HarvestLog.Entries);

        _f.Host.StepSeconds(1.5f);
        var boar = _f.Live("Boar1");
        var head = boar.aimPoint!.position;
        _f.AimCameraAt(head);
        var from = Camera.main!.transform.position;
        Assert.True(_f.Gun.Shoot());

        var entry = Assert.Single(HarvestLog.Entries);
        Assert.Equal("Boar", entry.kind);
        Assert.Equal(HitInfo.HitType.Head, entry.part);
        Assert.InRange(entry.distance, Vector3.Distance(from, head) - 0.25f, Vector3.Distance(from, head));
        Assert.InRange(entry.time, 3.4f, 3.6f);
        Assert.Equal(3, entry.outline.Count);
        // The spot sits in the head's rectangle of the side view, ahead of and above the body's middle.
        var (_, min, size) = entry.outline.Single(p => p.type == HitInfo.HitType.Head);
        Assert.InRange(entry.spot.X, min.X - 0.01f, min.X + size.X + 0.01f);
        Assert.InRange(entry.spot.Y, min.Y - 0.01f, min.Y + size.Y + 0.01f);
        Assert.True(entry.spot.X > 0.8f && entry.spot.Y > 1.5f, "head spot " + entry.spot);
        Assert.Equal("HEAD SHOT · " + entry.distance.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " m\n0:03 into the hunt",
            HarvestPicture.Details(entry));

        // A new mission starts a new log.
        HarvestLog.Begin(_f.Gun);
        Assert.Empty(HarvestLog.Entries);
    }
}

/// <summary>The harvest report on the real success screen after a hunt won by the bot, with the option on and off.</summary>
public sealed class HarvestReportScreenTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWonHunt_ListsEachKillOnTheSuccessScreen_OnlyWithTheOptionOn(bool on)
    {
        using var game = new Quarry.Game.Tests.Flow.GameFixture();
        GameOptions.HarvestReport = on;
        var meta = game.WaitFor<UIMeta>();
        game.Press(meta, "NewGameButton");
        game.WaitFor<UICoreGame>();
        var success = game.WinHunt();
        var root = success.uiRoot!;
        var kills = HarvestLog.Entries.Count;
        Assert.True(kills > 0);
        Assert.Equal(on, root.FindTransform("HarvestReport")!.gameObject.activeSelf);
        var rows = root.FindTransform("HarvestReport/Rows")!;
        Assert.Equal(on ? Math.Min(kills, UIMissionSuccess.HarvestRows) : 0, rows.childCount);
        if (!on) return;
        var first = HarvestLog.Entries[0];
        Assert.Equal(first.kind, rows.GetChild(0).Find("KindText")!.GetComponent<Quarry.Engine.UI.Text>()!.text);
        Assert.NotNull(rows.GetChild(0).Find("Outline/Shot"));
    }
}
