using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Overlay;

/// <summary>
/// The interface font: a TrueType file (--font, fontconfig's sans-serif, then common paths) rendered as a
/// signed-distance-field atlas so one atlas stays crisp at every size; raylib's built-in bitmap font when
/// no file loads. A file is checked before raylib sees it (a garbage or cut-off file is skipped with a
/// warning and the next candidate tried). Glyphs: ASCII, Latin-1, Latin Extended-A, Greek, the whole
/// Cyrillic block and a few typographic marks, so every shipped language has its letters.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    public const int BaseSize = 48;

    private const string SdfFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float dist = texture(texture0, fragTexCoord).a - 0.5;
            float width = length(vec2(dFdx(dist), dFdy(dist))) * 0.75;
            float alpha = smoothstep(-width, width, dist);
            finalColor = vec4(fragColor.rgb, fragColor.a * alpha) * colDiffuse;
        }
        """;

    private static readonly string[] CommonPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    private readonly bool _ownsFont;

    public FontLibrary(string? requestedFile)
    {
        foreach (var candidate in Candidates(requestedFile))
        {
            var problem = TrueTypeCheck.Problem(candidate);
            if (problem is not null)
            {
                Debug.LogWarning("Font " + candidate + " can't be used (" + problem + "); trying the next font.");
                continue;
            }
            if (!TryLoadSdf(candidate, out var font))
            {
                Debug.LogWarning("Font " + candidate + " couldn't be loaded; trying the next font.");
                continue;
            }
            Path = candidate;
            Font = font;
            _ownsFont = true;
            SdfShader = Raylib.LoadShaderFromMemory(null, SdfFragment);
            IsSdf = Raylib.IsShaderValid(SdfShader);
            return;
        }
        Debug.LogWarning("No usable TrueType font found; using the built-in font.");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    public Shader SdfShader { get; }

    public bool IsSdf { get; }

    /// <summary>The file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Letter spacing at a size (the built-in font needs a pixel between letters).</summary>
    public float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    /// <summary>Font files to try in order: the requested one, fontconfig's sans-serif, then common paths; each once.</summary>
    public static IEnumerable<string> Candidates(string? requested)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(requested))
        {
            if (File.Exists(requested)) { seen.Add(requested); yield return requested; }
            else Debug.LogWarning("Font file " + requested + " doesn't exist; looking for a system font.");
        }
        var matched = FontConfigMatch();
        if (matched is not null && File.Exists(matched) && IsTrueType(matched) && seen.Add(matched)) yield return matched;
        foreach (var p in CommonPaths)
            if (File.Exists(p) && seen.Add(p)) yield return p;
    }

    private static bool IsTrueType(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);

    private static string? FontConfigMatch()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif");
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }

    public static int[] Codepoints()
    {
        var list = new List<int>(800);
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 0x17F; c++) list.Add(c);   // Latin-1 and Latin Extended-A
        for (var c = 0x370; c <= 0x3FF; c++) list.Add(c);  // Greek and Coptic
        for (var c = 0x400; c <= 0x4FF; c++) list.Add(c);  // Cyrillic
        foreach (var c in "–—‘’‚“”„…•€№") list.Add(c);
        return list.ToArray();
    }

    private static bool TryLoadSdf(string path, out Font font)
    {
        font = default;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var codepoints = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, codepoints.Length, FontType.Sdf);
        if (glyphs == null) return false;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, 0, 1);
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = 0,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font.Texture.Id != 0;
    }

    public void Dispose()
    {
        if (!_ownsFont) return;
        Raylib.UnloadFont(Font);
        Raylib.UnloadShader(SdfShader);
    }
}
