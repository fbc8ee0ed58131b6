using Raylib_cs;
using EngineTexture = Quarry.Engine.UI.Texture2D;

namespace Quarry.Desktop.Overlay;

/// <summary>
/// GPU textures for the UI's images, decoded from their PNG on first draw and kept on the asset
/// (<see cref="EngineTexture.hostData"/>); a texture made in code (no path) is a white square.
/// A file that fails to load is reported once and drawn as a plain colour.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<Texture2D> _loaded = new();
    private readonly HashSet<string> _failed = new(StringComparer.Ordinal);
    private Texture2D? _white;

    private sealed class Handle(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
    }

    public bool TryGet(EngineTexture texture, out Texture2D result)
    {
        if (texture.hostData is Handle h)
        {
            result = h.Texture;
            return true;
        }
        if (texture.hostData is Video.ILiveTexture live)
        {
            result = live.Texture;
            return result.Id != 0;
        }
        if (texture.path is null)
        {
            result = White();
            return true;
        }
        result = default;
        if (_failed.Contains(texture.path)) return false;
        var loaded = File.Exists(texture.path) ? Raylib.LoadTexture(texture.path) : default;
        if (loaded.Id == 0)
        {
            _failed.Add(texture.path);
            Quarry.Engine.Debug.LogWarning("Texture " + texture.path + " couldn't be loaded; drawing its colour instead.");
            return false;
        }
        Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
        _loaded.Add(loaded);
        texture.hostData = new Handle(loaded);
        result = loaded;
        return true;
    }

    public Texture2D White()
    {
        if (_white is { } w) return w;
        var image = Raylib.GenImageColor(2, 2, Color.White);
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        _white = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _loaded) Raylib.UnloadTexture(t);
        _loaded.Clear();
        if (_white is { } w) Raylib.UnloadTexture(w);
        _white = null;
    }
}
