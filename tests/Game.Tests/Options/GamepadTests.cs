using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Tests.Flow;

namespace Quarry.Game.Tests.Options;

/// <summary>The gamepad's right stick on the turret, and a scripted pad (stick, triggers as their keys) that wins a hunt.</summary>
public sealed class GamepadTests
{
    [Theory]
    [InlineData(0.1f, 0f)] // inside the dead zone
    [InlineData(0.15f, 0f)]
    [InlineData(0.575f, 0.25f)] // half way past the zone: a quarter of the speed
    [InlineData(1f, 1f)]
    public void Response_HasADeadZoneAndGrowsWithTheSquareOfThePush(float push, float expected)
    {
        Assert.Equal(expected, GamepadAim.Response(new Vector2(push, 0f)).X, 3);
    }

    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * Mathf.Rad2Deg;

    [Fact]
    public void AScriptedPad_AimsWithTheStick_RaisesTheScopeAndShoots_AndWinsTheFirstHunt()
    {
        using var game = new GameFixture();
        var meta = game.WaitFor<UIMeta>();
        game.Press(meta, "NewGameButton");
        game.WaitFor<UICoreGame>();
        var cam = Camera.main!.transform;

        // A held push turns the view, faster the longer it is held; the dead zone does nothing.
        var before = Yaw(cam);
        GamepadAim.Stick = new Vector2(0.1f, 0f);
        game.Host.StepSeconds(0.5f);
        Assert.Equal(before, Yaw(cam), 2);
        GamepadAim.Stick = new Vector2(1f, 0f);
        game.Host.StepSeconds(0.15f);
        var firstHalf = Yaw(cam) - before;
        game.Host.StepSeconds(0.15f);
        var secondHalf = Yaw(cam) - before - firstHalf;
        Assert.True(firstHalf > 4f, "turned " + firstHalf);
        Assert.True(secondHalf > firstHalf, $"held: {firstHalf} then {secondHalf}");

        // The pad's player: steer the stick onto the nearest prey, hold the left trigger (zoom key), pull the right (shoot key).
        game.Host.KeyDown(KeyBindings.Get(KeyBindings.Action.Zoom));
        var won = false;
        for (var frame = 0; frame < 60 * 90 && !won; frame++)
        {
            var controller = MissionController.Instance;
            var prey = controller?.huntSetup?.targets.Where(t => t && !t.IsDead && controller.huntSetup.IsTargetType(t.huntTargetType))
                .OrderBy(t => Vector3.Distance(t.transform.position, cam.position)).FirstOrDefault();
            GamepadAim.Stick = Vector2.Zero;
            if (prey?.aimPoint is { } aim)
            {
                var to = Vector3.Normalize(aim.position - cam.position);
                var local = Vector3.Transform(to, Quaternion.Inverse(cam.rotation));
                var yawErr = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
                var pitchErr = MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * Mathf.Rad2Deg;
                var err = new Vector2(yawErr, pitchErr);
                // Push harder the further off; a light push past the dead zone for the last fraction of a degree.
                GamepadAim.Stick = err.Length() < 0.05f ? Vector2.Zero : Vector2.Normalize(err) * Math.Clamp(0.25f + err.Length() / 4f, 0.25f, 1f);
                if (err.Length() < 0.25f && controller!.CurrentGun!.IsZoomed) game.Host.KeyDown(KeyBindings.Get(KeyBindings.Action.Shoot));
            }
            game.Host.Step();
            game.Host.KeyUp(KeyBindings.Get(KeyBindings.Action.Shoot));
            won = UIManager.FindScreen<UIMissionSuccess>() is { IsHidden: false };
        }
        game.Host.KeyUp(KeyBindings.Get(KeyBindings.Action.Zoom));
        GamepadAim.Stick = Vector2.Zero;
        Assert.True(won, "the pad did not win the hunt");
    }
}

/// <summary>The pad's face buttons and stick arrive as Return, the back key and the arrows: they walk the screens.</summary>
public sealed class PadKeysWalkTheScreensTests
{
    [Fact]
    public void ReturnAndTheArrows_LeaveTheSuccessScreen_AndTheBackKeyLeavesTheOptions_ForTheScreenBefore()
    {
        using var game = new GameFixture();
        var meta = game.WaitFor<UIMeta>();
        game.Press(meta, "NewGameButton");
        game.WaitFor<UICoreGame>();
        game.WinHunt();
        // The selection starts on Continue; down then up comes back to it.
        game.Host.PressKey(KeyCode.DownArrow);
        game.Host.StepSeconds(0.6f);
        game.Host.PressKey(KeyCode.UpArrow);
        game.Host.StepSeconds(0.6f);
        game.Host.PressKey(KeyCode.Return);
        Assert.True(game.Host.StepUntil(() => UIManager.FindScreen<UIMissionSuccess>() is { IsHidden: true }, 600), "Return did not leave the success screen");

        // The gun's progress comes next; the options over it, and the back key returns to it.
        var chase = game.WaitFor<UIChaseItem>(3000);
        GameFlow.GameOptions().Forget();
        game.WaitFor<UIOptions>();
        game.Host.PressKey(KeyBindings.Get(KeyBindings.Action.Back));
        Assert.True(game.Host.StepUntil(() => UIManager.CurrentScreen == chase && !chase.IsHidden, 300), "the back key did not leave the options");
    }
}
