using Quarry.Desktop.Canvas;
using Quarry.Engine;

namespace Quarry.Desktop.Demo;

/// <summary>
/// The demo's interface, laid out on the 1920×1080 reference canvas and scaled to the window: a panel
/// with the title, a Cyrillic line and a button. It draws straight into the frame's canvas list.
/// </summary>
public sealed class DemoCanvas : Behaviour
{
    public static readonly Rect PanelRect = new(60, 640, 640, 380);
    public static readonly Rect TitleRect = new(100, 880, 560, 110);
    public static readonly Rect SubtitleRect = new(100, 800, 560, 70);
    public static readonly Rect ButtonRect = new(100, 680, 320, 96);
    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.13f, 0.85f);
    public static readonly Color TitleColor = new(1f, 1f, 1f);
    public static readonly Color SubtitleColor = new(1f, 0.80f, 0.35f);
    public static readonly Color ButtonColor = new(0.90f, 0.45f, 0.12f);

    public string title = "Quarry";

    public string subtitle = "Охота · Hunting";

    public string buttonText = "Играть";

    /// <summary>Scale from reference units to pixels: the canvas matches the window's height.</summary>
    public static float Scale(int screenHeight) => screenHeight / 1080f;

    public static Rect ToScreen(Rect r, int screenHeight)
    {
        var s = Scale(screenHeight);
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    protected override void LateUpdate()
    {
        if (!World.Current.TryGetService<CanvasDrawList>(out var list)) return;
        var h = Screen.height;
        var s = Scale(h);
        var hover = ToScreen(ButtonRect, h).Contains(Quarry.Engine.Input.mousePosition);
        list.Fill(ToScreen(PanelRect, h), PanelColor, 24f * s);
        list.PushClip(ToScreen(PanelRect, h));
        list.Text(ToScreen(TitleRect, h), title, 96f * s, TitleColor);
        list.Text(ToScreen(SubtitleRect, h), subtitle, 48f * s, SubtitleColor);
        list.Fill(ToScreen(ButtonRect, h), hover ? Color.Lerp(ButtonColor, Color.white, 0.25f) : ButtonColor, 16f * s);
        list.Text(ToScreen(ButtonRect, h), buttonText, 44f * s, Color.white, TextAnchor.Center);
        list.PopClip();
    }
}
