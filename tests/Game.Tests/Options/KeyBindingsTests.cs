/*
 * Checks key binding at two levels: directly through KeyBindings on a bare headless host, and
 * through the options screen of the running game, where a key button makes the next key press the
 * new binding. Within each test the bindings build up step by step, so later assertions depend on
 * earlier ones.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Game.Tests.Flow;

namespace Quarry.Game.Tests.Options;

/// <summary>Rebindable keys: one action per key, reserved keys refused, a reset, and the options screen's capture.</summary>
public sealed class KeyBindingsTests
{
    [Fact]
    public void Binding_RefusesAKeyOfAnotherActionAndTheMenuKeys_ResetBringsTheDefaultsBack()
    {
        using var host = new HeadlessHost();
        Assert.Equal(KeyCode.Space, KeyBindings.Get(KeyBindings.Action.Shoot));
        Assert.True(KeyBindings.TryBind(KeyBindings.Action.Shoot, KeyCode.F, out _));
        Assert.Equal(KeyCode.F, KeyBindings.Get(KeyBindings.Action.Shoot));

        Assert.False(KeyBindings.TryBind(KeyBindings.Action.Zoom, KeyCode.F, out var takenBy));
        Assert.Equal(KeyBindings.Action.Shoot, takenBy);
        Assert.Equal(KeyCode.LeftShift, KeyBindings.Get(KeyBindings.Action.Zoom));
        // Return is refused although no action holds it, so takenBy comes back null. That null
        // tells a reserved key apart from a key that another action already has.
        Assert.False(KeyBindings.TryBind(KeyBindings.Action.Zoom, KeyCode.Return, out takenBy));
        Assert.Null(takenBy);

        // Writing to the store directly goes round the checks in TryBind. Get does not accept this
        // number as a key and falls back to the default, Escape.
        PlayerPrefs.SetInt(KeyBindings.StoreKey(KeyBindings.Action.Back), 99999);
        Assert.Equal(KeyCode.Escape, KeyBindings.Get(KeyBindings.Action.Back));

        KeyBindings.Reset();
        Assert.Equal(KeyCode.Space, KeyBindings.Get(KeyBindings.Action.Shoot));
    }

    [Fact]
    public void TheOptionsScreen_BindsThePressedKey_RefusesATakenOne_AndEscapeThenDoesNotLeave()
    {
        using var game = new GameFixture();
        game.WaitFor<UIMeta>();
        GameFlow.GameOptions().Forget();
        var screen = game.WaitFor<UIOptions>();
        string Label(string path) => screen.uiRoot!.Get<Quarry.Engine.UI.Text>(path)!.text;

        game.Press(screen, "KeyShootButton");
        game.Host.PressKey(KeyCode.F);
        game.Host.Step(2);
        Assert.Equal("Shoot: F", Label("KeyShootButton/Text"));

        game.Press(screen, "KeyOptionsButton");
        game.Host.PressKey(KeyCode.Escape);
        // Thirty steps leave time for a screen change, so the checks below show that the capture
        // used up the Escape press and it did not also act as Back.
        game.Host.Step(30);
        Assert.Equal("Escape is already Back; nothing changed", Label("KeysMessageText"));
        Assert.Equal("Options: O", Label("KeyOptionsButton/Text"));
        Assert.Same(screen, UIManager.CurrentScreen);
        Assert.False(screen.IsHidden);

        game.Press(screen, "ResetKeysButton");
        Assert.Equal("Shoot: Space", Label("KeyShootButton/Text"));
    }
}
