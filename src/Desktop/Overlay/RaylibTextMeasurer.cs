using Quarry.Engine.UI;
using Raylib_cs;

namespace Quarry.Desktop.Overlay;

/// <summary>
/// Advances and line height from the font the window draws with, so the UI lays text out exactly as it
/// will appear. Advances are cached per character at the font's base size.
/// </summary>
internal sealed unsafe class RaylibTextMeasurer : ITextMeasurer
{
    private const int CachedChars = 0x500;
    private readonly FontLibrary _fonts;
    private readonly float[] _advance = new float[CachedChars];

    public RaylibTextMeasurer(FontLibrary fonts)
    {
        _fonts = fonts;
        Array.Fill(_advance, float.NaN);
    }

    public float GetAdvance(char c, float fontSize, FontStyle style)
    {
        var font = _fonts.Font;
        var scale = fontSize / font.BaseSize;
        var baseAdvance = c < CachedChars ? _advance[c] : float.NaN;
        if (float.IsNaN(baseAdvance))
        {
            var index = Raylib.GetGlyphIndex(font, c);
            var glyph = font.Glyphs[index];
            baseAdvance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
            if (c < CachedChars) _advance[c] = baseAdvance;
        }
        var advance = baseAdvance * scale + _fonts.Spacing(fontSize);
        return (style & FontStyle.Bold) != 0 ? advance + fontSize * 0.04f : advance;
    }

    public float GetLineHeight(float fontSize) => fontSize * 1.2f;
}
