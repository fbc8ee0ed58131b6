using System.Numerics;
using Quarry.Desktop.Overlay;
using Quarry.Engine;
using Quarry.Engine.Content;
using Quarry.Engine.Storage;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// Short messages for the player over the game, for trouble the game plays on through: a damaged or missing
/// game file, and progress that can't be saved. Each message is shown once, for a few seconds, in a dark band
/// low in the window, above the hints and clear of the top bar; the log has the details. Progress that can't be
/// saved from the start is told by the game's start screen instead, where there is one, so it is not said twice.
/// </summary>
internal sealed class PlayerNotices : IDisposable
{
    /// <summary>How long a message stays, in seconds of real time (the last second fades it out).</summary>
    public const float ShowSeconds = 8f;

    private const int MaxShown = 3;

    private readonly List<(string Text, double Since)> _shown = new();
    private readonly Queue<string> _waiting = new();
    private readonly FontLibrary _fonts;
    private readonly ContentLibrary? _content;
    private readonly StoreStatus _store;
    private readonly object _gate = new();
    private bool _toldStore;

    /// <param name="startScreenTellsStore">The run starts at the game's start screen, which says when progress can't be saved.</param>
    public PlayerNotices(World world, StoreStatus store, FontLibrary fonts, bool startScreenTellsStore)
    {
        _fonts = fonts;
        _store = store;
        if (world.TryGetService<ContentLibrary>(out var content))
        {
            _content = content;
            foreach (var file in content.Problems) Add(ContentLibrary.PlayerMessage(file));
            content.ProblemReported += Add;
        }
        if (store.PlayerMessage is { } message)
        {
            if (startScreenTellsStore) _toldStore = true;
            else Add(message);
        }
        store.Changed += OnStoreChanged;
    }

    /// <summary>Progress can't be saved: told once per run, also when saving fails, recovers and fails again.</summary>
    private void OnStoreChanged(StoreStatus status)
    {
        if (status.PlayerMessage is { } message) Add(message);
    }

    private void Add(string text)
    {
        lock (_gate)
        {
            if (text == StoreStatus.CannotSaveMessage)
            {
                if (_toldStore) return;
                _toldStore = true;
            }
            _waiting.Enqueue(text);
        }
    }

    /// <summary>Draws the current messages; <paramref name="now"/> is real time in seconds.</summary>
    public void Draw(int width, int height, double now)
    {
        lock (_gate)
        {
            for (var i = _shown.Count - 1; i >= 0; i--)
                if (now - _shown[i].Since >= ShowSeconds) _shown.RemoveAt(i);
            if (_shown.Count == 0 && _waiting.Count == 0) return;
            // Translated here, on the main thread: the store reports from whichever thread noticed.
            while (_shown.Count < MaxShown && _waiting.TryDequeue(out var next)) _shown.Add((LocalizationManager.Localize(next), now));
            if (_shown.Count == 0) return;

            var size = MathF.Max(18f, height / 36f);
            var spacing = _fonts.Spacing(size);
            var pad = size * 0.6f;
            var y = height * 0.9f - size - pad;
            foreach (var (text, since) in _shown)
            {
                var alpha = (float)Math.Clamp(ShowSeconds - (now - since), 0, 1);
                var measured = Raylib.MeasureTextEx(_fonts.Font, text, size, spacing);
                var boxWidth = MathF.Min(width - 2 * pad, measured.X + 2 * pad);
                var x = (width - boxWidth) / 2f;
                Raylib.DrawRectangleRounded(new Rectangle(x, y, boxWidth, size + pad), 0.3f, 6, Fade(new Color(20, 20, 24, 215), alpha));
                if (_fonts.IsSdf) Raylib.BeginShaderMode(_fonts.SdfShader);
                Raylib.DrawTextEx(_fonts.Font, text, new Vector2(x + pad, y + pad / 2f), size, spacing, Fade(new Color(255, 224, 140, 255), alpha));
                if (_fonts.IsSdf) Raylib.EndShaderMode();
                y -= size + pad * 1.4f;
            }
        }
    }

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * alpha));

    public void Dispose()
    {
        if (_content is not null) _content.ProblemReported -= Add;
        _store.Changed -= OnStoreChanged;
    }
}
