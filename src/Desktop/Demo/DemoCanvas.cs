/*
 * Builds the demo's interface as a tree of UI objects and gives the fixed rectangles and colours
 * it is built from. Build makes the canvas root, then goes through Place for the images and Label
 * for the texts. The rectangles are all in canvas coordinates, and Place turns each into an offset
 * from its parent. ToScreen maps the same rectangles to pixels, so it has to agree with the scaler
 * set up in Build.
 */
using System.Numerics;
using Quarry.Desktop.Hosting;
using Quarry.Engine;
using Quarry.Engine.UI;

namespace Quarry.Desktop.Demo;

/// <summary>
/// The demo's interface on a 1920×1080 reference canvas that matches the window's height: a rounded
/// panel with the title, a Cyrillic line, a button and a radial gauge. Rectangles are reference units
/// with the origin at the bottom left (the screenshot test looks for them there).
/// </summary>
public static class DemoCanvas
{
    public static readonly Rect PanelRect = new(60, 640, 640, 380);
    public static readonly Rect TitleRect = new(100, 880, 560, 110);
    public static readonly Rect SubtitleRect = new(100, 800, 560, 70);
    public static readonly Rect ButtonRect = new(100, 680, 320, 96);
    public static readonly Rect GaugeRect = new(520, 670, 120, 120);
    public static readonly Color PanelColor = new(0.08f, 0.10f, 0.13f, 0.85f);
    public static readonly Color TitleColor = new(1f, 1f, 1f);
    public static readonly Color SubtitleColor = new(1f, 0.80f, 0.35f);
    public static readonly Color ButtonColor = new(0.90f, 0.45f, 0.12f);

    /// <summary>Scale from reference units to pixels: the canvas matches the window's height.</summary>
    public static float Scale(int screenHeight) => screenHeight / 1080f;

    /// <summary>
    /// Scales position and size alike and keeps the bottom-left origin, so code that counts rows
    /// from the top must flip y itself. At a height of 720 the scale is 2/3, and ButtonRect (100,
    /// 680, 320, 96) becomes about (66.7, 453.3, 213.3, 64).
    /// </summary>
    public static Rect ToScreen(Rect r, int screenHeight)
    {
        var s = Scale(screenHeight);
        return new Rect(r.x * s, r.y * s, r.width * s, r.height * s);
    }

    public static GameObject Build()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1920f, 1080f);
        // 1 means height alone sets the scale, which is what Scale computes; another value would
        // make ToScreen disagree with the drawn canvas.
        scaler.matchWidthOrHeight = 1f;
        var rounded = LoadRounded();

        var panel = Place(root, Vector2.Zero, "Panel", PanelRect);
        var inPanel = PanelRect.position;
        var panelImage = panel.AddComponent<Image>();
        panelImage.color = PanelColor;
        if (rounded is not null) { panelImage.sprite = rounded; panelImage.type = Image.Type.Sliced; }

        Label(panel, inPanel, "Title", TitleRect, "Quarry", 96f, TitleColor, TextAnchor.MiddleLeft);
        // The colour tag turns only "Hunting" white; the rest of the line keeps SubtitleColor.
        Label(panel, inPanel, "Subtitle", SubtitleRect, "Охота · <color=#FFFFFFFF>Hunting</color>", 48f, SubtitleColor, TextAnchor.MiddleLeft);

        var button = Place(panel, inPanel, "Button", ButtonRect);
        var buttonImage = button.AddComponent<Image>();
        buttonImage.color = ButtonColor;
        if (rounded is not null) { buttonImage.sprite = rounded; buttonImage.type = Image.Type.Sliced; }
        // The label has the button's own rectangle and origin, so its offset is (0, 0) and the
        // text is centred over the whole button.
        Label(button, ButtonRect.position, "Label", ButtonRect, "Играть", 44f, Color.white, TextAnchor.MiddleCenter);

        var gauge = Place(panel, inPanel, "Gauge", GaugeRect).AddComponent<Image>();
        gauge.color = SubtitleColor;
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        gauge.fillOrigin = (int)Image.Origin360.Top;
        gauge.fillAmount = 0.7f;
        return root;
    }

    /// <summary>A child laid out at a reference rectangle given in canvas coordinates (bottom-left origin).</summary>
    private static GameObject Place(GameObject parent, Vector2 parentOrigin, string name, Rect canvasRect)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        // With anchors and pivot at zero this is the distance between the two lower left corners.
        // The title at (100, 880) in the panel at (60, 640) lands at (40, 240).
        rt.anchoredPosition = new Vector2(canvasRect.x, canvasRect.y) - parentOrigin;
        rt.sizeDelta = new Vector2(canvasRect.width, canvasRect.height);
        return go;
    }

    private static void Label(GameObject parent, Vector2 parentOrigin, string name, Rect canvasRect, string text, float size, Color color, TextAnchor alignment)
    {
        var t = Place(parent, parentOrigin, name, canvasRect).AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = alignment;
        // Keeps the text out of pointer hits, so a label doesn't cover the image beneath it.
        t.raycastTarget = false;
    }

    /// <summary>
    /// Returns null when the PNG is missing; Build then leaves the panel and button as plain
    /// coloured images.
    /// </summary>
    private static Sprite? LoadRounded()
    {
        var path = ContentPaths.Resolve("Demo/rounded.png");
        if (!File.Exists(path)) return null;
        var texture = Texture2D.LoadPng(path);
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, new Vector4(20, 20, 20, 20), "rounded");
    }
}
