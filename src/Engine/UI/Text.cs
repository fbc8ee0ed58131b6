namespace Quarry.Engine.UI;

/// <summary>
/// A text label with rich-text tags (colour by name or hex, bold, italic, size; see <see cref="RichTextParser"/>).
/// The tags are parsed once per change of the text (or of the size or rich-text flag) into the shown text
/// and runs of one look; <see cref="maxVisibleCharacters"/> limits how many of the shown characters appear,
/// for typewriter reveals. Hosts draw the label from the frame's <see cref="UIDrawList"/>.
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

    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    public bool richText = true;

    /// <summary>How many of the shown characters (tags excluded) appear; the rest stay hidden.</summary>
    public int maxVisibleCharacters = 99999;

    /// <summary>Line height as a multiple of the font's.</summary>
    public float lineSpacing = 1f;

    private readonly List<TextRun> _runs = new();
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
            var m = Measurer;
            float best = 0f, line = 0f;
            for (var r = 0; r < _runs.Count; r++)
            {
                var run = _runs[r];
                var size = run.size > 0f ? run.size : fontSize;
                var style = run.style | fontStyle;
                for (var k = run.start; k < run.start + run.length; k++)
                {
                    var c = _parsed[k];
                    if (c == '\n')
                    {
                        best = MathF.Max(best, line);
                        line = 0f;
                        continue;
                    }
                    line += m.GetAdvance(c, size, style);
                }
            }
            return MathF.Max(best, line);
        }
    }

    /// <summary>Height of the text laid out in the current width (wrapping when on), canvas units.</summary>
    public float preferredHeight => GetLineCount() * Measurer.GetLineHeight(fontSize) * lineSpacing;

    /// <summary>Lines the text takes in the rectangle's width, with greedy word wrapping when wrapping is on.</summary>
    public int GetLineCount()
    {
        EnsureParsed();
        if (_parsed.Length == 0) return 0;
        var m = Measurer;
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var width = wrap ? rectTransform.rect.width : float.PositiveInfinity;
        var lines = 1;
        float line = 0f, word = 0f;
        for (var r = 0; r < _runs.Count; r++)
        {
            var run = _runs[r];
            var size = run.size > 0f ? run.size : fontSize;
            var style = run.style | fontStyle;
            for (var k = run.start; k < run.start + run.length; k++)
            {
                var c = _parsed[k];
                if (c == '\n')
                {
                    lines++;
                    line = word = 0f;
                    continue;
                }
                var a = m.GetAdvance(c, size, style);
                if (c == ' ')
                {
                    line += a;
                    word = 0f;
                    continue;
                }
                if (line + a > width && line > 0f)
                {
                    lines++;
                    // The current word moves to the new line when a space came before it on this line; otherwise it breaks here.
                    if (word > 0f && word < line)
                    {
                        line = word + a;
                        word += a;
                    }
                    else
                    {
                        line = a;
                        word = a;
                    }
                    continue;
                }
                line += a;
                word += a;
            }
        }
        return lines;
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
        EnsureParsed();
        if (_parsed.Length == 0) return;
        var baseColor = color;
        var alpha = context.Alpha;
        var runStart = list.RunCount;
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var rc = run.hasColor ? run.color : baseColor;
            run.color = rc.WithAlpha(rc.a * (run.hasColor ? baseColor.a : 1f) * alpha);
            run.size = (run.size > 0f ? run.size : fontSize) * context.Scale;
            run.style |= fontStyle;
            list.AddRun(run);
        }
        ref var c = ref list.Add(UIDrawKind.Text);
        c.graphic = this;
        c.rect = UICanvasSystem.ScreenRectCached(rectTransform, context);
        UICanvasSystem.SetPlacement(ref c, rectTransform, context);
        c.color = baseColor.WithAlpha(baseColor.a * alpha);
        c.text = _parsed;
        c.runStart = runStart;
        c.runCount = list.RunCount - runStart;
        c.fontSize = fontSize * context.Scale;
        c.alignment = alignment;
        c.wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        c.visibleCharacters = visibleCharacterCount;
        c.fontStyle = fontStyle;
        c.lineSpacing = lineSpacing;
        c.effectFactor = context.EffectFactor;
    }
}
