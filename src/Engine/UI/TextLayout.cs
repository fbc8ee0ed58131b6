using System.Text;

namespace Quarry.Engine.UI;

/// <summary>A laid-out line of a label: characters [<see cref="start"/>, <see cref="end"/>) of the shown text and their width.</summary>
public struct TextLine
{
    public int start;
    public int end;

    /// <summary>Width of the line (canvas units in a label, screen pixels in a draw list).</summary>
    public float width;
}

/// <summary>What a label's layout asks for; the key of the cached layout.</summary>
internal record struct TextLayoutSettings(
    float FontSize,
    float FontSizeMin,
    bool AutoSize,
    bool Wrap,
    bool Truncate,
    bool Ellipsis,
    float Width,
    float Height,
    float LineSpacing,
    FontStyle Style);

/// <summary>
/// Lays out a label's parsed text, once per change: breaks it into lines at spaces (or inside a word too
/// long for a line), shrinks the size until the text fits when asked, keeps the lines that fit the height
/// when truncating (never fewer than one), and ends a cut line in an ellipsis when asked. The label measures
/// with it and hosts draw the lines it made, so what is measured is what is drawn.
/// </summary>
internal sealed class TextLayout
{
    public const char EllipsisChar = '\u2026';

    private readonly List<TextLine> _raw = new();
    private readonly List<TextLine> _scratch = new();
    private readonly StringBuilder _builder = new();
    private float[] _advances = new float[64];
    private float[] _scratchAdvances = new float[64];
    private int[]? _sourceIndex;
    private string? _keyText;
    private ITextMeasurer? _keyMeasurer;
    private TextLayoutSettings _key;

    /// <summary>The shown text: the parsed text, or a copy cut with ellipses.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Runs over <see cref="Text"/>, sizes in canvas units already scaled to <see cref="FontSize"/>.</summary>
    public List<TextRun> Runs { get; } = new();

    public List<TextLine> Lines { get; } = new();

    /// <summary>The size the text is shown at: the label's, or smaller when shrunk to fit.</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Whether lines were dropped or cut to fit the rectangle.</summary>
    public bool Overflowing { get; private set; }

    public void Update(string parsed, List<TextRun> parsedRuns, TextLayoutSettings s, ITextMeasurer m)
    {
        if (ReferenceEquals(parsed, _keyText) && ReferenceEquals(m, _keyMeasurer) && _key == s) return;
        _keyText = parsed;
        _keyMeasurer = m;
        _key = s;

        var spacing = s.LineSpacing > 0f ? s.LineSpacing : 1f;
        var maxWidth = s.Wrap ? s.Width : float.PositiveInfinity;
        var size = s.FontSize;
        if (s.AutoSize && size > 0f && !Fits(size))
        {
            var lo = MathF.Max(0.5f, MathF.Min(s.FontSizeMin, size));
            var hi = size;
            if (Fits(lo))
            {
                for (var i = 0; i < 12 && hi - lo > 0.05f; i++)
                {
                    var mid = (lo + hi) / 2f;
                    if (Fits(mid)) lo = mid;
                    else hi = mid;
                }
            }
            size = lo;
        }

        FontSize = size;
        LineHeight = m.GetLineHeight(size) * spacing;
        Measure(parsed, parsedRuns, size, s, m);
        BreakLines(parsed, _advances, maxWidth, _raw);
        var shown = _raw.Count;
        if ((s.Truncate || s.Ellipsis) && LineHeight > 0f)
            shown = Math.Clamp((int)MathF.Floor((s.Height + 0.01f) / LineHeight), 1, _raw.Count);
        Overflowing = shown < _raw.Count || !s.Wrap && AnyWider(shown, s.Width);

        Lines.Clear();
        Runs.Clear();
        _sourceIndex = null;
        if (!s.Ellipsis || !Overflowing)
        {
            Text = parsed;
            for (var i = 0; i < shown; i++) Lines.Add(_raw[i]);
            foreach (var r in parsedRuns) Runs.Add(Scaled(r, size, s.FontSize));
            return;
        }
        BuildCut(parsed, parsedRuns, shown, s, m);

        bool Fits(float candidate)
        {
            Measure(parsed, parsedRuns, candidate, s, m);
            BreakLines(parsed, _advances, maxWidth, _raw);
            if (_raw.Count * m.GetLineHeight(candidate) * spacing > s.Height + 0.01f) return false;
            return s.Wrap || !AnyWider(_raw.Count, s.Width);
        }
    }

    /// <summary>How many characters of <see cref="Text"/> appear when <paramref name="visible"/> characters of the parsed text do.</summary>
    public int VisibleCount(int visible)
    {
        if (_sourceIndex is null) return Math.Clamp(visible, 0, Text.Length);
        var n = 0;
        while (n < _sourceIndex.Length && _sourceIndex[n] < visible) n++;
        return n;
    }

    /// <summary>Lines of <paramref name="parsed"/> at <paramref name="size"/> without cutting; for preferred sizes.</summary>
    public int CountLines(string parsed, List<TextRun> parsedRuns, float size, float maxWidth, FontStyle style, ITextMeasurer m, out float widest)
    {
        // Its own buffers, so asking for preferred sizes never invalidates the cached layout.
        Measure(parsed, parsedRuns, size, size, style, m, ref _scratchAdvances);
        BreakLines(parsed, _scratchAdvances, maxWidth, _scratch);
        widest = 0f;
        foreach (var l in _scratch) widest = MathF.Max(widest, l.width);
        return parsed.Length == 0 ? 0 : _scratch.Count;
    }

