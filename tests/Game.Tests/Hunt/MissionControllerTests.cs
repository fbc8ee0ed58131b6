/*
 * Checks how MissionController accounts for kills, escapes and keys, and how a hunt ends in a win,
 * a loss, a skip or a cancelled task. Changes to the hunt template, the catalogue and the wallet
 * are made before Start, because setup reads them. Start returns the result task; the Kill and
 * Escape helpers then account for animals one at a time, stepping the host after each. Run steps
 * the host until that task completes, within a limit.
 */
using System.Numerics;
using Quarry.Engine;
using Result = MissionController.MissionResult.Result;

namespace Quarry.Game.Tests.Hunt;

public sealed class MissionControllerTests : IDisposable
{
    private readonly HuntFixture _f = new();

    public void Dispose() => _f.Dispose();

    private void Deer(int count)
    {
        var escape = _f.Point("Escape", new Vector3(0f, 0f, 300f));
        // The deer stand five units apart in a row and share an escape point 270 units further on,
        // so one does not slip away by itself during these short tests.
        for (var i = 1; i <= count; i++) _f.Animal("Deer" + i, new Vector3(i * 5f, 0f, 30f), escapeTo: escape);
    }

    private void Kill(string name, HitInfo.HitType part)
    {
        // 1000 points kill in a single hit, so the part decides how the kill is counted and not
        // whether it happens. The step lets the death reach the controller.
        _f.Live(name).Hit(part, 1000);
        _f.Host.Step();
    }

    private void Escape(string name)
    {
        var t = _f.Live(name);
        // Does by hand what an animal does at its escape point: its kind is reported, then its
        // object is destroyed.
        _f.Controller.TargetEscaped(t.huntTargetType);
        EngineObject.Destroy(t.gameObject);
        _f.Host.Step();
    }

    [Fact]
    public void SetupMission_EmptyCountAndType_TakenFromAnimals()
    {
        Deer(2);
        _f.Start();
        // The template names neither count nor kind here, so setup fills both in from the two
        // deer.
        Assert.Equal(2, _f.Hunt.targetsCount);
        Assert.Equal("Deer", _f.Hunt.targetsType);
        Assert.Equal(2, _f.Controller.TargetsRemained);
        Assert.Same(_f.Turret, _f.Hunt.GetComponentInChildren<WeaponTurret>());
        Assert.Same(_f.Controller, MissionController.Instance);
    }

    /// <summary>
    /// Kills and escapes both use up the count: kill, escape, kill makes three. Two counted kills
    /// give a win, and the kill of Deer4 afterwards must not raise the total of 2.
    /// </summary>
    [Fact]
    public void TargetsCountThreeOfFive_ThirdAccountedEndsMission_LaterKillsChangeNothing()
    {
        Deer(5);
        _f.SetupTemplate.targetsCount = 3;
        var task = _f.Start();
        Kill("Deer1", HitInfo.HitType.Body);
        Escape("Deer2");
        Assert.False(task.IsCompleted);
        Kill("Deer3", HitInfo.HitType.Body);

        // A hunt that ends on a kill does not settle at once, so the host gets up to 300 steps.
        var result = _f.Host.Run(task, 300);
        Assert.Equal(Result.Win, result.result);
        Assert.Equal(2, result.targetKills);
        Kill("Deer4", HitInfo.HitType.Body);
        Assert.Equal(2, result.totalKills);
        Assert.Equal(Result.Win, result.result);
    }

    /// <summary>
    /// A body kill in a head shot mission counts towards totalKills but not towards targetKills.
    /// With the other two gone, that leaves no valid kill and the hunt is lost.
    /// </summary>
    [Theory]
    [InlineData(HitInfo.HitType.Head, Result.Win, 1)]
    [InlineData(HitInfo.HitType.Body, Result.EscapeLose, 0)]
    public void HeadMission_TwoEscapeThenThirdKilled_ResultDependsOnPart(HitInfo.HitType part, Result expected, int targetKills)
    {
        Deer(3);
        _f.SetupTemplate.hitType = HitInfo.HitType.Head;
        var task = _f.Start();
        Escape("Deer1");
        Escape("Deer2");
        Kill("Deer3", part);

        var result = _f.Host.Run(task, 300);
        Assert.Equal(expected, result.result);
        Assert.Equal(targetKills, result.targetKills);
        Assert.Equal(1, result.totalKills);
        // Time is recorded for a win and stays zero for a loss; one line checks both cases.
        Assert.Equal(expected == Result.Win, result.time > 0f);
        Assert.Null(MissionController.Instance);
    }

    [Fact]
    public void WinByEscape_AfterCountedKill_EndsWithoutBulletCamera()
    {
        Deer(2);
        var task = _f.Start();
        Kill("Deer1", HitInfo.HitType.Head);
        Escape("Deer2");
        // The last animal escaped, so there is no shot to follow and the task is complete without
        // further steps.
        Assert.True(task.IsCompleted);
        Assert.Equal(Result.Win, _f.Host.Run(task, 1).result);
        Assert.Null(EngineObject.FindObjectOfType<FlyByToTarget>());
    }

