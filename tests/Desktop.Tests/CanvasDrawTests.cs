/*
 * Renders a generated scene with the real executable and measures average colours in its
 * screenshot. The test builds a temporary content folder with the repository's settings and one
 * scene, points the process at it through an environment variable, and then samples four areas.
 * Each sample lies well inside the area it judges, so blended edge pixels do not count. The
 * temporary folder is deleted on dispose.
 */
using Quarry.Engine;

namespace Quarry.Desktop.Tests;

/// <summary>Greying and clipping as the window draws them, from a small scene of their own.</summary>
public sealed class CanvasDrawTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quarry-canvas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Builds the JSON of one coloured rectangle. Anchors and pivot are all at zero, so x and y are
    /// the offset of its bottom left corner from that of its parent. The extra text is pasted
    /// behind the Image component and so must begin with a comma; children are written only when
    /// given, as a comma-separated list of objects.
    /// </summary>
    private static string Box(string name, float x, float y, float w, float h, string color, string extra = "", string children = "") => $$"""
        { "name": "{{name}}", "components": [
            { "$type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [{{x}}, {{y}}], "sizeDelta": [{{w}}, {{h}}] },
            { "$type": "Image", "color": "{{color}}" }{{extra}} ]{{(children.Length > 0 ? ", \"children\": [" + children + "]" : "")}} }
        """;

    [DisplayFact]
    public void Window_GreyedImageAndClippedChild_DrawAsTheCanvasSays()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        var settings = Path.Combine(FindRepoContent(), "Settings");
        Directory.CreateDirectory(Path.Combine(content, "Settings"));
        // The process reads its content from the temporary folder alone once it is redirected, so
        // the settings are copied there beside the test scene.
        foreach (var f in Directory.GetFiles(settings)) File.Copy(f, Path.Combine(content, "Settings", Path.GetFileName(f)));
        const string orange = "#E67320FF";
        // The child is 900 wide inside a clip of 300. Placed at 1000, it would reach to 1900 but
        // may show only up to 1300. The clip's own image is fully transparent, so what is seen
        // there comes from the child.
        var clipped = Box("Wide", 0, 0, 900, 300, "#20C040FF");
        var clip = Box("Clip", 1000, 100, 300, 300, "#00000000", ", { \"$type\": \"RectMask2D\" }", clipped);
        var canvas = $$"""
            { "name": "Canvas", "components": [ { "$type": "Canvas" }, { "$type": "CanvasScaler", "referenceResolution": [1920, 1080], "matchWidthOrHeight": 1 } ],
              "children": [
                {{Box("Back", 0, 0, 1920, 1080, "#000080FF")}},
                {{Box("Greyed", 100, 100, 300, 300, orange, ", { \"$type\": \"UIEffect\", \"effectFactor\": 1 }")}},
                {{Box("Plain", 500, 100, 300, 300, orange)}},
                {{clip}} ] }
            """;
        File.WriteAllText(Path.Combine(content, "Scenes", "canvas_check.json"), "{ \"name\": \"canvas_check\", \"objects\": [ " + canvas + " ] }");
        var png = Path.Combine(_dir, "shot.png");

        var r = QuarryProcess.Run(["--frames", "5", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data"), "--scene", "canvas_check"], window: true,
            start => start.Environment["QUARRY_CONTENT"] = content);

        Assert.True(r.ExitCode == 0, "quarry failed (" + r.ExitCode + "): " + r.Error + r.Output);
        // The canvas is 1080 units high and the picture 720 pixels, so one unit is two thirds of a
        // pixel. The areas below are given in canvas units, for example 150 to 350 inside the box
        // that spans 100 to 400.
        var shot = ScreenshotTests.Pixels.Load(png, 1280, 720);
        var greyed = shot.AverageRef(new Rect(150, 150, 200, 200));
        var plain = shot.AverageRef(new Rect(550, 150, 200, 200));
        var inside = shot.AverageRef(new Rect(1050, 150, 200, 200));
        var outside = shot.AverageRef(new Rect(1350, 150, 200, 200));
        // Orange E67320 is about 0.90 red and 0.13 blue. This box has the same colour as the
        // greyed one, so it shows that the grey comes from the effect.
        Assert.True(plain.r > 0.8f && plain.b < 0.25f, "the plain image should be orange, was " + plain);
        // Grey means that red and blue nearly agree; the range for red also rules out a black or
        // white result.
        Assert.True(MathF.Abs(greyed.r - greyed.b) < 0.05f && greyed.r > 0.3f && greyed.r < 0.6f, "the greyed image should be grey, was " + greyed);
        Assert.True(inside.g > 0.6f && inside.r < 0.3f, "the child should show inside its clip, was " + inside);
        // This area lies right of the clip's edge at 1300 but within the unclipped child. The navy
        // background has about 0.50 blue and no green, whereas an unclipped child would bring in
        // about 0.75 green.
        Assert.True(outside.b > 0.4f && outside.g < 0.1f, "the child should be cut at the clip's edge, was " + outside);
    }

    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds content/Settings, so the
    /// tests do not depend on the working directory or the depth of the build folder.
    /// </summary>
    private static string FindRepoContent()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "Settings"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/ not found above " + AppContext.BaseDirectory);
    }
}
