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

    /// <summary>Finds, checks and renders the font on this thread, then uploads it.</summary>
    public FontLibrary(string? requestedFile)
        : this(Prepare(requestedFile))
    {
    }

    /// <summary>
    /// Uploads a font prepared by <see cref="PrepareAsync"/> (waiting for it if needed) and logs what the
    /// preparation found; the texture and the shader are made here, on the window's thread.
    /// </summary>
    public static FontLibrary Upload(Task<PreparedFont> preparing) => new(preparing.GetAwaiter().GetResult());

    private FontLibrary(PreparedFont prepared)
    {
        foreach (var warning in prepared.Warnings) Debug.LogWarning(warning);
        if (prepared.Glyphs is not null && TryUpload(prepared, out var font))
        {
            Path = prepared.Path;
            Font = font;
            _ownsFont = true;
            SdfShader = Raylib.LoadShaderFromMemory(null, SdfFragment);
            IsSdf = Raylib.IsShaderValid(SdfShader);
            return;
        }
        if (prepared.Glyphs is not null) Debug.LogWarning("Font " + prepared.Path + " couldn't be loaded; using the built-in font.");
        else Debug.LogWarning("No usable TrueType font found; using the built-in font.");
        Font = Raylib.GetFontDefault();
    }

    /// <summary>
    /// Starts the part of loading that needs no window on worker threads: finding the file, checking it and
    /// rendering every glyph's distance field, which is most of the time a font takes to load. Start it
    /// before the window opens and hand the task to the constructor.
    /// </summary>
    public static Task<PreparedFont> PrepareAsync(string? requestedFile) => Task.Run(() => Prepare(requestedFile));

    public Font Font { get; }

    public Shader SdfShader { get; }

    public bool IsSdf { get; }

    /// <summary>The file in use, or null for the built-in font.</summary>
    public string? Path { get; }

    /// <summary>Letter spacing at a size (the built-in font needs a pixel between letters).</summary>
    public float Spacing(float size) => _ownsFont ? 0f : size / 10f;

    /// <summary>Font files to try in order: the requested one, fontconfig's sans-serif, then common paths; each once.</summary>
    public static IEnumerable<string> Candidates(string? requested, List<string> warnings)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(requested))
        {
            if (File.Exists(requested)) { seen.Add(requested); yield return requested; }
            else warnings.Add("Font file " + requested + " doesn't exist; looking for a system font.");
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

    /// <summary>The first candidate that passes the check and renders, read once; warnings for those skipped.</summary>
    private static PreparedFont Prepare(string? requestedFile)
    {
        var warnings = new List<string>();
        foreach (var candidate in Candidates(requestedFile, warnings))
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(candidate); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warnings.Add("Font " + candidate + " can't be used (unreadable: " + e.Message + "); trying the next font.");
                continue;
            }
            var problem = TrueTypeCheck.Problem(bytes);
            if (problem is not null)
            {
                warnings.Add("Font " + candidate + " can't be used (" + problem + "); trying the next font.");
                continue;
            }
            var prepared = RenderGlyphs(candidate, bytes, warnings);
            if (prepared is not null) return prepared;
            warnings.Add("Font " + candidate + " couldn't be loaded; trying the next font.");
        }
        return new PreparedFont(null, null, default, default, warnings);
    }

    /// <summary>
    /// Renders the distance fields in slices on several threads (raylib's glyph rendering keeps no shared state)
    /// and packs them into one atlas image; null when the file yields no glyphs.
    /// </summary>
    private static PreparedFont? RenderGlyphs(string path, byte[] bytes, List<string> warnings)
    {
        var codepoints = Codepoints();
        var slices = Math.Clamp(Environment.ProcessorCount, 1, 8);
        var per = (codepoints.Length + slices - 1) / slices;
        var parts = new nint[slices];
        Parallel.For(0, slices, i =>
        {
            var from = i * per;
            var count = Math.Min(per, codepoints.Length - from);
            if (count <= 0) return;
            fixed (byte* data = bytes)
            fixed (int* cps = &codepoints[from])
                parts[i] = (nint)Raylib.LoadFontData(data, bytes.Length, BaseSize, cps, count, FontType.Sdf);
        });
        if (Array.Exists(parts, p => p == 0))
        {
            // A slice the file couldn't render: the font as a whole is refused, as a single load would be.
            for (var i = 0; i < slices; i++)
                if (parts[i] != 0) Raylib.UnloadFontData((GlyphInfo*)parts[i], Math.Min(per, codepoints.Length - i * per));
            return null;
        }
        // One array for the whole font, as raylib's own loader makes it (UnloadFont frees it and every glyph image).
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(codepoints.Length * sizeof(GlyphInfo)));
        for (var i = 0; i < slices; i++)
        {
            var from = i * per;
            var count = Math.Min(per, codepoints.Length - from);
            if (count <= 0) continue;
            Buffer.MemoryCopy((void*)parts[i], glyphs + from, (long)count * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
            Raylib.MemFree((void*)parts[i]);
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, BaseSize, 0, 1);
        return new PreparedFont(path, (nint)glyphs, (nint)recs, atlas, warnings) { GlyphCount = codepoints.Length };
    }

    private static bool TryUpload(PreparedFont prepared, out Font font)
    {
        font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = prepared.GlyphCount,
            GlyphPadding = 0,
            Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
            Recs = (Rectangle*)prepared.Recs,
            Glyphs = (GlyphInfo*)prepared.Glyphs!.Value,
        };
        Raylib.UnloadImage(prepared.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            font = default;
            return false;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return true;
    }

    public void Dispose()
    {
        if (!_ownsFont) return;
        Raylib.UnloadFont(Font);
        Raylib.UnloadShader(SdfShader);
    }
}

/// <summary>A font found and rendered off the window's thread, waiting for its texture; no glyphs when none loaded.</summary>
internal sealed record PreparedFont(string? Path, nint? Glyphs, nint Recs, Image Atlas, IReadOnlyList<string> Warnings)
{
    public int GlyphCount { get; init; }
}
