/*
 * Checks how the localization manager chooses, loads and changes the language, how it answers
 * look-ups, and how labels follow it. Languages are small tables of key^text lines wrapped in
 * options. Manager puts a manager with such options on the headless host and steps one frame,
 * because the language is loaded on that frame and not when the component is added. After that the
 * tests use the static look-ups and ChangeLanguageTo, and read the outcome from the "lang"
 * preference and the captured log.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;
using Quarry.Engine.Storage;
using Quarry.Engine.UI;

namespace Quarry.Game.Tests.Localization;

public sealed class LocalizationManagerTests : IDisposable
{
    /// <summary>
    /// Broken has an unclosed brace, so it is not a valid format string; the placeholder test
    /// depends on that.
    /// </summary>
    private const string En = "Play^Play now\nCoins^You got {0} coins\nBroken^{0 broken\n";
    private const string De = "Play^Spielen\nCoins^Du hast {0} Münzen\n#Off^Aus\n";
    private const string Fr = "Play^Jouer\n";

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Call this before the manager's first frame, which is when the device language is used to
    /// choose.
    /// </summary>
    private void Device(SystemLanguage language) => _host.World.Service<ApplicationServices>().SystemLanguage = language;

    /// <summary>
    /// A null text leaves the option without an asset, like a missing file, while an empty text
    /// gives an asset with nothing in it.
    /// </summary>
    private static LocalizationOption Option(string code, string? text) =>
        new() { langName = code, langUiName = code, textAsset = text is null ? null : new TextAsset(code.ToLowerInvariant(), text) };

    /// <summary>A manager with the given languages that has run its first frame.</summary>
    private LocalizationManager Manager(bool useDevice = true, params LocalizationOption[] options)
    {
        var manager = new GameObject("Localization").AddComponent<LocalizationManager>()!;
        manager.GetSystemLocalization = useDevice;
        // The languages have to be in the list before the step, since that frame loads one of
        // them. Without options the three tables above are used.
        manager.Languages.AddRange(options.Length > 0 ? options : [Option("EN", En), Option("DE", De), Option("FR", Fr)]);
        _host.Step();
        return manager;
    }

    /// <summary>
    /// A stored code is matched without regard to case but reported as stored: "fr" loads FR and
    /// stays "fr". With nothing stored, a device language that has no table, or one that may not be
    /// used, ends in EN, and that choice is saved.
    /// </summary>
    public static TheoryData<string?, SystemLanguage, bool, string, string?> Choices => new()
    {
        // stored, device, use device, loaded (as reported), stored afterwards
        { null, SystemLanguage.German, true, "DE", "DE" },
        { null, SystemLanguage.German, false, "EN", "EN" },
        { "fr", SystemLanguage.German, true, "fr", "fr" },
        { null, SystemLanguage.Japanese, true, "EN", "EN" },
        { null, SystemLanguage.Unknown, true, "EN", "EN" },
        // A stored choice this build cannot load is kept for a build that can; the device language stands in.
        { "xx", SystemLanguage.German, true, "DE", "xx" },
        { "xx", SystemLanguage.Japanese, true, "EN", "xx" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void FirstFrame_LoadsStoredChoice_ThenDeviceLanguage_ThenDefault(string? stored, SystemLanguage device, bool useDevice, string loaded, string? storedAfter)
    {
        if (stored is not null) PlayerPrefs.SetString("lang", stored);
        Device(device);

        Manager(useDevice);

        Assert.Equal(loaded, LocalizationManager.CurrentLanguage);
        // HasKey separates no stored choice, expected as null, from a stored empty text.
        Assert.Equal(storedAfter, PlayerPrefs.HasKey("lang") ? PlayerPrefs.GetString("lang") : null);
        Assert.True(_host.Capture.Contains("Localization set to [" + loaded + "]", LogLevel.Info));
        if (stored == "xx") Assert.True(_host.Capture.Contains("Can't change localization to [xx]", LogLevel.Error));
    }

    [Fact]
    public void ChangeLanguage_IgnoresCase_SavesAndReportsTheCodeAsPassed_AndTellsEverySubscriberInOrder()
    {
        Device(SystemLanguage.English);
        Manager();
        var told = new List<string>();
        LocalizationManager.LanguageChanged += code => told.Add("first " + code);
        LocalizationManager.LanguageChanged += code => told.Add("second " + code);

        Assert.True(LocalizationManager.ChangeLanguageTo("de"));

        Assert.Equal(["first de", "second de"], told);
        Assert.Equal("de", LocalizationManager.CurrentLanguage);
        Assert.Equal("de", PlayerPrefs.GetString("lang"));
        Assert.Equal("Spielen", "Play".Lcz());
        Assert.Equal("Aus", "#Off".Lcz());
    }

    [Fact]
    public void ThrowingSubscriber_IsLogged_TheOthersRun_AndTheChoiceIsSaved()
    {
        Device(SystemLanguage.English);
        Manager();
        var told = new List<string>();
        // This handler is subscribed first, so a plain call of the event would end here and leave
        // the second one untold.
        LocalizationManager.LanguageChanged += _ => throw new InvalidOperationException("label gone");
        LocalizationManager.LanguageChanged += told.Add;

        Assert.True(LocalizationManager.ChangeLanguageTo("DE"));

        Assert.Equal(["DE"], told);
        Assert.Equal("DE", PlayerPrefs.GetString("lang"));
        Assert.True(_host.Capture.Contains("label gone", LogLevel.Error));
        Assert.True(_host.Capture.Contains("Localization set to [DE]", LogLevel.Info));
    }

    [Theory]
    [InlineData("IT")]     // no such language
    [InlineData("EMPTY")]  // its file is empty
    [InlineData("GONE")]   // its file is missing
    public void ChangeToALanguageThatCannotLoad_FailsWithTheError_AndKeepsEverything(string code)
    {
        // German makes DE the current language first, so the checks below can tell keeping the
        // language from falling back to EN.
        Device(SystemLanguage.German);
        Manager(true, Option("EN", En), Option("DE", De), Option("EMPTY", ""), Option("GONE", null));
        var told = 0;
        LocalizationManager.LanguageChanged += _ => told++;

        Assert.False(LocalizationManager.ChangeLanguageTo(code));

        Assert.True(_host.Capture.Contains("Can't change localization to [" + code + "]", LogLevel.Error));
        Assert.Equal(0, told);
        Assert.Equal("DE", LocalizationManager.CurrentLanguage);
        Assert.Equal("DE", PlayerPrefs.GetString("lang"));
        Assert.Equal("Spielen", "Play".Lcz());
    }

    [Fact]
    public void Lookups_TrimTheKey_ShowAMissingKey_AndReportItAtDestruction_ReadyToPaste()
    {
        Device(SystemLanguage.English);
        var manager = Manager();

        Assert.Equal("Play now", LocalizationManager.Localize("  Play "));
        // The missing key is shown trimmed but reported as it was passed. That is why " Not there
        // " and "Not there" are two lines in the report below.
        Assert.Equal("Not there", LocalizationManager.Localize(" Not there "));
        Assert.Equal("Not there", "Not there".Lcz());
        Assert.Equal("Also missing", "Also missing".Lcz());
        // An empty key gives an empty text and does not appear in the report.
        Assert.Equal(string.Empty, LocalizationManager.Localize(""));
        Assert.Equal("You got 7 coins", "Coins".LczFormat(7));
        // Without arguments the placeholder stays in the text.
        Assert.Equal("Missing {0}", "Missing {0}".LczFormat());

        EngineObject.Destroy(manager.gameObject);
        _host.Step();

        // The keys stand in the order of their look-up, each followed by the ^ that separates key
        // and text in a language table.
        Assert.True(_host.Capture.Contains("Unknown keys for EN:\n Not there ^\nNot there^\nAlso missing^\nMissing {0}^\n", LogLevel.Info));
        Assert.Equal(1, _host.Capture.Count("Unknown keys for", LogLevel.Info));
    }

    [Fact]
    public void GameEndingWithTheManagerAlive_StillWritesTheReport_Once()
    {
        Device(SystemLanguage.German);
        Manager();
        "Gone".Lcz();

        // Ends the game without destroying the manager first. Dispose of this class calls it a
        // second time after the check, so the host must accept that.
        _host.Dispose();

        Assert.Equal(1, _host.Capture.Count("Unknown keys for DE:\nGone^\n", LogLevel.Info));
    }

    [Fact]
    public void BrokenPlaceholder_IsShownUnformatted_AndLoggedOncePerKey()
    {
        Device(SystemLanguage.English);
        Manager();

        Assert.Equal("{0 broken", "Broken".LczFormat(3));
        Assert.Equal("{0 broken", LocalizationManager.LocalizeFormat("Broken", 3));

        // Two failed formats, one through the extension and one through the manager, give a single
        // error because both concern the same key.
        Assert.Equal(1, _host.Capture.Count("[Broken]", LogLevel.Error));
    }

    [Fact]
    public void BeforeTheFirstFrame_KeysComeBackUnchanged_AndUnformatted()
    {
        Assert.Null(LocalizationManager.CurrentLanguage);
        // With no manager the key is not even trimmed, and {0} stays although an argument is
        // passed.
        Assert.Equal(" Coins {0}", " Coins {0}".LczFormat(5));
        Assert.False(LocalizationManager.ChangeLanguageTo("EN"));

        new GameObject("Localization").AddComponent<LocalizationManager>()!.Languages.Add(Option("EN", En));

        // The manager exists but has not had its first frame, so "Coins" comes back as the key
        // although its table has a text for it.
        Assert.Equal("Coins", "Coins".Lcz());
        Assert.Equal("Coins {0}", "Coins {0}".LczFormat(5));
    }

    [Fact]
    public void Label_ShowsItsKeyUntilALanguageLoads_ThenFollowsEveryChange()
    {
        Device(SystemLanguage.English);
        var manager = new GameObject("Localization").AddComponent<LocalizationManager>()!;
        manager.Languages.AddRange([Option("EN", En), Option("DE", De)]);
        var button = new GameObject("Button");
        var child = new GameObject("Text");
        child.transform.SetParent(button.transform);
        var text = child.AddComponent<Text>()!;
        text.text = "Play";
        // The label sits on the button and the Text on its child, so the label has to find it
        // below itself. The text present now, "Play", becomes its key.
        var label = button.AddComponent<TextLocalizationOnAwake>()!;

        Assert.Equal("Play", text.text);
        _host.Step();
        Assert.Equal("Play now", text.text);
        LocalizationManager.ChangeLanguageTo("DE");
        Assert.Equal("Spielen", text.text);

        // A copy of the translated label still knows its key.
        var copy = EngineObject.Instantiate(button);
        // The copy was made while it showed "Spielen". Had it taken that as its key, EN would have
        // no text for it and "Play now" would not appear.
        LocalizationManager.ChangeLanguageTo("EN");
        Assert.Equal("Play now", copy.GetComponentInChildren<Text>()!.text);
        Assert.Equal("Play", label.Key);

        EngineObject.Destroy(button);
        _host.Step();
        // The destroyed label must no longer react to the change; an error in the log would show
        // that it still did.
        LocalizationManager.ChangeLanguageTo("DE");
        Assert.False(_host.Capture.At(LogLevel.Error).Any());
    }
}
