/*
 * Checks the way from sprite file to draw command: PNG loading with its JSON sidecar, and what
 * images, raw images, rotation and fading put in the canvas system's draw list. Loading tests
 * write small files to a temporary folder and call Sprite.LoadPng without stepping the host.
 * Drawing tests build a canvas, set properties, step the host so that the list is rebuilt, and
 * then read the commands in back-to-front order.
 */
using System.Buffers.Binary;
using System.Numerics;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;
using static Quarry.Engine.Tests.UI.UITestKit;

namespace Quarry.Engine.Tests.UI;

public sealed class ImageAndAssetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// A folder of its own for the test instance, so fixed names such as panel.png cannot collide
    /// between tests.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("quarry-ui-").FullName;

    public void Dispose()
    {
        // The host goes first, then the folder with whatever the test wrote into it.
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Writes just the start of a PNG: 8 bytes of signature, 4 of length, 4 of chunk type, 13 of
    /// header data and 4 of checksum make 33. There is no pixel data and the checksum stays zero,
    /// so the file serves a loader that reads the size and nothing further.
    /// </summary>
    private string WritePng(string name, int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // Signature, length and type take up 16 bytes, so the width starts at 16 and the height at
        // 20. PNG stores both big-endian.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void LoadPng_HeaderAndSidecar_GiveSizeBorderAndPivot()
    {
        var path = WritePng("panel.png", 64, 32);
        // The sidecar is named after the whole file, panel.png.json. Its trailing comma and //
        // comment are not strict JSON, so this also pins down that the loader tolerates both.
        File.WriteAllText(path + ".json", "{ \"border\": [8, 4, 8, 4], \"pivot\": [0, 1], // 9-slice\n}");

        var sprite = Sprite.LoadPng(path);

        Assert.Equal((64, 32), (sprite.texture.width, sprite.texture.height));
        Assert.Equal(path, sprite.texture.path);
        Assert.Equal("panel", sprite.name);
        Assert.Equal(new Vector4(8, 4, 8, 4), sprite.border);
        Assert.Equal(new Vector2(0, 1), sprite.pivot);
        // Without a region in the sidecar the sprite covers the full texture, in fractions from 0
        // to 1.
        Assert.Equal(new Rect(0, 0, 1, 1), sprite.uv);
    }

    /// <summary>
    /// The first text is 37 bytes, longer than the 33-byte header, so its content must give it
    /// away. The second is shorter than the signature and must fail in the same manner, not with an
    /// end-of-file error.
    /// </summary>
    [Theory]
    [InlineData("not a png at all, just some text here")]
    [InlineData("short")]
    public void LoadPng_NotAPng_ThrowsNamingTheFile(string content)
    {
        var path = Path.Combine(_dir, "bad.png");
        File.WriteAllText(path, content);

        var e = Assert.Throws<InvalidDataException>(() => Sprite.LoadPng(path));

        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void LoadPng_BorderWiderThanImage_ThrowsNamingTheSidecar()
    {
        var path = WritePng("thin.png", 10, 10);
        File.WriteAllText(path + ".json", """{ "border": [8, 0, 8, 0] }""");

        // Left and right borders of 8 need 16 pixels, but the image has 10. Assert.Throws accepts
        // the exact exception type alone, so a derived type would fail.
        Assert.Throws<ArgumentException>(() => Sprite.LoadPng(path));
        // The misspelt key has to be rejected and not ignored, otherwise a typing error would
        // silently give a sprite without borders.
        File.WriteAllText(path + ".json", """{ "borders": [1, 1, 1, 1] }""");
        var e = Assert.Throws<InvalidDataException>(() => Sprite.LoadPng(path));
        Assert.Contains("thin.png.json", e.Message);
    }

    [Fact]
    public void Draw_SlicedFilledAndGreyed_CarryTheirSettingsInPixels()
    {
        var canvas = CreateCanvas();
        var texture = new Texture2D(64, 64, name: "atlas");
        // The region is 32 of 64 pixels each way, starting at y 32, which gives the uv rectangle
        // (0, 0.5, 0.5, 0.5) asserted below.
        var sprite = Sprite.Create(texture, new Rect(0, 32, 32, 32), new Vector2(0.5f), 100f, new Vector4(4, 4, 4, 4));
        var sliced = Box("Sliced", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        sliced.sprite = sprite;
        sliced.type = Image.Type.Sliced;
        var filled = Box("Filled", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        filled.type = Image.Type.Filled;
        filled.fillMethod = Image.FillMethod.Radial360;
        filled.fillOrigin = (int)Image.Origin360.Top;
        // Deliberately out of range: the command must carry 1, so the amount is clamped on its way
        // there.
        filled.fillAmount = 1.5f;
        filled.gameObject.AddComponent<UIEffect>().effectFactor = 1f;
        filled.color = new Color(1, 0, 0, 0.5f);
        var slot = Box("Slot", canvas.transform, Vector2.Zero, new Vector2(50, 50));
        slot.gameObject.AddComponent<UIEffect>().effectFactor = 0.25f;
        // Half the reference size in both directions gives scale 0.5, so the border of 4 units
        // arrives as 2 pixels.
        _host.World.Screen.Resize(960, 540); // scale 0.5
        _host.Step();

        var images = Images(_host.World.Service<UICanvasSystem>().drawList);
        Assert.Equal(3, images.Count);
        Assert.Same(texture, images[0].texture);
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), images[0].uv);
        Assert.Equal(new Vector4(2, 2, 2, 2), images[0].border);
        Assert.Equal(Image.Type.Sliced, images[0].imageType);
        Assert.Null(images[1].texture);
        Assert.Equal((Image.FillMethod.Radial360, 1f, (int)Image.Origin360.Top, true), (images[1].fillMethod, images[1].fillAmount, images[1].fillOrigin, images[1].fillClockwise));
        Assert.Equal(1f, images[1].effectFactor);
        // Full greying travels as a separate factor and leaves the colour in the command as it was
        // set.
        Assert.Equal(new Color(1, 0, 0, 0.5f), images[1].color);
        Assert.Equal(0.25f, images[2].effectFactor);
    }

    [Fact]
    public void Draw_RawImage_CarriesItsTextureRegion_FadedByItsGroup_GreyedByItsOwnEffect()
    {
        var canvas = CreateCanvas();
        var panel = Box("Panel", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        panel.gameObject.AddComponent<UIEffect>().effectFactor = 1f; // greys the panel only, not its children
        var video = Rect("Video", panel.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(320, 180), Vector2.Zero).gameObject.AddComponent<RawImage>();
        var frame = new Texture2D(640, 360, name: "frame");
        video.texture = frame;
        video.uvRect = new Rect(0.25f, 0f, 0.5f, 1f);
        video.color = new Color(1f, 1f, 1f, 0.8f);
        video.gameObject.AddComponent<UIEffect>().effectFactor = 0.75f;
        var plain = Rect("Plain", panel.transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(10, 10), Vector2.Zero).gameObject.AddComponent<RawImage>();
        _host.Step();

        var commands = _host.World.Service<UICanvasSystem>().drawList.Commands.ToArray();
        var raw = commands.Single(c => c.graphic == video);
        Assert.Same(frame, raw.texture);
        Assert.Equal(new Rect(0.25f, 0f, 0.5f, 1f), raw.uv);
        // The raw image's own alpha of 0.8 times the group's 0.5. Opacity multiplies down the
        // hierarchy, while the effect factor does not.
        Assert.Equal(0.4f, raw.color.a, 4);
        Assert.Equal(0.75f, raw.effectFactor);
        // 320 x 180 centred on (960, 540): 960 - 160 = 800 and 540 - 90 = 450.
        Assert.Equal(new Rect(800, 450, 320, 180), raw.rect);
        var plainCommand = commands.Single(c => c.graphic == plain);
        Assert.Null(plainCommand.texture); // no texture: a plain colour rectangle
        Assert.Equal(0f, plainCommand.effectFactor);
    }

    [Fact]
    public void Rotated_QuarterTurn_DrawsTurnedAndHitsTheTurnedShape()
    {
        var canvas = CreateCanvas();
        var bar = Box("Bar", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        bar.transform.localEulerAngles = new Vector3(0, 0, 90);
        _host.Step();

        var c = Assert.Single(Images(_host.World.Service<UICanvasSystem>().drawList));
        Assert.Equal(90f, c.rotation, 3);
        Assert.Equal((960f, 540f), (MathF.Round(c.pivot.X, 2), MathF.Round(c.pivot.Y, 2)));
        // The size stays that of the unturned bar and goes with rotation and pivot, whereas rect
        // is the upright box around the turned shape: 100 wide from x 910, and 200 high.
        Assert.Equal((200f, 100f), (MathF.Round(c.size.X, 2), MathF.Round(c.size.Y, 2)));
        Assert.Equal(new Vector2(0.5f, 0.5f), c.pivotFraction);
        Assert.Equal(910f, c.rect.x, 3);
        Assert.Equal(100f, c.rect.width, 3);
        Assert.Equal(200f, c.rect.height, 3);
        // This point is inside the bar as it lay before turning (x 860 to 1060) but outside the
        // turned one. The next point is the opposite case, so testing against the unturned
        // rectangle would fail both asserts.
        Assert.False(Quarry.Engine.EventSystems.EventSystem.current.Raycast(new Vector2(960 + 80, 540), out _));
        Assert.True(Quarry.Engine.EventSystems.EventSystem.current.Raycast(new Vector2(960, 540 + 80), out var hit));
        Assert.Same(bar.gameObject, hit.gameObject);
    }

    /// <summary>
    /// Alpha 0 on a group removes the object and its child from the draw list. It affects drawing
    /// alone: EventSystemTests shows that such a group can still take clicks.
    /// </summary>
    [Fact]
    public void Draw_HiddenByGroupOrInactive_IsLeftOut()
    {
        var canvas = CreateCanvas();
        var faded = Box("Faded", canvas.transform, Vector2.Zero, new Vector2(50, 50));
        faded.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        Box("Child", faded.transform, Vector2.Zero, new Vector2(10, 10));
        Box("Off", canvas.transform, Vector2.Zero, new Vector2(50, 50)).gameObject.SetActive(false);
        Box("Shown", canvas.transform, Vector2.Zero, new Vector2(50, 50));
        _host.Step();

        var images = Images(_host.World.Service<UICanvasSystem>().drawList);

        Assert.Equal("Shown", Assert.Single(images).graphic!.name);
    }
}
