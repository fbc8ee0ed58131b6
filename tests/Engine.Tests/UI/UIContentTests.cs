/*
 * Takes a UI screen from a JSON template through loading, layout, drawing and a click. The
 * constructor writes the template, a sprite and its border settings into a temporary content root
 * and points the ContentLibrary at it, which has to happen before the test calls Resources.Load.
 * The test instantiates the template, steps one frame so that layout and the draw list exist, and
 * compares both with numbers worked out from the template.
 */
using System.Buffers.Binary;
using System.Numerics;
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Engine.Tests.UI;

public sealed class UIContentTests : IDisposable
{
    /// <summary>
    /// The "@" value names a sprite in the content root, and the "#" value names another object by
    /// its path below the template's root. Renaming Panel, Play, Title, View or Content also breaks
    /// the lookups in the test.
    /// </summary>
    private const string Screen = """
        // a small screen: a panel with a title, a button and a scroll view
        { "name": "Canvas",
          "components": [ { "$type": "Canvas", "sortingOrder": 2 }, { "$type": "CanvasScaler", "matchWidthOrHeight": 1 } ],
          "children": [
            { "name": "Panel",
              "components": [
                { "$type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-100, -100] },
                { "$type": "Image", "sprite": "@UI/panel", "type": "Sliced", "color": "#20304080" },
                { "$type": "CanvasGroup", "alpha": 0.5 } ],
              "children": [
                { "name": "Title", "components": [
                    { "$type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1], "sizeDelta": [600, 80], "anchoredPosition": [0, -20] },
                    { "$type": "Text", "text": "<color=yellow>Hunt</color> 1", "fontSize": 48, "alignment": "MiddleCenter" } ] },
                { "name": "Play", "components": [
                    { "$type": "RectTransform", "sizeDelta": [300, 120] },
                    { "$type": "Image", "fillAmount": 0.5, "type": "Filled", "fillMethod": "Horizontal" },
                    { "$type": "Button" } ] },
                { "name": "View", "components": [
                    { "$type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 0], "pivot": [0.5, 0], "sizeDelta": [0, 200] },
                    { "$type": "RectMask2D" },
                    { "$type": "ScrollRect", "content": "#Panel/View/Content", "horizontal": false, "movementType": "Clamped" } ],
                  "children": [ { "name": "Content", "components": [ { "$type": "RectTransform", "sizeDelta": [100, 800] } ] } ] } ] } ] }
        """;

    private readonly HeadlessHost _host = new();
    private readonly string _root = Directory.CreateTempSubdirectory("quarry-ui-content-").FullName;

    public UIContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "UI"));
        File.WriteAllText(Path.Combine(_root, "Resources", "UI", "screen.json"), Screen);
        // These 33 bytes are the PNG signature and one header chunk, with no pixel data. Width and
        // height are big-endian at offsets 16 and 20, so the sprite is 48 by 48.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 48);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 48);
        File.WriteAllBytes(Path.Combine(_root, "Resources", "UI", "panel.png"), png);
        // The border comes from a JSON file named after the image with ".json" appended, and the
        // test expects it in the draw command.
        File.WriteAllText(Path.Combine(_root, "Resources", "UI", "panel.png.json"), """{ "border": [16, 16, 16, 16] }""");
        _host.World.Service<ContentLibrary>().Root = _root;
    }

    public void Dispose()
    {
        // The host goes first, so it is gone before its content root is deleted.
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void Load_ScreenTemplate_LaysOutDrawsAndClicks()
    {
        var template = Resources.Load<GameObject>("UI/screen")!;
        var canvas = EngineObject.Instantiate(template).GetComponent<Canvas>()!;
        var clicks = 0;
        canvas.transform.Find("Panel/Play")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() => clicks++);
        _host.Step();

        var panel = canvas.transform.Find("Panel")!.gameObject.GetComponent<RectTransform>()!;
        // The panel stretches over the 1920 by 1080 canvas and its sizeDelta takes 100 off both
        // lengths.
        Assert.Equal(new Vector2(1820, 980), panel.rect.size);
        var title = canvas.transform.Find("Panel/Title")!.gameObject.GetComponent<Text>()!;
        Assert.Equal("Hunt 1", title.GetParsedText());
        Assert.Equal(new Vector3(960, 1010, 0), title.transform.position); // pivot at the top: 50 panel inset + 20 down from the panel top
        var scroll = canvas.transform.Find("Panel/View")!.gameObject.GetComponent<ScrollRect>()!;
        // The reference must lead to the copy's own Content, not to the template's object.
        Assert.Same(canvas.transform.Find("Panel/View/Content")!.gameObject.GetComponent<RectTransform>(), scroll.content);

        var commands = _host.World.Service<UICanvasSystem>().drawList.Commands.ToArray();
        // The canvas object has no graphic and a parent is drawn before its children, so the
        // panel's image comes first.
        var bg = commands[0];
        Assert.Equal(Image.Type.Sliced, bg.imageType);
        Assert.Equal(new Vector4(16, 16, 16, 16), bg.border);
        // The colour's alpha byte 80 is 128 of 255, halved by the CanvasGroup to about 0.251.
        Assert.Equal(0.5f * 128f / 255f, bg.color.a, 3);
        Assert.Equal(new Rect(50, 50, 1820, 980), bg.rect);

        // Play has no anchors in the template and sits at the panel's centre, (960, 540). View
        // covers only heights 50 to 250, below the click.
        _host.Click(new Vector2(960, 540));
        Assert.Equal(1, clicks);
    }
}
