using Quarry.Engine;

namespace Quarry.Desktop.Tests;

/// <summary>
/// Where content/Scenes/demo.json puts its interface: reference units of the 1920×1080 canvas (matching the
/// window's height), origin bottom left, and the colours it gives them.
/// </summary>
internal static class DemoLayout
{
    public static readonly Rect PanelRect = new(60, 640, 640, 380);
    public static readonly Rect TitleRect = new(100, 880, 560, 110);
    public static readonly Rect SubtitleRect = new(100, 800, 560, 70);
    public static readonly Rect ButtonRect = new(100, 680, 320, 96);
    public static readonly Rect GaugeRect = new(520, 670, 120, 120);
    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.13f, 0.85f);
    public static readonly Color ButtonColor = new(0.90f, 0.45f, 0.12f);

    public static Rect ToScreen(Rect r, int screenHeight)
    {
        var s = screenHeight / 1080f;
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }
}
