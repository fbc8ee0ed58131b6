/*
 * Checks the language files that ship with the game, taking the list from the LocalizationManager
 * template and the entries from NaiveLocalizationFormat. Codes supplies one theory case per
 * language, so a language added to the template is tested without a change to the theories. The
 * tests compare each language with English by key and markup, send its file through PO and back,
 * and measure its texts in the interface's own labels.
 */
using System.Text.RegularExpressions;
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Localization;

/// <summary>The languages as they ship: the manager's template, every language file, and their PO round trip.</summary>
public sealed partial class ShippedLanguagesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static List<LocalizationOption> Languages()
    {
        var template = Resources.Load<GameObject>("Localization/LocalizationManager");
        Assert.NotNull(template);
        return template.GetComponent<LocalizationManager>()!.Languages;
    }

    /// <summary>
    /// Member data is produced without an instance of this class, so the _host field can't serve
    /// here; a temporary host covers the loading. Other test classes may use this list too.
    /// </summary>
    public static TheoryData<string> Codes()
    {
        using var host = new HeadlessHost();
        var codes = new TheoryData<string>();
        foreach (var option in Languages()) codes.Add(option.langName);
        return codes;
    }

    private static LocalizationData Load(string code)
    {
        var option = Languages().Single(o => o.langName == code);
        Assert.NotNull(option.textAsset);
        return NaiveLocalizationFormat.Parse(code, option.textAsset.text);
    }

    [Fact]
    public void FiveLanguagesShip_EnglishFirst_EachWithItsOwnName()
    {
        var languages = Languages();

        Assert.Equal(["EN", "RU", "DE", "ES", "PT"], languages.Select(l => l.langName));
        // Equal counts before and after Distinct mean that no two languages share a display name.
        Assert.Equal(languages.Count, languages.Select(l => l.langUiName).Distinct().Count());
        Assert.Equal(SystemLanguage.Russian, SystemLanguages.FromCultureName("ru_RU.UTF-8"));
        Assert.Equal("PT", LocalizationUtils.CodeOf(SystemLanguages.FromCultureName("pt_BR.UTF-8")));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryLanguage_HasEveryEnglishKey_AndNoOther_WithThePlaceholdersAndTagsOfTheEnglishText(string code)
    {
        var english = Load("EN");
        var language = Load(code);

        // Both files were parsed under this host, so an empty log shows that neither has a line
        // without a caret, an empty key or a repeated key. Repeated keys would otherwise go
        // unnoticed, as the last one wins.
        Assert.Empty(_host.Capture.At(LogLevel.Warning));
        Assert.Equal(english.data.Keys.Order(StringComparer.Ordinal), language.data.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, element) in language.data)
        {
            var text = element.translation!;
            Assert.False(string.IsNullOrWhiteSpace(text), code + ": [" + key + "] is empty");
            Assert.Equal(Markup(english.data[key].translation!), Markup(text));
            // The result is discarded; the call is there to throw FormatException on a stray brace
            // or an index above 2, which the markup comparison alone could miss.
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 1, 2, 3);
        }
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryLanguage_ComesBackFromPoUnchanged(string code)
    {
        var text = Languages().Single(o => o.langName == code).textAsset!.text;

        var po = PoConversion.ToPo(text, code.ToLowerInvariant());
        Assert.True(po.Ok, string.Join("\n", po.Errors));
        var back = PoConversion.FromPo(po.Text!);

        Assert.True(back.Ok, string.Join("\n", back.Errors));
        Assert.Empty(back.Warnings);
        // Exact equality also holds the shipped files to the layout that FromPo writes: a space
        // beside a caret, for example, would come back trimmed and fail here.
        Assert.Equal(text, back.Text);
    }

    [Fact]
    public void EveryLabelOfTheInterfaceThatShowsAKey_FitsItsBoxInEveryLanguage()
    {
        var ui = EngineObject.Instantiate(Resources.Load<GameObject>("UI/UI")!);
        var labels = ui.GetComponentsInChildren<Quarry.Engine.UI.Text>(true);
        var english = Load("EN");
        var tooLong = new List<string>();
        var checkedLabels = 0;
        // A label takes part when its trimmed text is an English key. Each language's text is put
        // into the real label with 10000 for {0}, the overflow is noted, and the key is put back
        // at the end.
        foreach (var label in labels)
        {
            var key = label.text.Trim();
            if (!english.data.ContainsKey(key)) continue;
            checkedLabels++;
            foreach (var option in Languages())
            {
                var text = Load(option.langName).data[key].translation!;
                label.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 10000);
                if (label.isTextOverflowing) tooLong.Add(option.langName + " [" + key + "] in " + label.gameObject.name + " under " + label.transform.parent?.parent?.gameObject.name + ": " + label.text);
            }
            label.text = key;
        }

        // Without this check the test would pass with nothing measured if no label matched a key.
        Assert.True(checkedLabels > 0);
        Assert.True(tooLong.Count == 0, string.Join("\n", tooLong));
    }

    /// <summary>The placeholders and colour tags of a text, in order of appearance within each kind.</summary>
    private static string Markup(string text) =>
        string.Join(" ", Placeholder().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)) + " | " +
        string.Join(" ", Tag().Matches(text).Select(m => m.Value));

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    [GeneratedRegex(@"</?color[^>]*>")]
    private static partial Regex Tag();
}
