using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Engine.UI;
using Raylib_cs;

namespace Quarry.Desktop.Overlay;

internal sealed partial class CanvasRenderer
{
    /// <summary>How far an italic glyph leans: horizontal shift per unit of height above the baseline.</summary>
    private const float ItalicSlant = 0.2f;

    // Column-major shear x' = x - slant * y, for glyphs drawn with their baseline at y = 0 (y grows downwards).
    private static readonly float[] Shear =
    [
        1f, 0f, 0f, 0f,
        -ItalicSlant, 1f, 0f, 0f,
        0f, 0f, 1f, 0f,
        0f, 0f, 0f, 1f,
    ];

    /// <summary>
    /// A label: the lines the UI laid out (so what was measured is what is drawn), placed by the alignment,
    /// drawn glyph by glyph in each run's colour and style, up to the visible count. Italic glyphs are
    /// slanted about their baseline.
    /// </summary>
    private void DrawText(in UIDrawCommand c, ReadOnlySpan<TextRun> runs, ReadOnlySpan<TextLine> allLines)
    {
        var text = c.text;
        if (string.IsNullOrEmpty(text) || c.fontSize <= 0f || c.lineCount <= 0 || c.color.a <= 0f && c.runCount == 0) return;
        if (c.lineStart < 0 || c.lineStart + c.lineCount > allLines.Length) return;
        var lines = allLines.Slice(c.lineStart, c.lineCount);
        var size = c.fontSize;
        var style = c.fontStyle;
        var lineHeight = c.lineHeight > 0f ? c.lineHeight : _measurer.GetLineHeight(size);
        var box = ToTopLeft(c.rect, _screenHeight);
        var total = lineHeight * lines.Length;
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
        foreach (var line in lines)
        {
            var x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - line.width) / 2f,
                _ => box.X + box.Width - line.width,
            };
            for (var i = line.start; i < line.end && i < visible; i++)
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
                    if ((charStyle & FontStyle.Italic) != 0) DrawSlanted(font, ch, pos, charSize, tint, (charStyle & FontStyle.Bold) != 0);
                    else DrawGlyph(font, ch, pos, charSize, tint, (charStyle & FontStyle.Bold) != 0);
                }
                x += _measurer.GetAdvance(ch, charSize, charStyle);
            }
            y += lineHeight;
        }
        if (_fonts.IsSdf) Raylib.EndShaderMode();
    }

    private static void DrawGlyph(Font font, char ch, Vector2 pos, float size, Color tint, bool bold)
    {
        Raylib.DrawTextCodepoint(font, ch, pos, size, tint);
        if (bold) Raylib.DrawTextCodepoint(font, ch, pos + new Vector2(MathF.Max(1f, size * 0.03f), 0f), size, tint);
    }

    /// <summary>A glyph under a shear about its baseline; rlgl applies the matrix to the batched vertices.</summary>
    private static unsafe void DrawSlanted(Font font, char ch, Vector2 pos, float size, Color tint, bool bold)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(pos.X, pos.Y + size, 0f);
        fixed (float* m = Shear) Rlgl.MultMatrixf(m);
        DrawGlyph(font, ch, new Vector2(0f, -size), size, tint, bold);
        Rlgl.PopMatrix();
    }
}
