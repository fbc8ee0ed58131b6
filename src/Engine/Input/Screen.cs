namespace Quarry.Engine;

/// <summary>
/// Size of the window's drawing area in pixels. The host changes it through <see cref="Resize"/> only, so
/// every change raises <see cref="resized"/>.
/// </summary>
public sealed class ScreenState
{
    public int width { get; private set; } = 1280;

    public int height { get; private set; } = 720;

    public float dpi { get; set; } = 96f;

    /// <summary>Raised after the host changed the size.</summary>
    public event Action? resized;

    public void Resize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0) return;
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        resized?.Invoke();
    }
}

/// <summary>The current world's screen.</summary>
public static class Screen
{
    public static int width => World.Current.Screen.width;

    public static int height => World.Current.Screen.height;

    public static float dpi => World.Current.Screen.dpi;
}
