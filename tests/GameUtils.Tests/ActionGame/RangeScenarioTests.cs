using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quillon.GameUtils.ActionGame.Range;
using Quillon.GameUtils.Weapon;
using Quillon.GameUtils.Weapon.Damageable;

namespace Quarry.GameUtils.Tests.ActionGame;

/// <summary>The shipped range played headless by a scripted player who presses the game's own keys and buttons.</summary>
public sealed class RangeScenarioTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { TimeStep = 1f / 30f });

    public void Dispose() => _host.Dispose();

    private RangePlayer _player = null!;

    private static T Named<T>(string name) where T : Component =>
        EngineObject.FindObjectsOfType<T>().Single(c => c.gameObject.name == name);

    /// <summary>Holds the fire button on <paramref name="target"/> until it is down (or the time is up).</summary>
    private void ShootDown(RangeHuman target, float seconds = 8f)
    {
        _player.aimOverride = target.damagePoint + new Vector3(0, 0.3f, 0);
        _host.MouseDown(new Vector2(960, 540));
        var frames = (int)(seconds * 30);
        for (var i = 0; i < frames && !target.isDead; i++)
        {
            _player.aimOverride = target.damagePoint + new Vector3(0, 0.3f, 0);
            if (_player.firearm is { automatic: false }) // single fire: release and pull again
            {
                if (i % 4 == 2) _host.MouseUp(new Vector2(960, 540));
                if (i % 4 == 0) _host.MouseDown(new Vector2(960, 540));
            }
            _host.Step();
        }
        _host.MouseUp(new Vector2(960, 540));
        _host.Step();
        Assert.True(target.isDead, target.name + " still stands");
    }

    private void Press(KeyCode key)
    {
        _host.KeyDown(key);
        _host.Step();
        _host.KeyUp(key);
        _host.Step();
    }

    [Fact]
    public void ScriptedPlayer_ClearsTheRange_WithRifle_Pistol_Grenade_AndDash()
    {
        SceneManager.LoadSceneAsync("range");
        _host.Step(3);
        _player = EngineObject.FindObjectOfType<RangePlayer>()
                  ?? throw new Xunit.Sdk.XunitException(string.Join("\n", _host.Capture.Entries.Select(e => e.FullText)));
        var director = EngineObject.FindObjectOfType<RangeDirector>()!;
        var rifle = _player.firearms[1];
        var reloads = 0;
        rifle.reloadFinished += () => reloads++;
        Assert.Equal((5, 3, 4), (director.targetsLeft, director.enemiesLeft, director.cratesLeft));

        // take the rifle and pick up what is on the bench beside the player
        Press(KeyCode.Alpha2);
        Press(KeyCode.E);
        Press(KeyCode.E);
        Assert.True(_player.grenades > 3);
        Assert.Equal(90 + 60, _player.firearm!.state.remainAmmo); // the ammunition went to the rifle in hand
        Assert.Contains(EngineObject.FindObjectsOfType<RangePickup>(), p => p.kind == RangePickup.Kind.Health); // of no use yet

        for (var i = 0; i < 4; i++) ShootDown(Named<RangeHuman>("Target" + i));
        var before = reloads; // an empty clip may already have reloaded by itself
        Assert.True(rifle.state.clipFill < rifle.clip);
        Press(KeyCode.R);
        Assert.Equal(FirearmWeaponStates.Reload, rifle._fsm!.SelectedNode);
        _host.StepSeconds(1.6f);
        Assert.Equal(before + 1, reloads);
        Assert.Equal(rifle.clip, rifle.state.clipFill);

        // the pistol breaks the crate on the right
        Press(KeyCode.Alpha1);
        var crate = Named<PhysDestructibleDamageable>("Crate3");
        _player.aimOverride = crate.transform.position;
        for (var i = 0; i < 40 && EngineObject.Exists(crate); i++)
        {
            _host.MouseDown(new Vector2(960, 540));
            _host.Step(2);
            _host.MouseUp(new Vector2(960, 540));
            _host.Step(2);
            _player.aimOverride = EngineObject.Exists(crate) ? crate.transform.position : _player.aimOverride;
        }
        Assert.False(EngineObject.Exists(crate));

        // a grenade on the first barrel: it sets off the second, which throws the last target down
        var target4 = Named<RangeHuman>("Target4");
        _player.aimOverride = Named<PhysExplosiveDestructible>("BarrelA").transform.position + new Vector3(0, 0.5f, 0);
        _host.Step();
        Press(KeyCode.G);
        _host.StepSeconds(3f);
        Assert.Equal(1, _player.grenadesThrown);
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<PhysExplosiveDestructible>(), b => b.name is "BarrelA" or "BarrelB");
        Assert.True(target4.isDead);

        // turn right (as the mouse would) and dash, clear of the bench; then walk up toward the enemies
        _player.aimOverride = null;
        _player.aimYaw = 90f;
        _host.Step();
        var start = _player.transform.position;
        Press(KeyCode.LeftShift);
        _host.Step(10);
        Assert.Equal(1, _player.dash!.dashes);
        Assert.False(_player.dash.available); // cooling down after the dash
        Assert.True(Vector3.Distance(start, _player.transform.position) > 2f);
        _player.aimYaw = 0f;
        _host.KeyDown(KeyCode.W);
        _host.StepSeconds(2.5f);
        _host.KeyUp(KeyCode.W);

        Press(KeyCode.Alpha2);
        var enemies = EngineObject.FindObjectsOfType<RangeEnemy>();
        _host.StepSeconds(2f);
        Assert.Contains(enemies, e => e.activity is "cover" or "shoot");
        foreach (var e in enemies) ShootDown(e, 20f);
        _host.Step(2);

        Assert.True(director.cleared);
        Assert.Equal((0, 0), (director.targetsLeft, director.enemiesLeft));
        Assert.True(_player.state.health < _player.state.maxHealth, "the enemies never hit back");
        Assert.False(_player.isDead);
        Assert.True(EngineObject.FindObjectsOfType<Rigidbody>().Length >= 15 * 4, "the fallen lie as ragdolls");
        Assert.Contains(_host.Capture.Entries, e => e.FullText.Contains("Range cleared"));
        var complaints = _host.Capture.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.FullText).ToList();
        Assert.Empty(complaints);
    }
}
