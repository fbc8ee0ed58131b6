using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Engine.UI;
using Raylib_cs;
using Image = Quarry.Engine.UI.Image;
using Texture2D = Raylib_cs.Texture2D;

namespace Quarry.Desktop.Overlay;

internal sealed partial class CanvasRenderer
{
    private readonly List<(int Start, int End, float Width)> _lines = new();

    /// <summary>
    /// A label: lines broken at spaces (when wrapping) with the same measurer the UI lays out with,
    /// placed by the alignment, drawn glyph by glyph in each run's colour, up to the visible count.
    /// </summary>
    private void DrawText(in UIDrawCommand c, ReadOnlySpan<TextRun> runs)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || c.fontSize <= 0f || c.color.a <= 0f && c.runCount == 0) return;
        var size = c.fontSize;
        var style = c.fontStyle;
        BreakLines(text, size, style, c.wrap ? c.rect.width : float.PositiveInfinity);
        var lineHeight = _measurer.GetLineHeight(size) * (c.lineSpacing > 0f ? c.lineSpacing : 1f);
        var box = ToTopLeft(c.rect, _screenHeight);
        var total = lineHeight * _lines.Count;
        var column = (int)c.alignment % 3;   // left, centre, right
        var row = (int)c.alignment / 3;      // upper, middle, lower
        var y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2f,
            _ => box.Y + box.Height - total,
        };
        var visible = Math.Min(c.visibleCharacters, text.Length);
        var runIndex = 0;
        var runEnd = c.runStart + c.runCount;
        var font = _fonts.Font;
        var glyphTop = (lineHeight - size) / 2f;
        if (_fonts.IsSdf) Raylib.BeginShaderMode(_fonts.SdfShader);
        foreach (var (start, end, width) in _lines)
        {
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) / 2f,
                _ => box.X + box.Width - width,
            };
            for (var i = start; i < end && i < visible; i++)
            {
                var ch = text[i];
                var color = c.color;
                var charSize = size;
                var charStyle = style;
                while (runIndex < c.runCount && c.runStart + runIndex < runEnd && i >= runs[c.runStart + runIndex].start + runs[c.runStart + runIndex].length) runIndex++;
                if (runIndex < c.runCount && c.runStart + runIndex < runs.Length)
                {
                    ref readonly var run = ref runs[c.runStart + runIndex];
                    if (i >= run.start)
                    {
                        color = run.color;
                        charSize = run.size > 0f ? run.size : size;
                        charStyle = run.style;
                    }
                }
                if (ch != ' ' && color.a > 0f)
                {
                    var pos = new Vector2(MathF.Round(x), MathF.Round(y + glyphTop + (size - charSize)));
                    var tint = WorldRenderer.ToRaylib(color);
                    Raylib.DrawTextCodepoint(font, ch, pos, charSize, tint);
                    if ((charStyle & FontStyle.Bold) != 0) Raylib.DrawTextCodepoint(font, ch, pos + new Vector2(MathF.Max(1f, charSize * 0.03f), 0f), charSize, tint);
                }
                x += _measurer.GetAdvance(ch, charSize, charStyle);
            }
            y += lineHeight;
        }
        if (_fonts.IsSdf) Raylib.EndShaderMode();
    }

    /// <summary>Fills <see cref="_lines"/>: hard breaks at '\n', soft breaks at the last space that fits.</summary>
    private void BreakLines(string text, float size, FontStyle style, float maxWidth)
    {
        _lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (ch == '\n')
            {
                _lines.Add((lineStart, i, width));
                lineStart = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            var advance = _measurer.GetAdvance(ch, size, style);
            if (ch == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (width + advance > maxWidth && i > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    _lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0f;
                    for (var j = lineStart; j < i; j++) width += _measurer.GetAdvance(text[j], size, style);
                }
                else
                {
                    _lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        _lines.Add((lineStart, text.Length, width));
    }
}
