/*
 * Checks that unusable font files are refused with a readable reason, and that the font atlas
 * covers the needed scripts. The refusals run on bytes made in memory; the checks on a complete
 * font run where DejaVu is installed.
 */
using Quarry.Desktop.Overlay;

namespace Quarry.Desktop.Tests;

public class FontCheckTests
{
    private const string DejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    [Fact]
    public void Problem_GarbageShortOrCutOffFiles_AreRefusedWithAReason_ASoundFontPasses()
    {
        Assert.Equal("too short for a font", TrueTypeCheck.Problem(new byte[5]));
        Assert.Equal("not a TrueType or OpenType file", TrueTypeCheck.Problem("<html>not a font at all</html>"u8));
        var empty = new byte[12];
        empty[1] = 1; // version 1.0, no tables
        Assert.Equal("no tables", TrueTypeCheck.Problem(empty));
        if (!File.Exists(DejaVu)) return; // the rest needs a real font (fonts-dejavu-core)

        var font = File.ReadAllBytes(DejaVu);
        Assert.Null(TrueTypeCheck.Problem(font));
        // The table directory sits at the start and survives the cut, but it still points at
        // tables in the missing half.
        var cut = TrueTypeCheck.Problem(font.AsSpan(0, font.Length / 2));
        Assert.Contains("runs past the end of the file", cut);
    }

    [Fact]
    public void Codepoints_CoverTheShippedLanguagesScripts()
    {
        var set = FontLibrary.Codepoints().ToHashSet();
        // Each of these characters is a single UTF-16 unit, so the cast to int gives its
        // codepoint.
        foreach (var c in "ĀŁőžΑΩάωЁЖяѢґҐӘӨ…€№") Assert.Contains((int)c, set);
        Assert.Contains(0x4FF, set);
        Assert.Equal(set.Count, FontLibrary.Codepoints().Length); // each glyph once in the atlas
    }
}
