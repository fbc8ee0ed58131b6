/*
 * Checks how ParsePOFile turns PO text into a table of keys and translations, and that malformed
 * input is logged as warnings while reading goes on. Each test passes a small text to Parse and
 * compares the returned table; where diagnostics matter, it also reads them from the log captured
 * by the test's own HeadlessHost. Unescape is called directly as well, one kind of escape at a
 * time.
 */
using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Localization;

public sealed class ParsePOFileTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private string[] Warnings => _host.Capture.At(LogLevel.Warning).Select(e => e.Message).ToArray();

    [Fact]
    public void HeaderCommentsAndMultiLineEntries()
    {
        const string po = """
            # Translator comment
            msgid ""
            msgstr ""
            "Language: de\n"
            "Content-Type: text/plain; charset=UTF-8\n"

            #: Screens/Start
            #, fuzzy
            msgid "Play"
            msgstr "Spielen"

            msgid ""
            "Two "
            "lines"
            msgstr "Zwei "
            "Zeilen"

            #~ msgid "Old"
            #~ msgstr "Alt"
            msgid "Tab\tquote\" back\\slash"
            msgstr "a\\nb\r\n"
            """;

        // Only real line ends are replaced, so the result doesn't depend on how this source was
        // checked out; the \r\n typed inside the last msgstr is still backslash text at this
        // point.
        var table = ParsePOFile.Parse(po.Replace("\r\n", "\n"));

        Assert.Equal(["Play", "Two lines", "Tab\tquote\" back\\slash"], table.Keys);
        Assert.Equal("Spielen", table["Play"].translation);
        Assert.Equal("Zwei Zeilen", table["Two lines"].translation);
        Assert.Equal("a\\nb\r\n", table["Tab\tquote\" back\\slash"].translation);
        Assert.Equal(["Error: Found empty msgid - will skip it. Line: 9"], Warnings);
    }

    [Fact]
    public void EscapedBackslashN_StaysInATranslation_ButBreaksTheLineInAKeyContinuation()
    {
        // After C# escaping, both texts hold two backslashes and an n. The msgstr decodes to one
        // backslash and an n, while the key's continuation line ends up with a real line break.
        var table = ParsePOFile.Parse("msgid \"\"\n\"one\\\\ntwo\"\nmsgstr \"uno\\\\ndos\"\n");

        Assert.Equal("uno\\ndos", table["one\ntwo"].translation);
    }

    [Fact]
    public void ConsecutiveKeys_Duplicates_AndAKeyWithoutQuotes()
    {
        const string po = "msgid \"Dropped\"\nmsgid \"Play\"\nmsgstr \"one\"\nmsgid Bare\nmsgstr \"x\"\nmsgid \"Play\"\nmsgstr \"two\"\nmsgid \"Last\"\nmsgstr \"end\"";

        var table = ParsePOFile.Parse(po);

        Assert.Equal(["Play", "Last"], table.Keys);
        Assert.Equal("two", table["Play"].translation);
        Assert.Equal("end", table["Last"].translation);
        Assert.Equal(
        [
            "Found 2 consecutive msgid. Line: 2",
            "No begin quote at line 4: msgid Bare",
            "No closing quote at line 4: msgid Bare",
            "Error: Found empty msgid - will skip it. Line: 6",
            "Error: Found duplicate msgid Play at line 8 - will overwrite the value from earlier instances.",
        ], Warnings);
    }

    [Theory]
    [InlineData("msgstr \"lonely\"\n", "msgstr with no msgid. Line: 1")]
    [InlineData("\"stray\"\nmsgstr \"s\"\n", "Invalid format. Line: 1")]
    [InlineData("msgid \"Open\"\n", "Expecting msgstr. Line: 2")]
    public void MalformedLines_WarnWithTheirLineNumber_AndReadingGoesOn(string po, string warning)
    {
        var table = ParsePOFile.Parse(po);

        Assert.Contains(warning, Warnings);
        if (po.StartsWith("\"stray", StringComparison.Ordinal)) Assert.Equal("s", table["stray"].translation);
        // The unfinished entry stays in the table with a null translation, so a key's presence
        // doesn't prove that it has a text.
        if (po.StartsWith("msgid \"Open", StringComparison.Ordinal)) Assert.Null(table["Open"].translation);
    }

    [Fact]
    public void PluralsAndContexts_AreNotRead()
    {
        var table = ParsePOFile.Parse("msgctxt \"menu\"\nmsgid \"Coin\"\nmsgid_plural \"Coins\"\nmsgstr[0] \"Münze\"\nmsgid \"Play\"\nmsgstr \"Spielen\"\n");

        Assert.Equal(["Play"], table.Keys);
        Assert.Contains("Found 2 consecutive msgid. Line: 5", Warnings);
    }

    [Theory]
    [InlineData(@"a\""b", "a\"b")]
    [InlineData(@"a\\b", @"a\b")]
    [InlineData(@"\n\r\t", "\n\r\t")]
    [InlineData(@"\x41", @"\x41")]
    [InlineData(@"end\", "end")]
    [InlineData(@"\\\\", @"\\")]
    public void Unescape_DecodesTheCEscapesAndKeepsTheRest(string input, string expected) =>
        Assert.Equal(expected, ParsePOFile.Unescape(input));

    [Fact]
    public void EachParseStartsANewTable()
    {
        var first = ParsePOFile.Parse("msgid \"A\"\nmsgstr \"1\"\n");
        var second = ParsePOFile.Parse("");

        Assert.Single(first);
        Assert.Empty(second);
        // parsedData refers to the table of the latest call; the table returned earlier keeps its
        // entry.
        Assert.Same(second, ParsePOFile.parsedData);
    }
}
