using Quarry.Engine;
using Quarry.Engine.Hosting;

namespace Quarry.Game.Tests.Localization;

public sealed class NaiveLocalizationFormatTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static string Entries(LocalizationData data) =>
        string.Join(" | ", data.data.Select(e => e.Key + "=" + e.Value.translation));

    [Theory]
    // comment, blank line, key with spaces around the caret, a second caret, a line without a caret
    [InlineData("~ a comment\n   \n  Play now  ^  Go ^ hunt  \nno caret here\n", "Play now=Go ^ hunt")]
    // every kind of line end, empty lines dropped
    [InlineData("A^1\r\nB^2\rC^3\n\n\r\nD^4", "A=1 | B=2 | C=3 | D=4")]
    // an empty translation, no escapes, a "~" after spaces is no comment
    [InlineData("Empty^\nNew line^one\\ntwo\n  ~Tilde^t", "Empty= | New line=one\\ntwo | ~Tilde=t")]
    // a later line with the same key wins
    [InlineData("Play^first\nPlay^second", "Play=second")]
    // a line with an empty key is ignored
    [InlineData("  ^orphan\nOk^yes", "Ok=yes")]
    [InlineData("", "")]
    public void Parse_FollowsTheLineRules(string file, string expected)
    {
        var data = NaiveLocalizationFormat.Parse("de", file);

        Assert.Equal("de", data.language);
        Assert.Equal(expected, Entries(data));
    }

    [Fact]
    public void BrokenLinesAndRepeatedKeys_AreWarnedWithTheirLineNumbers()
    {
        NaiveLocalizationFormat.Parse("RU", "Play^Играть\r\nno caret\r\n ^no key\r\n~ fine\r\nPlay^Начать\r\n");

        Assert.True(_host.Capture.Contains("Localization [RU] line 2: no '^'", LogLevel.Warning));
        Assert.True(_host.Capture.Contains("Localization [RU] line 3: empty key", LogLevel.Warning));
        Assert.True(_host.Capture.Contains("Localization [RU] line 5: duplicate key [Play]", LogLevel.Warning));
        Assert.Equal(3, _host.Capture.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void AddEntry_IgnoresAnEmptyKey_AndReplacesAnExistingOne()
    {
        var data = new LocalizationData();
        data.AddEntry("", "x");
        data.AddEntry("Play", "one");
        data.AddEntry("Play", new LocalizationStringElement("two"));

        Assert.Equal("Play=two", Entries(data));
        Assert.Equal("en", data.language);
    }
}
