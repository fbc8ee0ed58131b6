namespace Quarry.Engine.UI;

/// <summary>
/// A text label with rich-text tags (colour by name or hex, bold, italic, size; see <see cref="RichTextParser"/>).
/// The tags are parsed once per change of the text (or of the size or rich-text flag) into the shown text
/// and runs of one look; <see cref="maxVisibleCharacters"/> limits how many of the shown characters appear,
/// for typewriter reveals. Text that doesn't fit its rectangle can shrink (<see cref="enableAutoSizing"/>,
/// down to <see cref="fontSizeMin"/>) and end in an ellipsis (<see cref="ellipsis"/>); italic text is drawn
/// slanted. The layout is made once per change and hosts draw exactly its lines from the frame's
/// <see cref="UIDrawList"/>.
/// </summary>
public sealed class Text : Graphic
{
    public string text = string.Empty;

    /// <summary>Font size in canvas units.</summary>
    public float fontSize = 36f;

    public FontStyle fontStyle = FontStyle.Normal;

    public TextAnchor alignment = TextAnchor.UpperLeft;

    /// <summary>Wrap long lines at the rectangle's width, or let them run past it.</summary>
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    /// <summary>Truncate: only the lines that fit the rectangle's height are shown (at least the first); Overflow: all.</summary>
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Shrink the size from <see cref="fontSize"/> down to at most <see cref="fontSizeMin"/> until the text fits the rectangle.</summary>
    public bool enableAutoSizing;

    /// <summary>The smallest size <see cref="enableAutoSizing"/> shrinks to, canvas units.</summary>
    public float fontSizeMin = 10f;

    /// <summary>
    /// Text that still doesn't fit ends in "…": the last line that fits the height when lines are left out,
    /// and, without wrapping, every line that runs past the right edge. Implies truncation.
    /// </summary>
    public bool ellipsis;

    public bool richText = true;

    /// <summary>How many of the shown characters (tags excluded) appear; the rest stay hidden.</summary>
    public int maxVisibleCharacters = 99999;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing = 1f;

    private readonly List<TextRun> _runs = new();
    private readonly TextLayout _layout = new();
    private string? _parsedSource;
    private bool _parsedRich;
    private float _parsedSize;
    private string _parsed = string.Empty;
    private string? _visibleCache;
    private int _visibleCacheCount = -1;
    private string? _visibleCacheOf;