    [Fact]
    public void OtherKindKilled_CountsKillAndKeyButNotObjective()
    {
        Deer(1);
        _f.Animal("Boar1", new Vector3(-5f, 0f, 30f), kind: "Boar");
        _f.SetupTemplate.targetsCount = 1;
        _f.Catalogue.keyProbability = 100;
        // The second number is the carrier's index: 0 is the deer, 1 is the boar that was added
        // after it.
        _f.Start(new ScriptedRandom(1, 1)); // key on the boar
        Kill("Boar1", HitInfo.HitType.Head);

        var r = _f.Controller.Result;
        Assert.Equal(1, r.totalKills);
        Assert.Equal(0, r.targetKills);
        Assert.Equal(1, r.keys);
        Assert.Equal(1, Wallet.GetAmount(Wallet.Currency.KEY));
        Assert.Equal(1, _f.Controller.TargetsRemained);
        Assert.Equal(1, r.hitTypeCounts[HitInfo.HitType.Head]);
        // Comparing the whole list shows that the kill gave a single haptic pulse.
        Assert.Equal([Quarry.Sdk.Haptics.HapticPattern.Success], _f.Haptics);
    }

    /// <summary>
    /// The draw must be strictly below the probability: 29 against 30 places a key, 30 against 30
    /// does not. As draws start at 1, a probability of 1 gives no key at all.
    /// </summary>
    [Theory]
    [InlineData(29, 30, true)]
    [InlineData(30, 30, false)]
    [InlineData(1, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(99, 100, true)]
    public void SetupMission_KeyDraw_PlacedOnlyBelowProbability(int draw, int probability, bool placed)
    {
        Deer(3);
        _f.Catalogue.keyProbability = probability;
        var random = new ScriptedRandom(draw, 2);
        _f.Start(random);
        Assert.Equal((1, 101), random.Calls[0]);
        Assert.Equal(placed ? 1 : 0, _f.Hunt.targets.Count(t => t.hasKey));
        // The second scripted number, 2, picks the third animal.
        if (placed) Assert.True(_f.Hunt.targets[2].hasKey);
    }

    [Fact]
    public void SetupMission_KeysAtCap_NoDrawNoKey()
    {
        Deer(3);
        _f.Catalogue.keyProbability = 100;
        // Three keys are the most a player can hold. Setup checks this first, so it does not even
        // draw a random number.
        Wallet.SetAmountToSave(Wallet.Currency.KEY, 3);
        var random = new ScriptedRandom(1, 0);
        _f.Start(random);
        Assert.Empty(random.Calls);
        Assert.DoesNotContain(_f.Hunt.targets, t => t.hasKey);
    }

    [Fact]
    public void KeyCarrierEscapes_TakesKeyWithIt()
    {
        Deer(2);
        _f.Catalogue.keyProbability = 100;
        // Index 0 makes Deer1 the carrier, so the key is lost when it escapes, and killing Deer2
        // brings none.
        var task = _f.Start(new ScriptedRandom(1, 0));
        Escape("Deer1");
        Kill("Deer2", HitInfo.HitType.Body);
        var result = _f.Host.Run(task, 300);
        Assert.Equal(0, result.keys);
        Assert.Equal(0, Wallet.GetAmount(Wallet.Currency.KEY));
    }

    [Fact]
    public void Skip_IsWin_AndClearsInstance()
    {
        Deer(1);
        var task = _f.Start();
        _f.Controller.Skip();
        var result = _f.Host.Run(task, 1);
        // A skip has its own result value; isWin treats it as won, but no time is recorded.
        Assert.Equal(Result.Skip, result.result);
        Assert.True(result.isWin);
        Assert.Equal(0f, result.time);
        Assert.Null(MissionController.Instance);
    }

    [Fact]
    public void ExitMission_CancelsResult_ControllerStays_LaterWinChangesNothing()
    {
        Deer(1);
        var task = _f.Start();
        _f.Controller.ExitMission();
        Assert.True(task.IsCanceled);
        // Leaving cancels the task but does not end the hunt: the controller stays current and
        // goes on accounting for animals.
        Assert.Same(_f.Controller, MissionController.Instance);
        Kill("Deer1", HitInfo.HitType.Body);
        // Gives the win time to play out; the task must still be cancelled afterwards.
        _f.Host.StepUntil(() => MissionController.Instance is null, 300);
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void SetupMission_MissingHunt_LogsAndCreatesNothing()
    {
        // A controller of its own, apart from the fixture's. An unknown path ends in a logged
        // error and a null huntSetup, not in an exception.
        var c = new GameObject("MC").AddComponent<MissionController>();
        c.SetupMission("Hunts/nowhere/hunt_9");
        Assert.Null(c.huntSetup);
        Assert.True(_f.Host.Capture.Contains("[Hunts/nowhere/hunt_9] not found in resources", LogLevel.Error));
    }

    /// <summary>
    /// A count of 1 reads "a" with the singular, and other counts show the number with an "s"
    /// added. The part is named unless it is Any.
    /// </summary>
    [Theory]
    [InlineData(1, HitInfo.HitType.Any, "Kill  <color=orange>a   Deer</color>")]
    [InlineData(3, HitInfo.HitType.Any, "Kill  <color=orange>3   Deers</color>")]
    [InlineData(3, HitInfo.HitType.Head, "Kill  <color=orange>3   Deers</color> with <color=orange>Head shot</color>")]
    [InlineData(1, HitInfo.HitType.Neck, "Kill  <color=orange>a   Deer</color> with <color=orange>Neck shot</color>")]
    public void GetMissionStr_CountAndPart_Text(int count, HitInfo.HitType part, string expected)
    {
        var setup = new GameObject("H").AddComponent<HuntSetup>();
        setup.targetsType = "Deer";
        setup.targetsCount = count;
        setup.hitType = part;
        Assert.Equal(expected, setup.GetMissionStr());
    }
}
