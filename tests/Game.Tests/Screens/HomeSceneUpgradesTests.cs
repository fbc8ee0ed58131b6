/*
 * Tests how HomeSceneUpgrades picks, shows, sells and stores home stages, first on small homes
 * built in code and then on the shipped home_1 scene. The home reads the stored stage and unlocked
 * content as it comes up, so PlayerSave must be filled before Home() is called or the scene is
 * loaded. Each purchase replaces the shown stage, plays the new one's effect and stores its index.
 * The effect is also tested by itself, with curves that could spoil an object's scale.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Screens;

/// <summary>The home scene's stage chain, its stored stage, the decorations and the squash-and-stretch.</summary>
public sealed class HomeSceneUpgradesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameObject Stage(string name, AnimationCurve? curve = null)
    {
        var t = GameObject.CreateTemplate(name);
        var fx = t.AddComponent<NewHomeItemFx>();
        fx.scaleCurve = curve;
        return t;
    }

    /// <summary>
    /// Stages, spawn point and decorations are all attached to the template before it is
    /// instantiated, because the home uses them as it starts. Factors run 1, 2, 3, so the first
    /// price is 100; the last stage's factor is not charged.
    /// </summary>
    private HomeSceneUpgrades Home(int stages, params string[] decor)
    {
        var template = GameObject.CreateTemplate("Home");
        var spawn = new GameObject("SpawnPoint");
        spawn.transform.SetParent(template.transform, false);
        var c = template.AddComponent<HomeSceneUpgrades>();
        c.SpawnPoint = spawn.transform;
        for (var i = 0; i < stages; i++)
            c.Upgrades.Add(new HomeSceneUpgrades.HomeUpgrade { UpgradePrefab = Stage("stage" + i), NextUpgradeCost = i + 1 });
        c.Unlockable = decor.Select(d => GameObject.CreateTemplate(d)).ToArray();
        var home = EngineObject.Instantiate(template).GetComponent<HomeSceneUpgrades>()!;
        _host.Step();
        return home;
    }

    [Fact]
    public void FreshStore_ShowsFirstStageWithoutEffect_PurchasesUpToNothingToUpgrade()
    {
        var home = Home(3);
        Assert.Equal(0, home.CurrentUpgradeIdx);
        Assert.Equal("stage0(Clone)", home.CurrentUpgrade!.name);
        // A stage restored from the store appears quietly; only a purchase plays the effect, as
        // the check after the first one shows.
        Assert.False(home.CurrentUpgrade.GetComponent<NewHomeItemFx>()!.IsPlaying);
        Assert.Equal(100, home.NextUpgradePrice);

        var first = home.TryUpgradeHome();
        Assert.True(first.result);
        Assert.Equal("Success!", first.message);
        Assert.True(home.CurrentUpgrade!.GetComponent<NewHomeItemFx>()!.IsPlaying);
        Assert.Equal(1, PlayerSave.GetCurrentHomeUpgradeKey());

        home.TryUpgradeHome();
        Assert.True(home.IsUpgradeCompleted);
        // The replaced stages are gone by the next frame, so the count is taken after a step. One
        // child means that just the current stage is left.
        _host.Step();
        Assert.Equal(1, home.SpawnPoint!.childCount);

        var last = home.TryUpgradeHome();
        Assert.False(last.result);
        Assert.Equal("Nothing to upgrade!", last.message);
        // The refused purchase leaves the stored index at 2, the last of three stages.
        Assert.Equal(2, PlayerSave.GetCurrentHomeUpgradeKey());
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    public void StoredStage_IsShown_AnOutOfRangeIndexReadsAsTheNearestStage(int stored, int shown)
    {
        // Three stages have indexes 0 to 2, so a stored 7 shows stage 2 and -3 shows stage 0.
        PlayerSave.UnlockHomeUpgrade(stored);
        var home = Home(3);
        Assert.Equal(shown, home.CurrentUpgradeIdx);
        Assert.Equal("stage" + shown + "(Clone)", home.CurrentUpgrade!.name);
        Assert.False(home.CurrentUpgrade.GetComponent<NewHomeItemFx>()!.IsPlaying);
    }

    [Fact]
    public void UnlockedDecorations_ArePlaced_AMissingTemplateIsWarnedAndTheRestStillPlaced()
    {
        // Both ids are unlocked but only the canoe has a template, so the totem must give a
        // warning without stopping the start-up.
        PlayerSave.UnlockContent("canoe");
        PlayerSave.UnlockContent("totem");
        var home = Home(2, "canoe");
        // Looked up by name because the current stage is a child of the same spawn point.
        Assert.Contains(Enumerable.Range(0, home.SpawnPoint!.childCount), i => home.SpawnPoint.GetChild(i).name == "canoe(Clone)");
        Assert.True(_host.Capture.Contains("Can't Spawn Unlockable totem", LogLevel.Warning));
    }

    [Theory]
    [InlineData(new[] { 1f, 1.3f, 1f })]
    [InlineData(new[] { 1f, 0f, 1.4f })] // passes through 0 and ends above 1
    public void Effect_EndsAtTheOwnScale_WhateverTheCurve(float[] keys)
    {
        // Spreads the keys evenly over 0 to 1, here at 0, 0.5 and 1. Without the cast to float,
        // integer division would put the first two keys both at 0.
        var curve = new AnimationCurve(keys.Select((v, i) => new Keyframe(i / (float)(keys.Length - 1), v)).ToArray());
        var obj = EngineObject.Instantiate(Stage("s", curve));
        obj.transform.localScale = new Vector3(2, 2, 2);
        var fx = obj.GetComponent<NewHomeItemFx>()!;
        fx.PlayFX();
        // Sampled while the effect runs: even with a curve that touches 0, the scale must stay
        // finite and above 0.
        _host.StepSeconds(0.25f);
        Assert.All([obj.transform.localScale.X, obj.transform.localScale.Y], v => Assert.True(float.IsFinite(v) && v > 0));
        _host.StepSeconds(0.3f);
        // Exact equality is meant: the object returns to its own scale of 2, although the second
        // curve ends at 1.4.
        Assert.Equal(new Vector3(2, 2, 2), obj.transform.localScale);
    }
}

/// <summary>The shipped home scene: five stages that grow, and a decoration for every content id.</summary>
public sealed class HomeSceneContentTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Home1_LoadsWithFiveStages_AndEveryCatalogueDecoration()
    {
        string[] ids = ["trophy_deer", "trophy_boar", "rug_zebra", "lamp_antler", "campfire", "canoe", "totem", "trophy_bear", "tent", "flag_lodge"];
        // Unlocking has to come before the scene loads, since decorations are placed as the home
        // starts.
        foreach (var id in ids) PlayerSave.UnlockContent(id);
        SceneManager.LoadSceneAsync("home_1");
        _host.Step(2);
        var home = EngineObject.FindObjectOfType<HomeSceneUpgrades>()!;
        Assert.Equal(5, home.Upgrades.Count);
        // An unlocked id without a template would log a warning, so an empty list shows that each
        // of the ids was matched.
        Assert.Empty(_host.Capture.At(LogLevel.Warning));
        Assert.Empty(_host.Capture.At(LogLevel.Error));
        // Ten decorations and the one current stage make 11 children.
        Assert.Equal(ids.Length + 1, home.SpawnPoint!.childCount);
        while (!home.IsUpgradeCompleted) Assert.True(home.TryUpgradeHome().result);
        _host.StepSeconds(1);
        Assert.Equal("Manor(Clone)", home.CurrentUpgrade!.name);
    }
}
