/*
 * Boots the real game, starts a hunt from the menu and checks that the zoom key works and that the
 * mission line follows both the hints option and the gun's zoom state. The single test is one
 * sequence, so each stage relies on the state left by the one before.
 */
using Quarry.Engine;
using Quarry.Game.Tests.Flow;

namespace Quarry.Game.Tests.Options;

/// <summary>The hunt screen under the bound keys and the hint line, in the real game.</summary>
public sealed class HuntKeysTests
{
    [Fact]
    public void TheZoomKeyRaisesTheScope_AndWithHintsOnTheMissionLineTellsTheNextStep()
    {
        using var game = new GameFixture();
        GameOptions.Hints = true;
        var meta = game.WaitFor<UIMeta>();
        game.Press(meta, "NewGameButton");
        var core = game.WaitFor<UICoreGame>();
        string Line() => core.uiRoot!.Get<Quarry.Engine.UI.Text>("MissionInfo")!.text;
        game.Host.Step(2);
        Assert.Equal(GameFlow.MissionText + " · " + HuntKeys.Hint(zoomed: false), Line());

        // Zoom lasts only while the key is held: the gun is zoomed with the key still down, and no
        // longer so a second after KeyUp.
        game.Host.KeyDown(KeyCode.LeftShift);
        game.Host.StepSeconds(0.5f);
        Assert.True(MissionController.Instance!.CurrentGun!.IsZoomed);
        Assert.Equal(GameFlow.MissionText + " · " + HuntKeys.Hint(zoomed: true), Line());
        game.Host.KeyUp(KeyCode.LeftShift);
        game.Host.StepSeconds(1f);
        Assert.False(MissionController.Instance!.CurrentGun!.IsZoomed);

        GameOptions.Hints = false;
        game.Host.Step(2);
        Assert.Equal(GameFlow.MissionText, Line());
    }
}
