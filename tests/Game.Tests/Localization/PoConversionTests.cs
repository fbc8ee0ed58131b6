/*
 * Checks the conversion between the game's caret-separated language files and PO, in both
 * directions. ToPo and FromPo return a result with Ok, Text, Errors and Warnings: an error leaves
 * Text null, while a warning lets the conversion succeed. The tests compare exact output and line
 * numbers, and ToPo's output is also read by ParsePOFile to show that the two agree on escapes.
 */
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Localization;

public sealed class PoConversionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ToPo_WritesAHeader_EscapesTexts_AndCarriesComments()
    {
        // The input has a real tab, quotes, a backslash and a second caret. Only the first caret
        // separates key from text, so the second must reach the PO file as part of the
        // translation.
        var po = PoConversion.ToPo("~ Start screen\nPlay^Spielen\nQuote \"a\\b\"^Tab\there ^ caret\n~ the end\n", "de");

        Assert.True(po.Ok);
        Assert.Contains("\"Language: de\\n\"\n", po.Text);
        // The blank line after the last entry keeps the closing comment apart from it, as a
        // comment placed after the last entry has no msgid to belong to.
        Assert.EndsWith(
            "\n# Start screen\nmsgid \"Play\"\nmsgstr \"Spielen\"\n\nmsgid \"Quote \\\"a\\\\b\\\"\"\nmsgstr \"Tab\\there ^ caret\"\n\n# the end\n",
            po.Text);
        var table = ParsePOFile.Parse(po.Text!);
        Assert.Equal("Tab\there ^ caret", table["Quote \"a\\b\""].translation);
    }

    [Fact]
    public void ToPo_RefusesBrokenLines_NamingEach()
    {
        var po = PoConversion.ToPo("Play^Spielen\nno caret\n ^no key\nPlay^again\nEmpty^\n", "de");

        Assert.False(po.Ok);
        Assert.Null(po.Text);
        Assert.Equal(3, po.Errors.Count);
        Assert.StartsWith("line 2: no '^'", po.Errors[0]);
        Assert.StartsWith("line 3: empty key", po.Errors[1]);
        Assert.Equal("line 4: key [Play] already on line 1; a PO file holds each key once", po.Errors[2]);
        Assert.Equal(["line 5: [Empty] has an empty translation; in PO it reads as untranslated"], po.Warnings);
    }

    [Fact]
    public void FromPo_ReadsAnEditorsFile_WrappedLinesFlagsAndUntranslatedEntries()
    {
        const string po = """
            # Russian
            msgid ""
            msgstr ""
            "Language: ru\n"

            # Start screen
            #, fuzzy
            msgid "Play"
            msgstr "Игр"
            "ать"

            msgid ""
            "Unlock for <color=orange>{0}</color> "
            "coins"
            msgstr "Открыть за <color=orange>{0}</color> монет"

            msgid "Later"
            msgstr ""

            msgid "Spaces"
            msgstr " trimmed "
            """;

        var back = PoConversion.FromPo(po);

        Assert.True(back.Ok, string.Join("\n", back.Errors));
        // The PO header disappears but its comment stays. In comments just the leading # becomes
        // ~, hence "~, fuzzy". "Later" is left out because its msgstr is empty, and " trimmed "
        // loses its outer spaces, which a language file can't keep around a caret.
        Assert.Equal(
            "~ Russian\n~ Start screen\n~, fuzzy\nPlay^Играть\nUnlock for <color=orange>{0}</color> coins^Открыть за <color=orange>{0}</color> монет\nSpaces^trimmed\n",
            back.Text);
        Assert.Equal(2, back.Warnings.Count);
        Assert.StartsWith("line 17: [Later] has no translation", back.Warnings[0]);
        Assert.StartsWith("line 20: the spaces around [Spaces]", back.Warnings[1]);
    }

    /// <summary>
    /// The first three cases parse as PO but would change meaning in a language file: a line break
    /// would split the entry, "A^B" would read as key "A", and "~A" would become a comment. The
    /// other three are ParsePOFile warnings, which FromPo treats as errors.
    /// </summary>
    [Theory]
    [InlineData("msgid \"A\"\nmsgstr \"one\\ntwo\"\n", "line 1: the translation of [A] holds a line break")]
    [InlineData("msgid \"A^B\"\nmsgstr \"x\"\n", "line 1: the key [A^B] holds a '^'")]
    [InlineData("msgid \"~A\"\nmsgstr \"x\"\n", "line 1: the key [~A] starts with '~'")]
    [InlineData("msgid \"A\"\nmsgid \"B\"\nmsgstr \"x\"\n", "Found 2 consecutive msgid. Line: 2")]
    [InlineData("msgid \"A\"\nmsgstr \"x\"\nmsgid \"A\"\nmsgstr \"y\"\n", "Error: Found duplicate msgid A at line 5")]
    [InlineData("msgid \"A\"\nmsgstr x\n", "No begin quote at line 2: msgstr x")]
    public void FromPo_RefusesWhatALanguageFileCannotHold_AndMalformedLines(string po, string error)
    {
        var back = PoConversion.FromPo(po);

        Assert.False(back.Ok);
        Assert.Null(back.Text);
        Assert.Contains(back.Errors, e => e.StartsWith(error, StringComparison.Ordinal));
    }
}