    /// <summary>Whether long lines wrap (the <see cref="horizontalOverflow"/> setting as a flag).</summary>
    public bool enableWordWrapping
    {
        get => horizontalOverflow == HorizontalWrapMode.Wrap;
        set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    /// <summary>Number of shown characters of the text (tags excluded).</summary>
    public int characterCount
    {
        get
        {
            EnsureParsed();
            return _parsed.Length;
        }
    }

    /// <summary>How many characters appear now: the shown characters up to <see cref="maxVisibleCharacters"/>.</summary>
    public int visibleCharacterCount => Math.Clamp(maxVisibleCharacters, 0, characterCount);

    /// <summary>The runs of one look, in order, over <see cref="GetParsedText"/>.</summary>
    public IReadOnlyList<TextRun> runs
    {
        get
        {
            EnsureParsed();
            return _runs;
        }
    }

    public void SetText(string value) => text = value ?? string.Empty;

    /// <summary>The text without its tags.</summary>
    public string GetParsedText()
    {
        EnsureParsed();
        return _parsed;
    }

    /// <summary>The characters that appear: the parsed text cut at <see cref="maxVisibleCharacters"/> (cached until either changes).</summary>
    public string GetVisibleText()
    {
        EnsureParsed();
        var n = visibleCharacterCount;
        if (n == _parsed.Length) return _parsed;
        if (!ReferenceEquals(_visibleCacheOf, _parsed) || _visibleCacheCount != n)
        {
            _visibleCache = _parsed[..n];
            _visibleCacheCount = n;
            _visibleCacheOf = _parsed;
        }
        return _visibleCache!;
    }

    /// <summary>Parses now (otherwise done on first use after a change).</summary>
    public void ForceMeshUpdate() => EnsureParsed();

    /// <summary>Width of the longest line without wrapping, canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureParsed();
            _layout.CountLines(_parsed, _runs, fontSize, float.PositiveInfinity, fontStyle, Measurer, out var widest);
            return widest;
        }
    }

    /// <summary>Height of the text laid out in the current width (wrapping when on) at <see cref="fontSize"/>, canvas units.</summary>
    public float preferredHeight => GetLineCount() * Measurer.GetLineHeight(fontSize) * lineSpacing;

    /// <summary>Lines the text takes at <see cref="fontSize"/> in the rectangle's width, wrapping at spaces when wrapping is on.</summary>
    public int GetLineCount()
    {
        EnsureParsed();
        var width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
        return _layout.CountLines(_parsed, _runs, fontSize, width, fontStyle, Measurer, out _);
    }

    /// <summary>The size the label is shown at: <see cref="fontSize"/>, or less when <see cref="enableAutoSizing"/> shrank it.</summary>
    public float appliedFontSize
    {
        get
        {
            EnsureLayout();
            return _layout.FontSize;
        }
    }

    /// <summary>Whether the shown text leaves lines out or was cut with an ellipsis to fit the rectangle.</summary>
    public bool isTextOverflowing
    {
        get
        {
            EnsureLayout();
            return _layout.Overflowing;
        }
    }

    /// <summary>The text as shown in the rectangle: without tags, only the lines that fit, cut with "…" when <see cref="ellipsis"/> is on.</summary>
    public string GetShownText()
    {
        EnsureLayout();
        if (_layout.Lines.Count == 0) return string.Empty;
        var first = _layout.Lines[0].start;
        var last = _layout.Lines[^1].end;
        return first == 0 && last == _layout.Text.Length ? _layout.Text : _layout.Text[first..last];
    }

    private void EnsureLayout()
    {
        EnsureParsed();
        var rect = rectTransform.rect;
        var settings = new TextLayoutSettings(
            fontSize,
            fontSizeMin,
            enableAutoSizing,
            horizontalOverflow == HorizontalWrapMode.Wrap,
            verticalOverflow == VerticalWrapMode.Truncate,
            ellipsis,
            rect.width,
            rect.height,
            lineSpacing,
            fontStyle);
        _layout.Update(_parsed, _runs, settings, Measurer);
    }

    private static ITextMeasurer Measurer =>
        World.CurrentOrNull is { } w && w.TryGetService<UICanvasSystem>(out var ui) ? ui.textMeasurer : ApproximateTextMeasurer.Instance;

    private void EnsureParsed()
    {
        text ??= string.Empty;
        if (ReferenceEquals(text, _parsedSource) && _parsedRich == richText && _parsedSize == fontSize) return;
        _parsed = RichTextParser.Parse(text, richText, fontSize, _runs);
        _parsedSource = text;
        _parsedRich = richText;
        _parsedSize = fontSize;
    }

    internal override void AppendDraw(UIDrawList list, in UIDrawContext context)
    {
        EnsureLayout();
        var layout = _layout;
        if (layout.Lines.Count == 0 || layout.Text.Length == 0) return;
        var baseColor = color;
        var alpha = context.Alpha;
        var scale = context.Scale;
        var runStart = list.RunCount;
        var runs = layout.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var rc = run.hasColor ? run.color : baseColor;
            run.color = rc.WithAlpha(rc.a * (run.hasColor ? baseColor.a : 1f) * alpha);
            run.size *= scale;
            run.style |= fontStyle;
            list.AddRun(run);
        }
        var lineStart = list.LineCount;
        var lines = layout.Lines;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            line.width *= scale;
            list.AddLine(line);
        }
        ref var c = ref list.Add(UIDrawKind.Text);
        c.graphic = this;
        c.rect = UICanvasSystem.ScreenRectCached(rectTransform, context);
        UICanvasSystem.SetPlacement(ref c, rectTransform, context);
        c.color = baseColor.WithAlpha(baseColor.a * alpha);
        c.text = layout.Text;
        c.runStart = runStart;
        c.runCount = list.RunCount - runStart;
        c.lineStart = lineStart;
        c.lineCount = list.LineCount - lineStart;
        c.lineHeight = layout.LineHeight * scale;
        c.fontSize = layout.FontSize * scale;
        c.alignment = alignment;
        c.wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        c.visibleCharacters = layout.VisibleCount(visibleCharacterCount);
        c.fontStyle = fontStyle;
        c.lineSpacing = lineSpacing;
        c.effectFactor = context.EffectFactor;
    }
}