    private bool AnyWider(int count, float width)
    {
        for (var i = 0; i < count; i++)
            if (_raw[i].width > width + 0.01f) return true;
        return false;
    }

    private static TextRun Scaled(TextRun r, float size, float baseSize)
    {
        r.size = r.size > 0f && baseSize > 0f ? r.size * (size / baseSize) : size;
        return r;
    }

    private void Measure(string text, List<TextRun> runs, float size, in TextLayoutSettings s, ITextMeasurer m) =>
        Measure(text, runs, size, s.FontSize, s.Style, m, ref _advances);

    /// <summary>Fills <paramref name="advances"/> with each character's advance at <paramref name="size"/> (run sizes scaled from <paramref name="baseSize"/>).</summary>
    private static void Measure(string text, List<TextRun> runs, float size, float baseSize, FontStyle labelStyle, ITextMeasurer m, ref float[] advances)
    {
        if (advances.Length < text.Length) advances = new float[Math.Max(text.Length, advances.Length * 2)];
        var covered = 0;
        foreach (var run in runs)
        {
            var r = Scaled(run, size, baseSize);
            var style = r.style | labelStyle;
            var end = Math.Min(text.Length, r.start + r.length);
            for (var k = Math.Max(covered, r.start); k < end; k++) advances[k] = m.GetAdvance(text[k], r.size, style);
            covered = Math.Max(covered, end);
        }
        for (var k = covered; k < text.Length; k++) advances[k] = m.GetAdvance(text[k], size, labelStyle);
    }

    /// <summary>Hard breaks at '\n'; soft breaks at the last space that fits, or inside a word longer than the line.</summary>
    private static void BreakLines(string text, float[] advances, float maxWidth, List<TextLine> lines)
    {
        lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                lines.Add(new TextLine { start = lineStart, end = i, width = width });
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = advances[i];
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    lines.Add(new TextLine { start = lineStart, end = lastSpace, width = widthAtSpace });
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (var j = lineStart; j < i; j++) width += advances[j];
                }
                else
                {
                    lines.Add(new TextLine { start = lineStart, end = i, width = width });
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        lines.Add(new TextLine { start = lineStart, end = text.Length, width = width });
    }

    /// <summary>A copy of the shown lines where the last one (when lines were dropped) and, without wrapping, every line too wide end in an ellipsis.</summary>
    private void BuildCut(string parsed, List<TextRun> parsedRuns, int shown, TextLayoutSettings s, ITextMeasurer m)
    {
        var sb = _builder.Clear();
        var map = new List<int>(parsed.Length);
        for (var j = 0; j < shown; j++)
        {
            var line = _raw[j];
            var cut = j == shown - 1 && shown < _raw.Count || !s.Wrap && line.width > s.Width + 0.01f;
            var end = line.end;
            var width = line.width;
            var start = sb.Length;
            if (cut)
            {
                var styleAtEnd = StyleAt(parsedRuns, Math.Max(line.start, end - 1), s.Style);
                var budget = s.Width - m.GetAdvance(EllipsisChar, FontSize, styleAtEnd);
                while (end > line.start && (width > budget + 0.01f || parsed[end - 1] == ' '))
                {
                    end--;
                    width -= _advances[end];
                }
            }
            Append(line.start, end);
            if (cut)
            {
                var styleRun = RunAt(parsedRuns, Math.Max(line.start, end - 1));
                var ell = Scaled(styleRun, FontSize, s.FontSize);
                ell.start = sb.Length;
                ell.length = 1;
                sb.Append(EllipsisChar);
                map.Add(end);
                Runs.Add(ell);
                width += m.GetAdvance(EllipsisChar, FontSize, ell.style | s.Style);
            }
            Lines.Add(new TextLine { start = start, end = sb.Length, width = width });
            if (j + 1 < shown) Append(line.end, _raw[j + 1].start); // the '\n' or space between the lines
        }
        Text = sb.ToString();
        _sourceIndex = map.ToArray();

        void Append(int from, int to)
        {
            if (to <= from) return;
            var dest = sb.Length;
            sb.Append(parsed, from, to - from);
            for (var k = from; k < to; k++) map.Add(k);
            foreach (var r in parsedRuns)
            {
                var a = Math.Max(r.start, from);
                var b = Math.Min(r.start + r.length, to);
                if (b <= a) continue;
                var piece = Scaled(r, FontSize, s.FontSize);
                piece.start = dest + (a - from);
                piece.length = b - a;
                Runs.Add(piece);
            }
        }
    }

    private static TextRun RunAt(List<TextRun> runs, int index)
    {
        foreach (var r in runs)
            if (index >= r.start && index < r.start + r.length) return r;
        return runs.Count > 0 ? runs[^1] : default;
    }

    private static FontStyle StyleAt(List<TextRun> runs, int index, FontStyle style) => RunAt(runs, index).style | style;
}
