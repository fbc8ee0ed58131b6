using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Overlay;

/// <summary>
/// The interface font: a TrueType file (--font, fontconfig's sans-serif, then common paths) rendered as a
/// signed-distance-field atlas so one atlas stays crisp at every size; raylib's built-in bitmap font when
/// no file loads. Glyphs: ASCII, Latin-1, Cyrillic and a few typographic marks.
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
        Path = FindFontFile(requestedFile);
        if (Path is not null && TryLoadSdf(Path, out var font))
        {
            Font = font;
            _ownsFont = true;
            SdfShader = Raylib.LoadShaderFromMemory(null, SdfFragment);
            IsSdf = Raylib.IsShaderValid(SdfShader);
        }
        else
        {
            Debug.LogWarning(Path is null ? "No TrueType font found; using the built-in font." : "Font " + Path + " couldn't be loaded; using the built-in font.");
            Path = null;
            Font = Raylib.GetFontDefault();
        }
    }

    public Font Font { get; }

    public Shader SdfShader { get; }

    public bool IsSdf { get; }

    /// <summary>The file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Letter spacing at a size (the built-in font needs a pixel between letters).</summary>
    public float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    public static string? FindFontFile(string? requested)
    {
        if (!string.IsNullOrEmpty(requested))
        {
            if (File.Exists(requested)) return requested;
            Debug.LogWarning("Font file " + requested + " doesn't exist; looking for a system font.");
        }
        var matched = FontConfigMatch();
        if (matched is not null && File.Exists(matched) && IsTrueType(matched)) return matched;
        foreach (var p in CommonPaths) if (File.Exists(p)) return p;
        return null;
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
        var list = new List<int>(300);
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        for (var c = 0x400; c <= 0x45F; c++) list.Add(c);
        foreach (var c in "–—‘’‚“”„…•€№×·") list.Add(c);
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
