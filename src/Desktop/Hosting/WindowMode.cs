using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop.Hosting;

/// <summary>
/// Puts the player's window option on the raylib window: once the game has started, and again whenever the
/// options screen changes it (windowed, or borderless full screen).
/// </summary>
internal sealed class WindowMode : IDisposable
{
    private bool _pending = true;

    public WindowMode() => GameOptions.Changed += OnChanged;

    public void Dispose() => GameOptions.Changed -= OnChanged;

    private void OnChanged(string key)
    {
        if (key == GameOptions.BorderlessKey) _pending = true;
    }

    /// <summary>Between frames: toggles the window when it is not in the mode the player asked for.</summary>
    public void Apply()
    {
        if (!_pending || World.CurrentOrNull is null) return;
        _pending = false;
        if (GameOptions.Borderless != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }
}
