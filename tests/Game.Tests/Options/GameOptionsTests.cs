/*
 * Covers GameOptions from the stored value to its effect in play. The first class checks defaults,
 * limits and damaged values, then the options screen and the drag aim that use them. The other two
 * check that the marker colour reaches the mini map and that the text size reaches the labels.
 * Values written through PlayerPrefs bypass the setters, which is how the tests imitate a damaged
 * store.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Game.Tests.Flow;

namespace Quarry.Game.Tests.Options;

/// <summary>The desktop options: stored and read back, refusing damaged values, set on the options screen, applied to the aim.</summary>
public sealed class GameOptionsTests
{
    [Fact]
    public void Options_DefaultToTheGameWithoutThem_RoundTrip_AndADamagedStoreReadsAsTheDefault()
    {
        using var host = new HeadlessHost();
        Assert.False(GameOptions.HarvestReport);
        Assert.True(GameOptions.BulletCamera);
        Assert.False(GameOptions.InvertAim);
        Assert.Equal(1f, GameOptions.HipSensitivity);
        Assert.Equal(new Vector2(1f, 1f), GameOptions.AimScale(scoped: true));

        var changed = new List<string>();
        GameOptions.Changed += changed.Add;
        try
        {
            GameOptions.HarvestReport = true;
            GameOptions.BulletCamera = false;
            GameOptions.InvertAim = true;
            GameOptions.HipSensitivity = 1.5f;
            GameOptions.ScopedSensitivity = 10f; // held to the top of the range
        }
        finally
        {
            // Changed is static and outlives the test, so the handler is removed even when an
            // assignment throws.
            GameOptions.Changed -= changed.Add;
        }
        Assert.True(GameOptions.HarvestReport);
        Assert.False(GameOptions.BulletCamera);
        Assert.Equal(GameOptions.MaxSensitivity, GameOptions.ScopedSensitivity);
        // Inversion changes the sign of the vertical part alone. The scoped value below is 3
        // because the 10 assigned above was held to MaxSensitivity.
        Assert.Equal(new Vector2(1.5f, -1.5f), GameOptions.AimScale(scoped: false));
        Assert.Equal(new Vector2(3f, -3f), GameOptions.AimScale(scoped: true));
        // One notification for each of the five assignments, the limited one included.
        Assert.Equal(5, changed.Count);

        // A stored value out of range reads as the default 1, not as the nearest limit: 99 gives
        // 1, whereas assigning 10 through the property gave the maximum.
        foreach (var bad in new[] { float.NaN, 99f, 0f, -1f })
        {
            PlayerPrefs.SetFloat(GameOptions.HipSensitivityKey, bad);
            Assert.Equal(1f, GameOptions.HipSensitivity);
        }
    }

    [Fact]
    public void TheOptionsScreen_StepsAnOptionPerPress_StoresIt_AndARestartKeepsIt()
    {
        using var game = new GameFixture();
        game.WaitFor<UIMeta>();
        GameFlow.GameOptions().Forget();
        var screen = game.WaitFor<UIOptions>();
        Assert.Equal("Harvest report: Off", screen.uiRoot!.Get<Quarry.Engine.UI.Text>("HarvestReportSwitch/Text")!.text);

        game.Press(screen, "HarvestReportSwitch");
        game.Press(screen, "HipSensitivityButton");
        game.Press(screen, "HipSensitivityButton");
        Assert.Equal("Harvest report: On", screen.uiRoot.Get<Quarry.Engine.UI.Text>("HarvestReportSwitch/Text")!.text);
        // Two presses from the default go 100 %, 125 %, 150 %.
        Assert.Equal("Aim speed: 150 %", screen.uiRoot.Get<Quarry.Engine.UI.Text>("HipSensitivityButton/Text")!.text);

        // Starts the game a second time on the same fixture, so the values below must come from
        // the store and not from the screen.
        game.Start();
        game.WaitFor<UIMeta>();
        Assert.True(GameOptions.HarvestReport);
        Assert.Equal(1.5f, GameOptions.HipSensitivity);
    }

    /// <summary>
    /// The expected step is the first one above the given value, so a value that is itself a step
    /// moves on: 1 gives 1.25.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)] // past the last step comes round to the first
    [InlineData(1f, 1.25f)]
    [InlineData(0.6f, 0.75f)] // a value between steps goes to the next one
    public void NextSensitivity_StepsThroughTheList(float from, float expected)
    {
        Assert.Equal(expected, UIOptions.NextSensitivity(from));
    }

    [Fact]
    public void TheDragAim_TakesTheSensitivityAndTheInversion()
    {
        using var host = new HeadlessHost();
        host.Input.touchSupported = true;
        new GameObject("Cam").AddComponent<Camera>();
        var helper = new GameObject("Zone").AddComponent<TouchInputHelper>();
        var steps = new List<Vector2>();
        helper.dragStep += steps.Add;

        // One finger moves 10 right and 6 up in each of ten frames, then lifts so that the next
        // drag starts afresh. The even pace lets a step of one drag be compared with a step of the
        // other.
        void Drag()
        {
            host.Input.SetTouch(0, new Vector2(500, 500));
            host.Step();
            for (var i = 1; i <= 10; i++)
            {
                host.Input.SetTouch(0, new Vector2(500 + 10 * i, 500 + 6 * i));
                host.Step();
            }
            host.Input.ReleaseTouch(0);
            host.Step();
        }

        Drag();
        GameOptions.HipSensitivity = 2f;
        GameOptions.InvertAim = true;
        Drag();
        var plain = steps[0];
        // The list holds the steps of both drags: the first comes from the plain one, the last
        // from the one with doubled speed and inverted aim.
        var set = steps[^1];
        Assert.Equal(2f * plain.X, set.X, 4);
        Assert.Equal(-2f * plain.Y, set.Y, 4);
    }
}

/// <summary>The colour-blind-safe palette on the hunt's markers.</summary>
public sealed class SafeMarkerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePreyBlipsOfTheMiniMap_TakeTheSafeColour_OnlyWhenAsked(bool safe)
    {
        using var game = new GameFixture();
        GameOptions.ColourSafeMarkers = safe;
        var meta = game.WaitFor<UIMeta>();
        game.Press(meta, "NewGameButton");
        var core = game.WaitFor<UICoreGame>();
        var markers = core.GetComponentInChildren<MiniMap>(true)!.Markers;
        Assert.NotEmpty(markers);
        var prey = markers.Where(m => m.Icon!.gameObject.name.StartsWith("BlipPrey", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so the prey blips must be shown to exist first.
        Assert.NotEmpty(prey);
        // With the option off, the comparison must be false, so the ordinary colour has to differ
        // from SafeMarker.
        Assert.All(prey, m => Assert.Equal(safe, m.Icon!.color == GameOptions.SafeMarker));
    }
}

/// <summary>The text size on the UI's labels.</summary>
public sealed class TextSizeTests
{
    [Fact]
    public void TextSize_ScalesEveryLabel_MayShrinkOnlyBackToTheDesignedSize_And100PercentRestoresIt()
    {
        using var game = new GameFixture();
        game.WaitFor<UIMeta>();
        // A label that doesn't size itself is needed, because the test watches auto sizing switch
        // on and off with the option.
        var label = UIManager.Instance.GetComponentsInChildren<Quarry.Engine.UI.Text>(true).First(t => !t.enableAutoSizing);
        var designed = label.fontSize;

        GameOptions.TextSize = 1.5f;
        Assert.Equal(designed * 1.5f, label.fontSize, 3);
        Assert.True(label.enableAutoSizing);
        // The designed size is the lower limit, so a long text may shrink from the enlarged size
        // but never below what it had at 100 %.
        Assert.Equal(designed, label.fontSizeMin, 3);

        GameOptions.TextSize = 1.25f;
        // Each size is taken from the designed one, not from the current one: a label of 20 goes
        // to 30 at 1.5 and then to 25, not 37.5.
        Assert.Equal(designed * 1.25f, label.fontSize, 3);
        GameOptions.TextSize = 1f;
        Assert.Equal(designed, label.fontSize, 3);
        Assert.False(label.enableAutoSizing);

        GameOptions.TextSize = 2f; // no step: 100 %
        Assert.Equal(1f, GameOptions.TextSize);
    }
}
