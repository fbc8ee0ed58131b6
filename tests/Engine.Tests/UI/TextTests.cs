/*
 * Checks the Text component from tag parsing to the draw list. Tests build a label through Label
 * on a canvas in a headless host, set its wrap, size or overflow properties, then read the
 * outcome. Parsing and layout results are asked from the label directly, with no frame stepped;
 * the drawing tests call Step first, because they read the draw list of UICanvasSystem. Expected
 * sizes rest on the approximate measurer, where widths and line height grow in proportion to the
 * font size, so a change to its factors moves most of the layout numbers here.
 */
using System.Numerics;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Engine.Tests.UI.UITestKit;

namespace Quarry.Engine.Tests.UI;

public sealed class TextTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;

    public TextTests() => _canvas = CreateCanvas();

    public void Dispose() => _host.Dispose();

    private Text Label(string text)
    {
        // Both anchors sit at the parent's centre, so sizeDelta is the label's real size, 400 by
        // 100, and tests can resize it by setting sizeDelta alone.
        var rt = Rect("Label", _canvas.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 100), Vector2.Zero);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.color = Color.white;
        return label;
    }

    /// <summary>Runs as "text|colour" with the colour as RRGGBBAA, or "text|-" for the label's own colour.</summary>
    private static List<string> Describe(Text label)
    {
        // Run offsets index the parsed text, with tags already removed, so cutting them out of the
        // source string would give the wrong pieces.
        var parsed = label.GetParsedText();
        var result = new List<string>();
        foreach (var r in label.runs) result.Add(parsed.Substring(r.start, r.length) + "|" + (r.hasColor ? r.color.ToHtmlRGBA() : "-"));
        return result;
    }

    /// <summary>
    /// A colour tag nests: after the inner yellow closes, "d" goes back to blue. Bold, italic,
    /// underline and size tags split runs without giving a colour. An unknown tag or colour name
    /// stays as literal text, while a stray closing colour tag vanishes, and an unclosed colour
    /// runs to the end.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", new[] { "plain|-" })]
    [InlineData("<color=red>Hi</color> there", "Hi there", new[] { "Hi|FF0000FF", " there|-" })]
    [InlineData("<color=#00FF0080>half</color>", "half", new[] { "half|00FF0080" })]
    [InlineData("a<color=#0000FF>b<color=yellow>c</color>d</color>e", "abcde", new[] { "a|-", "b|0000FFFF", "c|FFFF00FF", "d|0000FFFF", "e|-" })]
    [InlineData("<#FFFFFF>x</color> <b>bold</b>", "x bold", new[] { "x|FFFFFFFF", " |-", "bold|-" })]
    [InlineData("<size=20>s</size><i>i</i><u>u</u>", "siu", new[] { "s|-", "i|-", "u|-" })]
    [InlineData("1 < 2 and 3 > 2", "1 < 2 and 3 > 2", new[] { "1 < 2 and 3 > 2|-" })]
    [InlineData("<blink>x</color>", "<blink>x", new[] { "<blink>x|-" })]
    [InlineData("<color=nocolour>x", "<color=nocolour>x", new[] { "<color=nocolour>x|-" })]
    [InlineData("<color=red>open to the end", "open to the end", new[] { "open to the end|FF0000FF" })]
    [InlineData("line<br>two", "line\ntwo", new[] { "line\ntwo|-" })]
    public void Parse_RichTextTags_GiveShownTextAndColouredRuns(string text, string shown, string[] runs)
    {
        var label = Label(text);

        Assert.Equal(shown, label.GetParsedText());
        Assert.Equal(runs, Describe(label));
    }

    [Theory]
    [InlineData(99999, "Hi there")]
    [InlineData(3, "Hi ")]
    [InlineData(0, "")]
    [InlineData(-4, "")]
    public void MaxVisibleCharacters_CountsShownCharactersOnly(int max, string visible)
    {
        // The shown text is "Hi there", 8 characters with the space counted. A limit of 3
        // therefore gives "Hi ", a limit above 8 gives everything, and a negative one acts like
        // zero.
        var label = Label("<color=red>Hi</color> <b>there</b>");
        label.maxVisibleCharacters = max;

        // The limit hides characters but leaves the total count alone.
        Assert.Equal(8, label.characterCount);
        Assert.Equal(visible, label.GetVisibleText());
        Assert.Equal(visible.Length, label.visibleCharacterCount);
    }

    [Fact]
    public void Draw_LabelInFadedGroup_CarriesRunsVisibleCountAndAlpha()
    {
        var label = Label("<color=red>Hi</color> there");
        label.maxVisibleCharacters = 4;
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleCenter;
        label.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The canvas maps 1920 by 1080 units to the screen, so 960 by 540 halves lengths: font 40
        // becomes 20, and the 400 by 100 label becomes 200 by 50 around (480, 270), with its
        // corner at (380, 245).
        _host.World.Screen.Resize(960, 540); // scale 0.5
        _host.Step();

        var list = _host.World.Service<UICanvasSystem>().drawList;
        var cmd = list.Commands[0];
        Assert.Equal(UIDrawKind.Text, cmd.kind);
        // The command keeps the full text and passes the limit separately, so line layout does not
        // depend on how much is revealed.
        Assert.Equal("Hi there", cmd.text);
        Assert.Equal(4, cmd.visibleCharacters);
        Assert.Equal(20f, cmd.fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, cmd.alignment);
        Assert.Equal(new Rect(380, 245, 200, 50), cmd.rect);
        // Commands point into a run list held by the draw list, so a label's runs must be sliced
        // out by start and count.
        var runs = list.Runs.Slice(cmd.runStart, cmd.runCount).ToArray();
        Assert.Equal(2, runs.Length);
        Assert.Equal(new Color(1, 0, 0, 0.5f), runs[0].color);
        // The second run has no colour of its own; in the draw list it gets the label's white,
        // with the group's alpha of 0.5 applied as for the red run.
        Assert.Equal(new Color(1, 1, 1, 0.5f), runs[1].color);
        Assert.Equal(20f, runs[1].size);
    }

    [Fact]
    public void Parse_SameTextAgain_KeepsTheCachedResult()
    {
        var label = Label("<b>a</b>b");
        var first = label.GetParsedText();

        label.text = "<b>a</b>b";
        Assert.Equal(first, label.GetParsedText());
        label.text = "<i>c</i>";
        Assert.Equal("c", label.GetParsedText());
        // Switching richText off must bring the tags back although the text itself did not change,
        // so the parsed result depends on both properties.
        label.richText = false;
        Assert.Equal("<i>c</i>", label.GetParsedText());
    }

    [Theory]
    [InlineData(HorizontalWrapMode.Overflow, 1)]
    [InlineData(HorizontalWrapMode.Wrap, 3)]
    public void GetLineCount_LongLineInNarrowRect_WrapsOnlyWhenOn(HorizontalWrapMode mode, int lines)
    {
        // With the approximate measurer an "a" is 10.4 units at size 20: one word fits in 50 units, two do not.
        var label = Label("aaaa aaaa aaaa");
        label.fontSize = 20;
        // A word takes 4 x 10.4 = 41.6 units; two with a space take 88.8. Wrapping at 50 thus
        // gives three lines, 72 units high, while Overflow ignores the width and stays at 24.
        label.rectTransform.sizeDelta = new Vector2(50, 100);
        label.horizontalOverflow = mode;

        Assert.Equal(lines, label.GetLineCount());
        Assert.Equal(lines * 24f, label.preferredHeight, 3);
    }

    // With the approximate measurer at size 20: "a", "e", "o" 10.4, "H" 12.4, "l" 5.2, space 5.6, "…" 10.4; a line is 24 high.
    [Theory]
    [InlineData("Hi", false, 400, 100, "Hi", false)]
    [InlineData("Hello world", false, 50, 100, "Hell\u2026", true)]
    [InlineData("aaaa aaaa aaaa", true, 50, 50, "aaaa aaa\u2026", true)]
    [InlineData("aaaa aaaa", true, 50, 50, "aaaa aaaa", false)]
    [InlineData("one\ntwo aaaaaaaaaa", false, 70, 100, "one\ntwo a\u2026", true)]
    public void Ellipsis_TextPastTheRectangle_EndsTheLastShownLineInAnEllipsis(string text, bool wrap, float width, float height, string shown, bool overflowing)
    {
        var label = Label(text);
        label.fontSize = 20;
        label.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.rectTransform.sizeDelta = new Vector2(width, height);
        // The cut leaves room for the ellipsis itself. "Hell" is 33.2 wide and 43.6 with it;
        // adding "o" would make 54, over 50. In the wrapped case two lines of 24 fit in 50, so the
        // third is dropped and the second loses a letter, since 41.6 + 10.4 is also too wide.
        label.ellipsis = true;

        Assert.Equal(shown, label.GetShownText());
        Assert.Equal(overflowing, label.isTextOverflowing);
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 50, "aaaa aaaa")]
    [InlineData(VerticalWrapMode.Truncate, 5, "aaaa")] // a box lower than one line still shows the first
    [InlineData(VerticalWrapMode.Overflow, 50, "aaaa aaaa aaaa")]
    public void VerticalOverflow_DecidesWhichLinesAreShown(VerticalWrapMode mode, float height, string shown)
    {
        var label = Label("aaaa aaaa aaaa");
        label.fontSize = 20;
        label.rectTransform.sizeDelta = new Vector2(50, height);
        label.verticalOverflow = mode;

        // Two lines need 48 units and fit in 50, a third would need 72. Lines broken by wrapping
        // are still joined by the original space in the shown text, not by a newline.
        Assert.Equal(shown, label.GetShownText());
        _host.Step();
        var list = _host.World.Service<UICanvasSystem>().drawList;
        // With one word on each line, the number of words shown equals the number of lines drawn.
        Assert.Equal(shown.Split(' ').Length, list.Commands[0].lineCount);
    }

    [Theory]
    [InlineData("aaaaaaaaaa", false, 50, 100, 5f, 9.615f, false)]   // ten letters shrink to 50 units
    [InlineData("aaaaaaaaaa", false, 50, 100, 15f, 15f, true)]      // but no further than the minimum
    [InlineData("aaaa aaaa aaaa", true, 50, 50, 5f, 13.88f, false)]  // three wrapped lines shrink until they fit 50 units
    [InlineData("short", false, 400, 100, 5f, 20f, false)]          // what fits keeps its size
    public void AutoSizing_ShrinksUntilTheTextFits_DownToTheMinimum(string text, bool wrap, float width, float height, float min, float expected, bool overflowing)
    {
        var label = Label(text);
        label.fontSize = 20;
        label.horizontalOverflow = wrap ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
        label.rectTransform.sizeDelta = new Vector2(width, height);
        label.enableAutoSizing = true;
        // Ten letters are 104 units wide at size 20, so 50 units need 20 x 50 / 104 = 9.615. Three
        // lines are 3.6 times the size high, which gives 50 / 3.6 = 13.88. At a minimum of 15 the
        // letters still take 78 units, so the text overflows.
        label.fontSizeMin = min;

        // The range is lopsided because the size found may stop slightly short of the ideal, but a
        // larger one would no longer fit.
        Assert.InRange(label.appliedFontSize, expected - 0.1f, expected + 0.001f);
        Assert.Equal(overflowing, label.isTextOverflowing);
        // Shrinking shows only in appliedFontSize; the size that was set must survive.
        Assert.Equal(20f, label.fontSize);
    }

    [Fact]
    public void Draw_ShrunkCutItalicLabel_CarriesTheShownTextLinesAndStyle()
    {
        var label = Label("<i>Hello</i> world");
        label.fontSize = 40;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Even at the minimum of 20 the whole text is wider than 60, so shrinking stops there and
        // the ellipsis cuts the rest. "Hello" with the ellipsis is 43.6 + 10.4 = 54 wide.
        label.rectTransform.sizeDelta = new Vector2(60, 100);
        label.enableAutoSizing = true;
        label.fontSizeMin = 20;
        label.ellipsis = true;
        label.maxVisibleCharacters = 2;
        _host.World.Screen.Resize(960, 540); // scale 0.5
        _host.Step();

        var list = _host.World.Service<UICanvasSystem>().drawList;
        var cmd = list.Commands[0];
        Assert.Equal(20f, label.appliedFontSize);
        Assert.Equal(10f, cmd.fontSize);
        Assert.Equal("Hello\u2026", cmd.text);
        Assert.Equal(2, cmd.visibleCharacters);
        var line = Assert.Single(list.Lines.Slice(cmd.lineStart, cmd.lineCount).ToArray());
        // The end is exclusive and counts the ellipsis: five letters plus one. The limit of 2
        // visible characters does not shorten the line.
        Assert.Equal((0, 6), (line.start, line.end));
        Assert.Equal((43.6f + 10.4f) / 2f, line.width, 3);
        var runs = list.Runs.Slice(cmd.runStart, cmd.runCount).ToArray();
        // The ellipsis must take the style of the text it follows, or a run without italic would
        // appear here. The mask lets other style flags be set.
        Assert.All(runs, r => Assert.Equal(FontStyle.Italic, r.style & FontStyle.Italic));
        Assert.All(runs, r => Assert.Equal(10f, r.size));
    }
}
