using Quarry.Engine;

namespace Quarry.Desktop.Canvas;

public enum CanvasCommandKind
{
    Fill,
    Image,
    Text,
    PushClip,
    PopClip,
}

public enum ImageFill
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

public enum TextAnchor
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing to draw on the canvas. Rectangles are screen pixels with the origin at the bottom left,
/// like the engine's input; the renderer converts to the window's top-left origin.
/// </summary>
public struct CanvasCommand
{
    public CanvasCommandKind kind;
    public Rect rect;
    public Color color;
    /// <summary>Corner radius in pixels for fills.</summary>
    public float cornerRadius;
    /// <summary>PNG path (relative to the content folder or absolute) for images.</summary>
    public string? texture;
    public ImageFill fill;
    public float fillAmount;
    /// <summary>9-slice borders in texture pixels (left, bottom, right, top); zero for a plain image.</summary>
    public System.Numerics.Vector4 border;
    public string? text;
    public float fontSize;
    public TextAnchor anchor;
}

/// <summary>
/// The canvas's draw commands of one frame, in painter's order. The UI fills it during the frame; the
/// window host draws it over the world and clears it.
/// </summary>
public sealed class CanvasDrawList
{
    public List<CanvasCommand> Commands { get; } = new(256);

    public void Clear() => Commands.Clear();

    public void Fill(Rect rect, Color color, float cornerRadius = 0f) =>
        Commands.Add(new CanvasCommand { kind = CanvasCommandKind.Fill, rect = rect, color = color, cornerRadius = cornerRadius });

    public void Image(Rect rect, string texture, Color tint, ImageFill fill = ImageFill.None, float fillAmount = 1f) =>
        Commands.Add(new CanvasCommand { kind = CanvasCommandKind.Image, rect = rect, texture = texture, color = tint, fill = fill, fillAmount = fillAmount });

    public void Text(Rect rect, string text, float fontSize, Color color, TextAnchor anchor = TextAnchor.Left) =>
        Commands.Add(new CanvasCommand { kind = CanvasCommandKind.Text, rect = rect, text = text, fontSize = fontSize, color = color, anchor = anchor });

    public void PushClip(Rect rect) => Commands.Add(new CanvasCommand { kind = CanvasCommandKind.PushClip, rect = rect });

    public void PopClip() => Commands.Add(new CanvasCommand { kind = CanvasCommandKind.PopClip });
}
