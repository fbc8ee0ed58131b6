/*
 * Plays the game through GameFixture in a chosen language and checks texts that are put together
 * in code and not just looked up for a label. One test walks through key binding, the hint line
 * and the harvest report in Russian and compares the wording. The other runs for each shipped
 * language and collects the labels whose text overflows, so that one failure lists them all.
 */
using Quarry.Engine;
using Quarry.Engine.Storage;
using Quarry.Game.Tests.Flow;

namespace Quarry.Game.Tests.Localization;

/// <summary>The texts the game builds in code (key capture, the hint line, the harvest report) in a game played in Russian.</summary>
public sealed class TranslatedGameTextsTests
{
    /// <summary>
    /// The animal killed and the part hit are read from the harvest log, so these tables give the
    /// expected Russian words for whichever came up; a kind or part missing here fails at the
    /// lookup.
    /// </summary>
    private static readonly Dictionary<string, string> RussianKinds = new() { ["Gazelle"] = "Газель", ["Zebra"] = "Зебра", ["Deer"] = "Олень" };

    private static readonly Dictionary<HitInfo.HitType, string> RussianParts = new()
    {
        [HitInfo.HitType.Head] = "В ГОЛОВУ", [HitInfo.HitType.Neck] = "В ШЕЮ", [HitInfo.HitType.Body] = "В КОРПУС", [HitInfo.HitType.Any] = "ПОПАДАНИЕ",
    };

    [Fact]
    public void ARussianGame_AsksForKeys_HintsAndReportsTheHarvestInRussian()
    {
        var store = new MemoryKeyValueStore();
        // The language is stored before the fixture is built, so the game starts in Russian and no
        // switch is needed on the way.
        store.SetString("lang", "RU");
        using var game = new GameFixture(store);
        GameOptions.Hints = true;
        GameOptions.HarvestReport = true;
        var meta = game.WaitFor<UIMeta>();
        Assert.Equal("RU", LocalizationManager.CurrentLanguage);

        GameFlow.GameOptions().Forget();
        var options = game.WaitFor<UIOptions>();
        string Message() => options.uiRoot!.Get<Quarry.Engine.UI.Text>("KeysMessageText")!.text;
        game.Press(options, "KeyZoomButton");
        Assert.Equal("Нажмите клавишу: Прицел", Message());
        // Space already belongs to shooting, so the capture ends with a refusal and the old key
        // stays. That is why the zoom button has to be pressed again before Z can be bound.
        game.Host.PressKey(KeyCode.Space);
        game.Host.Step(2);
        Assert.Equal("Space уже занята: Выстрел; ничего не изменено", Message());
        game.Press(options, "KeyZoomButton");
        game.Host.PressKey(KeyCode.Z);
        game.Host.Step(2);
        Assert.Equal("Прицел — теперь Z", Message());
        game.Press(options, "ResetKeysButton");
        Assert.Equal("Клавиши сброшены", Message());
        game.Press(options, "ExitButton");

        meta = game.WaitFor<UIMeta>();
        game.Press(meta, "NewGameButton");
        var core = game.WaitFor<UICoreGame>();
        game.Host.Step(2);
        Assert.EndsWith(" · Удерживайте правую кнопку или LeftShift, чтобы поднять прицел", core.uiRoot!.Get<Quarry.Engine.UI.Text>("MissionInfo")!.text);

        var success = game.WinHunt();
        var row = success.uiRoot!.FindTransform("HarvestReport/Rows")!.GetChild(0);
        var kill = HarvestLog.Entries[0];
        Assert.Equal(RussianKinds[kill.kind], row.Find("KindText")!.GetComponent<Quarry.Engine.UI.Text>()!.text);
        var details = row.Find("DetailText")!.GetComponent<Quarry.Engine.UI.Text>()!.text;
        Assert.StartsWith(RussianParts[kill.part] + " · ", details);
        // The details end with the distance in metres, then on a new line the minutes and seconds
        // since the hunt began, such as " · 45 м" and "0:12 с начала охоты".
        Assert.Matches(@" · \d+ м\n\d+:\d\d с начала охоты$", details);
    }

    [Theory]
    [MemberData(nameof(ShippedLanguagesTests.Codes), MemberType = typeof(ShippedLanguagesTests))]
    public void EveryLabelOfTheOptionsScreen_AndEveryKeyMessage_FitsItsBox(string code)
    {
        using var game = new GameFixture();
        game.WaitFor<UIMeta>();
        Assert.True(LocalizationManager.ChangeLanguageTo(code));
        GameFlow.GameOptions().Forget();
        var screen = game.WaitFor<UIOptions>();
        var tooLong = new List<string>();
        // Looks at the labels as they are at the moment of the call, so it must run again after
        // each step that changes a message.
        void Check()
        {
            foreach (var label in screen.GetComponentsInChildren<Quarry.Engine.UI.Text>())
                if (label.isTextOverflowing) tooLong.Add(label.gameObject.name + " under " + label.transform.parent?.gameObject.name + ": " + label.text);
        }

        Check();
        // The order matters: the first pair binds RightBracket, so the second finds it taken.
        foreach (var (button, key) in new[] { ("KeyOptionsButton", KeyCode.RightBracket), ("KeyZoomButton", KeyCode.RightBracket), ("KeyZoomButton", KeyCode.Return) })
        {
            game.Press(screen, button);
            Check(); // "Press a key for …"
            screen.Capture(key); // bound, taken by another action, can't be bound
            Check();
        }
        game.Press(screen, "ResetKeysButton");
        Check();

        // The hunt's mission line with either hint.
        game.Press(screen, "ExitButton");
        game.Press(game.WaitFor<UIMeta>(), "NewGameButton");
        var core = game.WaitFor<UICoreGame>();
        var line = core.uiRoot!.Get<Quarry.Engine.UI.Text>("MissionInfo")!;
        // Both hints are written straight into the line, so the test needn't raise the scope to
        // see the zoomed one.
        foreach (var zoomed in new[] { false, true })
        {
            core.SetMissionInfo(GameFlow.MissionText.Lcz() + " · " + HuntKeys.Hint(zoomed));
            if (line.isTextOverflowing) tooLong.Add("MissionInfo: " + line.text);
        }

        // The same overflowing label can be collected by several checks; Distinct lists it once.
        Assert.True(tooLong.Count == 0, code + ":\n" + string.Join("\n", tooLong.Distinct()));
    }
}
