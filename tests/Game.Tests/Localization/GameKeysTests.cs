using System.Text.RegularExpressions;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Localization;

/// <summary>
/// Every text key the game uses exists in every shipped language: the keys of the self-translating labels
/// of every template (screens, popups, the UI kit), the fixed texts of every label, and the literal keys
/// that code passes to the string shortcuts and the manager.
/// </summary>
public sealed partial class GameKeysTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    /// <summary>The keys of the self-translating labels of every template under Resources, with where each sits.</summary>
    public static List<(string Key, string Where)> TemplateKeys() => WalkTemplates(selfTranslating: true);

    /// <summary>
    /// The fixed texts of every label of the game's templates outside the UI kit (whose texts are samples that
    /// placements replace): any text with a letter in it, except the game's name and the close glyph.
    /// </summary>
    public static List<(string Key, string Where)> LabelTexts() => WalkTemplates(selfTranslating: false);

    private static readonly string[] NotWords = ["QUARRY", "X"];

    private static List<(string Key, string Where)> WalkTemplates(bool selfTranslating)
    {
        var resources = Path.Combine(ContentPaths.Root, "Resources");
        var keys = new List<(string, string)>();
        foreach (var file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var path = Path.ChangeExtension(ContentPaths.Relative(resources, file), null);
            // The desktop demo's templates are built from the desktop's own components and show no game text.
            if (path.StartsWith("Demo/", StringComparison.Ordinal) || !IsTemplate(file)) continue;
            var template = Resources.Load<GameObject>(path);
            Assert.True(template is not null, path + " did not load");
            if (selfTranslating)
            {
                foreach (var label in template.GetComponentsInChildren<TextLocalizationOnAwake>(true))
                    keys.Add((TextLocalizationOnAwake.KeyOf(label), path + ": " + PathOf(label.transform, template.transform)));
                continue;
            }
            if (path.StartsWith("UI/Kit/", StringComparison.Ordinal)) continue;
            foreach (var label in template.GetComponentsInChildren<Quarry.Engine.UI.Text>(true))
            {
                var text = label.text.Trim();
                if (text.Any(char.IsLetter) && !NotWords.Contains(text))
                    keys.Add((text, path + ": " + PathOf(label.transform, template.transform)));
            }
        }
        return keys;
    }

    // A data asset's file is a record, not an object: it has no "components", "children" or "template" at its root.
    private static bool IsTemplate(string file)
    {
        var text = File.ReadAllText(file);
        return text.Contains("\"components\"", StringComparison.Ordinal) || text.Contains("\"children\"", StringComparison.Ordinal) || text.Contains("\"template\"", StringComparison.Ordinal);
    }

    private static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var at = t; at is not null && at != root; at = at.parent) names.Insert(0, at.gameObject.name);
        return names.Count == 0 ? root.gameObject.name : string.Join("/", names);
    }

    /// <summary>String literals the game's code looks up: "…".Lcz(), "…".LczFormat(…), Lcz("…"), Localize("…"), LocalizeFormat("…"), ScreenText.Translated("…", …).</summary>
    public static List<(string Key, string Where)> CodeKeys()
    {
        var keys = new List<(string, string)>();
        var src = Path.Combine(RepoRoot(), "src", "Game");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                foreach (Match m in LiteralKey().Matches(lines[i]))
                {
                    var key = Regex.Unescape(m.Groups["a"].Success ? m.Groups["a"].Value : m.Groups["b"].Value);
                    keys.Add((key, Path.GetRelativePath(RepoRoot(), file) + ":" + (i + 1)));
                }
            }
        }
        return keys;
    }

    [GeneratedRegex("""(?<!\$)"(?<a>(?:[^"\\]|\\.)+)"\.Lcz(?:Format)?\(|\b(?:Lcz|LczFormat|Localize|LocalizeFormat|Translated)\(\s*"(?<b>(?:[^"\\]|\\.)+)"\s*[,)]""")]
    private static partial Regex LiteralKey();

    [Fact]
    public void EveryKeyTheGameShows_IsInEveryShippedLanguage()
    {
        var keys = TemplateKeys().Concat(LabelTexts()).Concat(CodeKeys()).ToList();
        // Keys the game passes by rule rather than in a literal: the loading screen and the settings switches.
        keys.AddRange([("Loading", "UILoading"), ("#Off", "UISettingsGroup.AddSwitch"), ("#On", "UISettingsGroup.AddSwitch")]);
        // The harvest report names each animal by its kind and each part by its hit text.
        keys.AddRange(AnimalKinds().Select(k => (k, "the kind of an animal in Animals/")));
        keys.AddRange(Enum.GetValues<HitInfo.HitType>().Select(t => (HitInfo.HitText(t), "HitInfo.HitText")));

        var missing = new List<string>();
        foreach (var option in ShippedLanguagesTests.Languages())
        {
            var data = NaiveLocalizationFormat.Parse(option.langName, option.textAsset!.text);
            foreach (var (key, where) in keys)
            {
                if (string.IsNullOrWhiteSpace(key)) missing.Add(option.langName + ": a label without a key at " + where);
                else if (!data.data.ContainsKey(key.Trim())) missing.Add(option.langName + ": [" + key + "] of " + where);
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    /// <summary>The kinds of the animals the game ships (<see cref="HuntTarget.huntTargetType"/> of every template under Animals/).</summary>
    public static List<string> AnimalKinds()
    {
        var folder = Path.Combine(ContentPaths.Root, "Resources", "Animals");
        var kinds = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var animal = Resources.Load<GameObject>("Animals/" + Path.GetFileNameWithoutExtension(file));
            if (animal?.GetComponent<HuntTarget>() is { } target) kinds.Add(target.huntTargetType);
        }
        return kinds;
    }

    [Fact]
    public void TheWalk_LoadsEveryTemplate_AndRecognisesTheLookUpsOfCode()
    {
        Assert.All(TemplateKeys(), k => Assert.False(string.IsNullOrEmpty(k.Where)));
        Assert.Matches(LiteralKey(), "\"Need more coins\".Lcz()");
        Assert.Matches(LiteralKey(), "LocalizationManager.LocalizeFormat(\"Claimed {0} coins\", n)");
        Assert.Matches(LiteralKey(), "ScreenText.Translated(\"{0} is now {1}\", a, b)");
        Assert.DoesNotMatch(LiteralKey(), "$\"{x}\".Lcz()");
        Assert.Contains("Gazelle", AnimalKinds());
        Assert.Empty(_host.Capture.At(LogLevel.Error));
    }
}
