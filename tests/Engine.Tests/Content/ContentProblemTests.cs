/*
 * Drives a ContentLibrary whose root is a temporary folder, breaks files in it, and loads
 * templates, models and scenes from there. The constructor writes a layers file and a rifle
 * template, and each test then adds or overwrites files before loading. Results are checked in
 * three places: the loaded objects, the errors in the captured log, and the problem list along
 * with the messages collected in _told.
 */
using Quarry.Engine.Content;
using Quarry.Engine.Hosting;
using Quarry.Engine.UI;

namespace Quarry.Engine.Tests.Content;

/// <summary>
/// One broken file must not take down what refers to it: broken or missing sounds and images get stand-ins,
/// a broken layers file still lets scenes load, a broken template or scene is refused; the player is told.
/// </summary>
public sealed class ContentProblemTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ContentFolder _folder = new();
    private readonly List<string> _told = new();

    public ContentProblemTests()
    {
        _folder.Write("Settings/layers.json", """{ "layers": { "8": "Terrain", "9": "Animal", "13": "Gun" } }""");
        // Refers to a sound and an icon that aren't written here, so each test decides whether
        // they are missing, broken or good.
        _folder.Write("Resources/Guns/rifle.json", """
            { "name": "Rifle", "layer": "Gun",
              "components": [ { "$type": "AudioSource", "clip": "@Sound/shot" } ],
              "children": [ { "name": "Icon", "components": [ { "$type": "Image", "sprite": "@UI/rifle" } ] } ] }
            """);
        Library.Root = _folder.Root;
        // Stands for the player: what lands in _told is what the player would be shown.
        Library.ProblemReported += _told.Add;
    }

    private ContentLibrary Library => _host.World.Service<ContentLibrary>();

    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Png(0, 16) has a proper header but no width, and counts as broken. A missing file is
    /// reported without an extension, since there is no file to take one from.
    /// </summary>
    public static TheoryData<string?, string?, string[]> BrokenAssets => new()
    {
        // the shot sound's file, the icon's file (null: missing), the files the player hears of
        { "RIFF garbage", Png(16, 16), ["Resources/Sound/shot.wav"] },
        { "RIFF garbage", "\x89PNG but not really", ["Resources/Sound/shot.wav", "Resources/UI/rifle.png"] },
        { "RIFF garbage", Png(0, 16), ["Resources/Sound/shot.wav", "Resources/UI/rifle.png"] },
        { null, null, ["Resources/Sound/shot", "Resources/UI/rifle"] },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void Template_WithABrokenOrMissingAsset_LoadsWithAStandIn_LogsAndTellsThePlayerOnce(string? sound, string? image, string[] told)
    {
        // Null writes nothing and so leaves the file missing.
        if (sound is not null) _folder.Write("Resources/Sound/shot.wav", sound);
        if (image is not null) WriteBytes("Resources/UI/rifle.png", image);

        var gun = Resources.Load<GameObject>("Guns/rifle");
        Assert.NotNull(gun);
        // The same object comes back, so the second load doesn't build the template again.
        Assert.Same(gun, Resources.Load<GameObject>("Guns/rifle"));
        _folder.Write("Resources/Guns/pistol.json", """{ "components": [ { "$type": "AudioSource", "clip": "@Sound/shot" } ] }""");
        Assert.NotNull(Resources.Load<GameObject>("Guns/pistol")); // the same sound again: told once

        var clip = gun.GetComponent<AudioSource>()!.clip!;
        Assert.True(clip.samples <= 1, "a silent stand-in");
        Assert.NotNull(gun.transform.Find("Icon")!.GetComponent<Image>()!.sprite);
        // Both sides are sorted because the order of the reports doesn't matter here.
        Assert.Equal(told.Order(), Library.Problems.Order());
        // One error per bad file, even though two templates use the sound.
        Assert.Equal(told.Length, _host.Capture.At(LogLevel.Error).Count());
        Assert.Equal(told.Select(ContentLibrary.PlayerMessage).Order(), _told.Order());
    }

    [Fact]
    public void BrokenModel_LoadsAsAVisibleBoxStandIn()
    {
        _folder.Write("Resources/Models/zebra.glb", "glTF, cut off");

        var model = Resources.Load<Quarry.Engine.Models.ModelAsset>("Models/zebra")!;
        var placed = model.Instantiate();

        var renderer = placed.GetComponent<SkinnedMeshRenderer>()!;
        // A box has 6 faces of 2 triangles with 3 indices each, which makes 36.
        Assert.Equal(36, renderer.sharedMesh!.triangles.Length);
        Assert.Equal(["Resources/Models/zebra.glb"], Library.Problems);
        Assert.Single(_host.Capture.At(LogLevel.Error));
    }

    [Fact]
    public void BrokenTemplate_IsRefusedWithTheContentError_AndListedOnce()
    {
        // Replaces the good rifle from the constructor with one naming an unknown component. The
        // turret itself is well formed and fails only through its child.
        _folder.Write("Resources/Guns/rifle.json", """{ "name": "Rifle", "components": [ { "$type": "NoSuchThing" } ] }""");
        _folder.Write("Resources/Guns/turret.json", """{ "name": "Turret", "children": [ { "template": "@Guns/rifle" } ] }""");

        var e = Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Guns/turret"));
        // The exception names the file that was asked for, while the problem list below names the
        // rifle that caused it.
        Assert.Equal("Resources/Guns/turret.json", e.File);
        // Fails again when loaded directly, but must not add a second entry to the list.
        Assert.Throws<ContentException>(() => Resources.Load<GameObject>("Guns/rifle"));

        // The file at fault is the one the player hears of.
        Assert.Equal(["Resources/Guns/rifle.json"], Library.Problems);
        Assert.Equal([ContentLibrary.PlayerMessage("Resources/Guns/rifle.json")], _told);
    }

    /// <summary>
    /// The first text isn't valid JSON; the second is, but gives one name to two layers.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("""{ "layers": { "8": "Terrain", "9": "Terrain" } }""")]
    public void BrokenLayersFile_ScenesStillLoad_EachNameOneLayer_AndThePlayerIsTold(string layers)
    {
        _folder.Write("Settings/layers.json", layers);
        _folder.Write("Scenes/hunt_1.json", """
            { "objects": [ { "name": "Ground", "layer": "Terrain" }, { "template": "@Guns/rifle" }, { "name": "Deer", "layer": "Animal" },
                           { "name": "Stag", "layer": "Animal" } ] }
            """);
        // The icon is good and the sound is bad, so the scene also has to get past a broken asset
        // inside its template.
        WritePng("Resources/UI/rifle.png", 16, 16);
        _folder.Write("Resources/Sound/shot.wav", "bad");
        // Assigned again after layers.json was replaced, so the library works from the new file
        // and not from what the constructor set up.
        Library.Root = _folder.Root;

        var scene = _host.Run(SceneManager.LoadSceneAsync("hunt_1").task);

        var animal = LayerMask.NameToLayer("Animal");
        // Neither text defines "Animal", yet the name must get a layer from 6 to 31. The exact
        // number is left open; what counts is that Deer and Stag share it and Ground has another.
        Assert.InRange(animal, 6, 31);
        Assert.Equal(animal, _host.Find("Deer")!.layer);
        Assert.Equal(animal, _host.Find("Stag")!.layer);
        Assert.NotEqual(animal, _host.Find("Ground")!.layer);
        Assert.Equal(LayerMask.NameToLayer("Gun"), _host.Find("Rifle")!.layer);
        // Contains rather than Equal, because the broken shot.wav is reported too.
        Assert.Contains("Settings/layers.json", Library.Problems);
        Assert.Contains(ContentLibrary.PlayerMessage("Settings/layers.json"), _told);
        Assert.Equal("hunt_1", scene.name);
    }

    /// <summary>
    /// Only the PNG signature and the header chunk's fields, one character per byte and no pixels;
    /// this is enough to count as a good image here. Width and height fill just the lowest of their
    /// four bytes, so sizes must stay below 256.
    /// </summary>
    private static string Png(int width, int height) =>
        new([(char)0x89, 'P', 'N', 'G', '\r', '\n', (char)0x1A, '\n', '\0', '\0', '\0', (char)13, 'I', 'H', 'D', 'R',
             '\0', '\0', '\0', (char)width, '\0', '\0', '\0', (char)height, (char)8, (char)6, '\0', '\0', '\0']);

    private void WritePng(string relativePath, int width, int height) => WriteBytes(relativePath, Png(width, height));

    /// <summary>Writes each character of <paramref name="bytes"/> as one byte.</summary>
    private void WriteBytes(string relativePath, string bytes)
    {
        var file = Path.Combine(_folder.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // Writing the string as text would encode 0x89 as two UTF-8 bytes and spoil the PNG
        // signature. The cast keeps the low byte of each character, so characters must not go
        // above 255.
        File.WriteAllBytes(file, bytes.Select(c => (byte)c).ToArray());
    }
}
