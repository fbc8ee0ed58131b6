/*
 * Feeds damaged JSON to ContentLibrary and accepts just two outcomes, a normal load or a
 * ContentException. The constructor copies the shipped JSON files to a temporary root, tests
 * overwrite files there, and a new library reads them back. One test damages files with generated
 * mutations; the other plants numbers too large for a float and demands an error that names the
 * file.
 */
using CsCheck;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Testing;

namespace Quarry.Game.Tests.Reliability;

/// <summary>
/// The content loader takes damaged game files (an animal, a gun, a hunt, the missions catalogue and a scene,
/// cut, spliced and sprinkled with JSON punctuation) and reports each as its own content error, never as any
/// other exception.
/// </summary>
public sealed class ContentFuzzTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("quarry-content-fuzz-").FullName;

    public ContentFuzzTests()
    {
        // The relative folders are kept because a library finds its files by key beneath its root.
        foreach (var file in Directory.GetFiles(ContentPaths.Root, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(ContentPaths.Root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        // A temporary folder that cannot be deleted must not fail a test that has already passed.
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }

    public static TheoryData<string> Files => new()
    {
        "Resources/Animals/deer.json",
        "Resources/Guns/sniper_rifle.json",
        "Resources/Hunts/forest_1/hunt_1.json",
        "Resources/Missions/Missions.json",
        "Scenes/forest_1.json",
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void DamagedFile_GivesAContentErrorOrLoads(string relative)
    {
        var path = Path.Combine(_root, relative);
        var original = File.ReadAllText(path);
        var scene = relative.StartsWith("Scenes/", StringComparison.Ordinal);
        // Scenes go by bare file name, "forest_1", while resources keep their folder:
        // "Resources/Animals/deer.json" becomes "Animals/deer".
        var key = scene ? Path.GetFileNameWithoutExtension(relative) : relative["Resources/".Length..^".json".Length];
        // Each sample mutates the original text, so damage does not pile up. One thread is
        // required because the samples all write to the same path.
        Gen.Select(Gen.Int, Gen.Int[1, 10]).Sample(t =>
        {
            File.WriteAllText(path, Mutations.Mutate(original, t.Item1, t.Item2, "{}[]\":,-.0e9\\"));
            // A new library for each sample keeps content loaded from an earlier text from
            // answering for this one.
            var library = new ContentLibrary(_root);
            try
            {
                if (scene) library.PrepareScene(key);
                else library.Load(key, typeof(GameObject));
            }
            catch (ContentException)
            {
            }
        }, iter: 120, threads: 1);
    }

    /// <summary>
    /// 1e999 is well-formed JSON but lies beyond the range of float and double, so it tests the
    /// range check and not the syntax check.
    /// </summary>
    public static TheoryData<string, string> NonFiniteNumbers => new()
    {
        { "1e999", "health" },
        { "-1e999", "health" },
        { "[1e999, 0, 0]", "position" },
    };

    [Theory]
    [MemberData(nameof(NonFiniteNumbers))]
    public void NumberTooLargeForAFloat_IsAContentError(string number, string where)
    {
        var path = Path.Combine(_root, "Resources/Animals/deer.json");
        var text = File.ReadAllText(path);
        // The braces in ${1} matter: without them the digits of the number would join the group
        // number, and $11 would name another group.
        text = where == "position"
            ? ReplaceFirstArrayAfter(text, "\"position\":", number)
            : System.Text.RegularExpressions.Regex.Replace(text, "(\"health\"\\s*:\\s*)[-0-9.eE]+", "${1}" + number);
        // Catches a pattern that matched nothing, which would leave the file undamaged.
        Assert.Contains(number, text);
        File.WriteAllText(path, text);

        var e = Assert.Throws<ContentException>(() => new ContentLibrary(_root).Load("Animals/deer", typeof(GameObject)));
        Assert.Contains("deer.json", e.File);
    }

    /// <summary>
    /// Swaps the text from the first '[' after the marker through the next ']', so it suits flat
    /// arrays only. Text without the marker comes back unchanged.
    /// </summary>
    private static string ReplaceFirstArrayAfter(string text, string marker, string replacement)
    {
        var at = text.IndexOf(marker, StringComparison.Ordinal);
        if (at < 0) return text;
        var open = text.IndexOf('[', at);
        var close = text.IndexOf(']', open);
        return text[..open] + replacement + text[(close + 1)..];
    }
}
