/*
 * Caches sprite textures by path for drawing code: the first TryGet for a path does the disk
 * lookup and upload, later ones read the stored result, and Dispose frees the textures.
 */
using Quarry.Desktop.Hosting;
using Raylib_cs;

namespace Quarry.Desktop.Canvas;

/// <summary>Sprites loaded from PNG once per path; a missing file is reported once and draws nothing.</summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>
    /// The key is the path as the caller spelled it; null marks a failed load, so it is neither
    /// retried nor logged again.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!_textures.TryGetValue(path, out var cached))
        {
            var file = ContentPaths.Resolve(path);
            if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) file += ".png";
            if (File.Exists(file))
            {
                var t = Raylib.LoadTexture(file);
                if (t.Id != 0)
                {
                    Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                    cached = t;
                }
            }
            if (cached is null) Quarry.Engine.Debug.LogWarning("Sprite " + path + " couldn't be loaded.");
            _textures[path] = cached;
        }
        texture = cached ?? default;
        return cached is not null;
    }

    public void Dispose()
    {
        // Unloading needs the graphics context, so dispose before the window closes.
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
