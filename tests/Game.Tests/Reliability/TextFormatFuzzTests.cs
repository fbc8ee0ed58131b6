/*
 * Runs the caret-format parser, the PO parser and the PO conversion over damaged and random text,
 * where an exception is the only failure because the results are discarded. The static fields
 * build the seeds once: language files are read, then converted to PO, and Damaged picks one and
 * mutates it.
 */
using CsCheck;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Testing;

namespace Quarry.Game.Tests.Reliability;

/// <summary>
/// The translation readers take damaged files without throwing: the shipped language files and their PO
/// conversions, cut, spliced and sprinkled with the formats' own punctuation, and plain random text.
/// </summary>
public sealed class TextFormatFuzzTests : IDisposable
{
    private static readonly string LanguageFolder = Path.Combine(ContentPaths.Root, "Resources", "Localization");

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below LanguageFolder and above
    /// PoFiles.
    /// </summary>
    private static readonly string[] LanguageFiles =
        Directory.GetFiles(LanguageFolder, "*.txt").Order().Select(File.ReadAllText).ToArray();

    /// <summary>
    /// Conversions that yield no text are dropped, so mutation starts from non-empty seeds.
    /// </summary>
    private static readonly string[] PoFiles =
        LanguageFiles.Select(t => PoConversion.ToPo(t, "de").Text ?? "").Where(t => t.Length > 0).ToArray();

    /// <summary>
    /// Both bounds of the index range are inclusive, hence Length - 1. The seeds must not be empty,
    /// which the tests assert before calling this.
    /// </summary>
    private static Gen<string> Damaged(string[] seeds, string punctuation) =>
        Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int, Gen.Int[1, 12])
            .Select(t => Mutations.Mutate(seeds[t.Item1], t.Item2, t.Item3, punctuation));

    private static readonly Gen<string> Noise = Gen.String[Gen.Char["^~#\"\\\n\r\t msgidstr{}0123456789"], 0, 400];

    [Fact]
    public void CaretLanguageParser_TakesDamagedFiles()
    {
        Assert.NotEmpty(LanguageFiles);
        Damaged(LanguageFiles, "^~\n\r\"\\{}").Sample(text => _ = NaiveLocalizationFormat.Parse("DE", text), iter: 300, threads: 1);
        Noise.Sample(text => _ = NaiveLocalizationFormat.Parse("DE", text), iter: 300, threads: 1);
    }

    [Fact]
    public void PoReaderAndConversion_TakeDamagedFiles()
    {
        Assert.NotEmpty(PoFiles);
        void Read(string text)
        {
            _ = ParsePOFile.Parse(text);
            _ = PoConversion.FromPo(text);
        }
        Damaged(PoFiles, "\"\\\n#msgid msgstr ").Sample(Read, iter: 300, threads: 1);
        Noise.Sample(Read, iter: 300, threads: 1);
    }
}
