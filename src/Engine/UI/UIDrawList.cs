using System.Numerics;

namespace Quarry.Engine.UI;

/// <summary>Kinds of <see cref="UIDrawCommand"/>.</summary>
public enum UIDrawKind
{
    Image,
    Text,
    /// <summary>From here on, draw only inside <see cref="UIDrawCommand.rect"/> (already intersected with the enclosing clip).</summary>
    ClipPush,
    /// <summary>Back to the clip before the matching push.</summary>
    ClipPop,
}

/// <summary>
/// One thing for a host to draw. Rectangles are screen pixels with the origin at the bottom left
/// (hosts with a top-left origin flip y). Colours already carry the canvas-group alpha.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;

    /// <summary>Screen rectangle, pixels, origin bottom-left (for a rotated graphic: its bounds).</summary>
    public Rect rect;

    /// <summary>Rotation of a graphic in degrees, counter-clockwise on screen; 0 for most.</summary>
    public float rotation;

    /// <summary>For a rotated graphic: the screen point its rectangle turns about (the pivot), pixels.</summary>
    public Vector2 pivot;

    /// <summary>For a rotated graphic: the rectangle's unrotated size in pixels.</summary>
    public Vector2 size;

    /// <summary>For a rotated graphic: the pivot's place within the rectangle, 0..1.</summary>
    public Vector2 pivotFraction;

    public Color color;

    /// <summary>The graphic that made the command (null for clip commands).</summary>
    public Graphic? graphic;

    // Images.
    public Sprite? sprite;

    /// <summary>The texture to draw (the sprite's, or a raw image's); null: a plain colour rectangle.</summary>
    public Texture2D? texture;

    /// <summary>Texture coordinates of the drawn region, 0..1, origin bottom-left.</summary>
    public Rect uv;

    public Image.Type imageType;

    public Image.FillMethod fillMethod;

    public float fillAmount;

    public int fillOrigin;

    public bool fillClockwise;

    /// <summary>9-slice border in screen pixels (left, bottom, right, top); zero when the image is not sliced.</summary>
    public Vector4 border;

    /// <summary>One tile's size in screen pixels for a tiled image (the sprite at its native size); zero otherwise.</summary>
    public Vector2 tileSize;

    /// <summary>0: the plain image; 1: fully greyed out.</summary>
    public float effectFactor;

    // Text.
    /// <summary>The label's text with tags removed; <see cref="visibleCharacters"/> of it are shown.</summary>
    public string? text;

    /// <summary>First of this label's runs in <see cref="UIDrawList.Runs"/>.</summary>
    public int runStart;

    public int runCount;

    /// <summary>First of this label's laid-out lines in <see cref="UIDrawList.Lines"/>; only these are drawn.</summary>
    public int lineStart;

    public int lineCount;

    /// <summary>Distance from one line to the next, screen pixels (line spacing applied).</summary>
    public float lineHeight;

    /// <summary>Font size in screen pixels.</summary>
    public float fontSize;

    public TextAnchor alignment;

    public bool wrap;

    public int visibleCharacters;

    public FontStyle fontStyle;

    public float lineSpacing;
}

/// <summary>
/// Everything the canvases draw this frame, in drawing order (later on top). Built once per frame after
/// <c>LateUpdate</c>; the buffers are reused, so a steady frame allocates nothing. Hosts read
/// <see cref="Commands"/>, <see cref="Runs"/> and <see cref="Lines"/> between <c>BeginFrame</c> and <c>EndFrame</c>.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[256];
    private TextRun[] _runs = new TextRun[64];
    private TextLine[] _lines = new TextLine[64];
    private int _count;
    private int _runCount;
    private int _lineCount;

    public int Count => _count;

    public ReadOnlySpan<UIDrawCommand> Commands => new(_commands, 0, _count);

    public ReadOnlySpan<TextRun> Runs => new(_runs, 0, _runCount);

    /// <summary>The labels' lines, widths in screen pixels, over each label's shown text.</summary>
    public ReadOnlySpan<TextLine> Lines => new(_lines, 0, _lineCount);

    /// <summary>Frame on which the list was last built.</summary>
    public int BuiltFrame { get; internal set; } = -1;

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[index];
        }
    }

    internal void Clear()
    {
        // Drop references so destroyed graphics and assets are not kept alive by the list.
        Array.Clear(_commands, 0, _count);
        _count = 0;
        _runCount = 0;
        _lineCount = 0;
    }

    internal ref UIDrawCommand Add(UIDrawKind kind)
    {
        if (_count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var c = ref _commands[_count++];
        c = default;
        c.kind = kind;
        return ref c;
    }

    internal void AddRun(in TextRun run)
    {
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = run;
    }

    internal int RunCount => _runCount;

    internal void AddLine(in TextLine line)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = line;
    }

    internal int LineCount => _lineCount;

    internal void RemoveLast()
    {
        if (_count > 0) _commands[--_count] = default;
    }

    internal UIDrawKind LastKind => _count > 0 ? _commands[_count - 1].kind : (UIDrawKind)(-1);
}
