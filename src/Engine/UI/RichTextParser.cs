using System.Globalization;
using System.Text;

namespace Quarry.Engine.UI;

/// <summary>
/// Splits rich text into the shown characters and runs of one look. Understood: &lt;color=name|#RGB|#RRGGBB|#RRGGBBAA&gt;
/// (and the short &lt;#RRGGBB&gt;), &lt;b&gt;, &lt;i&gt;, &lt;size=N|N%|+N|-N&gt;, &lt;br&gt;; other well-known tags
/// (&lt;u&gt;, &lt;s&gt;, &lt;alpha&gt;, &lt;sprite&gt; …) are removed without effect; anything else in angle brackets is
/// ordinary text. Unclosed tags run to the end; stray closing tags are ignored.
/// </summary>
internal static class RichTextParser
{
    private static readonly string[] IgnoredTags =
    [
        "u", "s", "alpha", "font", "material", "mark", "sup", "sub", "lowercase", "uppercase", "smallcaps", "allcaps",
        "align", "cspace", "line-height", "voffset", "nobr", "noparse", "sprite", "style", "link", "indent", "margin",
        "mspace", "pos", "rotate", "width", "gradient", "line-indent", "page", "space", "quad", "strikethrough", "underline",
    ];

    [ThreadStatic] private static StringBuilder? _builder;
    [ThreadStatic] private static List<Color>? _colors;
    [ThreadStatic] private static List<float>? _sizes;

    /// <summary>Parses <paramref name="source"/>; returns the shown text and fills <paramref name="runs"/>.</summary>
    public static string Parse(string source, bool rich, float baseSize, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return string.Empty;
        if (!rich || source.IndexOf('<') < 0)
        {
            runs.Add(new TextRun { start = 0, length = source.Length });
            return source;
        }

        var sb = _builder ??= new StringBuilder();
        var colors = _colors ??= new List<Color>();
        var sizes = _sizes ??= new List<float>();
        sb.Clear();
        colors.Clear();
        sizes.Clear();
        var bold = 0;
        var italic = 0;
        var runStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<')
            {
                var close = source.IndexOf('>', i + 1);
                var nextOpen = source.IndexOf('<', i + 1);
                if (close > i && (nextOpen < 0 || nextOpen > close))
                {
                    var tag = source.AsSpan(i + 1, close - i - 1);
                    Color? oldColor = colors.Count > 0 ? colors[^1] : null;
                    var oldSize = sizes.Count > 0 ? sizes[^1] : 0f;
                    var (oldColors, oldSizes, oldBold, oldItalic) = (colors.Count, sizes.Count, bold, italic);
                    if (TryApplyTag(tag, baseSize, colors, sizes, ref bold, ref italic, out var lineBreak))
                    {
                        // The look changes here: close the run so far.
                        if (oldColors != colors.Count || oldSizes != sizes.Count || oldBold != bold || oldItalic != italic)
                            Flush(runs, ref runStart, sb.Length, oldColor, oldSize, oldBold, oldItalic);
                        if (lineBreak) sb.Append('\n');
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(runs, ref runStart, sb.Length, colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : 0f, bold, italic);
        return sb.ToString();
    }

    private static void Flush(List<TextRun> runs, ref int runStart, int end, Color? color, float size, int bold, int italic)
    {
        if (end <= runStart) return;
        var style = (bold > 0 ? FontStyle.Bold : FontStyle.Normal) | (italic > 0 ? FontStyle.Italic : FontStyle.Normal);
        runs.Add(new TextRun { start = runStart, length = end - runStart, color = color ?? Color.white, hasColor = color is not null, style = style, size = size });
        runStart = end;
    }

    private static bool TryApplyTag(ReadOnlySpan<char> tag, float baseSize, List<Color> colors, List<float> sizes, ref int bold, ref int italic, out bool lineBreak)
    {
        lineBreak = false;
        tag = tag.Trim();
        if (tag.Length == 0) return false;
        var closing = tag[0] == '/';
        if (closing) tag = tag[1..].Trim();
        if (tag.Length == 0) return false;

        // The short colour form <#RRGGBB>.
        if (!closing && tag[0] == '#')
        {
            if (!TryParseColor(tag, out var c)) return false;
            colors.Add(c);
            return true;
        }

        var eq = tag.IndexOfAny('=', ' ');
        var name = eq < 0 ? tag : tag[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : tag[(eq + 1)..].Trim().Trim('"').Trim('\'');

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                return true;
            }
            if (!TryParseColor(value, out var c)) return false;
            colors.Add(c);
            return true;
        }
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold = closing ? Math.Max(0, bold - 1) : bold + 1;
            return true;
        }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            italic = closing ? Math.Max(0, italic - 1) : italic + 1;
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
                return true;
            }
            var current = sizes.Count > 0 ? sizes[^1] : baseSize;
            if (!TryParseSize(value, baseSize, current, out var size)) return false;
            sizes.Add(size);
            return true;
        }
        if (name.Equals("br", StringComparison.OrdinalIgnoreCase))
        {
            lineBreak = !closing;
            return true;
        }
        foreach (var ignored in IgnoredTags)
            if (name.Equals(ignored, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool TryParseSize(ReadOnlySpan<char> value, float baseSize, float current, out float size)
    {
        size = 0f;
        if (value.Length == 0) return false;
        var percent = value[^1] == '%';
        if (percent) value = value[..^1];
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(value[..^2], NumberStyles.Float, CultureInfo.InvariantCulture, out var em)) return false;
            size = em * baseSize;
            return size > 0f;
        }
        else if (value.EndsWith("px", StringComparison.OrdinalIgnoreCase)) value = value[..^2];
        var relative = value[0] is '+' or '-';
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n)) return false;
        size = percent ? baseSize * n / 100f : relative ? current + n : n;
        return size > 0f;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.white;
        if (value.Length == 0) return false;
        if (value[0] == '#') return Color.TryParseHtml(value.ToString(), out color);
        foreach (var (name, c) in NamedColors)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }
        return false;
    }

    private static readonly (string Name, Color Color)[] NamedColors =
    [
        ("black", new Color(0f, 0f, 0f)),
        ("white", new Color(1f, 1f, 1f)),
        ("red", new Color(1f, 0f, 0f)),
        ("green", new Color(0f, 128f / 255f, 0f)),
        ("lime", new Color(0f, 1f, 0f)),
        ("blue", new Color(0f, 0f, 1f)),
        ("yellow", new Color(1f, 1f, 0f)),
        ("orange", new Color(1f, 128f / 255f, 0f)),
        ("purple", new Color(160f / 255f, 32f / 255f, 240f / 255f)),
        ("cyan", new Color(0f, 1f, 1f)),
        ("aqua", new Color(0f, 1f, 1f)),
        ("magenta", new Color(1f, 0f, 1f)),
        ("grey", new Color(128f / 255f, 128f / 255f, 128f / 255f)),
        ("gray", new Color(128f / 255f, 128f / 255f, 128f / 255f)),
        ("brown", new Color(165f / 255f, 42f / 255f, 42f / 255f)),
        ("lightblue", new Color(173f / 255f, 216f / 255f, 230f / 255f)),
        ("darkblue", new Color(0f, 0f, 160f / 255f)),
        ("silver", new Color(192f / 255f, 192f / 255f, 192f / 255f)),
        ("maroon", new Color(128f / 255f, 0f, 0f)),
        ("navy", new Color(0f, 0f, 128f / 255f)),
        ("olive", new Color(128f / 255f, 128f / 255f, 0f)),
        ("teal", new Color(0f, 128f / 255f, 128f / 255f)),
    ];
}
